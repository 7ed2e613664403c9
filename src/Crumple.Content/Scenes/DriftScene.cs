using System.Numerics;
using Crumple.Content.Player;
using Crumple.Content.Tracks;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Game.AI;

namespace Crumple.Content.Scenes;

/// <summary>
/// "Drift": a twisty course where computer drivers in coupés slide round every corner. The player's car (the one
/// chosen in the menu) starts on the straight behind them; with <c>--ai-only</c> the view rides with the first drifter (N moves to the next).
/// </summary>
public static class DriftScene
{
    public const string Name = "Drift";

    public const int DefaultDrifters = 5;

    public static void Register() => SceneManager.Register(Name, scene =>
        Build(scene, aiOnly: GameContent.AIOnly, showRoute: GameContent.ShowRoute));

    /// <summary>Builds the course with <paramref name="drifters"/> computer drivers spread round it; returns them.</summary>
    public static List<DriftAIControl> Build(Scene scene, bool aiOnly, int drifters = DefaultDrifters, bool showRoute = false)
    {
        RenderSettings.Reset();
        RenderSettings.AmbientColor = new Vector4(0.42f, 0.45f, 0.5f, 1f);
        DrivingSceneKit.AddSun(scene);

        var layout = DriftTrack.Layout;
        TrackGeometry.Build(scene, layout);
        var character = DriftCharacter();
        var path = TrackRoute.Build(layout, "Drift route", DriftTrack.NominalCar, DriftTrack.Limits, character);
        if (showRoute) path.SceneObject.AddComponent<AIPathGizmo>();
        scene.Add(path.SceneObject);

        var controller = DrivingSceneKit.AddController(scene);
        var drivers = new List<DriftAIControl>();
        float spacing = layout.Length / MathF.Max(drifters, 1);
        for (int i = 0; i < drifters; i++)
        {
            // Every car a coupé: rear drive slides.
            var car = RaceField.Car(0, RaceField.Paint(i + 1));
            var driver = car.SceneObject.AddComponent<DriftAIControl>();
            driver.AIPath = path;
            driver.AIConfigAsset = character;
            int index = layout.IndexAt(30f + i * spacing);
            RaceField.Place(scene, car, new GridSlot(layout.Centre[index], layout.Forward(index)), RaceField.DriverNames[i], RaceField.AITag);
            drivers.Add(driver);
            if (aiOnly) controller.AllCars.Add(car);
        }
        if (!aiOnly)
        {
            var start = layout.IndexAt(5f);
            RaceField.PlayerSpawner(scene, new GridSlot(layout.Side(start, -3f), layout.Forward(start)));
        }
        return drivers;
    }

    /// <summary>Drift settings: no faster than 30 m/s on the straights; the rest as the drivers come.</summary>
    public static DriftAIConfigAsset DriftCharacter()
    {
        var asset = new DriftAIConfigAsset { Name = "Drifter" };
        asset.AIConfig.MaxSpeed = 30f;
        asset.DriftAIConfig.ObstacleHitMask = 1 << ContentLayers.Default;
        return asset;
    }
}
