using System.Numerics;
using Crumple.Content;
using Crumple.Content.Vehicles;
using Crumple.Engine.Audio;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Physics;
using Crumple.Engine.Scenes;
using Crumple.Game.Fx;
using Crumple.Game.Tests.Vehicle;
using Crumple.Game.Vehicle;

namespace Crumple.Game.Tests.Fx;

/// <summary>Small scenes for the sound tests: quiet ground, walls, a camera to see the car by (impacts need it).</summary>
internal static class SoundTestBed
{
    /// <summary>A flat ground whose tyres make no sound, a camera watching the car, and the car.</summary>
    public static CarController QuietScene(CarController template, Vector3 start, float yaw = 0f, Vector3? eye = null)
    {
        var scene = SceneManager.CreateEmpty("Sound");
        CarTestBed.FlatGround(scene, new GroundConfig { Caption = "Silent" }, size: 2000f);
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var at = eye ?? start + new Vector3(-12f, 6f, 0f);
        camera.Transform.SetPositionAndRotation(at, Rotations.LookRotation(start - at, Vector3.UnitY));
        camera.AddComponent<Crumple.Engine.Rendering.Camera>().FarClipPlane = 2000f;
        scene.Add(camera);
        return CarTestBed.AddCar(scene, template, start, yaw);
    }

    /// <summary>A static concrete wall (the world's layer) centred at <paramref name="position"/>.</summary>
    public static SceneObject Wall(Vector3 position, Vector3 size, float yaw = 0f)
    {
        var wall = new SceneObject("Wall") { Layer = ContentLayers.World };
        wall.Transform.SetLocalPositionAndRotation(position, Rotations.AngleAxis(yaw, Vector3.UnitY));
        wall.AddComponent<BoxCollider>().Size = size;
        SceneManager.ActiveScene!.Add(wall);
        return wall;
    }

    public static CarSFX Sounds(this CarController car) => car.GetComponentInChildren<CarSFX>(true)!;

    /// <summary>A steady tone (a clip a test can find in the mix by its frequency).</summary>
    public static AudioClip Tone(string name, float hz, float seconds, float amplitude = 0.5f) =>
        AudioSynth.Envelope(AudioSynth.Sine(name, hz, seconds, amplitude), 0.002f, 100f);

    /// <summary>The hatchback with its backfires silenced (they would land in every measurement).</summary>
    public static CarController QuietHatchback()
    {
        var car = CarTemplates.Hatchback();
        car.Sounds().BackFireClips.Clear();
        return car;
    }
}
