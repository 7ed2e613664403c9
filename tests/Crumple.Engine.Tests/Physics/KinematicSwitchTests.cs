/*
 * Drops a box whose component makes its own body kinematic from inside OnCollisionEnter, then
 * checks that stepping carries on, that the box holds its place and that it can be released again.
 */
using System.Numerics;
using Crumple.Engine.Physics;
using Crumple.Engine.Scenes;

namespace Crumple.Engine.Tests.Physics;

/// <summary>Regression: a body made kinematic from its own contact report (a prop that sets where it lands).</summary>
public class KinematicSwitchTests : PhysicsTest
{
    private sealed class FreezeOnContact : Component
    {
        public int Contacts;

        public override void OnCollisionEnter(Collision collision)
        {
            Contacts++;
            GetComponent<RigidBody>()!.IsKinematic = true;
        }
    }

    [Fact]
    public void A_body_frozen_in_its_contact_report_keeps_stepping_and_stays_put()
    {
        Ground();
        var box = Box("block", new Vector3(0, 2, 0), Vector3.One, 50);
        var freeze = box.SceneObject.AddComponent<FreezeOnContact>();
        Steps(120);
        Assert.Equal(1, freeze.Contacts);
        Assert.True(box.IsKinematic);
        var at = box.Position;
        Steps(60);
        // Compared exactly, since a kinematic body that nothing moves must not drift at all.
        Assert.Equal(at, box.Position);
        box.IsKinematic = false;
        Steps(30);
        // A unit box resting on the ground has its centre at 0.5.
        Assert.InRange(box.Position.Y, 0.4f, 0.6f);
    }
}
