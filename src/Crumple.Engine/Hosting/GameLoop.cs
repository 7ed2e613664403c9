using Crumple.Engine.Devices;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;

namespace Crumple.Engine.Hosting;

/// <summary>
/// Runs frames on a platform: input, fixed steps by accumulator under the time scale, Update, routines,
/// LateUpdate, drawing, end-of-frame routines, destruction and scene loads.
/// </summary>
public sealed class GameLoop
{
    private readonly InputState input = new();
    private double lastNow;
    private double accumulator;
    private bool first = true;

    public GameLoop(IPlatform platform)
    {
        Platform = platform ?? throw new ArgumentNullException(nameof(platform));
        // The newest loop is the one running: the game reaches its window through Display.
        Display.Platform = platform;
    }

    public IPlatform Platform { get; }

    /// <summary>Raised at the end of every frame (hosts count frames or take screenshots here).</summary>
    public event Action? FrameEnded;

    /// <summary>Runs frames until the platform asks to close or <paramref name="maxFrames"/> frames ran (0: no limit).</summary>
    public void Run(long maxFrames = 0, double maxSeconds = 0)
    {
        long frames = 0;
        while (!Platform.CloseRequested && !Application.QuitRequested)
        {
            RunFrame();
            frames++;
            if (maxFrames > 0 && frames >= maxFrames) break;
            if (maxSeconds > 0 && GameTime.RealTime >= maxSeconds) break;
        }
    }

    /// <summary>Runs one whole frame.</summary>
    public void RunFrame()
    {
        Platform.PollInput(input);
        double now = Platform.Now;
        double real = first ? 0 : Math.Max(0, now - lastNow);
        if (first && Platform.IsHeadless) real = now;
        first = false;
        lastNow = now;

        GameTime.RealTimeD += real;
        float unscaled = (float)Math.Min(real, GameTime.MaximumDeltaTime);
        float scaled = unscaled * GameTime.EffectiveTimeScale;
        GameTime.UnscaledDeltaTime = unscaled;
        GameTime.FrameDeltaTime = scaled;

        Input.Update(input, unscaled);
        MainLoop.RunPending();

        var scene = SceneManager.ActiveScene;
        scene?.RunStarts();

        float step = GameTime.FixedDeltaTime;
        accumulator += scaled;
        int steps = 0;
        while (accumulator >= step && steps < GameTime.MaxFixedStepsPerFrame)
        {
            RunFixedStep(scene, step);
            accumulator -= step;
            steps++;
        }
        // Drop a backlog the cap could not work off rather than carrying it into every later frame.
        if (steps == GameTime.MaxFixedStepsPerFrame && accumulator > step) accumulator = step * 0.999;
        GameTime.TimeD += scaled;
        GameTime.FixedStepAlpha = (float)Math.Clamp(accumulator / step, 0, 1);
        EngineSystems.AfterFixedSteps(GameTime.FixedStepAlpha);

        scene = SceneManager.ActiveScene;
        scene?.RunStarts();
        scene?.RunUpdate();
        Routines.ResumeFrame();
        scene?.RunLateUpdate();
        EngineSystems.LateFrame(scaled);

        Platform.Render();
        Routines.ResumeEndOfFrame();
        SceneManager.EndOfFrame();
        GameTime.FrameCount++;
        FrameEnded?.Invoke();
        Platform.EndFrame();
    }

    private static void RunFixedStep(Scene? scene, float step)
    {
        GameTime.InFixedStep = true;
        GameTime.FixedTimeD += step;
        try
        {
            scene?.RunStarts();
            EngineSystems.BeforeFixedUpdate();
            scene?.RunFixedUpdate();
            EngineSystems.FixedStep(step);
        }
        finally
        {
            GameTime.InFixedStep = false;
        }
    }

    /// <summary>
    /// Runs exactly one fixed step of the active scene without a frame around it (tests and benchmarks that
    /// drive physics directly).
    /// </summary>
    public static void StepFixed()
    {
        var scene = SceneManager.ActiveScene;
        RunFixedStep(scene, GameTime.FixedDeltaTime);
        GameTime.TimeD = GameTime.FixedTimeD;
    }
}
