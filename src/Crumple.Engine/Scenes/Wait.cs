namespace Crumple.Engine.Scenes;

/// <summary>
/// What a routine yields to say when it resumes. Instances are immutable: cache a <c>Wait.Seconds(0.5f)</c>
/// in a field to yield it repeatedly without allocating.
/// </summary>
public sealed class Wait
{
    internal enum WaitKind { Frame, Seconds, RealSeconds, EndOfFrame }

    private Wait(WaitKind kind, float duration)
    {
        Kind = kind;
        Duration = duration;
    }

    internal WaitKind Kind { get; }

    internal float Duration { get; }

    /// <summary>Resume in the next frame, after Update.</summary>
    public static readonly Wait Frame = new(WaitKind.Frame, 0f);

    /// <summary>Resume after drawing, at the end of this frame.</summary>
    public static readonly Wait EndOfFrame = new(WaitKind.EndOfFrame, 0f);

    /// <summary>Resume after <paramref name="seconds"/> of game time (scaled by the time scale).</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds);

    /// <summary>Resume after <paramref name="seconds"/> of real time (ignores the time scale).</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds);
}
