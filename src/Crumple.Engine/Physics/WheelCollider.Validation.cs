using System.Globalization;
using Crumple.Engine.Diagnostics;

namespace Crumple.Engine.Physics;

public sealed partial class WheelCollider
{
    // Fallbacks for authored values that make no sense: the component's own defaults.
    private const float DefaultRadius = 0.35f, DefaultMass = 20f, DefaultTravel = 0.3f;
    private const float DefaultSpring = 35000f, DefaultDamper = 4500f, DefaultTarget = 0.5f;

    // Fields already reported, one bit each: every bad value is logged once per wheel.
    [NonSerialized] private uint reported;

    /// <summary>
    /// Keeps the wheel's numbers usable before it is simulated. Authored values that make no sense (radius or mass
    /// not above 0, negative travel, spring or damper, a rest point outside 0…1, friction curves with negative
    /// or non-finite values) fall back to the component's defaults; non-finite commands (motor, brake, steer) and a
    /// non-finite spin fall back to 0, an infinite brake to the largest finite one. Each field is logged once.
    /// </summary>
    private void Validate()
    {
        if (!(Radius > 0f) || !float.IsFinite(Radius)) Radius = Replace(0, nameof(Radius), Radius, DefaultRadius);
        if (!(Mass > 0f) || !float.IsFinite(Mass)) Mass = Replace(1, nameof(Mass), Mass, DefaultMass);
        if (!(SuspensionDistance >= 0f) || !float.IsFinite(SuspensionDistance))
            SuspensionDistance = Replace(2, nameof(SuspensionDistance), SuspensionDistance, DefaultTravel);
        var spring = SuspensionSpring;
        if (!(spring.Spring >= 0f) || !float.IsFinite(spring.Spring)) spring.Spring = Replace(3, "SuspensionSpring.Spring", spring.Spring, DefaultSpring);
        if (!(spring.Damper >= 0f) || !float.IsFinite(spring.Damper)) spring.Damper = Replace(4, "SuspensionSpring.Damper", spring.Damper, DefaultDamper);
        if (!(spring.TargetPosition >= 0f && spring.TargetPosition <= 1f))
            spring.TargetPosition = Replace(5, "SuspensionSpring.TargetPosition", spring.TargetPosition, DefaultTarget);
        SuspensionSpring = spring;
        if (!float.IsFinite(ForceAppPointDistance)) ForceAppPointDistance = Replace(6, nameof(ForceAppPointDistance), ForceAppPointDistance, 0f);
        if (!(WheelDampingRate >= 0f) || !float.IsFinite(WheelDampingRate)) WheelDampingRate = Replace(7, nameof(WheelDampingRate), WheelDampingRate, 0.25f);
        if (!CurveIsValid(ForwardFriction)) ForwardFriction = ReplaceCurve(8, nameof(ForwardFriction), WheelFrictionCurve.DefaultForward);
        if (!CurveIsValid(SidewaysFriction)) SidewaysFriction = ReplaceCurve(9, nameof(SidewaysFriction), WheelFrictionCurve.DefaultSideways);
        if (!float.IsFinite(MotorTorque)) MotorTorque = Replace(10, nameof(MotorTorque), MotorTorque, 0f);
        if (float.IsPositiveInfinity(BrakeTorque)) BrakeTorque = Replace(11, nameof(BrakeTorque), BrakeTorque, float.MaxValue);
        else if (!(BrakeTorque >= 0f)) BrakeTorque = Replace(11, nameof(BrakeTorque), BrakeTorque, 0f);
        if (!float.IsFinite(SteerAngle)) SteerAngle = Replace(12, nameof(SteerAngle), SteerAngle, 0f);
        if (!(MotorRpmLimit >= 0f)) MotorRpmLimit = Replace(13, nameof(MotorRpmLimit), MotorRpmLimit, 0f);
        if (!float.IsFinite(omega))
        {
            Replace(14, "wheel spin", omega, 0f);
            omega = 0f;
        }
    }

    private static bool CurveIsValid(in WheelFrictionCurve c) =>
        c.ExtremumSlip >= 0f && c.ExtremumValue >= 0f && c.AsymptoteSlip >= 0f && c.AsymptoteValue >= 0f && c.Stiffness >= 0f
        && float.IsFinite(c.ExtremumSlip) && float.IsFinite(c.ExtremumValue) && float.IsFinite(c.AsymptoteSlip)
        && float.IsFinite(c.AsymptoteValue) && float.IsFinite(c.Stiffness);

    private float Replace(int bit, string field, float value, float fallback)
    {
        if ((reported & (1u << bit)) == 0)
        {
            reported |= 1u << bit;
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "[{0}] WheelCollider.{1} is {2}; using {3}",
                SceneObject.Name, field, value, fallback));
        }
        return fallback;
    }

    private WheelFrictionCurve ReplaceCurve(int bit, string field, WheelFrictionCurve fallback)
    {
        if ((reported & (1u << bit)) == 0)
        {
            reported |= 1u << bit;
            Log.Warning($"[{SceneObject.Name}] WheelCollider.{field} has a negative or non-finite value; using the default curve");
        }
        return fallback;
    }
}
