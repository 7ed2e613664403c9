/*
 * Runs a busy physics scene, with a driving car, a resting crate, a trigger and casts, and
 * requires that settled steps allocate nothing on this thread.
 */
using System.Numerics;
using Crumple.Engine.Physics;

namespace Crumple.Engine.Tests.Physics;

public class AllocationTests : PhysicsTest
{
    [Fact]
    public void Steady_steps_with_a_driving_car_contacts_triggers_and_casts_allocate_nothing()
    {
        Ground();
        var rig = VehicleRig.Build(new Vector3(0, VehicleRig.RideHeight + 0.05f, 0), Quaternion.Identity);
        var crate = Box("crate", new Vector3(10, 0.5f, 0), Vector3.One, 20);
        crate.SceneObject.AddComponent<ContactProbe>();
        StaticBox("zone", new Vector3(10, 0.5f, 0), new Vector3(3, 3, 3), trigger: true).SceneObject.AddComponent<ContactProbe>();
        // Made once and reused by each step, so the list itself does not count.
        var hits = new List<RaycastHit>(8);
        void Step()
        {
            Steps(1);
            PhysicsQuery.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY, out _, 10);
            PhysicsQuery.RaycastAll(new Vector3(10, 5, 0), -Vector3.UnitY, hits, 10);
            PhysicsQuery.SphereCast(new Vector3(10, 5, 0), 0.3f, -Vector3.UnitY, out _, 10);
        }
        // Settling and then driving come before the measurement, so buffers that grow on first use
        // have reached their size.
        for (int i = 0; i < 150; i++) Step();
        rig.Motor(150);
        rig.Wheels[0].SteerAngle = rig.Wheels[1].SteerAngle = 10;
        for (int i = 0; i < 100; i++) Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Shows the scene was really active: zero allocations would mean little with no contacts
        // or a parked car.
        Assert.True(crate.GetComponent<ContactProbe>()!.Stay > 300);
        Assert.True(rig.ForwardSpeed > 1);
    }
}
