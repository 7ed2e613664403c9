using Crumple.Engine.Mathematics;

namespace Crumple.Game.Vehicle;

public partial class CarController
{
    /// <summary>Engine settings; the constructor values are the defaults.</summary>
    [Serializable]
    public sealed class EngineConfig
    {
        // Power
        /// <summary>Total peak drive torque before gearing, shared by the drive wheels, N·m.</summary>
        public float MaxMotorTorque = 150f;

        /// <summary>Torque factor as a function of engine RPM / 1000.</summary>
        public Curve MotorTorqueFromRpmCurve = new();

        public float MaxRPM = 7000f;
        public float MinRPM = 700f;

        /// <summary>Rate (1/s) at which RPM follows its target while accelerating upward; also the cut-off recovery rate.</summary>
        public float RPMEngineToRPMWheelsFast = 15f;

        /// <summary>Rate (1/s) otherwise.</summary>
        public float RPMEngineToRPMWheelsSlow = 4f;

        // Cut off
        public float CutOffRPM = 6800f;
        public float TargetCutOffRPM = 6400f;
        public float CutOffTime = 0.1f;

        // Turbo
        public bool EnableTurbo;
        public float TurboIncreaseSpeed = 3f;
        public float TurboDecreaseSpeed = 10f;
        public float TurboAdditionalTorque = 0.2f;

        // Boost
        public bool EnableBoost;

        /// <summary>Boost reserve at creation, seconds.</summary>
        public float BoostAmount = 2f;

        public float BoostAdditionalPower = 1f;

        // Back fire
        public float ProbabilityBackfire = 0.2f;

        // Automatic change gear
        public float RPMToNextGear = 6500f;
        public float RPMToPrevGearDiff = 500f;
    }

    /// <summary>Gearbox settings.</summary>
    [Serializable]
    public sealed class GearboxConfig
    {
        /// <summary>Torque interruption after an up-shift, s.</summary>
        public float ChangeUpGearTime = 0.3f;

        /// <summary>Torque interruption after a down-shift, s.</summary>
        public float ChangeDownGearTime = 0.2f;

        /// <summary>Shift automatically; also swaps the pedals in reverse.</summary>
        public bool AutomaticGearBox = true;

        /// <summary>Forward ratios, first gear first.</summary>
        public float[] GearsRatio = [];

        /// <summary>Final drive, multiplied into every gear.</summary>
        public float MainRatio;

        public bool HasRGear = true;

        /// <summary>Reverse ratio, entered positive.</summary>
        public float ReversGearRatio;
    }

    /// <summary>Steering and driver-assist settings.</summary>
    [Serializable]
    public sealed class SteerConfig
    {
        // Steer settings
        public float MaxSteerAngle = 25f;
        public bool EnableSteerLimit = true;

        /// <summary>Steering factor as a function of speed, m/s.</summary>
        public Curve SteerLimitCurve = new();

        /// <summary>Steer rate (deg/s) by |VelocityAngle − steer angle| while the angle moves toward the travel direction.</summary>
        public Curve SteerChangeSpeedToVelocity = new();

        /// <summary>Steer rate (deg/s) while it moves away from it.</summary>
        public Curve SteerChangeSpeedFromVelocity = new();

        // Steer assistance
        public float MaxVelocityAngleForHelp = 120f;
        public float MinSpeedForHelp = 1.5f;
        public float HelpDriftIntensity = 0.8f;

        // Angular help
        /// <summary>Extra yaw rate for handbrake turns and standing burnouts, by a yaw rate (rad/s).</summary>
        public Curve HandBrakeAngularHelpCurve = new();

        /// <summary>Yaw-rate correction while counter-steering a drift, by the yaw rate signed against the drift.</summary>
        public Curve DriftResistanceCurve = new();

        public float MaxSpeedForMaxAngularHelp = 20f;

        // Electronic assistants
        /// <summary>ABS strength, 0 = off.</summary>
        public float ABS;

        /// <summary>Traction-control strength, 0 = off.</summary>
        public float TCS;
    }
}
