using System.Numerics;
using Crumple.Content.Damage;
using Crumple.Engine.Mathematics;
using Crumple.Game.Vehicle;

namespace Crumple.Content.Vehicles;

/// <summary>
/// The cars a player can choose, in the showroom's order. The menu and every spawner index this one list with the
/// chosen car, so they always agree; a new car joins with one line here.
/// </summary>
public static class CarRoster
{
    public const string RallyName = "Rally";

    private static CarController[]? templates;

    /// <summary>The templates, built once and shared (detached trees; instantiate to drive).</summary>
    public static IReadOnlyList<CarController> Templates => templates ??=
    [
        ShippedCars.Hatchback(),
        ShippedCars.Coupe(),
        Rally(),
    ];

    /// <summary>The templates as a new array (spawners keep their own).</summary>
    public static CarController[] ToArray() => [.. Templates];

    /// <summary>All-wheel drive with a turbo: the hatchback's chassis, stiffer and stronger, for loose ground.</summary>
    public static CarController Rally()
    {
        var b = CarTemplates.HatchbackBlueprint();
        b.Name = RallyName;
        b.Mass = 1250f;
        b.Length = 4.1f;
        b.Width = 1.78f;
        b.Height = 1.42f;
        b.WheelBase = 2.55f;
        b.Track = 1.52f;
        b.FrontAxleZ = 1.28f;
        b.WheelRadius = 0.32f;
        b.WheelWidth = 0.22f;
        b.Color = new Vector4(0.12f, 0.55f, 0.25f, 1f);
        b.FrontDrive = true;
        b.RearDrive = true;
        b.Spring = 42000f;
        b.Damper = 3600f;
        b.SuspensionDistance = 0.24f;
        var e = b.Engine;
        e.MaxMotorTorque = 240f;
        e.MotorTorqueFromRpmCurve = Curve.FromPoints((0.8f, 0.55f), (2.5f, 0.82f), (3.5f, 0.97f), (4.5f, 1f), (5.8f, 0.93f), (6.8f, 0.8f), (7.2f, 0.74f));
        e.MaxRPM = 7200f;
        e.CutOffRPM = 7000f;
        e.TargetCutOffRPM = 6600f;
        e.RPMToNextGear = 6700f;
        e.EnableTurbo = true;
        e.TurboAdditionalTorque = 0.25f;
        e.ProbabilityBackfire = 0.3f;
        b.Gearbox.GearsRatio = [3.3f, 2.1f, 1.5f, 1.17f, 0.95f, 0.8f];
        b.Gearbox.MainRatio = 4.1f;
        b.Steer.ABS = 0.8f;
        b.Steer.TCS = 0.5f;
        var car = CarTemplates.Build(b);
        CarDamageContent.Equip(car);
        return car;
    }
}
