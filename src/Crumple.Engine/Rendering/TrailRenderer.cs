using System.Numerics;
using Crumple.Engine.Hosting;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;

namespace Crumple.Engine.Rendering;

/// <summary>
/// A ribbon along the path the object moved: a point is recorded each frame the object has moved at least
/// <see cref="MinVertexDistance"/> from the last one, and each point fades out and is dropped
/// <see cref="Time"/> seconds (game time) after it was recorded. Width and colour blend from the start values
/// (new points) to the end values (points about to vanish).
/// </summary>
public sealed class TrailRenderer : Component
{
    /// <summary>Seconds a point lives.</summary>
    public float Time = 5f;

    public float MinVertexDistance = 0.1f;

    public float StartWidth = 0.3f;

    public float EndWidth = 0.3f;

    public Vector4 StartColor = Vector4.One;

    public Vector4 EndColor = new(1f, 1f, 1f, 0f);

    /// <summary>Record new points (existing ones still fade when off).</summary>
    public bool Emitting = true;

    public TrailAlignment Alignment = TrailAlignment.View;

    [NonSerialized] internal TrailPoint[] points = new TrailPoint[64];
    [NonSerialized] internal int head;
    [NonSerialized] internal int count;

    /// <summary>One recorded point: where, the object's up axis there, and the game time it was recorded.</summary>
    public struct TrailPoint
    {
        public Vector3 Position;
        public Vector3 Up;
        public float Time;
    }

    /// <summary>Recorded points (the newest is the last).</summary>
    public int PositionCount => count;

    /// <summary>Point <paramref name="index"/>, 0 the oldest.</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        return points[(head + index) % points.Length].Position;
    }

    /// <summary>Point <paramref name="index"/> with its up axis and time, 0 the oldest.</summary>
    public TrailPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        return points[(head + index) % points.Length];
    }

    /// <summary>Game-time age of point <paramref name="index"/> in seconds.</summary>
    public float GetAge(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        return GameTime.FrameTime - points[(head + index) % points.Length].Time;
    }

    /// <summary>Drops every point; the trail starts afresh from where the object is next frame.</summary>
    public void Clear()
    {
        head = 0;
        count = 0;
    }

    /// <summary>Records a point now (world space).</summary>
    public void AddPosition(Vector3 position)
    {
        if (count == points.Length)
        {
            var bigger = new TrailPoint[points.Length * 2];
            for (int i = 0; i < count; i++) bigger[i] = points[(head + i) % points.Length];
            points = bigger;
            head = 0;
        }
        points[(head + count) % points.Length] = new TrailPoint { Position = position, Up = Transform.Up, Time = GameTime.FrameTime };
        count++;
    }

    public override void OnEnable()
    {
        EngineSystems.Get<RenderSystem>();
        RenderRegistry.Add(RenderRegistry.trails, this);
    }

    public override void OnDisable() => RenderRegistry.trails.Remove(this);

    /// <summary>Drops expired points and records the object's position if it moved far enough.</summary>
    internal void Simulate()
    {
        float now = GameTime.FrameTime;
        while (count > 0 && now - points[head].Time > Time)
        {
            head = (head + 1) % points.Length;
            count--;
        }
        if (count == 0) head = 0;
        if (!Emitting) return;
        var p = Transform.Position;
        if (count == 0 || Vector3.DistanceSquared(points[(head + count - 1) % points.Length].Position, p) >= MinVertexDistance * MinVertexDistance)
            AddPosition(p);
    }
}

/// <summary>Which way a trail's ribbon faces.</summary>
public enum TrailAlignment
{
    /// <summary>Towards the camera.</summary>
    View = 0,

    /// <summary>Flat in the plane across the object's up axis as it was at each point (skid marks on the ground).</summary>
    TransformUp = 1,
}
