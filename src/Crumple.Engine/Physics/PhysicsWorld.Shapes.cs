/*
 * Turns the scene's colliders into Jitter2 shapes, either on a static body of their own or on the
 * body of the nearest simulated RigidBody at or above them. Edits elsewhere set dirty flags; Flush
 * works them off in order: owners first, then static colliders, then whole bodies. RebuildBody
 * places shapes around the centre of mass and records that centre in appliedCom, which the
 * stepping code uses to convert between body and object poses. MoveCenterOfMass and Teleport flush
 * first, then change the body directly.
 */
using System.Numerics;
using Crumple.Engine.Scenes;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Crumple.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Brings shapes and owners up to date with the scene (done before each step and each query).</summary>
    internal void Flush()
    {
        if (!anyDirty) return;
        // Cleared before the work, so a mark that UnregisterShapes sets during the pass survives
        // to the next call.
        anyDirty = false;
        if (topologyDirty)
        {
            topologyDirty = false;
            for (int i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                var desired = FindOwner(c.collider.Transform);
                // An unchanged owner is skipped, but an ownerless collider without a static body
                // goes on, so a newly added one gets built.
                if (desired == c.owner && (desired is not null || c.staticBody is not null)) continue;
                // Must run while c.owner is still the old owner, because the shapes are taken off
                // that owner's body.
                UnregisterShapes(c);
                if (c.owner is not null)
                {
                    c.owner.colliders.Remove(c.collider);
                    c.owner.shapesDirty = true;
                }
                staticColliders.Remove(c);
                c.owner = desired;
                desired?.colliders.Add(c.collider);
                c.shapeDirty = true;
            }
            for (int i = 0; i < wheels.Count; i++)
            {
                var w = wheels[i];
                var desired = FindOwner(w.Transform);
                if (desired?.rigidBody == w.body) continue;
                w.body?.state?.wheels.Remove(w);
                w.body = desired?.rigidBody;
                desired?.wheels.Add(w);
            }
            // Parents must precede children: writing a parent's pose moves its children's
            // transforms, so the child has to be written afterwards.
            for (int i = 0; i < bodies.Count; i++) bodies[i].depth = Depth(bodies[i].Transform);
            bodies.Sort(ByDepth);
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.shapeDirty) continue;
            c.shapeDirty = false;
            // An owned collider is not rebuilt alone, since mass, centre and inertia depend on all
            // the body's colliders.
            if (c.owner is not null) c.owner.shapesDirty = true;
            else BuildStatic(c);
        }
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].shapesDirty) RebuildBody(bodies[i]);
    }

    private static int CompareDepth(BodyState a, BodyState b)
    {
        int d = a.depth.CompareTo(b.depth);
        // List.Sort is unstable, so seq settles ties: at equal depth, seq 3 comes before seq 7,
        // which keeps the stepping order repeatable.
        return d != 0 ? d : a.seq.CompareTo(b.seq);
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    private static BodyState? FindOwner(Transform t)
    {
        // Starts at the object itself, so its own body wins over a parent's. A RigidBody without
        // state is passed over and the search continues upward.
        for (var p = t; p is not null; p = p.Parent)
        {
            var cs = p.SceneObject.Components;
            for (int i = 0; i < cs.Count; i++)
                if (cs[i] is RigidBody { state: { } s }) return s;
        }
        return null;
    }

    private void UnregisterShapes(ColliderState c)
    {
        if (c.shapes.Count == 0 && c.staticBody is null) return;
        foreach (var s in c.shapes) shapeOwners.Remove(s.ShapeId);
        if (c.staticBody is not null)
        {
            Contacts.DropContactsOf(c.staticBody);
            world.Remove(c.staticBody);
            c.staticBody = null;
        }
        else if (c.owner is { } o)
        {
            // Preserve leaves the mass alone; the shapesDirty mark below makes RebuildBody
            // recompute it.
            foreach (var s in c.shapes) o.body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            o.shapesDirty = true;
            anyDirty = true;
        }
        c.shapes.Clear();
        Contacts.DropContactsOf(c.collider);
    }

    private void BuildStatic(ColliderState c)
    {
        UnregisterShapes(c);
        // Listed even if no shape results, so FixedStep keeps polling the collider for source
        // changes.
        if (!staticColliders.Contains(c)) staticColliders.Add(c);
        var collider = c.collider;
        var t = collider.Transform;
        var scale = t.LossyScale;
        var pos = t.Position;
        var rot = t.Rotation;
        // FixedStep compares against this pose and moves the static body when the transform
        // differs, without rebuilding shapes.
        c.staticPos = pos;
        c.staticRot = rot;
        triVerts.Clear();
        triIndices.Clear();
        if (collider.TryGetTriangles(scale, triVerts, triIndices))
        {
            // Three indices make one triangle; integer division drops a leftover, so 7 indices
            // give 2.
            var soup = new JTriangle[triIndices.Count / 3];
            for (int i = 0; i < soup.Length; i++)
                soup[i] = new JTriangle(triVerts[triIndices[3 * i]].ToJ(), triVerts[triIndices[3 * i + 1]].ToJ(), triVerts[triIndices[3 * i + 2]].ToJ());
            var mesh = new TriangleMesh(soup, true);
            int n = mesh.Indices.Length;
            for (int i = 0; i < n; i++) c.shapes.Add(new ColliderTriangle(collider, mesh, i));
        }
        else
        {
            var s = collider.CreateConvexShape(scale, out var off, out var r);
            if (s is not null) c.shapes.Add(new ColliderShape(collider, s, off, r));
        }
        if (c.shapes.Count == 0) return;
        var b = world.CreateRigidBody();
        Contacts.Watch(b);
        b.AddShapes(c.shapes, MassInertiaUpdateMode.Preserve);
        b.MotionType = MotionType.Static;
        b.Position = pos.ToJ();
        b.Orientation = rot.ToJ();
        c.staticBody = b;
        foreach (var s in c.shapes) shapeOwners[s.ShapeId] = collider;
    }

    private void RebuildBody(BodyState rb)
    {
        rb.shapesDirty = false;
        var b = rb.body;
        foreach (var c in rb.colliders)
        {
            var cs = c.state!;
            foreach (var s in cs.shapes) shapeOwners.Remove(s.ShapeId);
            Contacts.DropContactsOf(c);
            cs.shapes.Clear();
        }
        Contacts.DropContactsOf(b);
        b.ClearShapes(MassInertiaUpdateMode.Preserve);

        var t = rb.Transform;
        var objPos = t.Position;
        var objRot = t.Rotation;
        var invRot = Quaternion.Inverse(objRot);
        float totalMass = 0;
        var weighted = Vector3.Zero;
        var inertia = JSymmetricMatrix.Zero;
        foreach (var c in rb.colliders)
        {
            var ct = c.Transform;
            var s = c.CreateConvexShape(ct.LossyScale, out var off, out var r);
            if (s is null) continue;
            // World offset turned into the body's frame: with the body yawed 90° about Y, a child
            // at world offset (0, 0, -2) gets relPos (2, 0, 0).
            var relPos = Vector3.Transform(ct.Position - objPos, invRot);
            var relRot = Quaternion.Normalize(invRot * ct.Rotation);
            var p = relPos + Vector3.Transform(off, relRot);
            var shape = new ColliderShape(c, s, p, Quaternion.Normalize(relRot * r));
            c.state!.shapes.Add(shape);
            // Triggers keep their shape for overlaps but add no mass.
            if (c.IsTrigger) continue;
            shape.CalculateMassInertia(out var I, out var com, out var m);
            // The negated test also rejects NaN; such a shape still collides but carries no
            // weight.
            if (!(m > 0) || !float.IsFinite(m)) continue;
            totalMass += m;
            weighted += com.ToV() * m;
            inertia = JSymmetricMatrix.Add(inertia, I);
        }
        if (totalMass > 0)
        {
            // Mass-weighted mean: mass 1 at x = 0 and mass 3 at x = 4 give 12 / 4 = 3.
            var center = weighted / totalMass;
            rb.autoCenter = center;
            // Inertia about the collider-derived centre (parallel-axis shift from the object's origin).
            var c3 = center;
            float cc = c3.LengthSquared();
            // For mass 2 and centre (3, 0, 0), cc is 9, so the shift is 0 about X and 18 about Y
            // and Z.
            var shift = new JSymmetricMatrix(
                totalMass * (cc - c3.X * c3.X), -totalMass * c3.X * c3.Y, -totalMass * c3.X * c3.Z,
                totalMass * (cc - c3.Y * c3.Y), -totalMass * c3.Y * c3.Z,
                totalMass * (cc - c3.Z * c3.Z));
            rb.unitInertia = JSymmetricMatrix.Subtract(inertia, shift);
            rb.unitMass = totalMass;
        }
        else
        {
            // With no usable mass, fixed values stand in and avoid a division by zero above.
            rb.autoCenter = Vector3.Zero;
            rb.unitInertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f);
            rb.unitMass = 1;
        }
        var comLocal = rb.rigidBody.LocalCom;
        rb.appliedCom = comLocal;
        foreach (var c in rb.colliders)
        {
            var shapes = c.state!.shapes;
            foreach (var s in shapes)
            {
                var cs = (ColliderShape)s;
                // Shapes sit relative to the centre of mass: offset y = 1 with centre y = 0.25
                // gives 0.75.
                cs.Translation = (cs.ObjectOffset - comLocal).ToJ();
                shapeOwners[s.ShapeId] = c;
            }
            if (shapes.Count > 0) b.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        }
        // The Jitter2 position is the centre of mass in world space; WriteBack subtracts the same
        // offset to recover the object's origin.
        b.Position = (objPos + Vector3.Transform(comLocal, objRot)).ToJ();
        b.Orientation = objRot.ToJ();
        rb.rigidBody.ApplyMass();
    }

    /// <summary>Moves the centre of mass in place: shapes shift, the body keeps its pose, velocity and contacts.</summary>
    internal void MoveCenterOfMass(RigidBody component)
    {
        // A pending rebuild may already apply the new centre, and then delta is zero and nothing
        // more happens.
        Flush();
        var rb = component.state;
        if (rb is null) return;
        var b = rb.body;
        var com = component.LocalCom;
        var delta = com - rb.appliedCom;
        if (delta.LengthSquared() < 1e-14f) return;
        rb.appliedCom = com;
        foreach (var c in rb.colliders)
            foreach (var s in c.state!.shapes)
                if (s is ColliderShape cs) cs.Translation = (cs.ObjectOffset - com).ToJ();
        ref var d = ref b.Data;
        // Uses the last physics rotation, as the transform may be showing an interpolated one.
        var worldDelta = Vector3.Transform(delta, rb.currRot);
        // Writing the data directly keeps the contacts (the Position setter would drop them).
        d.Position = (d.Position.ToV() + worldDelta).ToJ();
        // Velocity of the same rigid motion at the new centre: spin (0, 0, 2) and shift (1, 0, 0)
        // add (0, 2, 0).
        d.Velocity = (d.Velocity.ToV() + Vector3.Cross(d.AngularVelocity.ToV(), worldDelta)).ToJ();
    }

    internal void Teleport(BodyState rb, Vector3 pos, Quaternion rot)
    {
        var b = rb.body;
        Flush();
        b.Position = (pos + Vector3.Transform(rb.rigidBody.LocalCom, rot)).ToJ();
        b.Orientation = rot.ToJ();
        // Equal previous and current poses keep interpolation from sliding the body across the
        // jump.
        rb.prevPos = rb.currPos = pos;
        rb.prevRot = rb.currRot = rot;
        rb.Transform.SetPositionAndRotation(pos, rot);
        // Read back rather than copied from pos: the transform may round, and the exact comparison
        // in SyncFromScene would then report another teleport.
        rb.writtenPos = rb.Transform.Position;
        rb.writtenRot = rb.Transform.Rotation;
    }
}
