using System.Numerics;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Physics;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;

namespace Crumple.Game.Scenes;

/// <summary>
/// Plays a two-pose animation from a bool parameter of an animator: eases its object to the open pose while the
/// parameter is true and back to the closed pose while it is false (a garage door). Poses are local to the parent;
/// an object with a rigid body is moved by kinematic moves so it pushes what is in its way.
/// </summary>
public class AnimatedPose : Component
{
    public Animator? Animator;

    public string Parameter = GarajKapisiAcma.OpenParameter;

    public Vector3 ClosedPosition;
    public Vector3 OpenPosition;

    /// <summary>Euler degrees.</summary>
    public Vector3 ClosedRotation;

    /// <summary>Euler degrees.</summary>
    public Vector3 OpenRotation;

    /// <summary>Seconds from closed to open.</summary>
    public float Duration = 1.5f;

    [NonSerialized] private int parameterId;
    [NonSerialized] private float openness;
    [NonSerialized] private RigidBody? body;

    /// <summary>0 closed … 1 open.</summary>
    public float Openness => openness;

    public override void Awake()
    {
        parameterId = Animator.StringToHash(Parameter);
        body = GetComponent<RigidBody>();
        Apply(0f);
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
        float goal = Animator.Exists() && Animator!.GetBool(parameterId) ? 1f : 0f;
        if (openness == goal) return;
        openness = Scalar.MoveTowards(openness, goal, Duration > 0f ? GameTime.DeltaTime / Duration : 1f);
        Apply(Scalar.SmoothStep(0f, 1f, openness));
    }

    private void Apply(float t) =>
        SetLocalPose(Transform, body, Vector3.Lerp(ClosedPosition, OpenPosition, t),
            Quaternion.Slerp(Euler.ToQuaternion(ClosedRotation), Euler.ToQuaternion(OpenRotation), t));

    /// <summary>
    /// Puts an animated object at a pose local to its parent: a kinematic body by kinematic moves (so it pushes
    /// what is in its way), anything else by setting the transform.
    /// </summary>
    internal static void SetLocalPose(Transform transform, RigidBody? body, Vector3 local, Quaternion rotation)
    {
        var parent = transform.Parent;
        if (body is not null && body.IsSimulated && body.IsKinematic)
        {
            body.MovePosition(parent is not null ? parent.TransformPoint(local) : local);
            body.MoveRotation(parent is not null ? parent.Rotation * rotation : rotation);
            return;
        }
        transform.SetLocalPositionAndRotation(local, rotation);
    }
}
