/*
 * Opens one window and, for each car, loads a small scene of sun, ground, car and camera, then
 * moves the camera through the Views table and saves a picture at each stop. The scene is rebuilt
 * per car, so the game loop and the main camera are fetched anew after each load. A picture is
 * taken by hooking the loop's FrameEnded event for a single frame.
 */
using System.Numerics;
using Crumple.Content;
using Crumple.Content.Player;
using Crumple.Content.Vehicles;
using Crumple.Engine.Hosting;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Raylib;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;
using Crumple.Game.Vehicle;
using EngineCamera = Crumple.Engine.Rendering.Camera;

namespace Crumple.Bench;

/// <summary>
/// Pictures of every shipped car from round about, near and far (for judging the models and their levels of
/// detail by eye): "gallery --out DIR [--quality N]" writes one PNG per car and view. Needs a display.
/// </summary>
public static class GalleryScenario
{
    /// <summary>
    /// Yaw and pitch are in degrees and distance in metres, all about a focus point 0.7 m above the
    /// origin; yaw 0 puts the camera on the +Z side.
    /// </summary>
    private static readonly (string Name, float Yaw, float Pitch, float Distance)[] Views =
    [
        ("front34", 35f, 12f, 6f),
        ("rear34", 215f, 14f, 6f),
        ("side", 90f, 4f, 6.5f),
        ("front", 0f, 6f, 5.5f),
        ("rear", 180f, 8f, 5.5f),
        ("top", 60f, 55f, 7f),
        ("low", 140f, -2f, 4.5f),
        ("far", 30f, 6f, 22f),
        ("farther", 30f, 4f, 60f),
    ];

    public static void Run(string[] args)
    {
        // Takes the argument after --out; with no such option, or nothing after it, the folder is
        // "gallery".
        string dir = args.SkipWhile(a => a != "--out").Skip(1).FirstOrDefault() ?? "gallery";
        Directory.CreateDirectory(dir);
        EngineState.Reset();
        GameContent.Register();
        QualitySettings.SetLevel(BenchReport.IntOption(args, "--quality", 2));
        GameTime.VSync = false;
        GameTime.TargetFrameRate = 0;
        using var platform = new RaylibPlatform(new RaylibOptions { Audio = false, Title = "Crumple gallery" });
        var cars = new (string Name, Func<CarController> Make)[]
        {
            ("hatchback", ShippedCars.Hatchback),
            ("coupe", ShippedCars.Coupe),
        };
        foreach (var (carName, make) in cars)
        {
            SceneManager.LoadSceneNow("gallery", s =>
            {
                RenderSettings.Reset();
                DrivingSceneKit.AddSun(s);
                var ground = new SceneObject("Ground");
                ground.AddComponent<MeshFilter>().Mesh = Primitives.Plane(400f, 8, 40f);
                ground.AddComponent<MeshRenderer>().Material = new Material("Ground", new Vector4(0.5f, 0.5f, 0.5f, 1f));
                s.Add(ground);
                var car = make();
                // A kinematic body is not moved by gravity or contacts, so the car keeps the same
                // pose in all its pictures.
                car.SceneObject.GetComponent<Crumple.Engine.Physics.RigidBody>()!.IsKinematic = true;
                s.Add(car.SceneObject);
                var eye = new SceneObject("Camera") { Tag = "MainCamera" };
                eye.AddComponent<EngineCamera>().FieldOfView = 45f;
                s.Add(eye);
            });
            var loop = new GameLoop(platform);
            var cam = EngineCamera.Main!;
            foreach (var (view, yaw, pitch, distance) in Views)
            {
                var focus = new Vector3(0f, 0.7f, 0f);
                // The right-hand rotation applies first: the pitch lifts the +Z direction, then
                // the yaw swings it round the vertical. For "front" this gives about (0, 1.27,
                // 5.47); the negative pitch of "low" puts the camera at a height of about 0.54,
                // below the focus.
                var at = focus + Vector3.Transform(Vector3.UnitZ, Rotations.AngleAxis(yaw, Vector3.UnitY) * Rotations.AngleAxis(-pitch, Vector3.UnitX)) * distance;
                cam.Transform.SetPositionAndRotation(at, Rotations.LookRotation(focus - at, Vector3.UnitY));
                for (int i = 0; i < 3; i++) loop.RunFrame();
                // Saved after drawing, before the frame is shown.
                string file = Path.Combine(dir, $"{carName}-{view}.png");
                void Save() => RaylibPlatform.SaveScreenshot(file);
                loop.FrameEnded += Save;
                loop.RunFrame();
                // Save holds this view's file name, so leaving it hooked would overwrite this
                // picture with the following views.
                loop.FrameEnded -= Save;
            }
        }
        // Runs before the platform is disposed, which happens as the method returns.
        EngineState.Reset();
    }
}
