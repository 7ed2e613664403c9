using System.Numerics;
using Crumple.Engine.Mathematics;

namespace Crumple.Game.Vehicle;

public partial class CarController
{
    [NonSerialized] private float SteerWheelStartXAngle;
    [NonSerialized] protected float PrevSteerAngle;
    [NonSerialized] protected float CurrentSteerAngle;
    [NonSerialized] protected Wheel[] SteeringWheels = [];

    /// <summary>ABS released a brake this step.</summary>
    public bool ABSIsActive { get; private set; }

    /// <summary>The driver's steering, or 0 without a driver or while blocked.</summary>
    public float HorizontalControl => CarControl is null || BlockControl ? 0f : CarControl.Horizontal;

    /// <summary>A driver is present, holds the handbrake and is not blocked.</summary>
    public bool InHandBrake => CarControl is not null && CarControl.HandBrake && !BlockControl;

    /// <summary>Steer angle of this step in degrees, positive right, including the feed-forward.</summary>
    public float SteerAngle => CurrentSteerAngle;

    private void SetupSteering()
    {
        int count = 0;
        for (int i = 0; i < Wheels.Length; i++) if (Wheels[i].IsSteeringWheel) count++;
        var steering = new Wheel[count];
        for (int i = 0, k = 0; i < Wheels.Length; i++) if (Wheels[i].IsSteeringWheel) steering[k++] = Wheels[i];
        SteeringWheels = steering;

        if (SteerWheel is not null) SteerWheelStartXAngle = Euler.ToAngles(SteerWheel.LocalRotation).X;
    }

    /// <summary>
    /// Traction control: full torque while the drive wheels' slip is at most 1.5 − TCS/2 times the peak slip, none
    /// from 2 − TCS/2. <see cref="TCSMultiplayer"/> is that law at the mean smoothed slip (the dashboard lamp reads
    /// it); the torque itself is cut by the same law per wheel inside the tyre sub-steps, which holds the slip
    /// steady at any torque where a cut once per step from last step's slip would switch on and off.
    /// </summary>
    private void UpdateTractionControl(float acceleration)
    {
        var drive = DriveWheels;
        float tcs = Steer.TCS;
        bool active = tcs > 0f && acceleration > 0.1f && drive.Length > 0;
        float from = active ? 1.5f - 0.5f * tcs : 0f, to = active ? 2f - 0.5f * tcs : 0f;
        for (int i = 0; i < drive.Length; i++) drive[i].SetTractionControl(from, to);
        if (active)
        {
            float slip = 0f;
            for (int i = 0; i < drive.Length; i++) slip += drive[i].ForwardSlipNormalized;
            slip /= drive.Length;
            TCSMultiplayer = Math.Clamp(-2f * (0.5f * tcs + slip - 2f), 0f, 1f);
        }
        else
        {
            TCSMultiplayer = 1f;
        }
    }

    // Anti-lock band in peak slips, ending this far below the release threshold: the wheels hold their slip inside
    // it, near the grip peak, where they keep most of their side grip too.
    private const float AntiLockBand = 0.4f;

    // Wheels that do not steer hold a lower slip (as brake-force distribution does): they keep the side grip that
    // stops a car braking in a turn from spinning.
    private const float RearAntiLockShare = 0.6f;

    /// <summary>
    /// Brakes, handbrake and ABS. ABS releases a wheel whose smoothed slip passed its threshold (2.8 − 1.2 × ABS
    /// peak slips), and besides lets each wheel fade its own brake over a band below that threshold inside the
    /// tyre sub-steps: a release once per step cannot catch a wheel that locks within one.
    /// <see cref="ABSIsActive"/> is set by either.
    /// </summary>
    private void BrakeStep()
    {
        ABSIsActive = false;
        var wheels = Wheels;
        bool antiLock = !InHandBrake && Steer.ABS > 0f && CurrentBrake > 0f;
        float threshold = 2.8f - 1.2f * Steer.ABS;
        for (int i = 0; i < wheels.Length; i++)
        {
            if (antiLock && wheels[i].WheelCollider.BrakeFactor < 1f) ABSIsActive = true;
            float share = wheels[i].IsSteeringWheel ? 1f : RearAntiLockShare;
            if (antiLock) wheels[i].SetAntiLock((threshold - 2f * AntiLockBand) * share, (threshold - AntiLockBand) * share);
            else wheels[i].SetAntiLock(0f, 0f);
        }
        if (InHandBrake)
        {
            for (int i = 0; i < wheels.Length; i++) wheels[i].SetHandBrake(true);
        }
        else if (CurrentAcceleration > 0f && CurrentBrake > 0f && CurrentSpeed < 5f)
        {
            // Both pedals near standstill: the driven wheels are free to spin up.
            for (int i = 0; i < wheels.Length; i++) wheels[i].SetBrakeTorque(wheels[i].DriveWheel ? 0f : CurrentBrake);
        }
        else if (antiLock)
        {
            for (int i = 0; i < wheels.Length; i++)
            {
                if (wheels[i].ForwardSlipNormalized > threshold)
                {
                    wheels[i].SetBrakeTorque(0f);
                    ABSIsActive = true;
                }
                else
                {
                    wheels[i].SetBrakeTorque(CurrentBrake);
                }
            }
        }
        else
        {
            for (int i = 0; i < wheels.Length; i++) wheels[i].SetBrakeTorque(CurrentBrake);
        }
    }

