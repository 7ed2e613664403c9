using System.Numerics;
using Crumple.Engine.Physics;
using Crumple.Engine.Scenes;
using Crumple.Game.AI;

namespace Crumple.Content.Tracks;

/// <summary>
/// The computer drivers' side of a track: the route along its racing line (waypoints closer together in the
/// corners, each with the room either side and a speed limit from the quasi-steady profile), the boost zones and
/// the grid.
/// </summary>
public static class TrackRoute
{
    /// <summary>Half a car's width plus a little: the room the route leaves to the road edges.</summary>
    public const float EdgeMargin = 1.3f;

    /// <summary>Corners tighter than this (m) leave little room to pass: drivers keep to the line there.</summary>
    public const float TightRadius = 35f;

    /// <summary>
    /// The looped route along the racing line of <paramref name="layout"/>: one waypoint every few metres, closer in
    /// the corners. Speed limits come from the quasi-steady profile of a car of <paramref name="capability"/>, set
    /// as <paramref name="limits"/> says.
    /// </summary>
    public static AIPath Build(TrackLayout layout, string name, CarCapability capability, RouteLimits limits, BaseAIConfigAsset? config)
    {
        int n = layout.Count;
        var radii = new float[n];
        for (int i = 0; i < n; i++) radii[i] = layout.LineRadius(i);
        var speeds = limits.Apply(RouteSpeedProfile.Speeds(radii, layout.Step, capability, looped: true), layout.Step);

        var root = new SceneObject(name);
        var path = root.AddComponent<AIPath>();
        path.LoopedPath = true;
        path.AIConfigAsset = config;
        float since = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            float spacing = Math.Clamp(radii[i] / 4f, 3f, 12f);
            if (i > 0 && since < spacing)
            {
                since += layout.Step;
                continue;
            }
            since = layout.Step;
            var marker = new SceneObject("Waypoint " + path.Waypoints.Count, root.Transform);
            marker.Transform.LocalPosition = layout.Line[i];
            float offset = layout.LineOffset[i];
            float left = MathF.Max(0f, layout.HalfWidth + offset - EdgeMargin);
            float right = MathF.Max(0f, layout.HalfWidth - offset - EdgeMargin);
            if (radii[i] < TightRadius)
            {
                left *= 0.3f;
                right *= 0.3f;
            }
            path.Waypoints.Add(new WaypointData(marker.Transform, left, right, speeds[i]));
        }
        return path;
    }

    /// <summary>
    /// A boost zone across the road from centreline distance <paramref name="from"/> to <paramref name="to"/>:
    /// computer drivers entering it boost with <paramref name="probability"/>.
    /// </summary>
    public static SceneObject BoostZone(TrackLayout layout, string name, float from, float to, float probability)
    {
        int a = layout.IndexAt(from), b = layout.IndexAt(to);
        var start = layout.Centre[a];
        var end = layout.Centre[b];
        var o = new SceneObject(name);
        float yaw = MathF.Atan2(end.X - start.X, end.Z - start.Z);
        o.Transform.SetLocalPositionAndRotation((start + end) * 0.5f + new Vector3(0f, 1.5f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(layout.HalfWidth * 2f + 2f * TrackGeometry.KerbWidth, 3f, Vector3.Distance(start, end));
        o.AddComponent<AITrigger>().BoostProbability = probability;
        return o;
    }

    /// <summary>
    /// The straights of at least <paramref name="minLength"/> metres, as centreline distance ranges; one that runs
    /// through the start line starts before 0.
    /// </summary>
    public static List<(float From, float To)> Straights(TrackLayout layout, float minLength)
    {
        var runs = new List<(float, float)>();
        int n = layout.Count;
        // Start the scan in a corner so a straight through the line is seen whole.
        int first = 0;
        while (first < n && layout.Curvature[first] == 0f) first++;
        if (first == n) return runs;
        for (int k = 0; k < n;)
        {
            int i = first + k;
            if (layout.Curvature[layout.Wrap(i)] != 0f)
            {
                k++;
                continue;
            }
            int start = k;
            while (k < n && layout.Curvature[layout.Wrap(first + k)] == 0f) k++;
            float from = (first + start) * layout.Step, to = (first + k) * layout.Step;
            if (from >= layout.Length)
            {
                from -= layout.Length;
                to -= layout.Length;
            }
            if (to > layout.Length) (from, to) = (from - layout.Length, to - layout.Length);
            if (to - from >= minLength) runs.Add((from, to));
        }
        return runs;
    }

    /// <summary>
    /// The first <paramref name="count"/> grid places behind the start line (distance 0), two abreast and staggered,
    /// 8 m from row to row, pole on the left.
    /// </summary>
    public static GridSlot[] GridSlots(TrackLayout layout, int count)
    {
        var slots = new GridSlot[count];
        for (int k = 0; k < count; k++)
        {
            int row = k / 2, column = k % 2;
            float s = -(8f + 8f * row + 4f * column);
            int i = layout.IndexAt(s);
            float lateral = (column == 0 ? -1f : 1f) * layout.HalfWidth * 0.45f;
            slots[k] = new GridSlot(layout.Side(i, lateral), layout.Forward(i));
        }
        return slots;
    }
}
