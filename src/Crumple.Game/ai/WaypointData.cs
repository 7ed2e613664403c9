using System.Numerics;
using Crumple.Engine.Scenes;

namespace Crumple.Game.AI;

/// <summary>One control point of an <see cref="AIPath"/>: a marker object and the room and speed the route has there.</summary>
public struct WaypointData
{
    /// <summary>Marker whose position is the waypoint; a missing marker counts as the world origin.</summary>
    public Transform? Point;

    /// <summary>Metres to the left of the line a driver may move into.</summary>
    public float OvertakeZoneLeft;

    /// <summary>Metres to the right of the line a driver may move into.</summary>
    public float OvertakeZoneRight;

    /// <summary>Speed limit here, m/s; clamped to 0…<see cref="AIPath.MaxSpeedLimit"/> when the path is created.</summary>
    public float SpeedLimit;

    public WaypointData(Transform? point, float overtakeZoneLeft, float overtakeZoneRight, float speedLimit)
    {
        Point = point;
        OvertakeZoneLeft = overtakeZoneLeft;
        OvertakeZoneRight = overtakeZoneRight;
        SpeedLimit = speedLimit;
    }

    // Lower-case like the marker's own fields they read through, as the route data names them.
#pragma warning disable IDE1006
    /// <summary>World position of the marker, or zero without one.</summary>
    public readonly Vector3 position => HasPoint ? Point!.Position : Vector3.Zero;

    /// <summary>Parent-relative position of the marker, or zero without one.</summary>
    public readonly Vector3 localPosition => HasPoint ? Point!.LocalPosition : Vector3.Zero;
#pragma warning restore IDE1006

    private readonly bool HasPoint => Point is not null && Point.SceneObject.Exists();
}
