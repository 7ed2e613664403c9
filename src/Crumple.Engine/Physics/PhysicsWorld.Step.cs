using System.Numerics;

namespace Crumple.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Per-step travel (m) above which a dynamic body is swept for collisions whatever its setting.</summary>
    public const float SweepTravel = 0.4f;

    /// <summary>
    /// Puts the true physics pose back on bodies that show an interpolated one, so FixedUpdate code reads
    /// the pose the step will integrate from. A pose written by game code since then is left for the step to teleport to.
    /// </summary>
    public override void BeforeFixedUpdate()
    {
        // Detect first: restoring a parent body moves its nested bodies' transforms too.
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var t = rb.Transform;
            rb.teleported = t.Position != rb.writtenPos || t.Rotation != rb.writtenRot;
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.teleported) Place(rb, rb.currPos, rb.currRot);
        }
        for (int i = 0; i < bodies.Count; i++)
            if (!bodies[i].teleported) Remember(bodies[i]);
    }

    /// <summary>One physics step; see the class remarks for the order of work.</summary>
    public override void FixedStep(float dt)
    {
        if (dt <= 0) return;
        Flush();
        SyncFromScene(dt);
        for (int i = 0; i < staticColliders.Count; i++)
        {
            var c = staticColliders[i];
            if (c.collider.SourceChanged()) { MarkColliderDirty(c); continue; }
            var t = c.collider.Transform;
            var p = t.Position;
            var r = t.Rotation;
            if (c.staticBody is not null && (p != c.staticPos || r != c.staticRot))
            {
                c.staticPos = p;
                c.staticRot = r;
                c.staticBody.Position = p.ToJ();
                c.staticBody.Orientation = r.ToJ();
            }
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var cs = bodies[i].colliders;
            for (int k = 0; k < cs.Count; k++)
                if (cs[k].SourceChanged()) MarkColliderDirty(cs[k].state!);
        }
        Flush();

        Wheels.Step(dt);
        Joints.PreStep(dt);
        forcedBodies.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.rigidBody.PreparePendingForces(dt, world.SubstepCount)) forcedBodies.Add(rb);
            // Swept (CCD) contacts change velocities before their contact begins: impacts are read from here.
            rb.stepStartVelocity = rb.body.Velocity;
            rb.stepStartAngular = rb.body.AngularVelocity;
        }

        Contacts.BeginStep();
        world.Step(dt, false);
        forcedBodies.Clear();
        stepIndex++;

        WriteBack();
        Joints.CheckBreaks(dt, world.SubstepCount);
        Contacts.Dispatch(stepIndex);
        Joints.DeliverBreaks();
    }

    private void OnPreSubStep(Jitter2.TimeStep step)
    {
        Contacts.RecordImpactVelocities();
        // Forces added for this step act in it, a share per sub-step as gravity does.
        for (int i = 0; i < forcedBodies.Count; i++) forcedBodies[i].rigidBody.ApplySubstepForces();
    }

    private void SyncFromScene(float dt)
    {
        // Detect first (a parent's write must not read as a child's teleport), then write in depth order.
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var t = rb.Transform;
            rb.teleported = t.Position != rb.writtenPos || t.Rotation != rb.writtenRot;
            if (rb.teleported)
            {
                rb.teleportPos = t.Position;
                rb.teleportRot = t.Rotation;
            }
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var component = rb.rigidBody;
            var b = rb.body;
            if (rb.teleported)
            {
                var pos = rb.teleportPos;
                var rot = rb.teleportRot;
                b.Position = (pos + Vector3.Transform(rb.appliedCom, rot)).ToJ();
                b.Orientation = rot.ToJ();
                rb.prevPos = rb.currPos = pos;
                rb.prevRot = rb.currRot = rot;
                component.hasMove = component.hasMoveRot = false;
            }
            Place(rb, rb.currPos, rb.currRot);

            if (component.IsKinematic)
            {
                var lin = Vector3.Zero;
                var ang = Vector3.Zero;
                if (component.hasMove) lin = (component.movePos - rb.currPos) / dt;
                if (component.hasMoveRot)
                {
                    var dq = Quaternion.Normalize(component.moveRot * Quaternion.Inverse(rb.currRot));
                    if (dq.W < 0) dq = -dq;
                    float sinHalf = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
                    if (sinHalf > 1e-7f)
                    {
                        float angle = 2 * MathF.Atan2(sinHalf, dq.W);
                        ang = new Vector3(dq.X, dq.Y, dq.Z) / sinHalf * (angle / dt);
                    }
                }
                // The centre of mass turns around the object's origin: its velocity includes ω × r.
                var r = Vector3.Transform(rb.appliedCom, rb.currRot);
                b.Velocity = (lin + Vector3.Cross(ang, r)).ToJ();
                b.AngularVelocity = ang.ToJ();
                component.hasMove = component.hasMoveRot = false;
            }
            else
            {
                if (component.Drag > 0) b.Velocity *= 1f / (1f + component.Drag * dt);
                if (component.AngularDrag > 0) b.AngularVelocity *= 1f / (1f + component.AngularDrag * dt);
                // A body that covers more than a thin wall's half thickness in one step is swept, or a crash could
                // leave it inside or behind the wall; slower bodies skip the cost.
                float travel = b.Velocity.Length() * dt;
                bool sweep = component.ContinuousCollision || travel > SweepTravel;
                if (b.EnableCcd != sweep) b.EnableCcd = sweep;
            }
        }
        for (int i = 0; i < bodies.Count; i++) Remember(bodies[i]);
    }

    // A pose write dirties the body's whole subtree (every child rebuilds its matrix on its next read), so a write
    // that would change nothing is skipped: a body at rest, or one already showing its physics pose.
    private static void Place(BodyState rb, Vector3 pos, Quaternion rot)
    {
        var t = rb.Transform;
        if (t.Position == pos && t.Rotation == rot) return;
        t.SetPositionAndRotation(pos, rot);
    }

    private static void Remember(BodyState rb)
    {
        var t = rb.Transform;
        rb.writtenPos = t.Position;
        rb.writtenRot = t.Rotation;
    }

    private void WriteBack()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body;
            var rot = Quaternion.Normalize(b.Orientation.ToQ());
            var pos = b.Position.ToV() - Vector3.Transform(rb.appliedCom, rot);
            rb.prevPos = rb.currPos;
            rb.prevRot = rb.currRot;
            rb.currPos = pos;
            rb.currRot = rot;
            Place(rb, pos, rot);
        }
        for (int i = 0; i < bodies.Count; i++) Remember(bodies[i]);
    }

    /// <summary>Shows interpolating bodies between their last two physics poses (once per frame, before Update).</summary>
    public override void AfterFixedSteps(float alpha)
    {
        bool any = false;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var t = rb.Transform;
            // A pose written by game code since the step wins; the next step teleports to it.
            rb.teleported = t.Position != rb.writtenPos || t.Rotation != rb.writtenRot;
            if (rb.rigidBody.Interpolate && !rb.rigidBody.IsKinematic && !rb.teleported) any = true;
        }
        if (!any) return;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.teleported || !rb.rigidBody.Interpolate || rb.rigidBody.IsKinematic) continue;
            var pos = Vector3.Lerp(rb.prevPos, rb.currPos, alpha);
            var rot = Quaternion.Slerp(rb.prevRot, rb.currRot, alpha);
            Place(rb, pos, rot);
        }
        for (int i = 0; i < bodies.Count; i++)
            if (!bodies[i].teleported) Remember(bodies[i]);
    }
}
