using System.Globalization;
using Crumple.Engine.Physics;
using Crumple.Game.Vehicle;

namespace Crumple.Game.UI;

/// <summary>The key figures of a car template as the showroom shows them: power, mass, drive and gearbox.</summary>
public readonly record struct CarFigures(float PowerKw, float MassKg, string Drive, string Gearbox)
{
    /// <summary>Metric horsepower per kilowatt.</summary>
    public const float PsPerKw = 1.35962f;

    /// <summary>
    /// Reads a car: peak power from the torque curve over the engine's rev range (torque × engine speed), mass
    /// from its body, drive from which wheels are driven, gearbox from the ratios and the shift mode.
    /// </summary>
    public static CarFigures Of(CarController car)
    {
        ArgumentNullException.ThrowIfNull(car);
        var e = car.Engine;
        float top = MathF.Max(e.CutOffRPM, e.MinRPM);
        float best = 0f;
        const int Samples = 64;
        for (int i = 0; i <= Samples; i++)
        {
            float rpm = e.MinRPM + (top - e.MinRPM) * i / Samples;
            float torque = e.MaxMotorTorque * e.MotorTorqueFromRpmCurve.Evaluate(rpm / 1000f);
            best = MathF.Max(best, torque * rpm * MathF.PI / 30f);
        }
        var body = car.GetComponent<RigidBody>();
        bool front = false, rear = false;
        foreach (var w in car.Wheels)
        {
            if (w is null || !w.DriveWheel) continue;
            if (w.Transform.LocalPosition.Z >= 0f || w.Transform.Parent is { } p && p.LocalPosition.Z + w.Transform.LocalPosition.Z >= 0f) front = true;
            else rear = true;
        }
        string drive = front && rear ? "All-wheel" : front ? "Front-wheel" : rear ? "Rear-wheel" : "None";
        int gears = car.Gearbox.GearsRatio?.Length ?? 0;
        string gearbox = string.Create(CultureInfo.InvariantCulture, $"{gears}-speed {(car.Gearbox.AutomaticGearBox ? "automatic" : "manual")}");
        return new CarFigures(best / 1000f, body?.Mass ?? 0f, drive, gearbox);
    }

    /// <summary>"110 kW (150 PS)".</summary>
    public string PowerText => string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(PowerKw):0} kW ({MathF.Round(PowerKw * PsPerKw):0} PS)");

    /// <summary>"1,200 kg".</summary>
    public string MassText => string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(MassKg):#,0} kg");
}
