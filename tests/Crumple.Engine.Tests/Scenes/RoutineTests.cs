/*
 * Checks how long coroutines wait and what ends them. Runner's routines log a name with the game
 * and real clocks at each step, and the tests step frames by hand and then compare the recorded
 * marks. A routine's progress is visible only through Marks, so a stopped one shows as a list that
 * no longer grows.
 */
using System.Collections;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;

namespace Crumple.Engine.Tests.Scenes;

public class RoutineTests : EngineTest
{
    private sealed class Runner : Component
    {
        public readonly List<(string What, float Game, float Real)> Marks = new();

        /// <summary>
        /// Passes through each kind of wait in turn, with a mark after each, so the difference
        /// between two neighbouring marks is the length of the wait between them.
        /// </summary>
        public IEnumerator Sequence()
        {
            Mark("start");
            yield return Wait.Frame;
            Mark("frame");
            yield return Wait.Seconds(1f);
            Mark("game1");
            yield return Wait.RealSeconds(1f);
            Mark("real1");
            yield return Inner();
            Mark("after-inner");
        }

        /// <summary>
        /// Yielded from Sequence, which must resume only when this has finished: "end-of-frame"
        /// therefore comes before "after-inner".
        /// </summary>
        private IEnumerator Inner()
        {
            yield return Wait.EndOfFrame;
            Mark("end-of-frame");
        }

        public IEnumerator Forever()
        {
            while (true)
            {
                Mark("tick");
                yield return null;
            }
        }

        private void Mark(string what) => Marks.Add((what, GameTime.Time, GameTime.RealTime));
    }

    [Fact]
    public void Routines_wait_game_and_real_seconds_under_half_time_scale()
    {
        SceneManager.CreateEmpty();
        var r = SceneObject.Create("r").AddComponent<Runner>();
        Frames(1);
        GameTime.TimeScale = 0.5f;
        var handle = r.StartRoutine(r.Sequence());
        // No frame has run since StartRoutine, so the routine must run up to its first yield
        // inside that call.
        Assert.Equal("start", r.Marks[0].What);
        Frames(600);
        Assert.False(handle.IsRunning);

        var m = r.Marks.ToDictionary(x => x.What);
        Assert.Equal(["start", "frame", "game1", "real1", "end-of-frame", "after-inner"], r.Marks.Select(x => x.What));
        // One game second at half speed takes two real seconds.
        Assert.InRange(m["game1"].Game - m["frame"].Game, 1f, 1f + 1f / 60f);
        Assert.InRange(m["game1"].Real - m["frame"].Real, 2f - 0.02f, 2f + 1f / 30f);
        // One real second stays one real second.
        Assert.InRange(m["real1"].Real - m["game1"].Real, 1f - 0.001f, 1f + 1f / 30f);
    }

    /// <summary>
    /// Covers three ways to end a routine: its handle, disabling its component and destroying it.
    /// </summary>
    [Fact]
    public void Routines_stop_by_handle_and_with_their_component()
    {
        SceneManager.CreateEmpty();
        var r = SceneObject.Create("r").AddComponent<Runner>();
        var h = r.StartRoutine(r.Forever());
        Frames(3);
        r.StopRoutine(h);
        int ticks = r.Marks.Count;
        Frames(3);
        Assert.Equal(ticks, r.Marks.Count);

        r.StartRoutine(r.Forever());
        Frames(2);
        r.Enabled = false;
        ticks = r.Marks.Count;
        Frames(3);
        Assert.Equal(ticks, r.Marks.Count);

        // Enabled again so that the last routine starts on a live component and only Destroy can
        // end it.
        r.Enabled = true;
        var h2 = r.StartRoutine(r.Forever());
        Component.Destroy(r);
        Frames(2);
        Assert.False(h2.IsRunning);
    }
}
