using System.Numerics;
using Crumple.Engine.Physics;
using Crumple.Engine.Scenes;

namespace Crumple.Engine.Tests.Physics;

/// <summary>A push added before a step acts in that step, once, whatever its mode.</summary>
public class ForceTimingTests : PhysicsTest
{
    private sealed class Pusher : Component
    {
        public Vector3 Force, Torque;
        public ForceMode Mode;
        public bool Once = true;
        public int Pushes;

        public override void FixedUpdate()
        {
            if (Once && Pushes > 0) return;
            Pushes++;
            var rb = GetComponent<RigidBody>()!;
            if (Force != Vector3.Zero) rb.AddForce(Force, Mode);
            if (Torque != Vector3.Zero) rb.AddTorque(Torque, Mode);
        }
    }

    // Bodies join the world in their first step; pushes start after that.
    private static RigidBody FloatingBox(float mass)
    {
        var box = Box("box", new Vector3(0, 10, 0), Vector3.One, mass);
        box.UseGravity = false;
        Steps(1);
        return box;
    }

    // A 100 kg box pushed with 1000 (N, m/s², N·s or m/s): the velocity it has after the pushing step.
    [Theory]
    [InlineData(ForceMode.Force, 0.2f)]
    [InlineData(ForceMode.Acceleration, 20f)]
    [InlineData(ForceMode.Impulse, 10f)]
    [InlineData(ForceMode.VelocityChange, 1000f)]
    public void A_push_changes_the_velocity_in_its_own_step_and_not_again(ForceMode mode, float expected)
    {
        var box = FloatingBox(100);
        var pusher = box.SceneObject.AddComponent<Pusher>();
        pusher.Force = new Vector3(1000, 0, 0);
        pusher.Mode = mode;
        Steps(1);
        Assert.Equal(expected, box.Velocity.X, expected * 1e-3f);
        Steps(2);
        Assert.Equal(expected, box.Velocity.X, expected * 1e-3f);
    }

    [Fact]
    public void A_torque_turns_the_body_in_its_own_step()
    {
        var box = FloatingBox(6);
        box.AngularDrag = 0;
        var pusher = box.SceneObject.AddComponent<Pusher>();
        // A 1 m cube of 6 kg has I = m/6 = 1 kg·m² about each axis: 50 N·m for 0.02 s gives 1 rad/s.
        pusher.Torque = new Vector3(0, 50, 0);
        Steps(1);
        Assert.Equal(1f, box.AngularVelocity.Y, 1e-3f);
        pusher.Mode = ForceMode.Acceleration;
        pusher.Once = false;
        Steps(1);
        Assert.Equal(2f, box.AngularVelocity.Y, 1e-3f);
    }

    [Fact]
    public void A_steady_force_against_gravity_holds_a_body_still()
    {
        // Spread over the solver's sub-steps like gravity: no velocity left over at the end of each step.
        var box = Box("box", new Vector3(0, 10, 0), Vector3.One, 50);
        Steps(1);
        box.Position = new Vector3(0, 10, 0);
        box.Velocity = Vector3.Zero;
        var pusher = box.SceneObject.AddComponent<Pusher>();
        pusher.Force = new Vector3(0, 50 * 9.81f, 0);
        pusher.Once = false;
        for (int i = 0; i < 100; i++)
        {
            Steps(1);
            Assert.True(box.Velocity.Length() < 1e-4f, $"step {i}: {box.Velocity}");
        }
        Assert.Equal(10f, box.Position.Y, 1e-3f);
    }

    [Fact]
    public void Kinetic_energy_counts_the_spin_as_well_as_the_speed()
    {
        var box = FloatingBox(6);
        box.AngularDrag = 0;
        // A 1 m cube of 6 kg: I = 1 kg·m² about any axis. 3 m/s and 2 rad/s give 27 J + 2 J.
        box.Velocity = new Vector3(0, 0, 3);
        box.AngularVelocity = Vector3.Normalize(new Vector3(1, 1, 0)) * 2;
        Assert.Equal(29f, box.KineticEnergy, 0.01f);
    }
}
