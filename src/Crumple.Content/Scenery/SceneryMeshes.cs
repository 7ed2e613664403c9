using System.Numerics;
using Crumple.Engine.Rendering;

namespace Crumple.Content.Scenery;

/// <summary>
/// The shared meshes of the scenery kit, made once per process: each prop comes in a detailed version and a
/// simple one for distance (which also casts its shadow). Origins sit on the ground at the prop's middle.
/// </summary>
internal static class SceneryMeshes
{
    private static readonly Dictionary<string, Mesh> made = new();

    private static Mesh Once(string key, Func<Mesh> build)
    {
        lock (made)
        {
            if (!made.TryGetValue(key, out var m)) made[key] = m = build();
            return m;
        }
    }

    public const float BarrierLength = 3f, BarrierHeight = 0.82f;

    /// <summary>A concrete safety barrier 3 m long along z: wide sloping foot, narrow upright top.</summary>
    public static Mesh Barrier => Once("barrier", () =>
    {
        var b = new ShapeBuilder();
        Vector2[] profile = [new(-0.3f, 0f), new(0.3f, 0f), new(0.3f, 0.08f), new(0.2f, 0.25f), new(0.09f, BarrierHeight), new(-0.09f, BarrierHeight), new(-0.2f, 0.25f), new(-0.3f, 0.08f)];
        b.Extrude(profile, -BarrierLength * 0.5f + 0.01f, BarrierLength * 0.5f - 0.01f);
        return b.Build("Barrier");
    });

    public const float TyreOuter = 0.33f, TyreHeight = 0.21f;

    /// <summary>A stack of <paramref name="count"/> old tyres.</summary>
    public static Mesh TyreStack(int count) => Once("tyres " + count, () =>
    {
        var b = new ShapeBuilder();
        for (int i = 0; i < count; i++) b.Ring(new Vector3(0f, i * TyreHeight, 0f), TyreOuter, 0.19f, TyreHeight - 0.005f, 14);
        return b.Build("Tyre stack");
    });

    public static Mesh TyreStackFar(int count) => Once("tyres far " + count, () =>
    {
        var b = new ShapeBuilder();
        b.Cylinder(Vector3.Zero, count * TyreHeight, TyreOuter, TyreOuter, 7);
        return b.Build("Tyre stack far");
    });

    private static readonly Vector4 Bark = new(0.32f, 0.23f, 0.15f, 1f);

    /// <summary>A conifer about 7 m tall: a trunk and three tiers of foliage, coloured by vertex (or one cone far off).</summary>
    public static Mesh Conifer(bool far) => Once(far ? "conifer far" : "conifer", () =>
    {
        var b = new ShapeBuilder { Colour = Bark };
        b.Cylinder(Vector3.Zero, 1.6f, 0.16f, 0.1f, far ? 4 : 6, capTop: false);
        if (far)
        {
            b.Colour = new Vector4(0.16f, 0.3f, 0.14f, 1f);
            b.Cylinder(new Vector3(0f, 1.1f, 0f), 5.6f, 1.7f, 0f, 5, capTop: false, capBottom: true);
            return b.Build("Conifer far", withColours: true);
        }
        float[] bases = [1.1f, 2.6f, 4.0f], radii = [1.75f, 1.35f, 0.9f], heights = [2.6f, 2.3f, 2.7f];
        Vector4[] greens = [new(0.15f, 0.29f, 0.13f, 1f), new(0.17f, 0.32f, 0.14f, 1f), new(0.19f, 0.35f, 0.15f, 1f)];
        for (int i = 0; i < 3; i++)
        {
            b.Colour = greens[i];
            b.Cylinder(new Vector3(0f, bases[i], 0f), heights[i], radii[i], 0f, 8, capTop: false, capBottom: true);
        }
        return b.Build("Conifer", withColours: true);
    });

