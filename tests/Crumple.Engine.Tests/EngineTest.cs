using Crumple.Engine.Diagnostics;
using Crumple.Engine.Hosting;

namespace Crumple.Engine.Tests;

/// <summary>Base of tests that run the engine: a clean engine before and after, a headless loop, a log sink.</summary>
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

    public virtual void Dispose()
    {
        EngineState.Reset();
        Log.RemoveSink(LogSink);
        GC.SuppressFinalize(this);
    }
}
