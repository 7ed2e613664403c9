/*
 * Checks the route that an AIPath makes from its waypoints: distances measured along the chords,
 * positions on a Catmull-Rom curve, and passing room and speed limits blended between waypoints.
 * Paths come from RouteFixture, whose edit callback changes the waypoints before the route is
 * built from them. GetRoutePosition also leaves the indices of its four control points in P0n to
 * P3n and the fraction along the segment in I, so the tests read these straight after the call
 * they belong to. The list of paths and the default path are static and span scenes.
 */
using System.Numerics;
using Crumple.Engine.Scenes;
using Crumple.Game.AI;

namespace Crumple.Game.Tests.AI;

public class AIPathTests : GameTest
{
    /// <summary>
    /// The square has sides of 10, so the loop is 40 long and waypoint i lies at distance 10 · i.
    /// </summary>
    private static AIPath SquareLoop() => RouteFixture.Path(SceneManager.CreateEmpty(), looped: true, RouteFixture.Square);

    /// <summary>
    /// Compares by the distance between the points, so the tolerance bounds the error of the whole
    /// vector and not of each axis.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Distances_run_along_the_chords_and_a_loop_repeats_its_first_point()
    {
        var scene = SceneManager.CreateEmpty();
        // The points form a 30-40-50 triangle: the open route ends at 30 + 40 = 70, and the loop
        // adds the closing side of 50 to reach 120.
        Vector3[] points = [new(0f, 0f, 0f), new(30f, 0f, 0f), new(30f, 0f, 40f)];
        var open = RouteFixture.Path(scene, looped: false, points);
        var loop = RouteFixture.Path(scene, looped: true, points);

        Assert.Equal([0f, 30f, 70f], open.Distances);
        Assert.Equal(70f, open.Length);
        Assert.Equal(3, open.Points.Count);
        Assert.Equal([0f, 30f, 70f, 120f], loop.Distances);
        Assert.Equal(120f, loop.Length);
        Assert.Equal(loop.Points[0], loop.Points[^1]);
        // PointsCount leaves out the repeated first point, so it is one less than the number of
        // entries in the loop's Points.
        Assert.Equal(3, loop.PointsCount);
    }

    [Fact]
    public void Between_waypoints_the_route_is_the_uniform_Catmull_Rom_curve()
    {
        var path = SquareLoop();
        // Halfway along the first side, with the fourth and third corners as outer control points:
        // x = ½(0 + 10·½ + 30·¼ − 20·⅛) = 5, z = ½(0 − 10·½ + 10·¼ + 0) = −1.25 (the curve bulges outward).
        var p = path.GetRoutePosition(5f, out _, out _, out _);
        Near(new Vector3(5f, 0f, -1.25f), p);
        // The segment runs from 1st to 2nd waypoint, and on a loop the point before index 0 is the
        // last one, index 3.
        Assert.Equal((3, 0, 1, 2), (path.P0n, path.P1n, path.P2n, path.P3n));
        Assert.Equal(0.5f, path.I);

        // Each waypoint is passed exactly.
        for (int i = 0; i < 4; i++) Near(RouteFixture.Square[i], path.GetRoutePosition(i * 10f, out _, out _, out _));
    }

    [Fact]
    public void A_loop_wraps_any_distance_and_closes_through_its_last_corner()
    {
        var path = SquareLoop();
        var start = path.GetRoutePoint(0f);
        Near(Vector3.Zero, start.Position);
        // Distance 0 belongs to the segment that starts there, so the point ahead is index 1.
        Assert.Equal(1, path.P2n);
        // A Catmull-Rom curve leaves a waypoint parallel to the chord between its neighbours (last corner → second).
        Near(Vector3.Normalize(RouteFixture.Square[1] - RouteFixture.Square[3]), start.Direction, 0.03f);

        foreach (float d in new[] { 40f, 80f, -40f }) Near(Vector3.Zero, path.GetRoutePosition(d, out _, out _, out _));
        // With a length of 40, −1 wraps to 39 and, below, 125 wraps to 5 after three laps.
        Near(path.GetRoutePosition(39f, out _, out _, out _), path.GetRoutePosition(-1f, out _, out _, out _));
        Near(path.GetRoutePosition(5f, out _, out _, out _), path.GetRoutePosition(125f, out _, out _, out _));

        // The closing stretch runs from the last waypoint back to the first, with the last-but-one and the second as outer points.
        path.GetRoutePosition(35f, out _, out _, out _);
        Assert.Equal((2, 3, 0, 1), (path.P0n, path.P1n, path.P2n, path.P3n));
    }

    [Fact]
    public void An_open_route_stops_at_its_ends_and_clamps_its_outer_control_points()
    {
        var path = RouteFixture.Path(SceneManager.CreateEmpty(), looped: false, RouteFixture.Square, edit: p =>
        {
            var w = p.Waypoints[0];
            // A limit of its own on the first waypoint shows that a distance before the start
            // returns that waypoint's data too.
            w.SpeedLimit = 12f;
            p.Waypoints[0] = w;
        });

        var end = path.GetRoutePoint(path.Length);
        Near(RouteFixture.Square[3], end.Position);
        // Nothing lies beyond the end of an open route to point towards, so the direction is zero.
        // Callers must not normalise it blindly.
        Assert.Equal(Vector3.Zero, end.Direction);
        Near(RouteFixture.Square[3], path.GetRoutePoint(500f).Position);

        var before = path.GetRoutePoint(-5f);
        Near(RouteFixture.Square[0], before.Position);
        Assert.Equal(12f, before.SpeedLimit);

        path.GetRoutePosition(5f, out _, out _, out _);
        // With no wrap, the first segment uses index 0 twice, and the last one, below, uses index
        // 3 twice.
        Assert.Equal((0, 0, 1, 2), (path.P0n, path.P1n, path.P2n, path.P3n));
        path.GetRoutePosition(25f, out _, out _, out _);
        Assert.Equal((1, 2, 3, 3), (path.P0n, path.P1n, path.P2n, path.P3n));
    }

