using System.Numerics;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Physics;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;

namespace Crumple.Game.Scenes;

/// <summary>
/// The motion of one animator state, made in code: while <see cref="State"/> plays, the object hops
/// <see cref="HopHeight"/> metres and turns <see cref="TurnDegrees"/> about its up axis once per
/// <see cref="Duration"/>, looping. Each new play starts it from the beginning; a negative "Direction" parameter runs
/// it backwards. With a kinematic rigid body it moves by kinematic moves, so cars bounce off it.
/// </summary>
public class StateAnimation : Component
{
    public Animator? Animator;

    public string State = AnimBehaviour.StateName;

    public string DirectionParameter = AnimBehaviour.DirectionParameter;

    public float Duration = 2f;

    public float HopHeight = 1f;

    public float TurnDegrees = 90f;

    [NonSerialized] private int directionId;
    [NonSerialized] private int seenPlays = -1;
    [NonSerialized] private float time;
    [NonSerialized] private Vector3 restPosition;
    [NonSerialized] private Quaternion restRotation;
    [NonSerialized] private RigidBody? body;

    public override void Awake()
    {
        directionId = Animator.StringToHash(DirectionParameter);
        restPosition = Transform.LocalPosition;
        restRotation = Transform.LocalRotation;
        body = GetComponent<RigidBody>();
    }

    public override void FixedUpdate()
    {
        if (body is not null) Step();
    }

    public override void Update()
    {
        if (body is null) Step();
    }

    private void Step()
    {
        var animator = Animator;
        if (!animator.Exists() || !animator!.IsInState(State) || Duration <= 0f) return;
        if (animator.PlayCount != seenPlays)
        {
            seenPlays = animator.PlayCount;
            time = 0f;
        }
        float direction = animator.GetFloat(directionId) < 0f ? -1f : 1f;
        time += GameTime.DeltaTime * direction;
        float phase = Scalar.Repeat(time / Duration, 1f);
        float hop = MathF.Sin(phase * MathF.PI) * HopHeight;
        AnimatedPose.SetLocalPose(Transform, body, restPosition + Vector3.UnitY * hop,
            restRotation * Rotations.AngleAxis(phase * TurnDegrees, Vector3.UnitY));
    }
}
