using System.Numerics;
using Crumple.Content.Ground;
using Crumple.Content.Vehicles;
using Crumple.Engine.Physics;
using Crumple.Engine.Scenes;
using Crumple.Game.Vehicle;

namespace Crumple.Game.Tests.Vehicle;

/// <summary>A flat asphalt box with a scripted reference car on it.</summary>
internal static class CarTestBed
{
    public static SceneObject FlatGround(Scene scene, GroundConfig? ground = null, Vector3? center = null, float size = 600f)
    {
        var obj = new SceneObject("Ground");
        obj.Transform.LocalPosition = (center ?? Vector3.Zero) + new Vector3(0f, -0.5f, 0f);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        if (ground is not null) obj.AddComponent<ObjectGroundEntity>().GroundConfig = ground;
        scene.Add(obj);
        return obj;
    }

    /// <summary>Adds a car built from <paramref name="template"/> with a scripted driver (unless <paramref name="driver"/> is false).</summary>
    public static CarController AddCar(Scene scene, CarController template, Vector3 position, float yaw = 0f, bool driver = true)
    {
        var root = template.SceneObject;
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        if (driver) root.AddComponent<ScriptedCarControl>();
        scene.Add(root);
        return template;
    }

    /// <summary>A scene with flat asphalt and the reference hatchback standing on it.</summary>
    public static CarController Hatchback(Action<CarController>? edit = null, bool driver = true, float groundSize = 600f)
    {
        var scene = SceneManager.CreateEmpty("CarTest");
        FlatGround(scene, GroundTypes.Asphalt(), size: groundSize);
        var template = CarTemplates.Hatchback();
        edit?.Invoke(template);
        // Long grounds start the car near one end so straight runs stay on it.
        float z = groundSize > 1000f ? -groundSize * 0.5f + 50f : 0f;
        return AddCar(scene, template, new Vector3(0f, 0.05f, z), 0f, driver);
    }

    public static ScriptedCarControl Driver(this CarController car) => car.GetComponent<ScriptedCarControl>()!;
}
