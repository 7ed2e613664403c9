using System.Numerics;
using Crumple.Engine.Hosting;
using Crumple.Engine.Physics;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;
using Crumple.Game.AI;
using Crumple.Game.Vehicle;

namespace Crumple.Game.Tests.AI;

public class RaceAITests : GameTest
{
    private static RaceAIControl OnStraight(float yaw = 0f, float left = 3f, float right = 3f, Action<RaceAIConfigAsset>? edit = null)
    {
        var scene = SceneManager.CreateEmpty();
        RouteFixture.Straight(scene, left: left, right: right, limit: 30f, config: DriverBed.RaceAsset(edit));
        return DriverBed.Car<RaceAIControl>(scene, new Vector3(0f, 3f, 50f), yaw, floating: true);
    }

    private static Vector3 Extents(RaceAIControl driver) => driver.GetComponent<CarController>()!.Bounds.Extents;

    /// <summary>A point <paramref name="distance"/> metres along the left front ray of the car at z = 50 (floating at y = 3).</summary>
    private static Vector3 OnLeftRay(RaceAIControl driver, float distance)
    {
        var e = Extents(driver);
        float x0 = -(0.7f + e.X);
        var direction = Vector3.Normalize(new Vector3(-x0 * 0.8f, 0f, 15f));
        return new Vector3(x0, 3.5f, 50f + e.Z) + direction * distance;
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(14f, 1f)] // below half the limit the ratio is over 2: full throttle
    [InlineData(20f, 0.5f)]
    [InlineData(30f, 0f)]
    [InlineData(40f, -0.25f)]
    [InlineData(60f, -0.5f)]
    public void On_a_straight_the_pedals_hold_the_route_limit(float speed, float vertical)
    {
        var driver = OnStraight();
        DriverBed.Hold(driver, new Vector3(0f, 0f, speed), 2);
        Assert.Equal(vertical, driver.Acceleration - driver.BrakeReverse, 3);
        Assert.Equal(0f, driver.Horizontal, 3);
        Assert.False(driver.HandBrake);
    }

    [Theory]
    [InlineData(0f, 30f)]
    [InlineData(15f, 18f)]
    [InlineData(30f, 6f)] // a predicted turn of exactly the look angle: the minimum speed
    [InlineData(-45f, 18f)]
    [InlineData(60f, 30f)] // from twice the look angle on, the full limit again
    [InlineData(90f, 30f)]
    public void A_turn_predicted_ahead_lowers_the_target_speed_by_its_angle(float yaw, float target)
    {
        // The car stands on the line turned away from it: the prediction point, straight down the route, lies at −yaw.
        var driver = OnStraight(yaw);
        const float speed = 12f;
        DriverBed.Hold(driver, DriverBed.Along(yaw, speed));
        Assert.Equal(Math.Clamp(target / speed - 1f, -1f, 1f), driver.Acceleration - driver.BrakeReverse, 3);
        Assert.True(MathF.Sign(driver.Horizontal) == -MathF.Sign(yaw), $"steers back toward the line: {driver.Horizontal}");
    }

    [Theory]
    [InlineData(0f, 4f, 5f + 25f * 2f / 15f)]
    [InlineData(1f, 4f, 30f)]
    [InlineData(0.5f, 4f, 17.5f + 12.5f * 2f / 15f)]
    [InlineData(0f, 1.5f, 5f)]
    public void A_slower_car_ahead_pulls_the_target_toward_its_speed_as_the_gap_closes(float aggressiveness, float gap, float target)
    {
        var driver = OnStraight(edit: a => a.RaceAIConfig.Aggressiveness = aggressiveness);
        // Centre ray origin: the car's nose plus a metre; the box's near face lies the gap beyond it.
        float nose = Extents(driver).Z + 1f;
        var ahead = DriverBed.Box(SceneManager.ActiveScene!, new Vector3(0f, 3.5f, 50f + nose + gap + 0.5f), Vector3.One, mass: 500f);
        var body = ahead.GetComponent<RigidBody>()!;
        // First step: the rays see the box; second: the driver slows for it.
        for (int i = 0; i < 2; i++)
        {
            body.Velocity = new Vector3(0f, 0f, 5f);
            DriverBed.Hold(driver, new Vector3(0f, 0f, 20f));
        }
        Assert.Equal(target / 20f - 1f, driver.Acceleration - driver.BrakeReverse, 2);
    }

