using System.Globalization;
using Crumple.Engine.Diagnostics;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;

namespace Crumple.Game.UI;

/// <summary>
/// On the first start (no "Quality" stored) measures the frame rate of the driving scene for a moment at one
/// level, steps down while it falls short of <see cref="TargetFps"/> and up while it clears it with room to
/// spare, and stores the highest level that keeps the target. Does nothing without a window (nothing drawn).
/// </summary>
public class QualityProbe : Component
{
    /// <summary>Frames per second the chosen level must keep.</summary>
    public float TargetFps = 60f;

    /// <summary>Share above the target the measured rate must clear: a scene with more cars in it costs more than its start.</summary>
    public float Headroom = 1.2f;

    /// <summary>Real seconds to let a level settle (uploads, the first frames) before timing it.</summary>
    public float SettleSeconds = 0.6f;

    /// <summary>Real seconds each level is timed for.</summary>
    public float MeasureSeconds = 1.2f;

    /// <summary>The level tried first; −1 the one in use.</summary>
    public int StartLevel = -1;

    [NonSerialized] private readonly float[] times = new float[512];
    [NonSerialized] private int count;
    [NonSerialized] private int level;
    [NonSerialized] private float phaseStart;
    [NonSerialized] private float lastReal;
    [NonSerialized] private bool settling;
    [NonSerialized] private int failedAbove = int.MaxValue;
    [NonSerialized] private int passedAt = -1;

    /// <summary>True once a level was chosen and stored (or measuring was not needed).</summary>
    public bool Done { get; private set; }

    public override void Start()
    {
        if (!GraphicsQuality.NeedsMeasurement)
        {
            Done = true;
            Enabled = false;
            return;
        }
        level = StartLevel >= 0 ? Math.Clamp(StartLevel, 0, GraphicsQuality.Count - 1) : GraphicsQuality.Level;
        Begin(level);
    }

    private void Begin(int index)
    {
        level = index;
        QualitySettings.SetLevel(index);
        settling = true;
        count = 0;
        phaseStart = lastReal = GameTime.RealTime;
    }

    public override void Update()
    {
        if (Done) return;
        float now = GameTime.RealTime;
        float frame = now - lastReal;
        lastReal = now;
        if (settling)
        {
            if (now - phaseStart < SettleSeconds) return;
            // Nothing is drawn without a window: there is nothing to measure.
            if (RenderStats.DrawCalls == 0) return;
            settling = false;
            phaseStart = now;
            count = 0;
            return;
        }
        if (count < times.Length) times[count++] = frame;
        if (now - phaseStart < MeasureSeconds || count < 20) return;
        Decide(FramesPerSecond());
    }

    /// <summary>The median frame's rate: a hitch or two does not decide.</summary>
    private float FramesPerSecond()
    {
        Array.Sort(times, 0, count);
        float median = times[count / 2];
        return median > 1e-5f ? 1f / median : 1000f;
    }

    private void Decide(float fps)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Graphics quality {0}: {1:0} frames per second", GraphicsQuality.NameOf(level), fps));
        bool passes = fps >= TargetFps * Headroom;
        if (passes)
        {
            passedAt = level;
            if (level + 1 < GraphicsQuality.Count && level + 1 < failedAbove)
            {
                Begin(level + 1);
                return;
            }
            Finish(level);
        }
        else
        {
            failedAbove = level;
            if (passedAt >= 0 || level == 0)
            {
                Finish(Math.Max(0, passedAt));
                return;
            }
            Begin(level - 1);
        }
    }

    private void Finish(int chosen)
    {
        GraphicsQuality.Set(chosen);
        Log.Info($"Graphics quality set to {GraphicsQuality.NameOf(chosen)}");
        Done = true;
        Enabled = false;
    }
}
