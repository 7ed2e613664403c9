using System.Numerics;
using Crumple.Content.Surfaces;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;

namespace Crumple.Content.Vehicles;

/// <summary>
/// Dresses a wheel: the tyre, rim and brake disc turn with the wheel's view, the caliper rides on the hub (it
/// steers but does not spin); the rim faces out on either side. Each part joins the car's levels of detail. The
/// materials are shared by every car, so the wheels of a scene draw together.
/// </summary>
internal static class CarWheels
{
    private static Material? tyre, alloy, disc, caliper, simple;

    private static Material Tyre => tyre ??= new Material("Tyre", Vector4.One) { MainTexture = SurfaceTextures.Tyre, Smoothness = 0.3f };

    private static Material Alloy => alloy ??= new Material("Alloy", new Vector4(0.78f, 0.79f, 0.8f, 1f)) { Smoothness = 0.72f, Metallic = 1f, DoubleSided = true };

    private static Material Disc => disc ??= new Material("Brake disc", new Vector4(0.45f, 0.44f, 0.43f, 1f)) { Smoothness = 0.5f, Metallic = 1f, DoubleSided = true };

    private static Material Caliper => caliper ??= new Material("Caliper", new Vector4(0.55f, 0.08f, 0.06f, 1f)) { Smoothness = 0.6f, ClearCoat = 0.5f };

    private static Material Simple => simple ??= new Material("Wheel", Vector4.One) { Smoothness = 0.4f };

    public static void Dress(CarBlueprint blueprint, Transform view, Transform hub, bool left, LodGroup? levels)
    {
        var set = WheelMeshes.For(blueprint.WheelRadius, blueprint.WheelWidth);
        // Wheels on the left turn round so their rims face out.
        var facing = left ? Rotations.AngleAxis(180f, Vector3.UnitY) : Quaternion.Identity;
        var near = new[]
        {
            Part(view, "tyre", set.Tyre, Tyre, facing),
            Part(view, "rim", set.Rim, Alloy, facing),
            Part(view, "brake disc", set.Disc, Disc, facing),
            Part(hub, "caliper", set.Caliper, Caliper, facing),
        };
        var medium = Part(view, "wheel medium", set.Medium, Simple, facing);
        var coarse = Part(view, "wheel coarse", set.Coarse, Simple, facing);
        foreach (var r in near) r.CastShadows = false;
        medium.CastShadows = false;
        if (levels is null || levels.Lods.Count < 3) return;
        Append(levels.Lods[0], near);
        Append(levels.Lods[1], medium);
        Append(levels.Lods[2], coarse);
    }

    private static MeshRenderer Part(Transform parent, string name, Mesh mesh, Material material, Quaternion rotation)
    {
        var o = new SceneObject(parent.SceneObject.Name + " " + name, parent);
        o.Transform.LocalRotation = rotation;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.Material = material;
        return r;
    }

    private static void Append(LodLevel level, params MeshRenderer[] renderers) => level.Renderers = [.. level.Renderers, .. renderers];
}