    [Fact]
    public void Waypoint_values_blend_linearly_and_speed_limits_are_clamped_at_creation()
    {
        var path = RouteFixture.Path(SceneManager.CreateEmpty(), looped: true, RouteFixture.Square, edit: p =>
        {
            // The limits 200 and −5 lie outside the allowed range of 0 to 150 and are clamped to
            // its ends.
            p.Waypoints[0] = new WaypointData(p.Waypoints[0].Point, 2f, 0f, 200f);
            p.Waypoints[1] = new WaypointData(p.Waypoints[1].Point, 6f, 4f, -5f);
            p.Waypoints[2] = new WaypointData(p.Waypoints[2].Point, 0f, 0f, 40f);
        });
        Assert.Equal(150f, path.Waypoints[0].SpeedLimit);
        Assert.Equal(0f, path.Waypoints[1].SpeedLimit);

        // A quarter of the way from waypoint 0 to 1: left 2 + 0.25 · 4 = 3, right 0.25 · 4 = 1,
        // and the limit 150 · 0.75 = 112.5, blended from the clamped values.
        path.GetRoutePosition(2.5f, out float left, out float right, out float limit);
        Assert.Equal(3f, left, 4);
        Assert.Equal(1f, right, 4);
        Assert.Equal(112.5f, limit, 3);
        // Halfway from waypoint 1 to 2: the limit is between 0 and 40, so 20, and the left room is
        // between 6 and 0, so 3.
        var point = path.GetRoutePoint(15f);
        Assert.Equal(20f, point.SpeedLimit, 3);
        Assert.Equal(3f, point.OvertakeZoneLeft, 4);
    }

    [Fact]
    public void Coinciding_waypoints_give_a_zero_length_segment_without_dividing_by_it()
    {
        // The second and third points coincide, so the distances are 0, 10, 10, 20 and the middle
        // segment has no length.
        Vector3[] points = [new(0f, 0f, 0f), new(10f, 0f, 0f), new(10f, 0f, 0f), new(20f, 0f, 0f)];
        var path = RouteFixture.Path(SceneManager.CreateEmpty(), looped: false, points);
        var p = path.GetRoutePosition(10f, out _, out _, out float limit);
        Near(new Vector3(10f, 0f, 0f), p);
        // The fraction along an empty segment would be 0 / 0, a NaN that would spread into the
        // position and the limit; it is reported as 0.
        Assert.Equal(0f, path.I);
        Assert.False(float.IsNaN(limit));
        Assert.True(float.IsFinite(path.GetRoutePoint(10f).Direction.X));
    }

    [Fact]
    public void Markers_moved_after_creation_leave_the_route_alone_and_a_missing_marker_is_the_origin()
    {
        var scene = SceneManager.CreateEmpty();
        var path = RouteFixture.Path(scene, looped: false, [new(5f, 0f, 5f), new(15f, 0f, 5f)], edit: p =>
            p.Waypoints.Add(new WaypointData(null, 1f, 1f, 10f)));
        Near(Vector3.Zero, path.Points[2]);
        // The route keeps the positions read at creation, so moving the marker afterwards does not
        // shift its start.
        path.Waypoints[0].Point!.Position = new Vector3(100f, 0f, 0f);
        Near(new Vector3(5f, 0f, 5f), path.GetRoutePosition(0f, out _, out _, out _));
    }

    [Fact]
    public void A_path_with_one_waypoint_answers_with_that_waypoint()
    {
        // The path is looped but has length 0, so there is no range to wrap the distance 12 into.
        var path = RouteFixture.Path(SceneManager.CreateEmpty(), looped: true, [new(3f, 0f, 4f)]);
        Assert.Equal(0f, path.Length);
        var point = path.GetRoutePoint(12f);
        Near(new Vector3(3f, 0f, 4f), point.Position);
        Assert.Equal(Vector3.Zero, point.Direction);
    }

    [Fact]
    public void The_first_path_of_a_scene_becomes_the_default_and_paths_of_unloaded_scenes_are_forgotten()
    {
        var scene = SceneManager.CreateEmpty("One");
        var first = RouteFixture.Path(scene, looped: true, RouteFixture.Square);
        var second = RouteFixture.Path(scene, looped: true, RouteFixture.Square);
        Assert.Same(first, AIPath.FirstPath);
        Assert.Contains(second, AIPath.AIPaths);

        // The next scene's first path takes over once the old ones are gone.
        var next = SceneManager.CreateEmpty("Two");
        // Creating a scene does not by itself change the default; the old paths are dropped when
        // the next path registers.
        Assert.Same(first, AIPath.FirstPath);
        var third = RouteFixture.Path(next, looped: false, RouteFixture.Square);
        Assert.Same(third, AIPath.FirstPath);
        // Both paths of the first scene are gone, not only the one that was the default.
        Assert.Equal([third], AIPath.AIPaths);
    }
}
