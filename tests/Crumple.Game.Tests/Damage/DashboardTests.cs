using System.Numerics;
using Crumple.Engine.Diagnostics;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Scenes;
using Crumple.Game.Damage;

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
}
