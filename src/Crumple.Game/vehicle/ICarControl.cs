namespace Crumple.Game.Vehicle;

/// <summary>
/// The driver a car reads every physics step. Getters are side-effect free and may be read several times per step;
/// they return what the driver set in its own last update.
/// </summary>
public interface ICarControl
{
    /// <summary>Throttle, 0…1.</summary>
    float Acceleration { get; }

    /// <summary>Brake, 0…1; the reverse throttle in reverse with an automatic gearbox.</summary>
    float BrakeReverse { get; }

    /// <summary>Steering, −1…1, positive to the right.</summary>
    float Horizontal { get; }

    /// <summary>Nose up/down, −1…1; motorbike only.</summary>
    float Pitch { get; }

    bool HandBrake { get; }

    bool Boost { get; }
}
