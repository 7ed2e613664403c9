using Crumple.Engine.Diagnostics;
using Crumple.Engine.Hosting;

namespace Crumple.TestSupport;

/// <summary>
/// Base of tests that run the engine: a clean engine before and after, a headless loop at 60 frames a second and
/// a log sink the test can read. Engine state is process-wide, so test assemblies run their tests one at a time.
/// </summary>
public abstract class EngineTest : IDisposable
{
    protected readonly HeadlessPlatform Platform = new(1.0 / 60.0);
    protected readonly GameLoop Loop;
    protected readonly MemoryLogSink LogSink = new();

    protected EngineTest()
    {
        EngineState.Reset();
        Log.AddSink(LogSink);
        Loop = new GameLoop(Platform);
    }

    /// <summary>Runs whole frames.</summary>
    protected void Frames(int n)
    {
        for (int i = 0; i < n; i++) Loop.RunFrame();
    }

    /// <summary>Runs fixed steps only (no frames), for physics-heavy tests.</summary>
    protected static void Steps(int n)
    {
        for (int i = 0; i < n; i++) GameLoop.StepFixed();
    }

    public virtual void Dispose()
    {
        EngineState.Reset();
        Log.RemoveSink(LogSink);
        GC.SuppressFinalize(this);
    }
}
