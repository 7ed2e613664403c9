/*
 * Breaks joints in two passes that share brokenJoints. CheckJointBreaks moves each broken joint
 * there from the live list; DeliverJointBreaks later destroys those components and notifies their
 * objects. Splitting them keeps user callbacks out of the loop over joints.
 */
using Crumple.Engine.Scenes;

namespace Crumple.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<(Joint Joint, float Force)> brokenJoints = new();

    private void CheckJointBreaks(float dt)
    {
        // Length of one sub-step: dt 0.02 with 4 sub-steps gives 0.005.
        float sub = dt / world.SubstepCount;
        // Runs backward so RemoveAt shifts only entries already checked.
        for (int i = joints.Count - 1; i >= 0; i--)
        {
            var j = joints[i];
            if (j.CheckBreak(sub, out float force))
            {
                joints.RemoveAt(i);
                brokenJoints.Add((j, force));
            }
        }
    }

    private void DeliverJointBreaks()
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
                // A throwing handler is reported, and the remaining components still get their
                // call.
                try { c.OnJointBreak(force); }
                catch (Exception e) { EngineErrors.Report(c, nameof(Component.OnJointBreak), e); }
            }
        }
        brokenJoints.Clear();
    }

    private void OnConstraintRemoved(Jitter2.Dynamics.Constraints.Constraint c)
    {
    }
}
