namespace Crumple.Game.AI;

/// <summary>
/// What a car can do on a flat road, by speed: full-throttle acceleration, full-brake deceleration and the steady
/// cornering limit (all m/s²), measured or assumed. The quasi-steady lap limit of a route is worked out from it.
/// </summary>
public sealed class CarCapability
{
    /// <summary>Sample speeds, m/s, ascending.</summary>
    public float[] Speeds = [0f, 60f];

    /// <summary>Acceleration at full throttle at each sample speed.</summary>
    public float[] Acceleration = [4f, 0f];

    /// <summary>Deceleration at full brake at each sample speed.</summary>
    public float[] Braking = [8f, 8f];

    /// <summary>Largest steady lateral acceleration at each sample speed.</summary>
    public float[] LateralGrip = [8f, 8f];

    /// <summary>Highest speed the car reaches on the flat, m/s.</summary>
    public float TopSpeed = 50f;

    public float AccelerationAt(float speed) => At(Acceleration, speed);

    public float BrakingAt(float speed) => At(Braking, speed);

    public float LateralGripAt(float speed) => At(LateralGrip, speed);

    /// <summary>Linear between the samples, held beyond the ends.</summary>
    private float At(float[] table, float speed)
    {
        var speeds = Speeds;
        int n = Math.Min(speeds.Length, table.Length);
        if (n == 0) return 0f;
        if (speed <= speeds[0]) return table[0];
        for (int i = 1; i < n; i++)
        {
            if (speed > speeds[i]) continue;
            float t = (speed - speeds[i - 1]) / (speeds[i] - speeds[i - 1]);
            return table[i - 1] + (table[i] - table[i - 1]) * t;
        }
        return table[n - 1];
    }
}
