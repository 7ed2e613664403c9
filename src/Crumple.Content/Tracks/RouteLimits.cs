namespace Crumple.Content.Tracks;

/// <summary>
/// How a route's speed limits are set from the quasi-steady profile. A racing driver holds its limit with pedals in
/// proportion to how far off it is (full throttle only below half the limit, full brake only above twice it), so
/// the limits it is given are the profile scaled by what it should be doing there: well above the profile where
/// the car should be accelerating, below it where it should be braking, a little above it through the corners.
/// </summary>
public sealed record RouteLimits(float Accelerating, float Braking, float Cornering)
{
    /// <summary>The profile's own speeds as limits.</summary>
    public static readonly RouteLimits Profile = new(1f, 1f, 1f);

    /// <summary>Limits for <paramref name="profile"/> (m/s, samples <paramref name="step"/> metres apart round a loop).</summary>
    public float[] Apply(float[] profile, float step)
    {
        int n = profile.Length;
        int reach = Math.Max(1, (int)MathF.Round(5f / step));
        var factor = new float[n];
        for (int i = 0; i < n; i++)
        {
            float slope = profile[(i + reach) % n] - profile[(i - reach + n) % n];
            factor[i] = slope > 0.5f ? Accelerating : slope < -0.5f ? Braking : Cornering;
        }
        // Blend the changes over ±10 m so a limit never steps.
        int blur = Math.Max(1, (int)MathF.Round(10f / step));
        var limits = new float[n];
        for (int i = 0; i < n; i++)
        {
            float sum = 0f;
            for (int d = -blur; d <= blur; d++) sum += factor[((i + d) % n + n) % n];
            limits[i] = profile[i] * sum / (2 * blur + 1);
        }
        return limits;
    }
}
