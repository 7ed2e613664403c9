/*
 * Builds six small prop groups in code, each a parent object whose children carry their own
 * collider, rigid body and mesh, so pieces of a stack can move separately. The first read of the
 * public list runs the builder, which makes one material per kind and passes it to the two helpers
 * that assemble each piece. Piece positions are local to the parent and mark centres, so a piece
 * of height h rests on the parent's y = 0 at h / 2.
 */
using System.Numerics;
using Crumple.Engine.Physics;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;

namespace Crumple.Content.Props;

/// <summary>Loose things to scatter and knock over: crate stacks, barrels, cones, tyre piles, pallets and a skip.</summary>
public static class YardProps
{
    /// <summary>
    /// Null until the first read; later reads return this same list, so a change to a template
    /// shows to every reader.
    /// </summary>
    private static List<SceneObject>? templates;

    /// <summary>Detached templates, built once.</summary>
    public static IReadOnlyList<SceneObject> Templates => templates ??= Build();

    private static List<SceneObject> Build()
    {
        var crate = new Material("Yard crate", new Vector4(0.6f, 0.42f, 0.22f, 1f));
        var barrel = new Material("Yard barrel", new Vector4(0.12f, 0.35f, 0.7f, 1f)) { Smoothness = 0.5f };
        var cone = new Material("Yard cone", new Vector4(1f, 0.45f, 0.05f, 1f));
        var rubber = new Material("Yard tyres", new Vector4(0.07f, 0.07f, 0.08f, 1f)) { Smoothness = 0.15f };
        var wood = new Material("Yard pallet", new Vector4(0.72f, 0.6f, 0.4f, 1f));
        var skip = new Material("Yard skip", new Vector4(0.85f, 0.7f, 0.1f, 1f)) { Smoothness = 0.35f };

        var crates = new SceneObject("Crate stack");
        // Crates 0 and 1 sit at x = 0 and 1.25, leaving 0.05 between them; crate 2 straddles them,
        // its centre at 1.8 putting its underside on their tops at 1.2.
        for (int i = 0; i < 3; i++) Box(crates, "Crate", new Vector3(i == 2 ? 0.6f : i * 1.25f, i == 2 ? 1.8f : 0.6f, 0f), new Vector3(1.2f), 35f, crate);
        var barrels = new SceneObject("Barrels");
        // Remainder and quotient give a 2 by 2 grid, so i = 3 lands at x = z = 1.05.
        for (int i = 0; i < 4; i++) Barrel(barrels, new Vector3((i % 2) * 1.05f, 0.6f, (i / 2) * 1.05f), barrel);
        var cones = new SceneObject("Cones");
        for (int i = 0; i < 5; i++) Box(cones, "Cone", new Vector3(i * 1.2f - 2.4f, 0.35f, (i % 2) * 0.8f), new Vector3(0.4f, 0.7f, 0.4f), 3f, cone);
        var tyres = new SceneObject("Tyre pile");
        // The 0.3 step exceeds the 0.28 height, so neighbours start 0.02 apart instead of
        // overlapping.
        for (int i = 0; i < 4; i++) Box(tyres, "Tyre", new Vector3(0f, 0.15f + i * 0.3f, 0f), new Vector3(1.2f, 0.28f, 1.2f), 12f, rubber);
        var pallets = new SceneObject("Pallets");
        for (int i = 0; i < 3; i++) Box(pallets, "Pallet", new Vector3(0f, 0.08f + i * 0.16f, 0f), new Vector3(1.2f, 0.15f, 1f), 15f, wood);
        var skipObject = new SceneObject("Skip");
        Box(skipObject, "Skip", new Vector3(0f, 0.9f, 0f), new Vector3(2.2f, 1.8f, 4f), 900f, skip);
        return [crates, barrels, cones, tyres, pallets, skipObject];
    }

    /// <summary>
    /// The one size feeds both collider and mesh, keeping them matched.
    /// </summary>
    private static void Box(SceneObject parent, string name, Vector3 position, Vector3 size, float mass, Material material)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = position;
        o.AddComponent<BoxCollider>().Size = size;
        o.AddComponent<RigidBody>().Mass = mass;
        o.AddComponent<MeshFilter>().Mesh = Primitives.Cube(size, name);
        o.AddComponent<MeshRenderer>().Material = material;
    }

    private static void Barrel(SceneObject parent, Vector3 position, Material material)
    {
        var o = new SceneObject("Barrel", parent.Transform);
        o.Transform.LocalPosition = position;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.45f;
        // Half this height is the 0.6 the caller uses for y; change them together.
        capsule.Height = 1.2f;
        o.AddComponent<RigidBody>().Mass = 30f;
        o.AddComponent<MeshFilter>().Mesh = Primitives.Cube(new Vector3(0.85f, 1.2f, 0.85f), "Barrel");
        o.AddComponent<MeshRenderer>().Material = material;
    }
}
