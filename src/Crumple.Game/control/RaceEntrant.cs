using Crumple.Game.Vehicle;

namespace Crumple.Game.Control;

/// <summary>One car in a race: how far it has come, its laps and times, and a few figures on how it got on.</summary>
public sealed class RaceEntrant
{
    internal RaceEntrant(CarController car, string name, int gridIndex, bool isPlayer)
    {
        Car = car;
        Name = name;
        GridIndex = gridIndex;
        IsPlayer = isPlayer;
    }

    public CarController Car { get; internal set; }

    /// <summary>Driver name shown on the timing screens.</summary>
    public string Name { get; }

    public int GridIndex { get; }

    /// <summary>Driven by the player (the car is tagged "Player").</summary>
    public bool IsPlayer { get; }

    /// <summary>Metres along the route from the start line, counting every lap (negative on the grid).</summary>
    public float Distance { get; internal set; }

    public int LapsCompleted { get; internal set; }

    /// <summary>1-based place in the race.</summary>
    public int Position { get; internal set; }

    /// <summary>Race time (s) at which the current lap began.</summary>
    public float LapStartTime { get; internal set; }

    /// <summary>Time of the last completed lap, s; 0 before the first.</summary>
    public float LastLapTime { get; internal set; }

    /// <summary>Fastest completed lap, s; infinite before the first.</summary>
    public float BestLapTime { get; internal set; } = float.PositiveInfinity;

    public bool Finished { get; internal set; }

    /// <summary>Race time (s) at which the car took the flag.</summary>
    public float FinishTime { get; internal set; }

    /// <summary>Times the car was put back on its wheels during the race.</summary>
    public int Resets { get; internal set; }

    /// <summary>Longest spell (s) the racing car spent below 1 m/s.</summary>
    public float LongestStuck { get; internal set; }

    /// <summary>Seconds behind the car that first reached this point of the race (0 for the leader).</summary>
    public float Gap { get; internal set; }

    // Route segment of the last lookup and the wrapped distance there; the stuck spell being timed.
    internal int Segment;
    internal float LapDistance;
    internal float StuckFor;
}