    [Theory]
    [InlineData(3f, 1.0f, 0.6f * 0.98f)]
    [InlineData(0.4f, 1.0f, 0.4f)]
    [InlineData(0f, 1.0f, 0f)]
    public void A_static_obstacle_on_the_left_ray_moves_the_car_right_at_a_fifth_of_the_offset_speed(float room, float seconds, float offset)
    {
        var driver = OnStraight(left: room, right: room);
        // On the left front ray, 6 m along it: past the centre ray's reach and well left of the right ray.
        DriverBed.Box(SceneManager.ActiveScene!, OnLeftRay(driver, 6f), new Vector3(0.2f, 2f, 0.2f));
        // The first step casts, every later one moves the offset.
        DriverBed.Hold(driver, Vector3.Zero, (int)(seconds * 50f));
        Assert.Equal(offset, driver.CurrentHorizontalOffset, 2);
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(9f)]
    public void A_car_on_the_left_ray_moves_the_car_aside_faster_the_closer_it_is(float distance)
    {
        var driver = OnStraight(left: 5f, right: 5f);
        var car = DriverBed.Box(SceneManager.ActiveScene!, OnLeftRay(driver, distance + 0.1f), new Vector3(0.2f, 2f, 0.2f), mass: 1000f);
        var body = car.GetComponent<RigidBody>()!;
        DriverBed.Hold(driver, Vector3.Zero);
        float before = driver.CurrentHorizontalOffset;
        for (int i = 0; i < 25; i++)
        {
            body.Velocity = Vector3.Zero;
            DriverBed.Hold(driver, Vector3.Zero);
        }
        float rate = (driver.CurrentHorizontalOffset - before) / (25 * GameTime.FixedDeltaTime);
        Assert.Equal((1f - distance / 15f) * 3f, rate, 1);
    }

    [Fact]
    public void Clear_of_obstacles_the_car_drifts_back_onto_the_line()
    {
        var driver = OnStraight();
        GameLoop.StepFixed();
        driver.CurrentHorizontalOffset = 1.2f;
        DriverBed.Hold(driver, Vector3.Zero, 50);
        Assert.Equal(1.2f - 0.6f, driver.CurrentHorizontalOffset, 1);
        // Offsetting the target shifts the aim: right of the line steers right of straight ahead.
        driver.CurrentHorizontalOffset = 2.5f;
        DriverBed.Hold(driver, Vector3.Zero);
        Assert.True(driver.Horizontal > 0.05f, $"steering {driver.Horizontal}");
    }

    [Fact]
    public void Stuck_it_reverses_with_mirrored_steering_then_resets_if_stuck_again_soon()
    {
        // Held still at full throttle the car is stuck from the first step on.
        var driver = OnStraight(yaw: 10f);
        GameLoop.StepFixed();
        int resets = 0;
        driver.Car!.ResetVehicleAction += () => resets++;
        float reverseStart = -1f, reverseEnd = -1f, resetAt = -1f;
        float steerBefore = 0f, steerReversing = 0f;
        for (int i = 0; i < 400 && resetAt < 0f; i++)
        {
            float steer = driver.Horizontal;
            DriverBed.Hold(driver, Vector3.Zero);
            float now = GameTime.FixedTime;
            if (driver.IsReversing && reverseStart < 0f)
            {
                reverseStart = now;
                steerBefore = steer;
                steerReversing = driver.Horizontal;
                Assert.Equal((0f, 1f), (driver.Acceleration, driver.BrakeReverse));
            }
            if (!driver.IsReversing && reverseStart > 0f && reverseEnd < 0f) reverseEnd = now;
            if (resets > 0 && resetAt < 0f) resetAt = now;
        }
        Assert.InRange(reverseStart, 2f, 2.1f);
        Assert.Equal(-steerBefore, steerReversing, 3);
        Assert.True(steerBefore < -0.3f, $"steered back toward the line before reversing: {steerBefore}");
        Assert.InRange(reverseEnd - reverseStart, 2f, 2.1f);
        Assert.InRange(resetAt - reverseEnd, 2f, 2.1f);
        Assert.Equal(1, resets);
        Assert.Equal(5f, driver.Transform.Position.Y, 2);
    }
}
