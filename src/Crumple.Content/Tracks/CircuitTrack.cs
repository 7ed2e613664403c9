using Crumple.Game.AI;

namespace Crumple.Content.Tracks;

/// <summary>
/// The Circuit: about 2.6 km, twelve corners from a 15 m hairpin to a 190 m sweeper, 12 m wide. The start line is
/// at the world origin on the main straight, heading +Z; the lap runs clockwise seen from above.
/// </summary>
public static class CircuitTrack
{
    public const float Width = 12f;

    /// <summary>Nominal car for the route's speed limits: the coupé as measured on the test ground (rounded).</summary>
    public static CarCapability NominalCar => new()
    {
        Speeds = [0f, 10f, 20f, 30f, 40f, 50f, 60f, 70f],
        Acceleration = [4.5f, 5f, 4f, 3.2f, 2.2f, 1.2f, 0.7f, 0.2f],
        Braking = [7f, 9f, 10f, 10.5f, 10.8f, 11f, 11f, 11f],
        LateralGrip = [8.9f, 8.9f, 8.7f, 7.4f, 7.4f, 7.4f, 7.4f, 7.4f],
        TopSpeed = 70f,
    };

    /// <summary>
    /// How the route's limits follow the nominal car's profile: half as much again where the car should be
    /// accelerating (full throttle), 0.85 of it where it should be braking (a firm pedal), 1.35 through the corners.
    /// </summary>
    public static RouteLimits Limits { get; set; } = new(1.5f, 0.85f, 1.35f);

    public static IReadOnlyList<TrackSegment> Segments { get; } =
    [
        TrackSegment.Straight(270f),
        TrackSegment.Right(32f, 90f),       // 1: medium right off the main straight
        TrackSegment.Straight(140f),
        TrackSegment.Left(60f, 50f),        // 2-3: the esses
        TrackSegment.Right(60f, 50f),
        TrackSegment.Straight(110f),
        TrackSegment.Right(190f, 75f),      // 4: the fast sweeper
        TrackSegment.Closing,               // back straight
        TrackSegment.Right(15f, 165f),      // 5: the hairpin
        TrackSegment.Straight(150f),
        TrackSegment.Left(50f, 60f),        // 6
        TrackSegment.Straight(80f),
        TrackSegment.Right(30f, 90f),       // 7
        TrackSegment.Straight(70f),
        TrackSegment.Left(34f, 90f),        // 8-9: left, opening
        TrackSegment.Left(70f, 40f),
        TrackSegment.Closing,
        TrackSegment.Right(100f, 70f),      // 10
        TrackSegment.Straight(40f),
        TrackSegment.Right(45f, 30f),       // 11-12: the double apex onto the main straight
        TrackSegment.Right(75f, 30f),
        TrackSegment.Straight(150f),
    ];

    private static TrackLayout? layout;

    /// <summary>The laid-out track with its racing line, built once.</summary>
    public static TrackLayout Layout
    {
        get
        {
            if (layout is not null) return layout;
            var l = TrackLayout.Closed(Segments, Width, System.Numerics.Vector3.Zero);
            l.SolveRacingLine(TrackRoute.EdgeMargin);
            return layout = l;
        }
    }

}
