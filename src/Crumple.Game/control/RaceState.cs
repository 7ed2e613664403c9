namespace Crumple.Game.Control;

/// <summary>Where a race stands: the start countdown, the race itself, or the results.</summary>
public enum RaceState
{
    Countdown,
    Racing,
    Finished,
}
