/*
 * Drives the test car through parking, accelerating, braking, standing on a slope and flying, and
 * compares the wheel colliders with hand-worked physics or plain ray casts. On the ground, most
 * scenarios first run some steps so the springs settle, and only then take their starting values.
 * Steps last 0.02 s, so 50 of them make one second. SuspensionRays supports the cast test by
 * saving the rays as they were before the step moved the car.
 */
using System.Numerics;
using Crumple.Engine.Physics;

namespace Crumple.Engine.Tests.Physics;

public class WheelColliderTests : PhysicsTest
{
    [Theory]
    [InlineData(0f)]
    [InlineData(500f)]
    public void A_parked_car_stays_put_for_a_minute(float brake)
    {
        Ground();
        // Starts 0.05 m above the half-travel height, so the car drops a little and has to settle.
        var rig = VehicleRig.Build(new Vector3(0, VehicleRig.RideHeight + 0.05f, 0), Quaternion.Identity);
        rig.Brake(brake);
        Steps(150); // settle on the springs
        var start = rig.Body.Position;
        var startRot = rig.Body.Rotation;
        // 3000 steps make the minute. The speed is checked in each one to catch jitter, while the
        // distance check afterwards catches a creep too slow for it.
        for (int i = 0; i < 3000; i++)
        {
            Steps(1);
            Assert.True(rig.Body.Velocity.Length() < 0.02f, $"step {i}: {rig.Body.Velocity}");
        }
        Assert.True(Vector3.Distance(rig.Body.Position, start) < 0.01f, $"moved {rig.Body.Position - start}");
        // A dot product above 0.99999 allows a turn of about half a degree.
        Assert.True(Quaternion.Dot(startRot, rig.Body.Rotation) > 0.99999f);
        foreach (var w in rig.Wheels)
        {
            Assert.True(w.IsGrounded);
            Assert.True(w.GetGroundHit(out var hit));
            // Each wheel carries about a quarter of the weight, sitting near half travel.
            Assert.InRange(hit.Force, 0.2f * VehicleRig.Mass * 9.81f, 0.3f * VehicleRig.Mass * 9.81f);
            // At standstill the road speed is close to zero, so a slip ratio could come out as NaN
            // or infinite.
            Assert.True(float.IsFinite(hit.ForwardSlip) && float.IsFinite(hit.SidewaysSlip));
            Assert.True(MathF.Abs(hit.ForwardSlip) < 0.01f && MathF.Abs(hit.SidewaysSlip) < 0.01f);
            w.GetWorldPose(out var pos, out _);
            // How far the wheel hangs below its mounting point; half of the 0.3 m travel is 0.15.
            float travel = Vector3.Dot(w.Transform.TransformPoint(w.Center) - pos, Vector3.UnitY);
            Assert.InRange(travel, 0.1f, 0.2f);
        }
    }

    [Fact]
    public void Under_motor_torque_it_accelerates_and_wheel_rpm_matches_its_speed()
    {
        Ground();
        var rig = VehicleRig.Build(new Vector3(0, VehicleRig.RideHeight + 0.05f, 0), Quaternion.Identity);
        Steps(100);
        rig.Motor(300);
        float last = 0;
        for (int s = 1; s <= 5; s++)
        {
            // One second per round; each must add more than 0.5 m/s, so the car may not stall or
            // level off early.
            Steps(50);
            float v = rig.ForwardSpeed;
            Assert.True(v > last + 0.5f, $"after {s} s: {v} m/s (was {last})");
            last = v;
        }
        // 600 N·m at 0.34 m on 1200 kg: about 1.4 m/s² (less the spin-up of the wheels).
        Assert.InRange(last, 5f, 8f);
        for (int i = 0; i < 4; i++)
        {
            var w = rig.Wheels[i];
            // Turns per minute become radians per second, then rim speed: 200 rpm is 20.9 rad/s,
            // or 7.1 m/s at 0.34 m.
            float rim = w.Rpm * 2 * MathF.PI / 60 * w.Radius;
            Assert.True(w.GetGroundHit(out var hit));
            if (i < 2)
            {
                // Free front wheels roll with the road.
                Assert.InRange(rim, last * 0.99f, last * 1.01f);
            }
            else
            {
                // Driven wheels turn a little faster: the slip that carries the drive force, well below the peak.
                Assert.InRange(rim, last, last * (1 + w.ForwardFriction.ExtremumSlip * 0.5f));
                Assert.InRange(hit.ForwardSlip, 0.005f, w.ForwardFriction.ExtremumSlip * 0.5f);
                // Forward slip is the rim's extra speed as a share of the road speed.
                Assert.Equal((rim - last) / last, hit.ForwardSlip, 0.01f);
            }
        }
        Assert.True(MathF.Abs(rig.Body.Position.X) < 0.05f, "drives straight");
    }

