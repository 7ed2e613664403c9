namespace Crumple.Game.Core;

/// <summary>Unit for speeds shown to the player.</summary>
public enum MeasurementSystem
{
    KM = 0,
    Mile = 1,
}
