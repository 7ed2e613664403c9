using System.Numerics;

namespace Crumple.Game.AI;

/// <summary>The route at one distance: where it runs, which way, how much room beside it and how fast it may be driven.</summary>
public struct RoutePoint
{
    /// <summary>World position on the curve.</summary>
    public Vector3 Position;

    /// <summary>Heading of the route there, unit length; zero where the route has ended.</summary>
    public Vector3 Direction;

    /// <summary>Metres to the left of the line a driver may move into.</summary>
    public float OvertakeZoneLeft;

    /// <summary>Metres to the right of the line a driver may move into.</summary>
    public float OvertakeZoneRight;

    /// <summary>Speed limit, m/s.</summary>
    public float SpeedLimit;

    public RoutePoint(Vector3 position, Vector3 direction, float overtakeZoneLeft, float overtakeZoneRight, float speedLimit)
    {
        Position = position;
        Direction = direction;
        OvertakeZoneLeft = overtakeZoneLeft;
        OvertakeZoneRight = overtakeZoneRight;
        SpeedLimit = speedLimit;
    }
}
