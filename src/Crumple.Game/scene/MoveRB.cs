using System.Numerics;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Physics;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;

namespace Crumple.Game.Scenes;

/// <summary>
/// Shuttles its rigid body between two points at a steady speed, turning round at each end (a sliding gate, a
/// moving block). The points are in the parent's space, fixed in the world at start-up.
/// </summary>
public class MoveRB : Component
{
    public Vector3 StartPosition;
    public Vector3 EndPosition;

    /// <summary>Metres per second.</summary>
    public float Speed = 10f;

    /// <summary>Move by kinematic moves (pushes what it meets smoothly) instead of setting the position.</summary>
    public bool UseRBMovePosition;

    [NonSerialized] private Vector3 GlobalStartPosition;
    [NonSerialized] private Vector3 GlobalEndPosition;
    [NonSerialized] private Vector3 TargetPosition;
    [NonSerialized] private RigidBody? RB;

    /// <summary>The end point being travelled to (tests, tools).</summary>
    public Vector3 Target => TargetPosition;

    public override void Awake() => RB = RequireBody(this);

    public override void Start()
    {
        var parent = Transform.Parent;
        GlobalStartPosition = parent is not null ? parent.TransformPoint(StartPosition) : StartPosition;
        GlobalEndPosition = parent is not null ? parent.TransformPoint(EndPosition) : EndPosition;
        RB!.MovePosition(GlobalStartPosition);
        TargetPosition = GlobalEndPosition;
    }

    public override void FixedUpdate()
    {
        var position = RB!.Position;
        if (Vector3.DistanceSquared(position, TargetPosition) < 1e-10f)
            TargetPosition = TargetPosition == GlobalStartPosition ? GlobalEndPosition : GlobalStartPosition;
        var next = Vectors.MoveTowards(position, TargetPosition, Speed * GameTime.DeltaTime);
        if (UseRBMovePosition) RB.MovePosition(next);
        else RB.Position = next;
    }

    /// <summary>The object's rigid body, added (kinematic) when the object has none.</summary>
    internal static RigidBody RequireBody(Component owner)
    {
        var body = owner.GetComponent<RigidBody>();
        if (body is not null) return body;
        body = owner.SceneObject.AddComponent<RigidBody>();
        body.IsKinematic = true;
        return body;
    }
}
