using System.Numerics;
using Crumple.Content.Surfaces;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Physics;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;

namespace Crumple.Content.Scenery;

/// <summary>
/// Dressing for any driving scene, so there is something at every distance: ground to the horizon with tree
/// belts, concrete barriers, tyre stacks, guard rails, kerbs, light poles, trees, sheds and hangars, signs and
/// grandstands. Props of a kind share one mesh and material (they draw instanced) and switch to a simpler mesh
/// with distance; solid ones get a static collider on the world layer (the follow camera keeps out of them).
/// </summary>
public static class SceneryKit
{
    private static Material? concrete, painted, rubber, cladding, grass, kerb, roof, signBoard;

    internal static Material Concrete => concrete ??= new Material("Concrete", Vector4.One) { MainTexture = SurfaceTextures.Concrete, Smoothness = 0.12f };

    /// <summary>Vertex-coloured props (trees, poles, cones, barrels, crates, rails).</summary>
    internal static Material Painted => painted ??= new Material("Painted", Vector4.One) { Smoothness = 0.3f };

    internal static Material Rubber => rubber ??= new Material("Tyre stack", Vector4.One) { MainTexture = SurfaceTextures.Tyre, Smoothness = 0.2f };

    internal static Material Cladding => cladding ??= new Material("Cladding", new Vector4(0.75f, 0.78f, 0.8f, 1f)) { MainTexture = SurfaceTextures.Cladding, Smoothness = 0.45f, Metallic = 0.4f };

    /// <summary>Grass ground, in patches.</summary>
    public static Material Grass => grass ??= new Material("Grass", Vector4.One) { MainTexture = SurfaceTextures.Grass, Smoothness = 0.05f, WorldVariation = 0.7f };

    internal static Material KerbMaterial => kerb ??= new Material("Kerb", Vector4.One) { MainTexture = SurfaceTextures.Kerb, Smoothness = 0.35f };

    internal static Material Roof => roof ??= new Material("Roof", new Vector4(0.35f, 0.36f, 0.38f, 1f)) { MainTexture = SurfaceTextures.PaintedMetal, Smoothness = 0.3f };

    internal static Material SignBoard => signBoard ??= new Material("Sign", Vector4.One) { MainTexture = SignTextures.Chevrons, Smoothness = 0.4f };

    /// <summary>Asphalt paving: dark, patched, with the aggregate showing.</summary>
    public static Material Asphalt(string name = "Asphalt") => new(name, Vector4.One) { MainTexture = SurfaceTextures.Asphalt, Smoothness = 0.18f, WorldVariation = 0.45f };

    /// <summary>A box of <paramref name="size"/> centred on the origin, its UVs in metres (walls, blocks, slabs).</summary>
    public static Mesh Block(Vector3 size, string name = "Block")
    {
        var b = new ShapeBuilder();
        b.Box(-size * 0.5f, size * 0.5f);
        return b.Build(name);
    }

    /// <summary>Meshes and material of the loose props: a traffic cone, an oil drum, a wooden crate (vertex-coloured, drawn with <see cref="PropMaterial"/>).</summary>
    public static Mesh ConeMesh => SceneryMeshes.Cone;

    public static Mesh BarrelMesh(float radius, float height, Vector4 colour) => SceneryMeshes.Barrel(radius, height, colour);

    public static Mesh CrateMesh(float size) => SceneryMeshes.Crate(size);

    public static Material PropMaterial => Painted;

    /// <summary>Textured concrete (walls, barriers, ramps).</summary>
    public static Material ConcreteMaterial => Concrete;

    /// <summary>Where the static scenery goes: the layer the follow camera will not look through.</summary>
    public static int Layer = ContentLayers.World;

