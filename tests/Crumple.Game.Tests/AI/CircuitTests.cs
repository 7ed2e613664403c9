/*
 * Checks the circuit at three levels: the sampled layout with the barriers and grid slots derived
 * from it, the driving route that CircuitScene.Build lays along it, and races run by computer
 * drivers. The geometry tests read CircuitTrack.Layout without a scene; the others load one and
 * then query the route or step the game. Tests that judge driving or allocation seed GameRandom
 * before the scene is built, so that its random choices repeat from run to run.
 */
using System.Numerics;
using Crumple.Content;
using Crumple.Content.Scenes;
using Crumple.Content.Tracks;
using Crumple.Engine.Hosting;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Game.AI;
using Crumple.Game.Control;
using Crumple.Game.UI;

namespace Crumple.Game.Tests.AI;

public class CircuitTests : GameTest
{
    [Fact]
    public void The_circuit_is_a_closed_2_to_3_km_loop_of_a_dozen_corners_from_hairpin_to_sweeper()
    {
        var layout = CircuitTrack.Layout;
        Assert.InRange(layout.Length, 2000f, 3000f);
        Assert.InRange(layout.HalfWidth * 2f, 10f, 14f);
        // The last sample runs on into the first: the loop closes in position and heading.
        var last = layout.Centre[^1] + layout.Forward(layout.Count - 1) * layout.Step;
        Assert.True(Vector3.Distance(last, layout.Centre[0]) < 0.2f, $"gap {Vector3.Distance(last, layout.Centre[0])}");

        // Straights are filtered out, so the number of radii is the number of arcs.
        var radii = CircuitTrack.Segments.Where(s => s.IsArc).Select(s => s.Radius).ToArray();
        Assert.InRange(radii.Length, 11, 14);
        Assert.True(radii.Min() <= 20f && radii.Max() >= 150f);

        // The racing line keeps inside the road, and the barriers stay beyond the kerbs on both sides.
        Assert.All(layout.LineOffset, o => Assert.InRange(MathF.Abs(o), 0f, layout.HalfWidth - 1f));
        foreach (float side in new[] { -1f, 1f })
            Assert.All(TrackGeometry.BarrierOffsets(layout, side), b => Assert.True(b > layout.HalfWidth + TrackGeometry.KerbWidth + 3f));
        Assert.Equal(2, TrackRoute.Straights(layout, 300f).Count);
    }

    [Fact]
    public void The_grid_stands_behind_the_line_on_the_road_two_by_two()
    {
        var layout = CircuitTrack.Layout;
        var slots = TrackRoute.GridSlots(layout, 20);
        var line = layout.Centre[0];
        var forward = layout.Forward(0);
        for (int i = 0; i < slots.Length; i++)
        {
            // The projection on the driving direction is negative behind the line. Both
            // measurements use the frame of the first sample, which is right for the whole grid
            // only while the road behind the line is straight.
            float along = Vector3.Dot(slots[i].Position - line, forward);
            Assert.True(along < -5f, $"slot {i} at {along} m");
            float lateral = MathF.Abs(Vector3.Dot(slots[i].Position - line, layout.Right[0]));
            Assert.InRange(lateral, 1.5f, layout.HalfWidth - 1f);
            // Compares neighbours in grid order, so that two cars never start closer than 4 m.
            if (i > 0) Assert.True(Vector3.Distance(slots[i].Position, slots[i - 1].Position) > 4f);
        }
    }

    [Fact]
    public void The_route_follows_the_racing_line_with_room_to_pass_and_limits_that_fall_into_the_hairpin()
    {
        SceneManager.LoadSceneNow(CircuitScene.Name, scene => CircuitScene.Build(scene, 1, aiOnly: true, cars: 2, hud: false));
        var path = AIPath.FirstPath!;
        Assert.True(path.LoopedPath);
        // The route follows the racing line and is measured along chords, so it need not match the
        // centre line's length exactly.
        Assert.InRange(path.Length, CircuitTrack.Layout.Length * 0.95f, CircuitTrack.Layout.Length * 1.02f);
        // Takes one sample for each whole unit of distance, which is close enough together to
        // catch the lowest limit in a short corner.
        var limits = Enumerable.Range(0, (int)path.Length).Select(d => path.GetRoutePoint(d)).ToArray();
        Assert.True(limits.Min(p => p.SpeedLimit) < 15f, "slow at the hairpin");
        Assert.True(limits.Max(p => p.SpeedLimit) > 45f, "fast on the straights");
        Assert.True(limits.Average(p => p.OvertakeZoneLeft + p.OvertakeZoneRight) > 5f);
        // Where the road is straight there is room on both sides of the line.
        var straight = path.GetRoutePoint(100f);
        Assert.True(straight.OvertakeZoneLeft > 1f && straight.OvertakeZoneRight > 1f);
    }

