using System.Numerics;
using Crumple.Engine.Physics;
using Crumple.Engine.Scenes;
using Crumple.Game.AI;
using Crumple.Game.Vehicle;

namespace Crumple.Game.Tests.AI;

public class DriftAITests : GameTest
{
    private static DriftAIControl OnStraight(float yaw, float limit)
    {
        var scene = SceneManager.CreateEmpty();
        RouteFixture.Straight(scene, limit: limit, config: DriverBed.DriftAsset());
        return DriverBed.Car<DriftAIControl>(scene, new Vector3(0f, 3f, 50f), yaw, floating: true);
    }

    [Theory]
    // A straight road: the target is the maximum speed, capped by the route's limit.
    [InlineData(0f, 0f, 30f, 20f, false, 0.5f)]
    [InlineData(0f, 0f, 200f, 60f, false, 80f / 60f - 1f)]
    // Turned 45° off the line at twice the wanted speed, not yet sliding: handbrake instead of the brake pedal.
    [InlineData(45f, 5f, 10f, 20f, true, 0f)]
    [InlineData(-45f, -5f, 10f, 20f, true, 0f)]
    // Already sliding (either way): no handbrake, the pedal brakes in proportion.
    [InlineData(45f, 20f, 10f, 20f, false, -0.5f)]
    [InlineData(-45f, -20f, 10f, 20f, false, -0.5f)]
    // Below the look angle the handbrake rule does not apply.
    [InlineData(20f, 5f, 10f, 20f, false, -0.5f)]
    // Sharp and too slow: throttle, never the handbrake.
    [InlineData(45f, 5f, 30f, 10f, false, 1f)]
    public void In_a_sharp_turn_taken_too_fast_it_pulls_the_handbrake_until_the_car_slides(
        float yaw, float slide, float limit, float speed, bool handBrake, float vertical)
    {
        var driver = OnStraight(yaw, limit);
        DriverBed.Hold(driver, DriverBed.Along(yaw + slide, speed));
        Assert.Equal(slide, driver.Car!.VelocityAngle, 1);
        Assert.Equal(handBrake, driver.HandBrake);
        Assert.Equal(vertical, driver.Acceleration - driver.BrakeReverse, 3);
    }

    [Fact]
    public void It_steers_at_the_midpoint_of_its_near_and_far_route_points()
    {
        var driver = OnStraight(10f, 30f);
        DriverBed.Hold(driver, DriverBed.Along(10f, 10f));
        var expected = (driver.TargetPoint.Position + driver.TurnPredictionPoint.Position) / 2f;
        Assert.True(Vector3.Distance(expected, driver.TargetPointResult) < 1e-4f);
        // Near: progress + 5 + 0.5 × 10; far: progress + 11 + 0.6 × 10.
        Assert.Equal(driver.ProgressDistance + 10f, driver.TargetPoint.Position.Z, 3);
        Assert.Equal(driver.ProgressDistance + 17f, driver.TurnPredictionPoint.Position.Z, 3);
        Assert.True(driver.Horizontal < 0f);
    }

    [Theory]
    [InlineData(15.5f, 1f)] // beyond the ray: nothing seen, full throttle toward the maximum speed
    [InlineData(7.5f, (5f + 75f * 0.5f) / 40f - 1f)]
    [InlineData(3f, (5f + 75f * 0.2f) / 40f - 1f)]
    public void A_car_ahead_on_the_forward_ray_pulls_the_target_toward_its_speed(float gap, float vertical)
    {
        var driver = OnStraight(0f, 200f);
        // The ray starts half the car's longest side plus 0.5 m ahead of its origin.
        var e = driver.GetComponent<CarController>()!.Bounds.Extents;
        float start = MathF.Max(e.X, MathF.Max(e.Y, e.Z)) + 0.5f;
        var ahead = DriverBed.Box(SceneManager.ActiveScene!, new Vector3(0f, 3.5f, 50f + start + gap + 0.5f), Vector3.One, mass: 500f);
        var body = ahead.GetComponent<RigidBody>()!;
        for (int i = 0; i < 2; i++)
        {
            body.Velocity = new Vector3(0f, 0f, 5f);
            DriverBed.Hold(driver, new Vector3(0f, 0f, 40f));
        }
        Assert.Equal(vertical, driver.Acceleration - driver.BrakeReverse, 2);
    }
}
