using Crumple.Engine.Scenes;

namespace Crumple.Game.Core;

/// <summary>Game-wide options.</summary>
public sealed partial class GameSettings : Asset
{
    /// <summary>Unit for speeds shown to the player.</summary>
    public MeasurementSystem EnumMeasurementSystem = MeasurementSystem.KM;
}