    /// <summary>
    /// Grass from the play area out to the horizon (the scene's own ground covers its middle), with belts and
    /// clumps of trees between <paramref name="clearRadius"/> and four times as far. With
    /// <paramref name="solid"/> the grass is ground a car can drive off onto.
    /// </summary>
    public static void Horizon(Scene scene, Vector3 centre, float clearRadius, int seed, bool solid = false)
    {
        var ground = new SceneObject("Far ground") { Layer = Layer };
        ground.Transform.LocalPosition = centre + new Vector3(0f, -0.03f, 0f);
        ground.AddComponent<MeshFilter>().Mesh = GroundDisc(3000f, 3f);
        var r = ground.AddComponent<MeshRenderer>();
        r.Material = Grass;
        r.CastShadows = false;
        if (solid)
        {
            var box = ground.AddComponent<BoxCollider>();
            box.Size = new Vector3(6000f, 1f, 6000f);
            box.Center = new Vector3(0f, -0.5f, 0f);
        }
        scene.Add(ground);

        var random = new RandomStream(seed);
        int clumps = 26;
        for (int c = 0; c < clumps; c++)
        {
            float a = MathF.Tau * (c + random.Range(0f, 0.6f)) / clumps;
            float d = clearRadius + 25f + random.Range(0f, clearRadius * 2.5f);
            var at = centre + new Vector3(MathF.Cos(a) * d, 0f, MathF.Sin(a) * d);
            int n = random.Range(4, 11);
            for (int k = 0; k < n; k++)
            {
                var p = at + new Vector3(random.Range(-18f, 18f), 0f, random.Range(-18f, 18f));
                Tree(scene, p, random.Range(0f, 360f), random.Range(0.8f, 1.35f), random.Value < 0.55f, solid: false);
            }
        }
    }

    /// <summary>A flat disc of grass facing up, its UVs one repeat per <paramref name="tile"/> metres.</summary>
    private static Mesh GroundDisc(float radius, float tile)
    {
        const int sides = 24;
        var verts = new Vector3[sides + 1];
        var uvs = new Vector2[sides + 1];
        var tris = new int[sides * 3];
        verts[0] = Vector3.Zero;
        for (int k = 0; k < sides; k++)
        {
            float a = MathF.Tau * k / sides;
            verts[k + 1] = new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius);
            uvs[k + 1] = new Vector2(verts[k + 1].X, verts[k + 1].Z) / tile;
        }
        for (int k = 0; k < sides; k++)
        {
            tris[k * 3] = 0;
            tris[k * 3 + 1] = k % sides + 1;
            tris[k * 3 + 2] = (k + 1) % sides + 1;
        }
        var mesh = new Mesh("Ground disc") { Vertices = verts, UV = uvs, Triangles = tris };
        // Wound to face up.
        if (Vector3.Cross(verts[tris[1]] - verts[0], verts[tris[2]] - verts[0]).Y < 0f)
            for (int k = 0; k < sides; k++) (tris[k * 3 + 1], tris[k * 3 + 2]) = (tris[k * 3 + 2], tris[k * 3 + 1]);
        mesh.Triangles = tris;
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A prop with a near and a far mesh that switches by its size on screen; the far one casts the shadow.</summary>
    private static SceneObject Prop(string name, Vector3 position, float yaw, Mesh near, Mesh far, Material material, float size, Material? farMaterial = null)
    {
        var o = new SceneObject(name) { Layer = Layer };
        o.Transform.SetLocalPositionAndRotation(position, Rotations.AngleAxis(yaw, Vector3.UnitY));
        var nearObject = new SceneObject(name + " near", o.Transform) { Layer = Layer };
        nearObject.AddComponent<MeshFilter>().Mesh = near;
        var nr = nearObject.AddComponent<MeshRenderer>();
        nr.Material = material;
        var farObject = new SceneObject(name + " far", o.Transform) { Layer = Layer };
        farObject.AddComponent<MeshFilter>().Mesh = far;
        var fr = farObject.AddComponent<MeshRenderer>();
        fr.Material = farMaterial ?? material;
        var lods = o.AddComponent<LodGroup>();
        lods.Size = size;
        lods.Lods = [new LodLevel(0.06f, nr), new LodLevel(0f, fr)];
        return o;
    }

