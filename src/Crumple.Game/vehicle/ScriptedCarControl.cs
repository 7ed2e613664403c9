using System.Numerics;
using Crumple.Engine.Scenes;

namespace Crumple.Game.Vehicle;

/// <summary>
/// A driver for tests and benchmarks: fixed pedal and steering values, optionally a speed hold and a circle
/// follower that steer and pedal from the car's state each physics step.
/// </summary>
public class ScriptedCarControl : Component, ICarControl
{
    public float Acceleration { get; set; }

    public float BrakeReverse { get; set; }

    public float Horizontal { get; set; }

    public float Pitch { get; set; }

    public bool HandBrake { get; set; }

    public bool Boost { get; set; }

    /// <summary>Speed to hold with throttle and brake, m/s; negative leaves the pedals alone.</summary>
    public float CruiseSpeed = -1f;

    /// <summary>Throttle per m/s of speed shortfall while holding a speed.</summary>
    public float CruiseGain = 0.5f;

    /// <summary>Radius of the circle to follow, m; 0 or less leaves the steering alone.</summary>
    public float CircleRadius;

    /// <summary>Centre of the circle to follow (world, height ignored).</summary>
    public Vector3 CircleCenter;

    /// <summary>Extra steering per metre of radius error, degrees.</summary>
    public float RadiusGain = 4f;

    /// <summary>Follow the circle clockwise seen from above (turning right).</summary>
    public bool Clockwise = true;

    [NonSerialized] private CarController? car;

    /// <summary>The car this driver steers (the car on the same object).</summary>
    public CarController? Car => car ??= GetComponent<CarController>();

    public override void FixedUpdate()
    {
        var c = Car;
        if (c is null || c.RB is null) return;
        if (CruiseSpeed >= 0f)
        {
            float error = CruiseSpeed - c.CurrentSpeed;
            Acceleration = Math.Clamp(error * CruiseGain, 0f, 1f);
            BrakeReverse = error < -2f ? Math.Clamp(-error * 0.2f, 0f, 1f) : 0f;
        }
        if (CircleRadius > 0f) Horizontal = CircleSteer(c);
    }

    // Aim at a point a little ahead on the circle; the look-ahead turns radial error into a heading correction.
    private float CircleSteer(CarController c)
    {
        var position = c.Transform.Position;
        var radial = new Vector3(position.X - CircleCenter.X, 0f, position.Z - CircleCenter.Z);
        float distance = radial.Length();
        if (distance < 1e-3f) return 0f;
        radial /= distance;
        // Seen from above (+X east, +Z north) clockwise at the east point heads south: up × radial.
        var tangent = Clockwise ? Vector3.Cross(Vector3.UnitY, radial) : Vector3.Cross(radial, Vector3.UnitY);
        float lookAhead = MathF.Max(6f, c.CurrentSpeed * 0.6f);
        float angle = lookAhead / CircleRadius;
        var aimRadial = radial * MathF.Cos(angle) + tangent * MathF.Sin(angle);
        var aim = CircleCenter + aimRadial * CircleRadius;
        var toAim = new Vector3(aim.X - position.X, 0f, aim.Z - position.Z);
        var forward = c.Transform.Forward;
        forward.Y = 0f;
        float heading = VehicleController.SignedHorizontalAngle(forward, toAim);
        // Radius error turns into extra steering toward the circle (degrees per metre).
        heading += (Clockwise ? 1f : -1f) * RadiusGain * (distance - CircleRadius);
        float max = MathF.Max(1f, c.Steer.MaxSteerAngle);
        return Math.Clamp(heading / max, -1f, 1f);
    }
}