    [Fact]
    public void Ten_computer_drivers_race_two_laps_without_getting_stuck_and_close_together()
    {
        // Two laps: the second is a flying lap for everyone, so best laps compare pace, not grid places.
        GameRandom.Seed(1);
        RaceController? race = null;
        // The variable race is filled inside the build callback, which has to run before
        // LoadSceneNow returns for the code below to work.
        SceneManager.LoadSceneNow(CircuitScene.Name, scene => race = CircuitScene.Build(scene, 2, aiOnly: true, cars: 10, hud: false));
        GameLoop.StepFixed();
        // Stops at 18,000 steps, so a car that never finishes fails the asserts below instead of
        // hanging the test. All is true for an empty list, so the entrants must be present before
        // this condition is first read.
        for (int i = 0; i < 360 * 50 && !race!.Entrants.All(e => e.Finished); i++) GameLoop.StepFixed();

        // Built before the asserts, so that whichever one fails shows the state of the whole
        // field.
        var report = string.Join("; ", race!.Standings.Select(e => $"{e.Name} {e.LapsCompleted} lap {e.BestLapTime:0.0} s stuck {e.LongestStuck:0.0} s resets {e.Resets}"));
        Assert.True(race.Entrants.All(e => e.Finished), report);
        Assert.True(race.Entrants.Max(e => e.LongestStuck) < 10f, report);
        // Fewer resets in total than there are cars, so one car may need a few but the field as a
        // whole may not.
        Assert.True(race.Entrants.Sum(e => e.Resets) < race.Entrants.Count, report);
        float best = race.Entrants.Min(e => e.BestLapTime);
        // The slowest best lap may be at most 15 percent longer than the quickest: with a best of
        // 100 s, up to 115 s.
        Assert.True(race.Entrants.All(e => e.BestLapTime <= best * 1.15f), report);
        Assert.Equal(RaceState.Finished, race.State);
    }

    [Fact]
    public void Watching_a_lone_car_lap_with_the_overlay_allocates_nothing_frame_to_frame()
    {
        GameRandom.Seed(2);
        SceneManager.LoadSceneNow(CircuitScene.Name, scene => CircuitScene.Build(scene, 3, aiOnly: true, cars: 1, hud: true));
        // Warms up first, so that buffers and other one-time allocations are made before counting
        // starts.
        Frames(900);
        // Counts this thread only, so work on other threads does not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Looked up after the count is taken, so that the search itself cannot add to it.
        var hud = Component.FindFirstObjectByType<RaceHUD>()!;
        // Shows that the overlay was really updating its lap time; an idle one would pass the zero
        // check without proving anything.
        Assert.NotEqual("0:00.0", hud.LapTimeText!.Value);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_route_drawing_shows_the_line_the_room_and_the_limits()
    {
        SceneManager.LoadSceneNow(CircuitScene.Name, scene => CircuitScene.Build(scene, 1, aiOnly: true, cars: 1, hud: false, showRoute: true));
        Frames(2);
        var path = AIPath.FirstPath!;
        var meshes = path.GetComponentsInChildren<MeshFilter>();
        var line = meshes.Single(m => m.SceneObject.Name == "Route line").Mesh!;
        // The line has two vertices for each unit of route length, and the margin of 4 allows for
        // rounding and for how the ends are closed.
        Assert.InRange(line.VertexCount, (int)path.Length * 2 - 4, (int)path.Length * 2 + 4);
        // Slow corners are drawn red, fast straights green.
        Assert.Contains(line.Colors, c => c.X > 0.9f && c.Y < 0.4f);
        Assert.Contains(line.Colors, c => c.Y > 0.9f && c.X < 0.4f);
        Assert.Contains(meshes, m => m.SceneObject.Name == "Overtaking room");
        Assert.Contains(path.GetComponentsInChildren<Crumple.Engine.UI.Text>(), t => t.Value.EndsWith(" km/h", StringComparison.Ordinal));
        _ = GameContent.StartScene;
    }
}
