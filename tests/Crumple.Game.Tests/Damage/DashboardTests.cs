using System.Numerics;
using Crumple.Content.Vehicles;
using Crumple.Engine.Diagnostics;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Scenes;
using Crumple.Game.Damage;
using Crumple.Game.Vehicle;

namespace Crumple.Game.Tests.Damage;

public class DashboardTests : GameTest
{
    [Theory]
    [InlineData(28f, 280f, 30f, 240f, 51f)]      // defaults at 28 m/s: 30 + 210 · 0.1
    [InlineData(0f, 280f, 30f, 240f, 30f)]
    [InlineData(400f, 280f, 30f, 240f, 240f)]    // beyond full scale
    [InlineData(7000f, 7000f, 30f, 240f, 240f)]  // rev limit
    [InlineData(7600f, 7000f, 30f, 240f, 240f)]
    [InlineData(3500f, 0f, 30f, 240f, 30f)]      // no scale
    [InlineData(-5f, 280f, 30f, 240f, 30f)]
    public void Needle_angle(float value, float max, float min, float maxAngle, float expected)
        => Assert.Equal(expected, DashboardInsideCar.NeedleAngle(value, max, min, maxAngle), 4);

    [Fact]
    public void Dashboard_outside_a_car_logs_and_removes_itself()
    {
        SceneManager.CreateEmpty();
        var o = new SceneObject("dash");
        o.AddComponent<DashboardInsideCar>();
        SceneManager.ActiveScene!.Add(o);
        Frames(1);
        Assert.True(LogSink.Contains(LogLevel.Error, "Car in parent not found"));
        Assert.False(o.Exists());
    }

    [Fact]
    public void Disabling_returns_both_needles_to_their_minimum()
    {
        SceneManager.CreateEmpty();
        var o = new SceneObject("dash");
        var speed = new SceneObject("speed", o.Transform).Transform;
        var rpm = new SceneObject("rpm", o.Transform).Transform;
        speed.LocalRotation = rpm.LocalRotation = Rotations.AngleAxis(100f, Vector3.UnitZ);
        var dash = o.AddComponent<DashboardInsideCar>();
        dash.SpeedArrow = speed;
        dash.RPMArrow = rpm;
        dash.MinRPMAngle = 10f;
        SceneManager.ActiveScene!.Add(o);
        dash.Enabled = false;
        Assert.True(Rotations.Angle(Rotations.AngleAxis(30f, Vector3.UnitZ), speed.LocalRotation) < 0.01f);
        Assert.True(Rotations.Angle(Rotations.AngleAxis(10f, Vector3.UnitZ), rpm.LocalRotation) < 0.01f);
    }

    public static TheoryData<string> ShippedCarNames => new() { "Hatchback", "Coupe" };

    /// <summary>Where a needle points as the driver sees it: degrees counter-clockwise from the driver's right.</summary>
    private static float ScreenAngle(CarController car, Transform pivot)
    {
        var bar = pivot.GetChild(0);
        var needle = bar.Position - pivot.Position;
        var t = car.Transform;
        return MathF.Atan2(Vector3.Dot(needle, t.Up), Vector3.Dot(needle, t.Right)) * 180f / MathF.PI;
    }

    [Theory]
    [MemberData(nameof(ShippedCarNames))]
    public void Cockpit_needles_rise_clockwise_from_the_lower_left_as_the_driver_sees_them(string name)
    {
        SceneManager.CreateEmpty();
        var car = name == "Hatchback" ? ShippedCars.Hatchback() : ShippedCars.Coupe();
        SceneManager.ActiveScene!.Add(car.SceneObject);
        var dash = car.SceneObject.GetComponentInChildren<DashboardInsideCar>()!;
        var rb = car.RB;
        rb.UseGravity = false;

        // The driver looks forward along the car over its cluster.
        var eye = car.FirstPersonCameraPos!.Position;
        Assert.True(Vector3.Dot(dash.Transform.Position - eye, car.Transform.Forward) > 0.3f, "the cluster is in front of the driver");

        var angles = new List<float>();
        foreach (float kmh in new[] { 0f, 40f, 80f, 120f, 160f, 200f, 260f })
        {
            // A frame may run no physics step (they are 0.02 s): hold the speed over a few.
            for (int f = 0; f < 3; f++)
            {
                rb.Velocity = car.Transform.Forward * (kmh / 3.6f);
                Frames(1);
            }
            angles.Add(ScreenAngle(car, dash.SpeedArrow!));
        }
        // At rest: lower left; at full scale: right of the top (a real gauge's 7 and 2 o'clock, about).
        Assert.InRange(angles[0], -150f, -100f);
        Assert.InRange(angles[^1], 10f, 50f);
        // Clockwise all the way: the screen angle falls at every step (unwrapped), 210° in all.
        float total = 0f;
        for (int i = 1; i < angles.Count; i++)
        {
            float step = (angles[i] - angles[i - 1] + 540f) % 360f - 180f;
            Assert.True(step <= 0f, $"{name}: the speedometer turned anticlockwise between readings {i - 1} and {i}: {string.Join(", ", angles)}");
            total += step;
        }
        Assert.Equal(-210f, total, 1f);

        // The tachometer turns the same way: above its resting angle at idle.
        float idle = ScreenAngle(car, dash.RPMArrow!);
        dash.Enabled = false;
        float rest = ScreenAngle(car, dash.RPMArrow!);
        Assert.InRange(rest, -150f, -100f);
        Assert.True(idle <= rest, $"{name}: the tachometer at idle ({idle:0}°) is anticlockwise of its rest ({rest:0}°)");
    }
}
