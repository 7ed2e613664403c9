/*
 * Exercises the race logic without real driving: a square loop is laid out, cars are set on it by
 * hand, and the fixed loop is stepped until the race's state, events or standings can be read.
 * Build makes the route, the race and one driver per start distance; Drive then advances the
 * caller's distances array, places the bodies with Along and runs one fixed step. The tests
 * compare what the race measures with that array, so index i must mean the same car in distances,
 * speeds, Drivers and Entrants. The last two tests add the HUD and the circuit scene around the
 * same race.
 */
using System.Numerics;
using Crumple.Engine.Hosting;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;
using Crumple.Game.AI;
using Crumple.Game.Control;
using Crumple.Game.UI;

namespace Crumple.Game.Tests.AI;

public class RaceControllerTests : GameTest
{
    // A 40 × 40 m square loop (160 m of chords); the cars are moved along it by hand.
    private static readonly Vector3[] Square = [new(0f, 0f, 0f), new(0f, 0f, 40f), new(40f, 0f, 40f), new(40f, 0f, 0f)];

    /// <summary>
    /// What Build hands back. Drivers is in the order of the starts, which is also the order of
    /// Race.Cars and Race.Names.
    /// </summary>
    private sealed class Field
    {
        public required RaceController Race;
        public required AIPath Route;
        public required List<RaceAIControl> Drivers;
    }

    private static Field Build(int laps, params float[] starts) => Build(SceneManager.CreateEmpty(), laps, starts);

    /// <summary>
    /// Starts are metres along the loop from the line, negative for behind it. No step is run here,
    /// so a caller can still change the countdown or the finish wait before the race first updates.
    /// </summary>
    private static Field Build(Scene scene, int laps, params float[] starts)
    {
        var route = RouteFixture.Path(scene, looped: true, Square, config: DriverBed.RaceAsset());
        var raceObject = new SceneObject("Race");
        var race = raceObject.AddComponent<RaceController>();
        race.Route = route;
        race.Laps = laps;
        race.CountdownTime = 1f;
        var drivers = new List<RaceAIControl>();
        for (int i = 0; i < starts.Length; i++)
        {
            var driver = DriverBed.Car<RaceAIControl>(scene, Along(route, starts[i]), floating: true, name: "Car " + i);
            race.Cars.Add(driver.GetComponent<Crumple.Game.Vehicle.CarController>()!);
            race.Names.Add("Driver " + i);
            drivers.Add(driver);
        }
        // Added only after Cars, Names, Route and Laps are filled, so the race enters the scene
        // with its whole grid known.
        scene.Add(raceObject);
        return new Field { Race = race, Route = route, Drivers = drivers };
    }

    private static Vector3 Along(AIPath route, float distance)
    {
        // Along the chords, where the race measures (the curve bulges off them between waypoints).
        float d = ((distance % route.Length) + route.Length) % route.Length;
        for (int i = 0; i < route.Points.Count - 1; i++)
        {
            // Takes the first side whose end is not before d, so a distance exactly on a waypoint
            // gives t = 1 on the side that ends there.
            if (d > route.Distances[i + 1]) continue;
            float t = (d - route.Distances[i]) / (route.Distances[i + 1] - route.Distances[i]);
            return Vector3.Lerp(route.Points[i], route.Points[i + 1], t) + new Vector3(0f, 3f, 0f);
        }
        return route.Points[0] + new Vector3(0f, 3f, 0f);
    }

    /// <summary>Moves every car on by its speed (m/s) along the chords for one step, at rest otherwise.</summary>
    private static void Drive(Field f, float[] distances, float[] speeds)
    {
        // The array is changed in place, so the caller's distances keep the unwrapped total, which
        // can be compared directly with an entrant's Distance.
        for (int i = 0; i < distances.Length; i++)
        {
            distances[i] += speeds[i] * GameTime.FixedDeltaTime;
            var body = f.Drivers[i].GetComponent<Crumple.Engine.Physics.RigidBody>()!;
            body.Position = Along(f.Route, distances[i]);
            // With no velocity left the physics step adds no travel of its own, and the car's
            // progress is only what the array says.
            body.Velocity = Vector3.Zero;
        }
        GameLoop.StepFixed();
    }

    [Fact]
    public void The_countdown_holds_the_grid_then_the_drivers_take_over()
    {
        var f = Build(2, -6f, -12f);
        GameLoop.StepFixed();
        Assert.Equal(RaceState.Countdown, f.Race.State);
        Assert.All(f.Drivers, d => Assert.False(d.Enabled));
        Assert.All(f.Race.Cars, c => Assert.True(c.BlockControl));
        // Behind the line the grid counts as short of the start.
        Assert.Equal(-6f, f.Race.Entrants[0].Distance, 1);
        Assert.Equal([1, 2], f.Race.Standings.Select(e => e.GridIndex + 1));

        bool started = false;
        // Subscribed while the countdown still runs; the loop below is capped at 60 steps (1.2 s
        // at 0.02 s each), so a start that never comes fails the test instead of hanging it.
        f.Race.RaceStartAction += () => started = true;
        GameLoop.StepFixed();
        for (int i = 0; i < 60 && !started; i++) GameLoop.StepFixed();
        Assert.True(started);
        Assert.InRange(GameTime.FixedTime, 1f, 1.1f);
        Assert.Equal(RaceState.Racing, f.Race.State);
        Assert.All(f.Drivers, d => Assert.True(d.Enabled));
        Assert.All(f.Race.Cars, c => Assert.False(c.BlockControl));
    }