    [Fact]
    public void Full_brake_from_20_m_s_locks_the_wheels_and_stops_as_the_friction_curve_says()
    {
        Ground();
        var rig = VehicleRig.Build(new Vector3(0, VehicleRig.RideHeight + 0.05f, 0), Quaternion.Identity);
        Steps(100);
        // Only the body is given speed; the wheels still stand and take some of it as they spin
        // up, so v0 is measured after that.
        rig.Body.Velocity = new Vector3(0, 0, 20);
        Steps(50); // the wheels spin up to the road speed
        float v0 = rig.ForwardSpeed;
        Assert.InRange(v0, 18.5f, 20.5f);
        float z0 = rig.Body.Position.Z;
        rig.Brake(5000);
        float maxSlip = 0;
        int steps = 0;
        // The step cap ends the loop if the car never stops, and the checks below then fail
        // instead of the test hanging.
        while (rig.ForwardSpeed > 0.01f && steps < 1000)
        {
            Steps(1);
            steps++;
            if (rig.ForwardSpeed > 3)
            {
                foreach (var w in rig.Wheels)
                {
                    // The first five steps are left for the brakes to bring the wheels to a stop.
                    if (steps > 5) Assert.Equal(0f, w.Rpm);
                    w.GetGroundHit(out var hit);
                    maxSlip = MathF.Max(maxSlip, MathF.Abs(hit.ForwardSlip));
                    if (steps > 5) Assert.True(MathF.Abs(hit.ForwardSlip) > w.ForwardFriction.AsymptoteSlip, $"slip {hit.ForwardSlip}");
                }
            }
        }
        Steps(100);
        float distance = rig.Body.Position.Z - z0;
        // Locked wheels slide past the asymptote slip, so the flat end of the friction curve sets
        // the grip. The stopping distance is v² / (2·mu·g): 20 m/s with a mu of 0.5 would need
        // about 41 m.
        float mu = rig.Wheels[0].ForwardFriction.AsymptoteValue * rig.Wheels[0].ForwardFriction.Stiffness;
        float expected = v0 * v0 / (2 * mu * 9.81f);
        Assert.InRange(distance, expected * 0.85f, expected * 1.15f);
        Assert.True(rig.Body.Velocity.Length() < 0.02f, "at rest, no chatter");
        Assert.True(MathF.Abs(rig.Body.Position.X) < 0.1f);
    }

    [Fact]
    public void Braked_on_a_10_percent_slope_it_stays()
    {
        // A 10% grade is about 5.7 degrees; Ground takes degrees, while the car's rotation below
        // needs radians.
        float tilt = MathF.Atan(0.1f) * 180 / MathF.PI;
        Ground(tilt);
        // The ground falls toward +Z; the car faces down the slope.
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, tilt * MathF.PI / 180);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        // The slope passes through the origin, so moving along its normal gives the same clearance
        // as on flat ground.
        var rig = VehicleRig.Build(up * (VehicleRig.RideHeight + 0.05f), rot);
        rig.Brake(1500);
        Steps(150);
        var start = rig.Body.Position;
        Steps(3000);
        Assert.True(Vector3.Distance(rig.Body.Position, start) < 0.01f, $"slid {rig.Body.Position - start}");
        foreach (var w in rig.Wheels) Assert.Equal(0f, w.Rpm);

