using Crumple.Game.AI;

namespace Crumple.Content.Tracks;

/// <summary>
/// The drift course: about a kilometre of seven slow and medium corners (20–38 m radius) on a 16 m wide road,
/// joined by short straights. It starts at the world origin heading +Z and runs clockwise.
/// </summary>
public static class DriftTrack
{
    public const float Width = 16f;

    /// <summary>A car sliding through: the route's limits only cap the straights.</summary>
    public static CarCapability NominalCar => new()
    {
        Speeds = [0f, 20f, 40f],
        Acceleration = [5f, 3.5f, 1f],
        Braking = [7f, 7f, 7f],
        LateralGrip = [9f, 9f, 9f],
        TopSpeed = 40f,
    };

    /// <summary>
    /// How the route's limits follow the nominal car's profile: 1.3 times it everywhere, so the drifter arrives at
    /// each corner a little too fast, pulls the handbrake and slides through on the throttle.
    /// </summary>
    public static RouteLimits Limits { get; set; } = new(1.3f, 1.3f, 1.3f);

    public static IReadOnlyList<TrackSegment> Segments { get; } =
    [
        TrackSegment.Straight(110f),
        TrackSegment.Right(37f, 82f),
        TrackSegment.Straight(54f),
        TrackSegment.Left(21f, 61f),
        TrackSegment.Straight(62f),
        TrackSegment.Right(38f, 110f),
        TrackSegment.Straight(64f),
        TrackSegment.Right(20f, 92f),
        TrackSegment.Straight(67f),
        TrackSegment.Left(31f, 66f),
        TrackSegment.Closing,
        TrackSegment.Right(29f, 112f),
        TrackSegment.Closing,
        TrackSegment.Right(35f, 91f),
    ];

    private static TrackLayout? layout;

    /// <summary>The laid-out course, built once; the route runs down its middle (drifts use the whole road).</summary>
    public static TrackLayout Layout => layout ??= TrackLayout.Closed(Segments, Width, System.Numerics.Vector3.Zero);
}