    /// <summary>A broadleaf tree: a trunk and a lumpy crown of three overlapping domes.</summary>
    public static Mesh Broadleaf(bool far) => Once(far ? "broadleaf far" : "broadleaf", () =>
    {
        var b = new ShapeBuilder { Colour = Bark };
        b.Cylinder(Vector3.Zero, 2.4f, 0.22f, 0.14f, far ? 4 : 6, capTop: false);
        var leaves = new Vector4(0.24f, 0.38f, 0.15f, 1f);
        if (far)
        {
            b.Colour = leaves;
            Dome(b, new Vector3(0f, 2.2f, 0f), 2.3f, 2.6f, 5, 2);
            return b.Build("Broadleaf far", withColours: true);
        }
        (Vector3 At, float R, float H)[] domes = [(new(0f, 2.1f, 0f), 2.3f, 2.8f), (new(0.9f, 2.8f, 0.5f), 1.5f, 2.2f), (new(-0.8f, 3.0f, -0.6f), 1.4f, 2.0f)];
        for (int i = 0; i < domes.Length; i++)
        {
            b.Colour = (leaves * (0.9f + 0.1f * i)) with { W = 1f };
            Dome(b, domes[i].At, domes[i].R, domes[i].H, 8, 3);
        }
        return b.Build("Broadleaf", withColours: true);
    });

    // A squashed dome (tapering frustums stacked), closed underneath.
    private static void Dome(ShapeBuilder b, Vector3 at, float radius, float height, int sides, int bands)
    {
        float y = 0f;
        float r0 = radius * 0.7f;
        b.Disc(at, r0, sides, -Vector3.UnitY);
        for (int i = 0; i < bands; i++)
        {
            float t0 = (float)i / bands, t1 = (float)(i + 1) / bands;
            float ra = radius * MathF.Sin(MathF.PI * (0.3f + 0.7f * t0) * 0.75f + 0.4f);
            float rb = i + 1 == bands ? 0f : radius * MathF.Sin(MathF.PI * (0.3f + 0.7f * t1) * 0.75f + 0.4f);
            if (i == 0) ra = r0;
            float h = height * (t1 - t0);
            b.Cylinder(at + Vector3.UnitY * y, h, ra, rb, sides, capTop: false);
            y += h;
        }
    }

    public const float PoleHeight = 9f;

    /// <summary>A street light: a tapering mast, an arm over the road (toward +z) and the lamp head.</summary>
    public static Mesh LightPole => Once("light pole", () =>
    {
        var b = new ShapeBuilder { Colour = new Vector4(0.62f, 0.63f, 0.64f, 1f) };
        b.Cylinder(Vector3.Zero, PoleHeight, 0.11f, 0.06f, 6);
        b.Box(new Vector3(-0.04f, PoleHeight - 0.25f, 0f), new Vector3(0.04f, PoleHeight - 0.15f, 1.6f));
        b.Colour = new Vector4(0.25f, 0.25f, 0.27f, 1f);
        b.Box(new Vector3(-0.16f, PoleHeight - 0.32f, 1.3f), new Vector3(0.16f, PoleHeight - 0.14f, 2.0f));
        b.Colour = new Vector4(0.95f, 0.93f, 0.8f, 1f);
        b.Quad(new Vector3(-0.13f, PoleHeight - 0.33f, 1.35f), new Vector3(0.13f, PoleHeight - 0.33f, 1.35f), new Vector3(0.13f, PoleHeight - 0.33f, 1.95f), new Vector3(-0.13f, PoleHeight - 0.33f, 1.95f), -Vector3.UnitY);
        return b.Build("Light pole", withColours: true);
    });

    public static Mesh LightPoleFar => Once("light pole far", () =>
    {
        var b = new ShapeBuilder { Colour = new Vector4(0.62f, 0.63f, 0.64f, 1f) };
        b.Box(new Vector3(-0.08f, 0f, -0.08f), new Vector3(0.08f, PoleHeight, 0.08f), bottom: false);
        b.Box(new Vector3(-0.1f, PoleHeight - 0.3f, 0f), new Vector3(0.1f, PoleHeight - 0.15f, 2.0f));
        return b.Build("Light pole far", withColours: true);
    });

