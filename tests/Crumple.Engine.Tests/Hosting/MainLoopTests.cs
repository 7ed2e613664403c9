/*
 * Checks what the engine does at the edges of a frame: posted work runs when a frame starts, a
 * quit takes effect once its frame is over, and a pause holds game time while frames go on. Most
 * tests build their own GameLoop on a headless platform, step it by hand with RunFrame, then read
 * static state such as MainLoop, GameTime and Application. The base class resets that state around
 * each test, so one test's time scale or pending work does not reach the next. The advert test
 * holds provider events to the same frame boundary.
 */
using Crumple.Engine.Adverts;
using Crumple.Engine.Hosting;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;

namespace Crumple.Engine.Tests.Hosting;

/// <summary>Work posted to the main loop, quitting, pausing, the display seam and the advert marshalling.</summary>
public class MainLoopTests : EngineTest
{
    /// <summary>
    /// Counts both callbacks separately, so a test can tell frames (Updates) from physics steps
    /// (Steps).
    /// </summary>
    private sealed class Counter : Component
    {
        public int Updates;
        public int Steps;

        public override void Update() => Updates++;

        public override void FixedUpdate() => Steps++;
    }

    [Fact]
    public void Work_posted_from_any_thread_runs_once_in_order_at_the_start_of_the_next_frame_on_the_loop()
    {
        var loop = new GameLoop(new HeadlessPlatform());
        int main = Environment.CurrentManagedThreadId;
        var ran = new List<(int Item, int Thread)>();
        var worker = new Thread(() =>
        {
            for (int i = 0; i < 3; i++)
            {
                // A copy for each pass: the lambdas run after the loop has ended, and capturing i
                // itself would make each of them record 3.
                int k = i;
                MainLoop.Post(() => ran.Add((k, Environment.CurrentManagedThreadId)));
            }
        });
        worker.Start();
        // Join guarantees that all three items are queued before anything is asserted or run, so
        // the order 0, 1, 2 is fixed.
        worker.Join();
        Assert.Empty(ran);
        Assert.Equal(3, MainLoop.PendingCount);
        // Throws in the middle of the queue. RunFrame must not let it out, and the item posted
        // after it must still run.
        MainLoop.Post(() => throw new InvalidOperationException("boom"));
        MainLoop.Post(() => MainLoop.Post(() => ran.Add((9, Environment.CurrentManagedThreadId))));
        loop.RunFrame();
        Assert.Equal([(0, main), (1, main), (2, main)], ran);
        Assert.Contains(LogSink.Lines, l => l.Text.StartsWith("Posted main-loop work failed", StringComparison.Ordinal));
        // Posted while the queue ran: the frame after.
        loop.RunFrame();
        Assert.Equal(9, ran[^1].Item);
        Assert.True(MainLoop.IsMainThread);
    }

    [Fact]
    public void Quit_ends_the_run_after_the_frame_in_progress()
    {
        var loop = new GameLoop(new HeadlessPlatform());
        var scene = SceneManager.CreateEmpty("quit");
        var counter = SceneObject.Create("Counter").AddComponent<Counter>();
        long frames = 0;
        loop.FrameEnded += () =>
        {
            // FrameEnded comes after the frame's updates, so quitting in the fifth call leaves
            // both counts at 5, far short of maxFrames.
            if (++frames == 5) Application.Quit();
        };
        loop.Run(maxFrames: 1000);
        Assert.Equal(5, frames);
        Assert.Equal(5, counter.Updates);
        EngineState.Reset();
        Assert.False(Application.QuitRequested);
        _ = scene;
    }

    [Fact]
    public void A_pause_stops_game_time_and_physics_steps_but_not_frames_or_the_chosen_speed()
    {
        var loop = new GameLoop(new HeadlessPlatform());
        SceneManager.CreateEmpty("pause");
        var counter = SceneObject.Create("Counter").AddComponent<Counter>();
        GameTime.TimeScale = 0.5f;
        loop.RunFrame();
        loop.RunFrame();
        GameTime.Paused = true;
        int steps = counter.Steps;
        float time = GameTime.Time, real = GameTime.RealTime;
        for (int i = 0; i < 60; i++) loop.RunFrame();
        Assert.Equal(steps, counter.Steps);
        Assert.Equal(time, GameTime.Time);
        Assert.Equal(0f, GameTime.DeltaTime);
        Assert.True(GameTime.RealTime - real > 0.9f);
        Assert.Equal(0.5f, GameTime.TimeScale);
        // Two frames before the pause and 60 during it: Update keeps running while paused.
        Assert.Equal(62, counter.Updates);
        GameTime.Paused = false;
        for (int i = 0; i < 60; i++) loop.RunFrame();
        // With frames of 1/60 s, 60 frames at half speed are 0.5 s of game time, or 25 steps of
        // 0.02 s; one step either way allows for time carried over between frames.
        Assert.InRange(counter.Steps - steps, 24, 26);
    }

    [Fact]
    public void The_display_takes_only_offered_sizes_and_a_headless_one_draws_nothing()
    {
        var platform = new HeadlessPlatform();
        _ = new GameLoop(platform);
        Assert.Equal(platform.AvailableResolutions, Display.Resolutions);
        Assert.False(Display.SetMode(new DisplayMode(1000, 1000, false, true)));
        // A refused mode must not reach the platform at all.
        Assert.Empty(platform.AppliedModes);
        Assert.True(Display.SetMode(new DisplayMode(1600, 900, true, false)));
        Assert.Equal(new DisplayMode(1600, 900, true, false), Display.Mode);
        Assert.False(GameTime.VSync);
        GameTime.VSync = true;

        var texture = new Texture(4, 4);
        var camera = SceneObject.Create("Eye").AddComponent<Camera>();
        Assert.False(Display.CanRenderToTexture);
        Assert.False(Display.RenderToTexture(camera, texture));
        // Version rises only with a successful render: it is still 0 here and becomes 1 once the
        // renderer set below returns true.
        Assert.Equal(0, texture.Version);
        platform.OffscreenRenderer = (_, t) =>
        {
            t.Pixels[0] = 1;
            return true;
        };
        Assert.True(Display.RenderToTexture(camera, texture));
        Assert.Equal(1, texture.Version);
    }

    [Fact]
    public void Advert_events_never_arrive_inside_the_call_that_caused_them_and_a_destroyed_slot_stays_silent()
    {
        var loop = new GameLoop(new HeadlessPlatform());
        var sdk = Adverts.Adverts.Provider;
        Assert.Equal("none", sdk.Name);
        string? failed = null;
        sdk.InitializationFailed += e => failed = e.Message;
        sdk.Initialize(null, null);
        Assert.Null(failed);
        loop.RunFrame();
        Assert.Equal(NoAdvertProvider.Off.Message, failed);

        var ad = sdk.CreateInterstitial(null);
        int loadFailures = 0, displayFailures = 0;
        ad.LoadFailed += _ => loadFailures++;
        ad.DisplayFailed += (_, _) => displayFailures++;
        ad.Load();
        ad.Show();
        Assert.False(ad.IsReady());
        loop.RunFrame();
        Assert.Equal((1, 1), (loadFailures, displayFailures));
        ad.Load();
        // The failure from Load is still waiting for the next frame when the slot is destroyed, so
        // the count has to stay at 1.
        ad.Destroy();
        loop.RunFrame();
        Assert.Equal(1, loadFailures);
    }
}
