using System.Numerics;

namespace Crumple.Engine.Mathematics;

/// <summary>
/// Process-wide uniform random numbers: one shared <see cref="RandomStream"/>. The same seed gives
/// the same sequence on every machine; nothing allocates. Until <see cref="Seed"/> is called the
/// generator starts from seed 0, so headless runs are reproducible; the host may seed it from the clock.
/// Main thread only.
/// </summary>
public static class GameRandom
{
    private static readonly RandomStream Shared = new(0);

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public static void Seed(int seed) => Shared.Seed(seed);

    /// <summary>The generator's current position, for saving and later <see cref="RestoreState"/>.</summary>
    public static (uint, uint, uint, uint) SaveState() => Shared.State;

    /// <summary>Continues from a state taken with <see cref="SaveState"/>.</summary>
    public static void RestoreState((uint, uint, uint, uint) state) => Shared.State = state;

    /// <summary>Next raw 32 random bits.</summary>
    public static uint NextUInt() => Shared.NextUInt();

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public static float Value => Shared.Value;

    /// <summary>Uniform in [min, max] (either order).</summary>
    public static float Range(float min, float max) => Shared.Range(min, max);

    /// <summary>Uniform integer in [min, maxExclusive); min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => Shared.Range(min, maxExclusive);

    /// <summary>Uniform point in the unit disc.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>Uniform point in the unit ball.</summary>
    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>Uniform unit direction.</summary>
    public static Vector3 OnUnitSphere
    {
        get
        {
            // Uniform height and angle give a uniform point on the sphere.
            float z = Range(-1f, 1f);
            float a = Range(0f, 2f * MathF.PI);
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
        }
    }

    /// <summary>Uniform rotation.</summary>
    public static Quaternion Rotation
    {
        get
        {
            while (true)
            {
                var q = new Quaternion(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                float sq = q.LengthSquared();
                if (sq > 1e-6f && sq <= 1f) return Quaternion.Normalize(q);
            }
        }
    }
}