    [Fact]
    public void Laps_are_timed_at_the_line_and_the_race_ends_when_everybody_has_finished()
    {
        var f = Build(2, -2f, -4f);
        // Replaces the 1 s from Build before the first step, so the lap times below have no
        // countdown in front of them.
        f.Race.CountdownTime = 0f;
        var laps = new List<(string, int, float)>();
        var finishers = new List<string>();
        bool ended = false;
        // Copies the values at the moment of the event, because the entrant goes on changing with
        // the next lap.
        f.Race.LapCompletedAction += e => laps.Add((e.Name, e.LapsCompleted, e.LastLapTime));
        f.Race.FinishAction += e => finishers.Add(e.Name);
        f.Race.RaceEndAction += () => ended = true;
        float[] distances = [-2f, -4f], speeds = [20f, 16f];
        // Driver 1 needs 2 × 160 + 4 = 324 m at 16 m/s, about 20.3 s or 1013 steps, so 2000 leaves
        // ample room.
        for (int i = 0; i < 2000 && !ended; i++) Drive(f, distances, speeds);

        Assert.True(ended);
        Assert.Equal(["Driver 0", "Driver 1"], finishers);
        var winner = f.Race.Standings[0];
        Assert.Equal("Driver 0", winner.Name);
        Assert.Equal(2, winner.LapsCompleted);
        // Lap 1 from the start (2 m behind the line) to the line a lap on; lap 2 one lap at 20 m/s.
        var first = laps.First(l => l.Item1 == "Driver 0" && l.Item2 == 1).Item3;
        var second = laps.First(l => l.Item1 == "Driver 0" && l.Item2 == 2).Item3;
        Assert.Equal((160f + 2f) / 20f, first, 1);
        Assert.Equal(160f / 20f, second, 1);
        // The standing start makes lap 1 the longer one (8.1 s against 8.0 s), so the best lap has
        // to be the second.
        Assert.Equal(second, winner.BestLapTime, 3);
        // Once both are home the gap is the difference of the finish times, here about 20.25 -
        // 16.1 = 4.15 s.
        Assert.Equal(f.Race.Entrants[1].FinishTime - winner.FinishTime, f.Race.Entrants[1].Gap, 3);
        Assert.Equal((1, 2), (winner.Position, f.Race.Entrants[1].Position));
        Assert.Equal(RaceState.Finished, f.Race.State);
    }

    [Fact]
    public void Overtakes_change_the_order_and_the_gap_is_the_time_behind_the_car_that_was_there_first()
    {
        var f = Build(3, -2f, -10f);
        f.Race.CountdownTime = 0f;
        float[] distances = [-2f, -10f], speeds = [10f, 15f];
        // Fifty steps are one second: the cars stand at 8 m and 5 m.
        for (int i = 0; i < 50; i++) Drive(f, distances, speeds);
        Assert.Equal("Driver 0", f.Race.Standings[0].Name);
        // One second in the slower leader is 3 m ahead: it was where the chaser is 0.3 s ago.
        Assert.Equal(0.3f, f.Race.Standings[1].Gap, 1);
        // Two seconds later they are at 28 m and 35 m, so the pass has happened and the standings
        // must have swapped.
        for (int i = 0; i < 100; i++) Drive(f, distances, speeds);
        Assert.Equal("Driver 1", f.Race.Standings[0].Name);
        Assert.Equal(1, f.Race.Entrants[1].Position);
        Assert.Equal(0f, f.Race.Standings[0].Gap);
    }

    [Fact]
    public void Backing_over_the_line_counts_no_lap_and_a_car_that_goes_missing_is_found_again()
    {
        var f = Build(3, -2f, -30f);
        f.Race.CountdownTime = 0f;
        float[] distances = [-2f, -30f], speeds = [10f, 0f];
        for (int i = 0; i < 50; i++) Drive(f, distances, speeds);
        Assert.Equal(0, f.Race.Entrants[0].LapsCompleted);
        speeds[0] = -10f;
        // Two seconds at -10 m/s take the car from 8 m back over the line to -12 m; the next two
        // bring it to 8 m again. It crosses the line three times in all without completing a lap.
        for (int i = 0; i < 100; i++) Drive(f, distances, speeds);
        speeds[0] = 10f;
        for (int i = 0; i < 100; i++) Drive(f, distances, speeds);
        Assert.Equal(0, f.Race.Entrants[0].LapsCompleted);
        Assert.Equal(distances[0], f.Race.Entrants[0].Distance, 0);

        // Carried back across the loop: the race finds it where it landed.
        distances[1] = -100f;
        // Car 1 has speed 0, so the jump from -30 m is its only move. -100 m and 60 m are the same
        // spot on the loop; the race must report the one without a gained lap.
        for (int i = 0; i < 2; i++) Drive(f, distances, speeds);
        Assert.Equal(-100f, f.Race.Entrants[1].Distance, 0);
    }