    /// <summary>A tree (a conifer or a broadleaf), scaled; solid ones stop cars at the trunk.</summary>
    public static SceneObject Tree(Scene scene, Vector3 position, float yaw, float scale, bool conifer, bool solid = true)
    {
        var o = Prop(conifer ? "Conifer" : "Broadleaf", position, yaw,
            conifer ? SceneryMeshes.Conifer(false) : SceneryMeshes.Broadleaf(false),
            conifer ? SceneryMeshes.Conifer(true) : SceneryMeshes.Broadleaf(true), Painted, 7f * scale);
        o.Transform.LocalScale = new Vector3(scale);
        if (solid)
        {
            var trunk = o.AddComponent<BoxCollider>();
            trunk.Size = new Vector3(0.4f, 3f, 0.4f);
            trunk.Center = new Vector3(0f, 1.5f, 0f);
        }
        scene.Add(o);
        return o;
    }

    /// <summary>Trees scattered over a rectangle (centre, half sizes), kept <paramref name="spacing"/> apart on average.</summary>
    public static void Trees(Scene scene, Vector3 centre, Vector2 halfSize, float spacing, int seed, bool solid = true)
    {
        var random = new RandomStream(seed);
        int nx = Math.Max(1, (int)(halfSize.X * 2f / spacing)), nz = Math.Max(1, (int)(halfSize.Y * 2f / spacing));
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
            {
                if (random.Value < 0.25f) continue;
                var p = centre + new Vector3(-halfSize.X + (i + random.Range(0.1f, 0.9f)) * spacing, 0f, -halfSize.Y + (j + random.Range(0.1f, 0.9f)) * spacing);
                Tree(scene, p, random.Range(0f, 360f), random.Range(0.75f, 1.3f), random.Value < 0.5f, solid);
            }
    }

