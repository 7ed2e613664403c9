using Crumple.Content.Player;
using Crumple.Content.Tracks;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Game.AI;
using Crumple.Game.Control;

namespace Crumple.Content.Scenes;

/// <summary>
/// "Circuit": a 2.6 km race track with twelve corners, kerbs, gravel, run-off and barriers. The player starts sixth
/// of ten on the grid among computer drivers in coupés and hatchbacks; a race is three laps unless the command line
/// asks otherwise. With <c>--ai-only</c> the player's car stays home and the view follows the leader.
/// </summary>
public static class CircuitScene
{
    public const string Name = "Circuit";

    public const int DefaultLaps = 3;

    /// <summary>Grid place of the player's car (0 is pole).</summary>
    public const int PlayerSlot = 5;

    public static void Register() => SceneManager.Register(Name, scene =>
        Build(scene, GameContent.RaceLaps ?? DefaultLaps, aiOnly: GameContent.AIOnly, showRoute: GameContent.ShowRoute));

    /// <summary>
    /// Builds the circuit with its race. Without <paramref name="aiOnly"/> the player's car takes grid place
    /// <see cref="PlayerSlot"/> among <paramref name="cars"/> − 1 computer drivers; with it all the cars are computer
    /// driven. <paramref name="hud"/> false leaves out the overlay (benchmarks).
    /// </summary>
    public static RaceController Build(Scene scene, int laps, bool aiOnly, int cars = 10, bool showRoute = false, bool hud = true)
    {
        RenderSettings.Reset();
        RenderSettings.AmbientColor = new System.Numerics.Vector4(0.42f, 0.45f, 0.5f, 1f);
        DrivingSceneKit.AddSun(scene);

        var layout = CircuitTrack.Layout;
        TrackGeometry.Build(scene, layout, gridSlots: cars);
        TrackDressing.Build(scene, layout, from: -110f, to: 110f, trees: 160);

        var characters = RaceField.RaceCharacters();
        var path = TrackRoute.Build(layout, "Circuit route", CircuitTrack.NominalCar, CircuitTrack.Limits, characters[1]);
        if (showRoute) path.SceneObject.AddComponent<AIPathGizmo>();
        scene.Add(path.SceneObject);
        int zone = 0;
        foreach (var (from, to) in TrackRoute.Straights(layout, 300f))
            scene.Add(TrackRoute.BoostZone(layout, "Boost zone " + zone++, from + 30f, from + (to - from) * 0.75f, 0.6f));

        var controller = DrivingSceneKit.AddController(scene);
        var raceObject = new SceneObject("Race");
        var race = raceObject.AddComponent<RaceController>();
        race.Route = path;
        race.Laps = laps;
        race.FollowLeader = aiOnly;

        var slots = TrackRoute.GridSlots(layout, cars);
        int named = 0;
        for (int i = 0; i < cars; i++)
        {
            if (!aiOnly && i == PlayerSlot)
            {
                // The car chosen in the menu, made on its grid place as the scene starts; the race puts it in line.
                RaceField.PlayerSpawner(scene, slots[i]);
                race.PlayerSlot = i;
                race.Names.Add("You");
                continue;
            }
            var car = RaceField.Car(i, RaceField.Paint(i));
            string name = RaceField.DriverNames[named++ % RaceField.DriverNames.Length];
            var driver = car.SceneObject.AddComponent<RaceAIControl>();
            driver.AIPath = path;
            driver.AIConfigAsset = characters[i % characters.Length];
            RaceField.Place(scene, car, slots[i], name, RaceField.AITag);
            race.Cars.Add(car);
            race.Names.Add(name);
            // Watching a race of computer drivers: the view starts on the pole car and follows the leader.
            if (aiOnly) controller.AllCars.Add(car);
        }
        scene.Add(raceObject);
        if (hud) scene.Add(RaceHudLayout.Create(race, cars));
        return race;
    }
}
