using System.Globalization;
using System.Numerics;
using Crumple.Engine.Diagnostics;
using Crumple.Engine.Physics;
using Crumple.Engine.Timing;

namespace Crumple.Game.Damage;

public partial class VehicleDamageController
{
    // Scales N·s of contact impulse into the same range as a relative speed in m/s.
    private const float ImpulseScale = 0.001f;

    public override void OnCollisionEnter(Collision collision) => OnCollision(collision, false);

    public override void OnCollisionStay(Collision collision) => OnCollision(collision, true);

    /// <summary>Processes one contact report of the body (also forwarded by loose panels).</summary>
    public void OnCollision(Collision collision, bool fromStayCollistion)
    {
        var other = collision.RigidBody;
        float? otherMass = other is not null && !other.IsKinematic ? other.Mass : null;
        OnCollision(collision.Contacts, collision.RelativeVelocity, collision.Impulse, otherMass, fromStayCollistion);
    }

    /// <summary>
    /// Processes one collision event from its parts: the contacts (normals pointing into this body), the other body's
    /// velocity relative to this one, the pair's total impulse (N·s) and the other body's mass when it is a
    /// non-kinematic rigid body (null otherwise).
    /// </summary>
    public void OnCollision(ReadOnlySpan<ContactPoint> contacts, Vector3 relativeVelocity, Vector3 impulse,
        float? otherDynamicMass, bool fromStayCollistion)
    {
        SetUp();
        float now = GameTime.Time;
        if (now - LastHitTime < MinTimeBetweenCollisions) return;

        int n = Math.Min(MaxContactPoints, contacts.Length);
        float impulseMag = Math.Clamp(impulse.Length() * ImpulseScale, 0f, MaxImpulseMagnitude);
        float relVelMag = relativeVelocity.Length();

        float massFactor = 1f;
        if (otherDynamicMass.HasValue)
        {
            float ownMass = RB is not null ? RB.Mass : 0f;
            float r = ownMass > 0f ? Math.Clamp(otherDynamicMass.Value / ownMass, 0f, 1f) : 1f;
            if (r <= 0.1f) massFactor = MathF.Sqrt(r);
        }

        float strength = MathF.Max(relVelMag, fromStayCollistion ? impulseMag : 0f) * DamageFactor;
        if (strength <= 1f) return;

        bool useImpulse = fromStayCollistion && impulseMag > relVelMag;
        var impulseForce = Vector3.Zero;
        var impulseNormal = Vector3.Zero;
        if (useImpulse)
        {
            impulseForce = impulse * ImpulseScale;
            float len = impulseForce.Length();
            if (len > MaxImpulseMagnitude) impulseForce *= MaxImpulseMagnitude / len;
            float rawLen = impulse.Length();
            impulseNormal = rawLen < 0.00001f ? Vector3.Zero : impulse / rawLen;
        }

        for (int i = 0; i < n; i++)
        {
            var contact = contacts[i];
            Vector3 force, normal;
            if (!fromStayCollistion)
            {
                force = relativeVelocity;
                normal = contact.Normal;
            }
            else
            {
                if (relVelMag > impulseMag)
                {
                    force = relativeVelocity;
                    normal = contact.Normal;
                }
                else
                {
                    force = impulseForce;
                    normal = impulseNormal;
                }
                // A persisting contact's vector may point out of the body; turn it inwards.
                if (Vector3.Dot(force, contact.Point - CenterPoint) > 0f)
                {
                    force = -force;
                    normal = -normal;
                }
            }

            SetDamage(new DamageData
            {
                DamagePoint = contact.Point,
                DamageForce = force,
                SurfaceNormal = normal,
                MassFactor = massFactor,
            });

            if (EnableLogAndGizmo)
            {
                CurrentGizmoIndex = (CurrentGizmoIndex + 1) % GizmoCount;
                GizmosData[CurrentGizmoIndex] = new GizmoData { ContactPoint = contact.Point, Normal = normal, Force = force };
            }
        }

        if (EnableLogAndGizmo)
        {
            if (fromStayCollistion && relVelMag <= impulseMag)
                Log.Info("impuls " + impulseMag.ToString(CultureInfo.InvariantCulture));
            else
                Log.Info("relativeVelocity " + relVelMag.ToString(CultureInfo.InvariantCulture));
        }

        FinalizeDamage();
        LastHitTime = GameTime.Time;
    }
}