    private void SteeringStep(float h)
    {
        var steer = Steer;
        float va = VelocityAngle, pva = PrevVelocityAngle, v = CurrentSpeed, x = HorizontalControl, m = steer.MaxSteerAngle;
        float absVa = MathF.Abs(va);
        bool help = absVa > 0.001f && absVa < steer.MaxVelocityAngleForHelp && v > steer.MinSpeedForHelp && CurrentGear > 0;
        var omega = RB.AngularVelocity;

        float counterSteer;
        if (help)
        {
            if (AnySteeringWheelGrounded()) HelpAngularVelocity();
            counterSteer = Math.Clamp(va * steer.HelpDriftIntensity, -m, m);
        }
        else
        {
            counterSteer = 0f;
            if (v < steer.MinSpeedForHelp && CurrentAcceleration > 0f && CurrentBrake > 0f)
            {
                // Standing burnout: pivot on the spot toward the steered side.
                RB.AngularVelocity = new Vector3(omega.X, steer.HandBrakeAngularHelpCurve.Evaluate(MathF.Abs(omega.Y)) * x * 5f, omega.Z);
            }
        }

        float feedForward = VehicleDirection == 1 ? (va - pva) * m / 90f : 0f;
        float limit = steer.EnableSteerLimit && VehicleDirection >= 1 ? steer.SteerLimitCurve.Evaluate(v) : 1f;
        float target = Math.Clamp(counterSteer + limit * x * m, -m, m);

        float current = CurrentSteerAngle;
        bool towardVelocity = !help
            || (PrevSteerAngle > current && current > va)
            || (PrevSteerAngle < current && current < va);
        var rateCurve = towardVelocity ? steer.SteerChangeSpeedToVelocity : steer.SteerChangeSpeedFromVelocity;
        float rate = rateCurve.Evaluate(MathF.Abs(va - current));

        PrevSteerAngle = current;
        current = Scalar.MoveTowards(current, target, limit * rate * h);
        CurrentSteerAngle = Math.Clamp(feedForward + current, -m, m);

        var wheels = SteeringWheels;
        for (int i = 0; i < wheels.Length; i++) wheels[i].SetSteerAngle(CurrentSteerAngle);
    }

    private bool AnySteeringWheelGrounded()
    {
        var wheels = SteeringWheels;
        for (int i = 0; i < wheels.Length; i++) if (wheels[i].IsGrounded) return true;
        return false;
    }

    /// <summary>Direct yaw-rate help that keeps drifts controllable: resists over-rotation and helps handbrake turns.</summary>
    private void HelpAngularVelocity()
    {
        var steer = Steer;
        var omega = RB.AngularVelocity;
        float va = VelocityAngle, x = HorizontalControl;
        float k = x * Math.Clamp(CurrentSpeed / steer.MaxSpeedForMaxAngularHelp, 0f, 1f);
        float add = 0f;
        if (x * va >= 0f && MathF.Abs(va) < 150f)
        {
            float z = va < 0f ? omega.Y : -omega.Y;
            add = k * steer.DriftResistanceCurve.Evaluate(z) * Math.Clamp(MathF.Abs(va) / 60f, 0f, 1f);
        }
        if (InHandBrake) add += k * steer.HandBrakeAngularHelpCurve.Evaluate(-MathF.Abs(omega.Y));
        RB.AngularVelocity = new Vector3(omega.X, omega.Y + add, omega.Z);
    }

    private void UpdateSteerWheelView()
    {
        var wheel = SteerWheel;
        if (wheel is null) return;
        float m = Steer.MaxSteerAngle;
        float turn = m != 0f ? CurrentSteerAngle / m * SteerWheelMaxAngle : 0f;
        wheel.LocalRotation = Rotations.AngleAxis(SteerWheelStartXAngle, Vector3.UnitX) * Rotations.AngleAxis(turn, -Vector3.UnitZ);
    }
}
