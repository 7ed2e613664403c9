using System.Numerics;
using Crumple.Engine.Diagnostics;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Scenes;
using Crumple.Game.Vehicle;

namespace Crumple.Game.Damage;

/// <summary>The cockpit instrument cluster: speed and rpm needles that follow the car and freeze when it dies.</summary>
public class DashboardInsideCar : DamageableObject
{
    /// <summary>Speedometer needle; turns about its local forward axis.</summary>
    public Transform? SpeedArrow;

    /// <summary>Speed in m/s at full deflection.</summary>
    public float MaxSpeed = 280f;

    public float MinSpeedAngle = 30f;

    public float MaxSpeedAngle = 240f;

    /// <summary>Tachometer needle; turns about its local forward axis.</summary>
    public Transform? RPMArrow;

    public float MinRPMAngle = 30f;

    /// <summary>Needle angle at the engine's maximum rpm.</summary>
    public float MaxRPMAngle = 240f;

    [NonSerialized] private CarController? Car;

    public override void Start()
    {
        Car = GetComponentInParent<CarController>();
        if (Car is null)
        {
            Log.Error("Car in parent not found");
            Destroy(SceneObject);
        }
    }

    public override void Update()
    {
        if (IsDead || !Car.Exists()) return;
        SetNeedle(SpeedArrow, NeedleAngle(Car.CurrentSpeed, MaxSpeed, MinSpeedAngle, MaxSpeedAngle));
        SetNeedle(RPMArrow, NeedleAngle(Car.EngineRPM, Car.Engine.MaxRPM, MinRPMAngle, MaxRPMAngle));
    }

    /// <summary>Needle angle for a reading on a dial whose full scale is <paramref name="max"/> (0 when the scale is 0).</summary>
    public static float NeedleAngle(float value, float max, float minAngle, float maxAngle)
    {
        float t = max == 0f ? 0f : Math.Clamp(value / max, 0f, 1f);
        return minAngle + (maxAngle - minAngle) * t;
    }

    public override void OnDisable()
    {
        SetNeedle(SpeedArrow, MinSpeedAngle);
        SetNeedle(RPMArrow, MinRPMAngle);
    }

    private static void SetNeedle(Transform? needle, float degrees)
    {
        if (needle is not null) needle.LocalRotation = Rotations.AngleAxis(degrees, Vector3.UnitZ);
    }
}
