using Crumple.Engine.Scenes;
using Crumple.Game.Core;

namespace Crumple.Game.Config;

/// <summary>Game-wide options.</summary>
public sealed partial class GameSettings : Asset
{
    /// <summary>Unit for speeds shown to the player.</summary>
    public MeasurementSystem EnumMeasurementSystem = MeasurementSystem.KM;
}
