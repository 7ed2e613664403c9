using System.Numerics;
using Crumple.Engine.Scenes;

namespace Crumple.Engine.Physics;

/// <summary>
/// The world's joints: each enabled joint's record, its constraints built at the first step both bodies are in the
/// world, the force it carried read after each step, and a break that removes it and, after the step's contact
/// reports, destroys the component and calls OnJointBreak on its object.
/// </summary>
internal sealed class JointTracker(PhysicsWorld owner)
{
    private readonly List<JointState> joints = new();
    private readonly List<(Joint Joint, float Force)> brokenJoints = new();

    internal void Add(Joint j)
    {
        if (j.state is not null) return;
        var s = new JointState(j);
        j.state = s;
        joints.Add(s);
    }

    internal void Remove(Joint j)
    {
        var s = j.state;
        if (s is null) return;
        Detach(s);
        joints.Remove(s);
        j.state = null;
    }

    /// <summary>Takes down the joints that hold <paramref name="rb"/>; they are built again when it returns.</summary>
    internal void DetachUsing(RigidBody rb)
    {
        for (int i = joints.Count - 1; i >= 0; i--)
            if (joints[i].joint.Uses(rb)) Detach(joints[i]);
    }

    internal void Reset()
    {
        foreach (var s in joints)
        {
            Detach(s);
            s.joint.state = null;
        }
        joints.Clear();
        brokenJoints.Clear();
    }

    /// <summary>Before the solve: builds joints that can be built and lets each joint type drive its motors and springs.</summary>
    internal void PreStep(float dt)
    {
        for (int i = 0; i < joints.Count; i++)
        {
            var s = joints[i];
            var j = s.joint;
            if (s.broken || !j.IsActiveAndEnabled) continue;
            if (!s.built) TryBuild(s);
            if (s.built) j.OnPreStep(dt);
        }
    }

    private void TryBuild(JointState s)
    {
        var j = s.joint;
        var own = j.GetComponent<RigidBody>();
        s.ownBody = own;
        if (own?.body is null) return;
        var connected = j.ConnectedBody;
        if (connected is not null && connected.body is null) return;
        var jitter = owner.JitterWorld;
        s.body1 = own.body;
        s.body2 = connected?.body ?? jitter.NullBody;
        if (j.AutoConfigureConnectedAnchor || connected is null)
        {
            var a = j.Transform.TransformPoint(j.Anchor);
            s.connectedAnchorLocal = connected is not null ? connected.Transform.InverseTransformPoint(a) : a;
        }
        else s.connectedAnchorLocal = j.ConnectedAnchor;

        // Build at the recorded zero pose: turn body 1 there for the moment (data write keeps contacts).
        ref var d1 = ref s.body1.Data;
        var savedOrientation = d1.Orientation;
        var q2 = connected is not null ? connected.Transform.Rotation : Quaternion.Identity;
        var zero = Quaternion.Normalize(q2 * j.ReferenceRelative);
        d1.Orientation = zero.ToJ();
        j.Build(jitter, zero);
        d1.Orientation = savedOrientation;
        s.built = true;
        if (!j.EnableCollision && s.body2 != jitter.NullBody)
        {
            owner.Filter.IgnoreBodyPair(s.body1, s.body2, true);
            s.ignoring = true;
        }
    }

    internal void Detach(JointState s)
    {
        if (!s.built) return;
        s.joint.RemoveConstraints();
        if (s.ignoring && s.body1 is not null && s.body2 is not null) owner.Filter.IgnoreBodyPair(s.body1, s.body2, false);
        s.ignoring = false;
        s.built = false;
        s.body1 = s.body2 = null;
    }

    /// <summary>After the solve: what each joint carried over the step, and the joints that broke under it.</summary>
    internal void CheckBreaks(float dt, int substeps)
    {
        float sub = dt / substeps;
        for (int i = joints.Count - 1; i >= 0; i--)
        {
            var s = joints[i];
            if (CheckBreak(s, sub, out float force))
            {
                joints.RemoveAt(i);
                brokenJoints.Add((s.joint, force));
            }
        }
    }

    private bool CheckBreak(JointState s, float subDt, out float force)
    {
        force = 0;
        if (!s.built || s.broken) return false;
        var j = s.joint;
        j.GetImpulses(out var lin, out var ang);
        s.currentForce = lin / subDt;
        s.currentTorque = ang / subDt;
        float f = s.currentForce.Length(), t = s.currentTorque.Length();
        if (f > j.BreakForce || t > j.BreakTorque)
        {
            force = f > j.BreakForce ? f : t;
            s.broken = true;
            Detach(s);
            return true;
        }
        return false;
    }

    internal void DeliverBreaks()
    {
        if (brokenJoints.Count == 0) return;
        for (int i = 0; i < brokenJoints.Count; i++)
        {
            var (j, force) = brokenJoints[i];
            var obj = j.SceneObject;
            Component.Destroy(j);
            if (obj.IsDestroyed || !obj.ActiveInHierarchy) continue;
            var cs = obj.Components;
            for (int k = 0; k < cs.Count; k++)
            {
                var c = cs[k];
                if ((c.hooks & Hooks.JointBreak) == 0 || !c.awoken) continue;
                try { c.OnJointBreak(force); }
                catch (Exception e) { EngineErrors.Report(c, nameof(Component.OnJointBreak), e); }
            }
        }
        brokenJoints.Clear();
    }
}
