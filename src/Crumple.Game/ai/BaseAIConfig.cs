namespace Crumple.Game.AI;

/// <summary>
/// What every computer driver shares: its speed range, how far ahead it looks to steer and to foresee turns,
/// and when it backs out of a jam. Speeds in m/s, distances in metres, times in seconds.
/// </summary>
public class BaseAIConfig
{
    /// <summary>Upper bound of the target speed.</summary>
    public float MaxSpeed = 80f;

    /// <summary>Lower bound of the target speed.</summary>
    public float MinSpeed = 6f;

    /// <summary>Steering per unit of (angle to the target ÷ the car's maximum steer angle).</summary>
    public float SetSteerAngleMultiplayer = 2f;

    /// <summary>Fixed part of the look-ahead to the steering target.</summary>
    public float OffsetToTargetPoint = 5f;

    /// <summary>Seconds of current speed added to the steering look-ahead.</summary>
    public float SpeedFactorToTargetPoint = 0.5f;

    /// <summary>Fixed part of the look-ahead to the turn-prediction point.</summary>
    public float OffsetTurnPrediction = 11f;

    /// <summary>Seconds of current speed added to the turn-prediction look-ahead.</summary>
    public float SpeedFactorToTurnPrediction = 0.6f;

    /// <summary>Angle (degrees) at which a predicted turn brings the target speed down to <see cref="MinSpeed"/>.</summary>
    public float LookAngleSppedFactor = 30f;

    /// <summary>Seconds stuck before the driver reverses.</summary>
    public float ReverceWaitTime = 2f;

    /// <summary>Seconds a reverse manoeuvre lasts.</summary>
    public float ReverceTime = 2f;

    /// <summary>Stuck again within this many seconds of the last reverse: reset the car instead.</summary>
    public float BetweenReverceTimeForReset = 6f;
}
