using System.Numerics;
using Crumple.Game.Vehicle;

namespace Crumple.Content.Vehicles;

/// <summary>The authored numbers of one car, turned into a template by <see cref="CarTemplates"/>.</summary>
internal sealed class CarBlueprint
{
    public string Name = "Car";
    public float Mass = 1200f;
    public float Drag = 0.015f;
    public float AngularDrag = 0.05f;
    public Vector3 CenterOfMass = new(0f, 0.42f, 0.15f);

    // Body
    public BodyStyle Body = BodyStyle.Hatchback;
    public float Length = 3.95f;
    public float Width = 1.72f;
    public float Height = 1.45f;
    public Vector4 Color = new(0.75f, 0.12f, 0.1f, 1f);

    // Wheels. Brake torques are far above what locks a wheel: brakes build up with a half-second time constant
    // and ABS releases to zero, so only a strong brake reaches the grip limit within a few steps.
    public float WheelBase = 2.5f;
    public float Track = 1.48f;
    public float FrontAxleZ = 1.25f;
    public float WheelRadius = 0.31f;
    public float WheelWidth = 0.2f;
    public float WheelMass = 18f;
    public float SuspensionDistance = 0.2f;
    public float Spring = 38000f;
    public float Damper = 3200f;
    public float SuspensionTarget = 0.5f;
    public float ForceAppPointDistance = 0.15f;
    public bool FrontDrive = true;
    public bool RearDrive;
    public float FrontBrakeTorque = 16000f;
    public float RearBrakeTorque = 8000f;
    public float FrontAntiRoll = 0.8f;
    public float RearAntiRoll = 0.5f;
    // Road tyres on dry asphalt: peak grip near 10 % slip, sliding at 40 % and beyond with 80 % of the peak.
    public float ForwardExtremumSlip = 0.1f;
    public float ForwardAsymptoteSlip = 0.4f;
    public float SidewaysExtremumSlip = 0.2f;
    public float SidewaysAsymptoteSlip = 0.5f;
    public float ForwardAsymptoteValue = 0.8f;

    public CarController.EngineConfig Engine = new();
    public CarController.GearboxConfig Gearbox = new();
    public CarController.SteerConfig Steer = new();

    /// <summary>Speed-proportional downforce at the car's centre, N at 100 m/s (0 = none).</summary>
    public float Downforce;
}
