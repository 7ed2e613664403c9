namespace Crumple.Engine.Timing;

/// <summary>
/// Clocks of the loop. Inside a fixed step <see cref="DeltaTime"/> is the fixed step length and
/// <see cref="Time"/> the fixed-step clock, so step code and frame code can read the same properties.
/// </summary>
public static class GameTime
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private static float timeScale = 1f;
    private static float fixedDeltaTime = DefaultFixedDeltaTime;
    private static int qualityLevel = 2;
    private static string[] qualityNames = ["Low", "Medium", "High", "Ultra"];

    /// <summary>Scaled seconds of the current frame (the fixed step length inside a fixed step).</summary>
    public static float DeltaTime => InFixedStep ? fixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of the current frame, also inside fixed steps.</summary>
    public static float FrameDeltaTime { get; internal set; }

    /// <summary>Real seconds of the current frame.</summary>
    public static float UnscaledDeltaTime { get; internal set; }

    /// <summary>Length of one physics step in game seconds; the time scale changes how many run, not their length.</summary>
    public static float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = value > 0.0001f ? value : 0.0001f;
    }

    /// <summary>Scaled seconds since start (the fixed-step clock inside a fixed step).</summary>
    public static float Time => (float)(InFixedStep ? FixedTimeD : TimeD);

    /// <summary>Scaled seconds since start at the start of this frame.</summary>
    public static float FrameTime => (float)TimeD;

    /// <summary>Game time of the current (or last) fixed step.</summary>
    public static float FixedTime => (float)FixedTimeD;

    internal static double TimeD { get; set; }
    internal static double FixedTimeD { get; set; }

    /// <summary>Real seconds since start, unaffected by the time scale.</summary>
    public static float RealTime => (float)RealTimeD;

    internal static double RealTimeD { get; set; }

    /// <summary>Multiplies the flow of game time; 0 pauses physics and timed waits. Negative values become 0.</summary>
    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = value > 0f && float.IsFinite(value) ? value : 0f;
    }

    /// <summary>
    /// Stops game time without touching <see cref="TimeScale"/>: no fixed steps run and scaled frame time is 0,
    /// while real time, input and Update go on (menus over a paused game). The player's chosen game speed is kept.
    /// </summary>
    public static bool Paused { get; set; }

    /// <summary>The scale game time flows at this frame: 0 while <see cref="Paused"/>, else <see cref="TimeScale"/>.</summary>
    public static float EffectiveTimeScale => Paused ? 0f : timeScale;

    /// <summary>Frames per second the platform aims for; −1 or 0 means as fast as the display allows.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>Whether the platform waits for the display's refresh.</summary>
    public static bool VSync { get; set; } = true;

    /// <summary>Frames completed since start.</summary>
    public static long FrameCount { get; internal set; }

    /// <summary>True while fixed-step code (FixedUpdate, physics, contact reports) runs.</summary>
    public static bool InFixedStep { get; internal set; }

    /// <summary>Fraction (0…1) of a fixed step between the last physics step and the frame; drives pose interpolation.</summary>
    public static float FixedStepAlpha { get; internal set; }

    /// <summary>Longest frame the loop accounts for; a slower frame slows the game instead of piling up steps.</summary>
    public static float MaximumDeltaTime { get; set; } = 0.1f;

    /// <summary>Cap on fixed steps in one frame, so a slow frame cannot spiral.</summary>
    public static int MaxFixedStepsPerFrame { get; set; } = 10;

    /// <summary>Seconds of inactivity before the screen may sleep; −1 keeps it awake.</summary>
    public static int SleepTimeout { get; set; } = -2;

    /// <summary>True on phone-like platforms (the desktop game runs with --mobile to imitate one).</summary>
    public static bool IsMobilePlatform { get; set; }

    /// <summary>Names of the graphics quality levels, lowest first.</summary>
    public static IReadOnlyList<string> QualityNames => qualityNames;

    /// <summary>Current graphics quality level (index into <see cref="QualityNames"/>); out-of-range values are clamped.</summary>
    public static int QualityLevel
    {
        get => qualityLevel;
        set
        {
            int v = Math.Clamp(value, 0, qualityNames.Length - 1);
            if (v == qualityLevel) return;
            qualityLevel = v;
            QualityChanged?.Invoke(v);
        }
    }

    /// <summary>Raised after the quality level changed.</summary>
    public static event Action<int>? QualityChanged;

    /// <summary>Replaces the quality level list (content decides the levels); the current level is clamped.</summary>
    public static void SetQualityNames(params string[] names)
    {
        if (names.Length == 0) throw new ArgumentException("At least one quality level is needed.", nameof(names));
        qualityNames = names;
        qualityLevel = Math.Clamp(qualityLevel, 0, names.Length - 1);
    }

    /// <summary>Back to start-up values (tests).</summary>
    public static void Reset()
    {
        timeScale = 1f;
        Paused = false;
        fixedDeltaTime = DefaultFixedDeltaTime;
        FrameDeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        TimeD = 0;
        FixedTimeD = 0;
        RealTimeD = 0;
        FrameCount = 0;
        InFixedStep = false;
        FixedStepAlpha = 0f;
        TargetFrameRate = 60;
        MaximumDeltaTime = 0.1f;
        MaxFixedStepsPerFrame = 10;
    }
}