    [Fact]
    public void A_cut_across_the_infield_gains_nothing()
    {
        var f = Build(2, -2f);
        f.Race.CountdownTime = 0f;
        float[] distances = [-2f], speeds = [10f];
        for (int i = 0; i < 50; i++) Drive(f, distances, speeds);
        float before = f.Race.Entrants[0].Distance;
        // From 8 m along the first side across the square to the second: 60 m on, in one step.
        distances[0] += 60f;
        // The car lands at 68.2 m, but the race's distance must stay near 8 m. From here the array
        // and the entrant's Distance differ for good, so the later checks count from before.
        Drive(f, distances, speeds);
        Assert.Equal(before, f.Race.Entrants[0].Distance, 1);
        // From there on it counts again, and the lap it skipped still has to be driven.
        for (int i = 0; i < 50; i++) Drive(f, distances, speeds);
        Assert.Equal(before + 10f, f.Race.Entrants[0].Distance, 1);
        Assert.Equal(0, f.Race.Entrants[0].LapsCompleted);
    }

    [Fact]
    public void At_the_flag_the_results_table_comes_up_and_continue_opens_the_end_of_run_screen_with_the_result()
    {
        var scene = SceneManager.CreateEmpty("Race");
        Crumple.Content.Player.DrivingSceneKit.AddController(scene);
        var f = Build(scene, 1, -2f, -6f);
        f.Race.CountdownTime = 0f;
        // Without a player the results come once the winner has waited this long.
        f.Race.FinishWait = 0f;
        var hud = Crumple.Content.Player.RaceHudLayout.Create(f.Race, 2);
        scene.Add(hud);
        var results = hud.GetComponent<RaceResultsUI>()!;
        float[] distances = [-2f, -6f], speeds = [20f, 18f];
        // Only 0.4 s of racing, far from the 8.1 s the winner needs for 162 m at 20 m/s: the table
        // must not show early.
        for (int i = 0; i < 20 && !results.IsShown; i++) Drive(f, distances, speeds);
        Assert.False(results.IsShown);
        for (int i = 0; i < 1000 && !results.IsShown; i++) Drive(f, distances, speeds);
        Assert.True(results.IsShown);
        Assert.Equal("Driver 0", results.RowNames[0].Value);
        Assert.Equal(["1", "2"], results.RowPositions.Select(t => t.Value));
        // The second car is still out there: the table tells where; it fills in its time at the line.
        Assert.Equal("LAP 1/1", results.RowTimes[1].Value);
        // The second car needs 166 m at 18 m/s, about 9.2 s, so it comes in some 56 steps after
        // the winner.
        for (int i = 0; i < 200 && !f.Race.Entrants[1].Finished; i++) Drive(f, distances, speeds);
        Assert.StartsWith("+", results.RowTimes[1].Value);

        Assert.True(results.ContinueButton!.SceneObject.ActiveSelf);
        Assert.False(results.RestartButton!.SceneObject.ActiveSelf);
        results.Continue();
        Assert.False(results.IsShown);
        var end = EndOfRunScreen.Current!;
        Assert.True(end.IsOpen);
        Assert.Equal("Race finished", end.TitleText!.Value);
        // The winning time is about 8 s; only its beginning is compared, which leaves the seconds
        // and fractions open.
        Assert.StartsWith("Driver 0 wins in 0:0", end.SummaryText!.Value);
    }

    [Fact]
    public void The_players_car_made_by_the_spawner_takes_its_grid_place_in_the_race()
    {
        // The choice is static and read while the scene comes up, so it is set before the load. It
        // is put back to 0 after the first step so that it does not carry over into other tests.
        CarSelector.carIndex = 1;
        RaceController? race = null;
        SceneManager.LoadSceneNow(Crumple.Content.Scenes.CircuitScene.Name, scene =>
            race = Crumple.Content.Scenes.CircuitScene.Build(scene, 2, aiOnly: false, cars: 10, hud: false));
        GameLoop.StepFixed();
        CarSelector.carIndex = 0;
        Assert.Equal(10, race!.Entrants.Count);
        var you = race.Player!;
        Assert.Equal("You", you.Name);
        Assert.Equal(Crumple.Content.Scenes.CircuitScene.PlayerSlot, you.GridIndex);
        Assert.Equal("Coupe", you.Car.VehicleName);
        // The player's car must be in the race without being driven by the race's AI.
        Assert.IsNotType<RaceAIControl>(you.Car.CarControl);
        Assert.Equal(you.GridIndex + 1, you.Position);
        Assert.Equal(race.Entrants.Select(e => e.Name).Distinct().Count(), race.Entrants.Count);
    }
}