    /// <summary>A traffic cone 0.7 m tall, its middle at the origin: orange, a white reflective band, a square black foot.</summary>
    public static Mesh Cone => Once("cone", () =>
    {
        var b = new ShapeBuilder { Colour = new Vector4(0.08f, 0.08f, 0.08f, 1f) };
        const float y = -0.35f;
        b.Box(new Vector3(-0.2f, y, -0.2f), new Vector3(0.2f, y + 0.04f, 0.2f));
        var orange = new Vector4(1f, 0.42f, 0.05f, 1f);
        b.Colour = orange;
        b.Cylinder(new Vector3(0f, y + 0.04f, 0f), 0.3f, 0.16f, 0.1f, 10, capTop: false);
        b.Colour = new Vector4(0.95f, 0.95f, 0.95f, 1f);
        b.Cylinder(new Vector3(0f, y + 0.34f, 0f), 0.12f, 0.1f, 0.075f, 10, capTop: false);
        b.Colour = orange;
        b.Cylinder(new Vector3(0f, y + 0.46f, 0f), 0.24f, 0.075f, 0.02f, 10);
        return b.Build("Cone", withColours: true);
    });

    /// <summary>An oil drum of <paramref name="radius"/> and <paramref name="height"/>, its middle at the origin, with two rolling hoops and a hazard stripe.</summary>
    public static Mesh Barrel(float radius, float height, Vector4 colour) => Once($"barrel {radius} {height} {colour}", () =>
    {
        var b = new ShapeBuilder { Colour = colour };
        float y = -height * 0.5f, third = height / 3f, hoop = height * 0.035f;
        b.Cylinder(new Vector3(0f, y, 0f), third, radius, radius, 14, capTop: false, capBottom: true);
        b.Cylinder(new Vector3(0f, y + third, 0f), hoop, radius * 1.04f, radius * 1.04f, 14, capTop: false);
        b.Colour = new Vector4(0.95f, 0.85f, 0.1f, 1f);
        b.Cylinder(new Vector3(0f, y + third + hoop, 0f), third - 2f * hoop, radius, radius, 14, capTop: false);
        b.Colour = colour;
        b.Cylinder(new Vector3(0f, y + 2f * third - hoop, 0f), hoop, radius * 1.04f, radius * 1.04f, 14, capTop: false);
        b.Cylinder(new Vector3(0f, y + 2f * third, 0f), third, radius, radius, 14);
        return b.Build("Barrel", withColours: true);
    });

    /// <summary>A wooden crate of <paramref name="size"/> with darker slats across its faces.</summary>
    public static Mesh Crate(float size) => Once("crate " + size, () =>
    {
        var b = new ShapeBuilder { Colour = new Vector4(0.62f, 0.45f, 0.26f, 1f) };
        float h = size * 0.5f;
        b.Box(new Vector3(-h, -h, -h), new Vector3(h, h, h));
        b.Colour = new Vector4(0.45f, 0.31f, 0.17f, 1f);
        float t = 0.012f, w = size * 0.12f;
        foreach (float y in new[] { -h + w, h - w })
        {
            b.Box(new Vector3(-h - t, y - w * 0.5f, -h - t), new Vector3(h + t, y + w * 0.5f, -h + 0.02f));
            b.Box(new Vector3(-h - t, y - w * 0.5f, h - 0.02f), new Vector3(h + t, y + w * 0.5f, h + t));
            b.Box(new Vector3(-h - t, y - w * 0.5f, -h - t), new Vector3(-h + 0.02f, y + w * 0.5f, h + t));
            b.Box(new Vector3(h - 0.02f, y - w * 0.5f, -h - t), new Vector3(h + t, y + w * 0.5f, h + t));
        }
        return b.Build("Crate", withColours: true);
    });

    /// <summary>A steel guard rail 4 m long along z: the ribbed beam on two posts.</summary>
    public static Mesh GuardRail => Once("guard rail", () =>
    {
        var b = new ShapeBuilder { Colour = new Vector4(0.7f, 0.72f, 0.74f, 1f) };
        Vector2[] beam = [new(0f, 0.5f), new(0.04f, 0.53f), new(0.02f, 0.6f), new(0.04f, 0.67f), new(0f, 0.7f), new(-0.02f, 0.66f), new(-0.01f, 0.6f), new(-0.02f, 0.54f)];
        b.Extrude(beam, -2f, 2f, caps: false);
        b.Colour = new Vector4(0.5f, 0.5f, 0.52f, 1f);
        foreach (float z in new[] { -1f, 1f }) b.Box(new Vector3(-0.09f, 0f, z - 0.04f), new Vector3(-0.02f, 0.68f, z + 0.04f), bottom: false);
        return b.Build("Guard rail", withColours: true);
    });
}
