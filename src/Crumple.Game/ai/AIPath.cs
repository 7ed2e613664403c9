using System.Numerics;
using Crumple.Engine.Scenes;

namespace Crumple.Game.AI;

/// <summary>
/// A route for computer drivers: a uniform Catmull-Rom curve through waypoint markers, queried by the distance
/// travelled from the first waypoint. Distances run along the straight chords between waypoints. A looped path
/// closes back to the first waypoint and wraps distances; an open one ends at the last waypoint.
/// </summary>
public class AIPath : Component
{
    /// <summary>Every registered path; paths of an unloaded scene are purged when the next path is created.</summary>
    public static readonly List<AIPath> AIPaths = [];

    /// <summary>The default route: the path that registered into an empty list.</summary>
    public static AIPath? FirstPath { get; private set; }

    /// <summary>The route closes from the last waypoint back to the first.</summary>
    public bool LoopedPath = true;

    /// <summary>Upper bound of every waypoint's speed limit, m/s.</summary>
    public float MaxSpeedLimit = 150f;

    /// <summary>Settings for drivers on this path that bring none of their own.</summary>
    public BaseAIConfigAsset? AIConfigAsset;

    /// <summary>Control points in driving order.</summary>
    public List<WaypointData> Waypoints = [];

    /// <summary>Number of waypoints.</summary>
    [NonSerialized] public int PointsCount;

    /// <summary>Waypoint positions read at creation; a looped path repeats the first at the end.</summary>
    [NonSerialized] public List<Vector3> Points = [];

    /// <summary>Chord distance from the first waypoint to each entry of <see cref="Points"/>.</summary>
    [NonSerialized] public List<float> Distances = [];

    /// <summary>Control-point indices and parameter of the latest query (scratch: one query at a time per path).</summary>
    [NonSerialized] public int P0n, P1n, P2n, P3n;

    [NonSerialized] public float I;

    [NonSerialized] public Vector3 P0, P1, P2, P3;

    /// <summary>Total route length along the chords, metres (0 without caches).</summary>
    public float Length => Distances.Count > 0 ? Distances[^1] : 0f;

    /// <summary>Marker of the last waypoint.</summary>
    public Transform? GetLastPoint => Waypoints.Count > 0 ? Waypoints[^1].Point : null;

    public override void Awake()
    {
        AIPaths.RemoveAll(static p => !p.Exists());
        if (AIPaths.Count == 0) FirstPath = this;
        AIPaths.Add(this);

        int n = Waypoints.Count;
        Points.Clear();
        Distances.Clear();
        if (n >= 2)
        {
            float sum = 0f;
            for (int i = 0; i < n; i++)
            {
                var here = Waypoints[i].position;
                Points.Add(here);
                Distances.Add(sum);
                sum += Vector3.Distance(here, Waypoints[(i + 1) % n].position);
            }
            if (LoopedPath)
            {
                Distances.Add(sum);
                Points.Add(Waypoints[0].position);
            }
        }
        PointsCount = n;

        for (int i = 0; i < n; i++)
        {
            var w = Waypoints[i];
            w.SpeedLimit = Math.Clamp(w.SpeedLimit, 0f, MathF.Max(0f, MaxSpeedLimit));
            Waypoints[i] = w;
        }
    }

    /// <summary>The route at <paramref name="dist"/> metres: position, heading (over the next 0.1 m), room and speed limit.</summary>
    public RoutePoint GetRoutePoint(float dist)
    {
        var position = GetRoutePosition(dist, out float left, out float right, out float limit);
        var ahead = GetRoutePosition(dist + 0.1f, out _, out _, out _);
        var delta = ahead - position;
        float length = delta.Length();
        var direction = length < 0.00001f ? Vector3.Zero : delta / length;
        return new RoutePoint(position, direction, left, right, limit);
    }

    /// <summary>Position on the curve at <paramref name="dist"/> metres, with the waypoint values blended there.</summary>
    public Vector3 GetRoutePosition(float dist, out float overtakeZoneLeft, out float overtakeZoneRight, out float speedLimit)
    {
        int n = PointsCount;
        int count = Distances.Count;
        if (count == 0)
        {
            // Fewer than two waypoints make no route: stand at the only one there is.
            if (n > 0)
            {
                var only = Waypoints[0];
                overtakeZoneLeft = only.OvertakeZoneLeft;
                overtakeZoneRight = only.OvertakeZoneRight;
                speedLimit = only.SpeedLimit;
                return only.position;
            }
            overtakeZoneLeft = overtakeZoneRight = speedLimit = 0f;
            return Vector3.Zero;
        }

        float length = Distances[count - 1];
        float d;
        if (LoopedPath)
        {
            d = length > 0f ? dist - length * MathF.Floor(dist / length) : 0f;
            d = Math.Clamp(d, 0f, length);
        }
        else
        {
            d = MathF.Min(dist, length);
        }

        int index = UpperBound(d);
        P1n = (index + n - 1) % n;
        P2n = index % n;

        float a = Distances[P1n];
        float b = Distances[index % count];
        I = a == b ? 0f : Math.Clamp((d - a) / (b - a), 0f, 1f);

        var w1 = Waypoints[P1n];
        var w2 = Waypoints[P2n];
        overtakeZoneLeft = w1.OvertakeZoneLeft + (w2.OvertakeZoneLeft - w1.OvertakeZoneLeft) * I;
        overtakeZoneRight = w1.OvertakeZoneRight + (w2.OvertakeZoneRight - w1.OvertakeZoneRight) * I;
        speedLimit = w1.SpeedLimit + (w2.SpeedLimit - w1.SpeedLimit) * I;

        if (LoopedPath)
        {
            P0n = (index + n - 2) % n;
            P3n = (index + 1) % n;
        }
        else
        {
            P0n = Math.Max(index - 2, 0);
            P3n = Math.Min(index + 1, n - 1);
        }

        P0 = Points[P0n];
        P1 = Points[P1n];
        P2 = Points[P2n];
        P3 = Points[P3n];
        return CatmullRom(P0, P1, P2, P3, I);
    }

    /// <summary>The uniform Catmull-Rom point between <paramref name="p1"/> (t = 0) and <paramref name="p2"/> (t = 1).</summary>
    public static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t;
        float t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-p0 + 3f * p1 - 3f * p2 + p3) * t3);
    }

    // The first entry of Distances greater than d (the count when there is none). Distances never decrease,
    // so halving finds the same entry a scan from the start would, in a handful of steps on a long route.
    private int UpperBound(float d)
    {
        int lo = 0, hi = Distances.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (d < Distances[mid]) hi = mid;
            else lo = mid + 1;
        }
        return lo;
    }
}
