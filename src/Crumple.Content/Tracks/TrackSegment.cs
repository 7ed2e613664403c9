namespace Crumple.Content.Tracks;

/// <summary>
/// One piece of a track's centreline: a straight of <see cref="Length"/> metres, or an arc of <see cref="Radius"/>
/// metres turning <see cref="Degrees"/> (positive to the right, seen from above). A straight whose length is NaN is
/// left for the layout to solve so that the loop closes.
/// </summary>
public readonly record struct TrackSegment(float Length, float Radius, float Degrees)
{
    public bool IsArc => Radius > 0f;

    public bool IsSolved => !IsArc && float.IsNaN(Length);

    public static TrackSegment Straight(float length) => new(length, 0f, 0f);

    /// <summary>A straight whose length the layout finds (two of them close a loop).</summary>
    public static TrackSegment Closing => new(float.NaN, 0f, 0f);

    public static TrackSegment Right(float radius, float degrees) => new(0f, radius, degrees);

    public static TrackSegment Left(float radius, float degrees) => new(0f, radius, -degrees);
}
