/*
 * Fixes the order and timing of component hooks, from creation through frames to destruction, and
 * the rules for fixed steps. Most checks read a journal in which a Probe writes each hook behind
 * its label, and clear it between phases so that only the latest events are compared. Creation,
 * activation and enabling call their hooks at once, whereas Start, the updates and teardown need a
 * frame. Frames last 1/60 s unless a test changes the platform's frame time.
 */
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;

namespace Crumple.Engine.Tests.Scenes;

public class LifecycleTests : EngineTest
{
    [Fact]
    public void Hooks_run_in_order_through_creation_steps_and_destruction()
    {
        var journal = new List<string>();
        Probe? probe = null;
        SceneManager.LoadSceneNow("T", s =>
        {
            var o = new SceneObject("a");
            probe = o.AddComponent<Probe>();
            probe.Journal = journal;
            // Adding to the scene inside the builder wakes nothing yet; Awake and OnEnable follow
            // when the builder has returned.
            s.Add(o);
            Assert.Empty(journal); // hooks wait until the scene is built
        });
        Assert.Equal(["p.Awake", "p.OnEnable"], journal);

        // 1/60 s frames with 0.02 s steps: the first frame has no step, the second has one.
        Frames(2);
        // Time gathers to 0.0167 s, then 0.0333 s, and only the second reaches 0.02 s. Within a
        // frame the fixed step comes before Update, and Start comes once, ahead of the first
        // Update.
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate", "p.FixedUpdate", "p.Update", "p.LateUpdate"], journal);

        journal.Clear();
        Component.Destroy(probe!.SceneObject);
        // Exists turns false as soon as Destroy is called, for the object and its components,
        // though the hooks have not run and the C# references still work.
        Assert.False(probe.Exists());
        Assert.False(probe.SceneObject.Exists());
        Assert.Empty(journal); // teardown waits for the end of the frame
        Frames(1);
        Assert.Equal(["p.OnDisable", "p.OnDestroy"], journal);
        Assert.Empty(SceneManager.ActiveScene!.Roots);
    }

    [Fact]
    public void Components_added_at_run_time_wake_at_once_and_start_before_their_first_step()
    {
        SceneManager.CreateEmpty();
        var p = SceneObject.Create("a").AddComponent<Probe>();
        // Awake ran inside AddComponent, before any field could be set from outside.
        Assert.Equal(["p.Awake", "p.OnEnable"], p.Journal);
        p.Label = "q";
        Frames(1);
        // The label is read when a hook writes its entry, so the change to q separates what ran
        // inside AddComponent from what waited for the frame.
        Assert.Equal(["p.Awake", "p.OnEnable", "q.Start", "q.Update", "q.LateUpdate"], p.Journal);
    }

    [Fact]
    public void Deactivation_and_disabling_toggle_enable_hooks_and_skip_steps()
    {
        var journal = new List<string>();
        SceneManager.CreateEmpty();
        var parent = SceneObject.Create("parent");
        var child = new SceneObject("child", parent.Transform);
        var p = child.AddComponent<Probe>();
        p.Journal = journal;
        Frames(1);
        // Drops what the first frame wrote, so the journal holds only the toggles below.
        journal.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Frames(3);
        parent.SetActive(true);
        // No frame runs between the reactivation and this check, so OnEnable must come from
        // SetActive itself. The missing Update entries show that the three frames in between
        // skipped the child.
        Assert.Equal(["p.OnDisable", "p.OnEnable"], journal);

        journal.Clear();
        p.Enabled = false;
        Frames(2);
        p.Enabled = true;
        Assert.Equal(["p.OnDisable", "p.OnEnable"], journal);
    }

    [Fact]
    public void Objects_created_inactive_wake_when_first_activated()
    {
        var journal = new List<string>();
        SceneManager.CreateEmpty();
        var o = new SceneObject("late");
        // Must come before the object joins the scene, or the probe would wake at once.
        o.SetActive(false);
        var p = o.AddComponent<Probe>();
        // The probe has not woken yet, so this list also receives its Awake.
        p.Journal = journal;
        SceneManager.ActiveScene!.Add(o);
        Frames(2);
        Assert.Empty(journal);
        o.SetActive(true);
        Frames(1);
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate"], journal.Where(j => !j.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_loop_goes_on()
    {
        SceneManager.CreateEmpty();
        SceneObject.Create("bad").AddComponent<Thrower>();
        var journal = new List<string>();
        SceneObject.Create("good").AddComponent<Probe>().Journal = journal;
        Frames(2);
        Assert.Contains("p.Update", journal);
        // The entry must name both the type and the hook, so the failing component can be found
        // from the log.
        Assert.Contains(LogSink.Lines, l => l.Level == Crumple.Engine.Diagnostics.LogLevel.Error && l.Text.Contains("Thrower.Update"));
    }

    private sealed class Thrower : Component
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Fixed_steps_follow_the_time_scale_and_are_capped_per_frame()
    {
        SceneManager.CreateEmpty();
        var counter = SceneObject.Create("c").AddComponent<StepCounter>();
        Frames(60); // one second at 60 FPS
        // One second holds 1 / 0.02 = 50 steps; rounding in the summed frame times may leave the
        // last one for the next frame.
        Assert.InRange(counter.Steps, 49, 50);

        counter.Steps = 0;
        GameTime.TimeScale = 0.5f;
        Frames(60);
        // Half speed gives 0.5 s of game time, so about 25 steps. The step length stays at 0.02 s;
        // only the number of steps changes.
        Assert.InRange(counter.Steps, 24, 26);
        Assert.Equal(0.02f, GameTime.FixedDeltaTime);

        counter.Steps = 0;
        GameTime.TimeScale = 1f;
        Platform.FrameTime = 5.0; // a frozen frame must not run 250 steps
        Frames(1);
        Assert.True(counter.Steps <= GameTime.MaxFixedStepsPerFrame);
    }

    private sealed class StepCounter : Component
    {
        public int Steps;
        public override void FixedUpdate()
        {
            // A throwing hook may be logged and not passed on, as with Thrower, so these checks
            // stand before the count: if one fails, Steps stays at 0 and the range check in the
            // test fails.
            Assert.True(GameTime.InFixedStep);
            Assert.Equal(0.02f, GameTime.DeltaTime);
            Steps++;
        }
    }
}
