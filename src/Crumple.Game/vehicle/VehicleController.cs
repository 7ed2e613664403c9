using System.Numerics;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Physics;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;
using Crumple.Game.Config;
using Crumple.Game.Core;

namespace Crumple.Game.Vehicle;

/// <summary>
/// Base of every simulated vehicle: measures the body once, keeps per-step motion state (speed, slide angle,
/// grounded), fans contact reports out to subscribers and puts a vehicle back on its wheels.
/// </summary>
public class VehicleController : Component
{
    /// <summary>Display and lookup name; the game controller matches templates by it.</summary>
    public string VehicleName = string.Empty;

    /// <summary>All wheels, in authoring order.</summary>
    public Wheel[] Wheels = [];

    /// <summary>Centre-of-mass marker directly under the vehicle root.</summary>
    public Transform? COM;

    /// <summary>Body renderers for the visibility test; the largest renderer when left empty.</summary>
    public MeshRenderer[] BaseViews = [];

    /// <summary>Driver's-eye camera anchor.</summary>
    public Transform? FirstPersonCameraPos;

    /// <summary>The rigid body started touching another collider.</summary>
    public event Action<VehicleController, Collision>? CollisionAction;

    /// <summary>Each physics step while a contact lasts.</summary>
    public event Action<VehicleController, Collision>? CollisionStayAction;

    /// <summary>Raised at the end of <see cref="ResetVehicle"/>.</summary>
    public event Action? ResetVehicleAction;

    [NonSerialized] private float LastCheckVisibleTime;
    [NonSerialized] private bool _VehicleIsVisible;
    [NonSerialized] private static readonly List<MeshRenderer> RendererBuffer = new();

    public RigidBody RB { get; private set; } = null!;

    /// <summary>Combined renderer box: centre in the vehicle's local frame, extents along its own axes.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Longest full side of <see cref="Bounds"/>, metres.</summary>
    public float Size { get; private set; }

    public bool VehicleIsGrounded { get; private set; }

    /// <summary>Magnitude of the body's velocity, m/s.</summary>
    public float CurrentSpeed { get; private set; }

    /// <summary>Horizontal angle between heading and velocity, degrees, positive when moving toward the right; −180…180.</summary>
    public float VelocityAngle { get; private set; }

    public float PrevVelocityAngle { get; private set; }

    /// <summary>0 below 1 m/s, else 1 moving forward, −1 backward.</summary>
    public int VehicleDirection => CurrentSpeed < 1f ? 0 : MathF.Abs(VelocityAngle) < 90f ? 1 : -1;

    public float SpeedInHour =>
        CurrentSpeed * (B.GameSettings.EnumMeasurementSystem == MeasurementSystem.KM ? C.KPHMult : C.MPHMult);

    /// <summary>Whether a body renderer is on screen; re-evaluated at most every 0.5 s of game time.</summary>
    public bool VehicleIsVisible
    {
        get
        {
            float now = GameTime.Time;
            if (now - LastCheckVisibleTime > 0.5f)
            {
                bool visible = false;
                for (int i = 0; i < BaseViews.Length; i++)
                {
                    if (BaseViews[i].IsVisible)
                    {
                        visible = true;
                        break;
                    }
                }
                _VehicleIsVisible = visible;
                LastCheckVisibleTime = now;
            }
            return _VehicleIsVisible;
        }
    }

    /// <summary>Creation step: finds the body, sets its centre of mass and measures the renderers. Subclasses call it first.</summary>
    public override void Awake()
    {
        RB = GetComponent<RigidBody>()!;
        if (RB is not null && COM is not null) RB.CenterOfMass = COM.LocalPosition;

        var rotation = Transform.Rotation;
        Transform.Rotation = Quaternion.Identity;

        bool hasViews = BaseViews.Length > 0;
        var renderers = RendererBuffer;
        renderers.Clear();
        GetComponentsInChildren(renderers);
        MeshRenderer? largest = null;
        float largestDiagonal = 0f;
        if (renderers.Count > 0)
        {
            var combined = renderers[0].WorldBounds;
            for (int i = 0; i < renderers.Count; i++)
            {
                var box = renderers[i].WorldBounds;
                combined.Encapsulate(box);
                if (hasViews) continue;
                float diagonal = box.Size.LengthSquared();
                if (largest is null || diagonal > largestDiagonal)
                {
                    largest = renderers[i];
                    largestDiagonal = diagonal;
                }
            }
            Bounds = new Bounds(Transform.InverseTransformPoint(combined.Center), combined.Size);
            var e = combined.Extents;
            Size = MathF.Max(2f * e.X, MathF.Max(2f * e.Y, 2f * e.Z));
        }
        renderers.Clear();
        if (!hasViews && largest is not null) BaseViews = [largest];

        Transform.Rotation = rotation;
    }

    /// <summary>Physics step: speed, slide angle and grounded state. Subclasses call it first.</summary>
    public override void FixedUpdate()
    {
        var velocity = RB.Velocity;
        CurrentSpeed = velocity.Length();
        PrevVelocityAngle = VelocityAngle;
        VelocityAngle = -SignedHorizontalAngle(velocity.ZeroHeight(), Rotations.Forward(RB.Rotation).ZeroHeight());

        bool grounded = false;
        for (int i = 0; i < Wheels.Length; i++) grounded |= Wheels[i].IsGrounded;
        VehicleIsGrounded = grounded;
    }

    /// <summary>Stops the vehicle and puts it 2 m higher, level, with the same heading.</summary>
    public virtual void ResetVehicle()
    {
        RB.Velocity = Vector3.Zero;
        RB.AngularVelocity = Vector3.Zero;
        float heading = Euler.ToAngles(RB.Rotation).Y;
        RB.Position += new Vector3(0f, 2f, 0f);
        RB.Rotation = Rotations.AngleAxis(heading, Vector3.UnitY);
        ResetVehicleAction.SafeInvoke();
    }

    /// <summary>Contact start; loose body parts forward their own contacts here too.</summary>
    public override void OnCollisionEnter(Collision collision) => CollisionAction.SafeInvoke(this, collision);

    public sealed override void OnCollisionStay(Collision collision) => CollisionStayAction.SafeInvoke(this, collision);

    /// <summary>Signed angle from a to b about world up, degrees; 0 when either is (nearly) zero.</summary>
    internal static float SignedHorizontalAngle(Vector3 a, Vector3 b)
    {
        float lengths = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (lengths < 1e-15f) return 0f;
        float cos = Math.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f);
        float angle = MathF.Acos(cos) * Scalar.Rad2Deg;
        return Vector3.Dot(Vector3.UnitY, Vector3.Cross(a, b)) < 0f ? -angle : angle;
    }
}
