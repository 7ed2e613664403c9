using System.Numerics;
using Crumple.Content.Damage;
using Crumple.Content.Vehicles;
using Crumple.Engine.Scenes;
using Crumple.Game.AI;
using Crumple.Game.Scenes;
using Crumple.Game.Vehicle;

namespace Crumple.Content.Tracks;

/// <summary>The cars, paints, names and driving characters of the computer field.</summary>
public static class RaceField
{
    /// <summary>Tag of computer-driven cars.</summary>
    public const string AITag = "AI";

    public const string PlayerTag = "Player";

    public static readonly string[] DriverNames =
    [
        "M. Okafor", "L. Brandt", "S. Ishikawa", "R. Alvarez", "T. Lindqvist", "C. Moreau", "J. Kowalski",
        "A. Rossi", "N. Haddad", "E. Novak", "P. Sandoval", "H. Nakamura", "D. Fischer", "V. Petrova",
        "G. O'Neill", "B. Laurent", "K. Mensah", "I. Costa", "F. Berg", "Y. Tanaka",
    ];

    private static readonly Vector4[] Paints =
    [
        new(0.85f, 0.1f, 0.1f, 1f), new(0.1f, 0.3f, 0.85f, 1f), new(0.95f, 0.75f, 0.1f, 1f), new(0.1f, 0.6f, 0.25f, 1f),
        new(0.95f, 0.95f, 0.95f, 1f), new(0.1f, 0.1f, 0.12f, 1f), new(0.95f, 0.45f, 0.05f, 1f), new(0.5f, 0.15f, 0.65f, 1f),
        new(0.1f, 0.7f, 0.8f, 1f), new(0.6f, 0.6f, 0.62f, 1f),
    ];

    /// <summary>Paint of the <paramref name="index"/>th car of a field.</summary>
    public static Vector4 Paint(int index) => Paints[index % Paints.Length];

    /// <summary>
    /// A crashable car of one of the two shipped kinds (even index: coupé, odd: hatchback), painted, not yet in a scene.
    /// </summary>
    public static CarController Car(int index, Vector4 paint)
    {
        var blueprint = index % 2 == 0 ? CarTemplates.CoupeBlueprint() : CarTemplates.HatchbackBlueprint();
        blueprint.Color = paint;
        var car = CarTemplates.Build(blueprint);
        CarDamageContent.Equip(car);
        return car;
    }

    /// <summary>Puts a car on <paramref name="slot"/> in <paramref name="scene"/> under <paramref name="name"/> and <paramref name="tag"/>.</summary>
    public static CarController Place(Scene scene, CarController car, GridSlot slot, string name, string tag)
    {
        var root = car.SceneObject;
        root.Name = name;
        root.Tag = tag;
        root.Transform.SetLocalPositionAndRotation(slot.Position + new Vector3(0f, 0.1f, 0f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, slot.Yaw * MathF.PI / 180f));
        scene.Add(root);
        return car;
    }

    /// <summary>
    /// A spawner that makes the car chosen in the menu on <paramref name="slot"/> (a start point tagged "Respawn",
    /// where a repair without a car puts it) as the scene starts, tagged "Player".
    /// </summary>
    public static CarSpawner PlayerSpawner(Scene scene, GridSlot slot)
    {
        var point = new SceneObject("Player start") { Tag = "Respawn" };
        point.Transform.SetLocalPositionAndRotation(slot.Position + new Vector3(0f, 0.1f, 0f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, slot.Yaw * MathF.PI / 180f));
        scene.Add(point);
        var spawner = new SceneObject("Car spawner").AddComponent<CarSpawner>();
        spawner.carPrefabs = CarRoster.ToArray();
        spawner.spawnPoint = point.Transform;
        scene.Add(spawner.SceneObject);
        return spawner;
    }

    /// <summary>
    /// Three race characters, handed out in turn: a patient one that keeps its distance, a steady one and a bold one
    /// that dives for gaps. Their rays see cars (the default layer) and nothing of the static world.
    /// </summary>
    public static RaceAIConfigAsset[] RaceCharacters()
    {
        var patient = RaceCharacter("Patient", aggressiveness: 0.25f, maxSpeed: 80f);
        var steady = RaceCharacter("Steady", aggressiveness: 0.5f, maxSpeed: 80f);
        var bold = RaceCharacter("Bold", aggressiveness: 0.8f, maxSpeed: 80f);
        return [patient, steady, bold];
    }

    private static RaceAIConfigAsset RaceCharacter(string name, float aggressiveness, float maxSpeed)
    {
        var asset = new RaceAIConfigAsset { Name = name };
        asset.AIConfig.MaxSpeed = maxSpeed;
        // The route's limits already slow the car for its corners; the look ahead only checks a turn sharper than foreseen.
        asset.AIConfig.LookAngleSppedFactor = 150f;
        asset.RaceAIConfig.Aggressiveness = aggressiveness;
        asset.RaceAIConfig.ObstacleHitMask = 1 << ContentLayers.Default;
        return asset;
    }
}
