/*
 * Runs the built drift and pursuit scenes with computer drivers only and judges the outcome from
 * the drivers' state. Each test seeds the random generator before loading, takes the driver list
 * from the scene's builder, steps once so that the drivers are set up, and records a baseline.
 * After many more steps it compares progress or position with that baseline; the drift test also
 * averages the slide angle in the corners.
 */
using Crumple.Content.Scenes;
using Crumple.Content.Tracks;
using Crumple.Engine.Hosting;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Scenes;
using Crumple.Game.AI;

namespace Crumple.Game.Tests.AI;

public class DriftAndPursuitSceneTests : GameTest
{
    [Fact]
    public void Drifters_slide_through_the_corners_while_they_lap()
    {
        GameRandom.Seed(1);
        List<DriftAIControl> drivers = [];
        SceneManager.LoadSceneNow(DriftScene.Name, scene => drivers = DriftScene.Build(scene, aiOnly: true, drifters: 3));
        GameLoop.StepFixed();
        var layout = DriftTrack.Layout;
        var start = drivers.Select(d => d.ProgressDistance).ToArray();
        double slide = 0;
        int samples = 0;
        // 4,000 steps of 0.02 s make 80 s, the time each drifter has for a full lap.
        for (int step = 0; step < 80 * 50; step++)
        {
            GameLoop.StepFixed();
            foreach (var d in drivers)
            {
                // Through the corners: where the course bends tighter than 60 m and the car is moving.
                var car = d.Car!;
                if (MathF.Abs(layout.Curvature[layout.IndexAt(d.ProgressDistance)]) < 1f / 60f || car.CurrentSpeed < 5f) continue;
                slide += MathF.Abs(car.VelocityAngle);
                samples++;
            }
        }
        var laps = drivers.Select((d, i) => (d.ProgressDistance - start[i]) / d.AIPath!.Length).ToArray();
        Assert.True(laps.All(l => l >= 1f), $"laps {string.Join(", ", laps.Select(l => l.ToString("0.00")))}");
        // With no samples the division gives NaN, which fails the comparison, so a run without
        // cornering cannot pass.
        Assert.True(slide / samples >= 15.0, $"mean slide {slide / samples:0.0}°");
    }

    [Fact]
    public void In_the_yard_the_pursuers_wait_until_they_see_the_runaway_then_chase_it()
    {
        GameRandom.Seed(1);
        List<PursuitAIControl> pursuers = [];
        SceneManager.LoadSceneNow(PursuitScene.Name, scene => pursuers = PursuitScene.Build(scene, aiOnly: true));
        GameLoop.StepFixed();
        var parked = pursuers.Select(p => p.Transform.Position).ToArray();
        Assert.All(pursuers, p => Assert.True(p.HandBrake));
        // Stops at the first sighting, or after 90 s without one, which the null check below then
        // reports.
        for (int step = 0; step < 90 * 50 && !pursuers.Any(p => p.IsInPursuit); step++) GameLoop.StepFixed();
        var chaser = pursuers.FirstOrDefault(p => p.IsInPursuit);
        Assert.NotNull(chaser);
        for (int step = 0; step < 10 * 50; step++) GameLoop.StepFixed();
        // The index fits both lists, because parked was filled in the order of pursuers.
        int index = pursuers.IndexOf(chaser);
        Assert.True(System.Numerics.Vector3.Distance(parked[index], chaser.Transform.Position) > 20f, "the chaser set off");
        // Those still waiting have not moved.
        for (int i = 0; i < pursuers.Count; i++)
            if (!pursuers[i].IsInPursuit) Assert.True(System.Numerics.Vector3.Distance(parked[i], pursuers[i].Transform.Position) < 0.5f);
    }
}