    /// <summary>Concrete barriers end to end from <paramref name="from"/> to <paramref name="to"/> (on the ground).</summary>
    public static void Barriers(Scene scene, Vector3 from, Vector3 to)
    {
        var d = to - from;
        float length = new Vector2(d.X, d.Z).Length();
        int n = Math.Max(1, (int)MathF.Round(length / SceneryMeshes.BarrierLength));
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        for (int i = 0; i < n; i++)
        {
            var p = Vector3.Lerp(from, to, (i + 0.5f) / n);
            var o = new SceneObject("Barrier") { Layer = Layer };
            o.Transform.SetLocalPositionAndRotation(p, Rotations.AngleAxis(yaw, Vector3.UnitY));
            o.AddComponent<MeshFilter>().Mesh = SceneryMeshes.Barrier;
            o.AddComponent<MeshRenderer>().Material = Concrete;
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.5f, SceneryMeshes.BarrierHeight, SceneryMeshes.BarrierLength);
            box.Center = new Vector3(0f, SceneryMeshes.BarrierHeight * 0.5f, 0f);
            scene.Add(o);
        }
    }

    /// <summary>Stacks of old tyres, <paramref name="high"/> tyres each, every <paramref name="spacing"/> metres along a line.</summary>
    public static void TyreStacks(Scene scene, Vector3 from, Vector3 to, float spacing, int high = 4)
    {
        var d = to - from;
        int n = Math.Max(1, (int)MathF.Round(new Vector2(d.X, d.Z).Length() / spacing) + 1);
        for (int i = 0; i < n; i++)
        {
            var p = n == 1 ? from : Vector3.Lerp(from, to, (float)i / (n - 1));
            var o = Prop("Tyre stack", p, i * 37f, SceneryMeshes.TyreStack(high), SceneryMeshes.TyreStackFar(high), Rubber, high * SceneryMeshes.TyreHeight);
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector3(SceneryMeshes.TyreOuter * 1.8f, high * SceneryMeshes.TyreHeight, SceneryMeshes.TyreOuter * 1.8f);
            box.Center = new Vector3(0f, high * SceneryMeshes.TyreHeight * 0.5f, 0f);
            scene.Add(o);
        }
    }

    /// <summary>Steel guard rail along a line, its face toward <paramref name="facing"/>'s side (+1 right of the line's direction).</summary>
    public static void GuardRail(Scene scene, Vector3 from, Vector3 to, float facing = 1f)
    {
        var d = to - from;
        float length = new Vector2(d.X, d.Z).Length();
        int n = Math.Max(1, (int)MathF.Round(length / 4f));
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI + (facing < 0f ? 180f : 0f);
        for (int i = 0; i < n; i++)
        {
            var p = Vector3.Lerp(from, to, (i + 0.5f) / n);
            var o = new SceneObject("Guard rail") { Layer = Layer };
            o.Transform.SetLocalPositionAndRotation(p, Rotations.AngleAxis(yaw, Vector3.UnitY));
            o.AddComponent<MeshFilter>().Mesh = SceneryMeshes.GuardRail;
            o.AddComponent<MeshRenderer>().Material = Painted;
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.15f, 0.72f, 4f);
            box.Center = new Vector3(-0.02f, 0.36f, 0f);
            scene.Add(o);
        }
    }

    /// <summary>A red and white kerb strip along a line, <paramref name="width"/> wide, slightly raised.</summary>
    public static void Kerb(Scene scene, Vector3 from, Vector3 to, float width = 0.9f)
    {
        var d = to - from;
        float length = d.Length();
        var along = d / length;
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, along)) * (width * 0.5f);
        var b = new ShapeBuilder();
        var lift = new Vector3(0f, 0.04f, 0f);
        b.Quad(from - side + lift, from + side + lift, to + side + lift, to - side + lift, Vector3.UnitY);
        var mesh = b.Build("Kerb");
        // The texture's blocks run along the kerb: u along it (1.6 m a repeat), v across.
        var uv = mesh.UV;
        uv[0] = new Vector2(0f, 0f);
        uv[1] = new Vector2(0f, 1f);
        uv[2] = new Vector2(length / 1.6f, 1f);
        uv[3] = new Vector2(length / 1.6f, 0f);
        mesh.UV = uv;
        var o = new SceneObject("Kerb") { Layer = Layer };
        o.AddComponent<MeshFilter>().Mesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.Material = KerbMaterial;
        r.CastShadows = false;
        scene.Add(o);
    }

    /// <summary>Street lights every <paramref name="spacing"/> metres along a line, their arms reaching toward <paramref name="over"/>.</summary>
    public static void LightPoles(Scene scene, Vector3 from, Vector3 to, float spacing, Vector3 over)
    {
        var d = to - from;
        int n = Math.Max(1, (int)(new Vector2(d.X, d.Z).Length() / spacing) + 1);
        for (int i = 0; i < n; i++)
        {
            var p = n == 1 ? from : Vector3.Lerp(from, to, (float)i / (n - 1));
            var toward = over - p;
            float yaw = MathF.Atan2(toward.X, toward.Z) * 180f / MathF.PI;
            var o = Prop("Light pole", p, yaw, SceneryMeshes.LightPole, SceneryMeshes.LightPoleFar, Painted, SceneryMeshes.PoleHeight);
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.22f, SceneryMeshes.PoleHeight, 0.22f);
            box.Center = new Vector3(0f, SceneryMeshes.PoleHeight * 0.5f, 0f);
            scene.Add(o);
        }
    }

    /// <summary>A shed or workshop: clad walls, a darker roof with a low pitch, a roller door on its front (+z side).</summary>
    public static SceneObject Shed(Scene scene, Vector3 position, float yaw, Vector3 size)
    {
        var b = new ShapeBuilder();
        var h = size * 0.5f;
        b.Box(new Vector3(-h.X, 0f, -h.Z), new Vector3(h.X, size.Y, h.Z), bottom: false);
        var walls = b.Build("Shed walls");
        var rb = new ShapeBuilder();
        float eave = size.Y, ridge = size.Y + size.X * 0.12f;
        rb.Quad(new Vector3(-h.X - 0.3f, eave, -h.Z - 0.3f), new Vector3(0f, ridge, -h.Z - 0.3f), new Vector3(0f, ridge, h.Z + 0.3f), new Vector3(-h.X - 0.3f, eave, h.Z + 0.3f), new Vector3(-0.3f, 1f, 0f));
        rb.Quad(new Vector3(h.X + 0.3f, eave, h.Z + 0.3f), new Vector3(0f, ridge, h.Z + 0.3f), new Vector3(0f, ridge, -h.Z - 0.3f), new Vector3(h.X + 0.3f, eave, -h.Z - 0.3f), new Vector3(0.3f, 1f, 0f));
        rb.Colour = Vector4.One;
        // Gables.
        rb.Quad(new Vector3(-h.X, eave, h.Z), new Vector3(h.X, eave, h.Z), new Vector3(0.05f, ridge, h.Z), new Vector3(-0.05f, ridge, h.Z), Vector3.UnitZ);
        rb.Quad(new Vector3(h.X, eave, -h.Z), new Vector3(-h.X, eave, -h.Z), new Vector3(-0.05f, ridge, -h.Z), new Vector3(0.05f, ridge, -h.Z), -Vector3.UnitZ);
        var roofMesh = rb.Build("Shed roof");
        var door = new ShapeBuilder { Colour = new Vector4(0.45f, 0.47f, 0.5f, 1f) };
        float dw = MathF.Min(size.X * 0.6f, 5f), dh = MathF.Min(size.Y * 0.75f, 4.5f);
        door.Box(new Vector3(-dw * 0.5f, 0f, h.Z), new Vector3(dw * 0.5f, dh, h.Z + 0.08f), bottom: false);
        door.Colour = new Vector4(0.2f, 0.2f, 0.22f, 1f);
        door.Box(new Vector3(-dw * 0.5f - 0.15f, dh, h.Z), new Vector3(dw * 0.5f + 0.15f, dh + 0.25f, h.Z + 0.15f), bottom: false);
        var doorMesh = door.Build("Shed door", withColours: true);

        var o = new SceneObject("Shed") { Layer = Layer };
        o.Transform.SetLocalPositionAndRotation(position, Rotations.AngleAxis(yaw, Vector3.UnitY));
        Part(o, "walls", walls, Cladding);
        Part(o, "roof", roofMesh, Roof);
        Part(o, "door", doorMesh, Painted);
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        scene.Add(o);
        return o;
    }

    /// <summary>A hangar: a round-topped hall of ribbed cladding with a wide door in its front end (+z side).</summary>
    public static SceneObject Hangar(Scene scene, Vector3 position, float yaw, float width, float length)
    {
        float r = width * 0.5f;
        const int sides = 12;
        var b = new ShapeBuilder();
        // From the right foot up over the round top to the left foot.
        var outline = new List<Vector2> { new(r, 0f) };
        for (int k = 0; k <= sides; k++)
        {
            float a = MathF.PI * k / sides;
            outline.Add(new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r * 0.85f + 1.2f));
        }
        outline.Add(new Vector2(-r, 0f));
        b.Extrude(outline.ToArray(), -length * 0.5f, length * 0.5f);
        var hall = b.Build("Hangar");
        var door = new ShapeBuilder { Colour = new Vector4(0.3f, 0.33f, 0.36f, 1f) };
        float dw = width * 0.6f, dh = r * 0.85f + 0.6f;
        door.Box(new Vector3(-dw * 0.5f, 0f, length * 0.5f), new Vector3(dw * 0.5f, dh, length * 0.5f + 0.1f), bottom: false);
        var doorMesh = door.Build("Hangar door", withColours: true);

        var o = new SceneObject("Hangar") { Layer = Layer };
        o.Transform.SetLocalPositionAndRotation(position, Rotations.AngleAxis(yaw, Vector3.UnitY));
        Part(o, "hall", hall, Cladding);
        Part(o, "door", doorMesh, Painted);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, r * 0.85f + 1.2f, length);
        box.Center = new Vector3(0f, (r * 0.85f + 1.2f) * 0.5f, 0f);
        scene.Add(o);
        return o;
    }

    /// <summary>A board on two posts facing −z of its rotation (toward whoever drives at it): chevrons, a distance, or a name.</summary>
    public static SceneObject Sign(Scene scene, Vector3 position, float yaw, Vector2 size, Texture? face = null)
    {
        var b = new ShapeBuilder { Colour = new Vector4(0.55f, 0.56f, 0.58f, 1f) };
        float post = 0.06f, lift = 0.5f;
        foreach (float x in new[] { -size.X * 0.35f, size.X * 0.35f })
            b.Box(new Vector3(x - post, 0f, 0.02f), new Vector3(x + post, lift + size.Y, 0.14f), bottom: false);
        b.Colour = new Vector4(0.25f, 0.26f, 0.28f, 1f);
        b.Box(new Vector3(-size.X * 0.5f, lift, 0f), new Vector3(size.X * 0.5f, lift + size.Y, 0.04f));
        var frame = b.Build("Sign frame", withColours: true);
        var faceBuilder = new ShapeBuilder();
        faceBuilder.Quad(new Vector3(size.X * 0.5f, lift + size.Y, -0.005f), new Vector3(-size.X * 0.5f, lift + size.Y, -0.005f),
            new Vector3(-size.X * 0.5f, lift, -0.005f), new Vector3(size.X * 0.5f, lift, -0.005f), -Vector3.UnitZ);
        var faceMesh = faceBuilder.Build("Sign face");
        faceMesh.UV = [new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, 1f)];

        var o = new SceneObject("Sign") { Layer = Layer };
        o.Transform.SetLocalPositionAndRotation(position, Rotations.AngleAxis(yaw, Vector3.UnitY));
        Part(o, "frame", frame, Painted);
        Part(o, "face", faceMesh, face is null ? SignBoard : new Material("Sign " + face.Name, Vector4.One) { MainTexture = face, Smoothness = 0.4f });
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(size.X, lift + size.Y, 0.2f);
        box.Center = new Vector3(0f, (lift + size.Y) * 0.5f, 0.07f);
        scene.Add(o);
        return o;
    }

    /// <summary>A grandstand along its x axis, seats rising toward +z, a roof on posts over them, facing −z.</summary>
    public static SceneObject Grandstand(Scene scene, Vector3 position, float yaw, float length, int rows = 8)
    {
        var b = new ShapeBuilder();
        const float step = 0.8f, rise = 0.45f;
        float hl = length * 0.5f;
        for (int i = 0; i < rows; i++)
        {
            b.Colour = i % 2 == 0 ? new Vector4(0.2f, 0.35f, 0.6f, 1f) : new Vector4(0.75f, 0.75f, 0.75f, 1f);
            b.Box(new Vector3(-hl, 0f, i * step), new Vector3(hl, 0.6f + i * rise, (i + 1) * step), bottom: false);
        }
        float back = rows * step, top = 0.6f + rows * rise + 2.6f;
        b.Colour = new Vector4(0.5f, 0.5f, 0.52f, 1f);
        for (float x = -hl; x <= hl + 0.01f; x += length / 4f)
            b.Box(new Vector3(x - 0.12f, 0f, back - 0.25f), new Vector3(x + 0.12f, top, back), bottom: false);
        b.Colour = new Vector4(0.85f, 0.85f, 0.87f, 1f);
        b.Box(new Vector3(-hl - 0.5f, top, -1f), new Vector3(hl + 0.5f, top + 0.25f, back + 0.3f));
        var mesh = b.Build("Grandstand", withColours: true);
        var o = new SceneObject("Grandstand") { Layer = Layer };
        o.Transform.SetLocalPositionAndRotation(position, Rotations.AngleAxis(yaw, Vector3.UnitY));
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().Material = Painted;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(length, 0.6f + rows * rise, back);
        box.Center = new Vector3(0f, (0.6f + rows * rise) * 0.5f, back * 0.5f);
        scene.Add(o);
        return o;
    }

    private static void Part(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var o = new SceneObject(parent.Name + " " + name, parent.Transform) { Layer = parent.Layer };
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().Material = material;
    }
}
