using Crumple.Content;
using Crumple.Engine.Diagnostics;
using Crumple.Engine.Hosting;

namespace Crumple.Game.Tests;

/// <summary>Base of game tests: the content registered, a clean engine, a headless loop and a log sink.</summary>
public abstract class GameTest : IDisposable
{
    protected readonly HeadlessPlatform Platform = new(1.0 / 60.0);
    protected readonly GameLoop Loop;
    protected readonly MemoryLogSink LogSink = new();

    protected GameTest()
    {
        GameContent.Register();
        EngineState.Reset();
        // Values the game keeps for the life of the program, back to how a fresh start has them.
        Crumple.Game.UI.CarSelector.carIndex = 0;
        Crumple.Game.Scenes.VeltoAds.reklamSayisi = 0;
        Crumple.Game.UI.ModalScreens.Reset();
        Crumple.Game.UI.GamePause.Reset();
        Crumple.Game.UI.ScenePreviews.Clear();
        Log.AddSink(LogSink);
        Loop = new GameLoop(Platform);
    }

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