        // Released, it rolls back down.
        rig.Brake(0);
        Steps(100);
        // Gravity along the slope is about 0.98 m/s², so two seconds could give nearly 2 m/s.
        // Facing downhill makes the speed positive.
        Assert.True(rig.ForwardSpeed > 0.5f, $"speed {rig.ForwardSpeed}");
    }

    [Fact]
    public void Suspension_casts_find_the_ground_a_plain_ray_cast_finds()
    {
        // Sloped terrain triangles under everything; a step under the front left wheel; a trigger and an
        // ignore-raycast block (neither is ground) under the front right; a kinematic box under the rear left.
        var field = new Heightfield(11, 11, 1f);
        for (int r = 0; r < field.Rows; r++)
            for (int c = 0; c < field.Columns; c++)
                field[r, c] = 0.05f * c + 0.03f * r;
        var terrain = Crumple.Engine.Scenes.SceneObject.Create("terrain");
        terrain.Transform.Position = new Vector3(-5, -0.4f, -5);
        terrain.AddComponent<TerrainCollider>().Heightfield = field;
        var rig = VehicleRig.Build(new Vector3(0, 0.2f, 0), Quaternion.CreateFromYawPitchRoll(0.2f, 0.03f, -0.02f));
        // Centres a box so that its top lies the given drop below the wheel's mount: a drop of 0.1
        // and a height of 0.4 put the centre 0.3 below.
        Vector3 Under(int wheel, float drop, float height) => rig.Wheels[wheel].Transform.Position - new Vector3(0, drop + height * 0.5f, 0);
        StaticBox("step", Under(0, 0.1f, 0.4f), new Vector3(0.6f, 0.4f, 0.6f));
        StaticBox("trigger", Under(1, 0.05f, 0.6f), new Vector3(0.6f, 0.6f, 0.6f), trigger: true);
        StaticBox("unseen", Under(1, 0.08f, 0.6f), new Vector3(0.5f, 0.6f, 0.5f), layer: PhysicsQuery.IgnoreRaycastLayer);
        Box("loose", Under(2, 0.15f, 0.3f), new Vector3(0.5f, 0.3f, 0.5f), 5).IsKinematic = true;
        var rays = rig.Body.SceneObject.AddComponent<SuspensionRays>();
        rays.Wheels = rig.Wheels;
        // The recorder overwrites its rays in each step, so they end up as those of the second
        // step, the one whose ground hits are read below.
        Steps(2);

        var seen = new HashSet<string>();
        for (int i = 0; i < 4; i++)
        {
            var w = rig.Wheels[i];
            // The ray reaches full suspension travel plus the radius, 0.64 m. It uses the saved
            // start because the car has moved since.
            bool expected = PhysicsQuery.Raycast(rays.From[i], rays.Down[i], out var ray, w.SuspensionDistance + w.Radius);
            Assert.Equal(expected, w.GetGroundHit(out var hit));
            Assert.True(expected, $"{w.SceneObject.Name} finds no ground");
            Assert.Same(ray.Collider, hit.Collider);
            Assert.True(Vector3.Distance(ray.Point, hit.Point) < 1e-4f, $"{w.SceneObject.Name}: {hit.Point} vs {ray.Point}");
            seen.Add(hit.Collider!.SceneObject.Name);
        }
        // The set must match whatever the order: the three kinds of ground were each found, and
        // neither the trigger nor the ignored block was.
        Assert.Equal(new HashSet<string> { "step", "terrain", "loose" }, seen);
    }

    [Fact]
    public void A_wheel_in_the_air_or_disabled_pushes_nothing()
    {
        var rig = VehicleRig.Build(new Vector3(0, 20, 0), Quaternion.Identity);
        rig.Motor(100);
        Steps(10);
        foreach (var w in rig.Wheels) Assert.False(w.GetGroundHit(out _));
        // Motor drives the rear axle by default, so wheel 2 is one of those under torque.
        Assert.True(rig.Wheels[2].Rpm > 0, "free wheel spins up under motor torque");
        // Free fall (a body's first step only wakes it).
        Assert.InRange(rig.Body.Velocity.Y, -9.81f * 0.2f - 0.05f, -9.81f * 0.18f + 0.05f);
        Assert.Same(rig.Body, rig.Wheels[0].AttachedRigidBody);

        rig.Wheels[0].Enabled = false;
        Assert.False(rig.Wheels[0].IsGrounded);
    }
}

/// <summary>Keeps where each wheel's suspension ray starts in the step that is about to run.</summary>
public sealed class SuspensionRays : Crumple.Engine.Scenes.Component
{
    public WheelCollider[] Wheels = [];
    /// <summary>
    /// Room for four wheels; a longer Wheels array would run past the end in FixedUpdate.
    /// </summary>
    public Vector3[] From = new Vector3[4], Down = new Vector3[4];

    public override void FixedUpdate()
    {
        for (int i = 0; i < Wheels.Length; i++)
        {
            var t = Wheels[i].Transform;
            // Both are stored in world space, so they stay valid for a query after the body has
            // moved.
            From[i] = t.TransformPoint(Wheels[i].Center);
            Down[i] = -t.Up;
        }
    }
}
