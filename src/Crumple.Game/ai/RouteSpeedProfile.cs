using System.Numerics;

namespace Crumple.Game.AI;

/// <summary>
/// The quasi-steady speed profile of a route: at each point the fastest speed the corner radius allows with the
/// car's lateral grip, then forward and backward passes that keep within what the engine and brakes can change
/// over each step, the grip left over after cornering shared out along a friction ellipse. Its lap time is the
/// limit a perfect driver on that line approaches.
/// </summary>
public static class RouteSpeedProfile
{
    /// <summary>Radius of the route (m, infinite on straights) every <paramref name="step"/> metres, through the points <paramref name="span"/> metres either side.</summary>
    public static float[] Radii(AIPath path, float step = 1f, float span = 5f)
    {
        int n = Math.Max(3, (int)MathF.Round(path.Length / step));
        float ds = path.Length / n;
        var points = new Vector3[n];
        for (int i = 0; i < n; i++) points[i] = path.GetRoutePosition(i * ds, out _, out _, out _);
        return Radii(points, path.LoopedPath, Math.Max(1, (int)MathF.Round(span / ds)));
    }

    /// <summary>Radius at each of <paramref name="points"/> through the points <paramref name="span"/> samples either side.</summary>
    public static float[] Radii(IReadOnlyList<Vector3> points, bool looped, int span)
    {
        int n = points.Count;
        var radii = new float[n];
        for (int i = 0; i < n; i++)
        {
            int a = i - span, c = i + span;
            if (looped)
            {
                a = (a % n + n) % n;
                c %= n;
            }
            else if (a < 0 || c >= n)
            {
                radii[i] = float.PositiveInfinity;
                continue;
            }
            radii[i] = CircleRadius(points[a], points[i], points[c]);
        }
        return radii;
    }

    /// <summary>Speed (m/s) at each sample <paramref name="step"/> metres apart, for a car of the given capability.</summary>
    public static float[] Speeds(float[] radii, float step, CarCapability car, bool looped)
    {
        int n = radii.Length;
        var v = new float[n];
        for (int i = 0; i < n; i++) v[i] = CornerSpeed(radii[i], car);
        // Two rounds of each pass let a loop's end and start agree.
        int rounds = looped ? 2 : 1;
        for (int round = 0; round < rounds; round++)
        {
            for (int i = 1; i <= n - 1 + (looped ? 1 : 0); i++)
            {
                int prev = i - 1, here = i % n;
                v[here] = MathF.Min(v[here], Reach(v[prev], radii[prev], step, car, braking: false));
            }
            for (int i = n - 2 + (looped ? 1 : 0); i >= 0; i--)
            {
                int next = (i + 1) % n;
                v[i] = MathF.Min(v[i], Reach(v[next], radii[next], step, car, braking: true));
            }
        }
        return v;
    }

    /// <summary>Time to run the profile once: the sum of step / speed.</summary>
    public static float LapTime(float[] speeds, float step)
    {
        double t = 0;
        foreach (float s in speeds) t += step / Math.Max(s, 0.5);
        return (float)t;
    }

    /// <summary>The fastest steady speed round radius <paramref name="radius"/>: v² / r within the lateral grip at v.</summary>
    public static float CornerSpeed(float radius, CarCapability car)
    {
        if (!float.IsFinite(radius)) return car.TopSpeed;
        // Grip may grow with speed (downforce): settle v = √(grip(v)·r) by a few fixed-point rounds.
        float v = MathF.Sqrt(car.LateralGripAt(0f) * radius);
        for (int k = 0; k < 8; k++) v = MathF.Sqrt(car.LateralGripAt(v) * radius);
        return MathF.Min(v, car.TopSpeed);
    }

    public static float CircleRadius(Vector3 a, Vector3 b, Vector3 c)
    {
        float cross = (b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X);
        if (MathF.Abs(cross) < 1e-6f) return float.PositiveInfinity;
        float ab = Vector3.Distance(a, b), bc = Vector3.Distance(b, c), ca = Vector3.Distance(c, a);
        return ab * bc * ca / (2f * MathF.Abs(cross));
    }

    // Speed reachable one step on from speed v (accelerating) or one step back (braking), with the lateral share
    // of the grip taken out of the longitudinal limit.
    private static float Reach(float v, float radius, float step, CarCapability car, bool braking)
    {
        float longitudinal = braking ? car.BrakingAt(v) : car.AccelerationAt(v);
        if (float.IsFinite(radius) && radius > 0f)
        {
            float lateral = v * v / radius, grip = MathF.Max(car.LateralGripAt(v), 1e-3f);
            float used = MathF.Min(lateral / grip, 1f);
            longitudinal *= MathF.Sqrt(1f - used * used);
        }
        return MathF.Min(MathF.Sqrt(v * v + 2f * MathF.Max(longitudinal, 0f) * step), car.TopSpeed);
    }
}
