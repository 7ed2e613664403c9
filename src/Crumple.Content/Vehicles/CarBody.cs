/*
 * Builds the meshes of a car body once per shape and hangs them under a car's root object. Fit
 * asks Generate for the meshes, which come from a locked static cache keyed on the blueprint's
 * dimensions, then creates child objects for shell, windows, trim, cabin and the two simpler
 * levels. What later code needs to find again goes into the CarBodyLayout that Fit returns. Meshes
 * are shared between cars of one shape, while paint and number plate belong to the single car.
 */
using System.Numerics;
using Crumple.Content.Damage;
using Crumple.Content.Surfaces;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;

namespace Crumple.Content.Vehicles;

/// <summary>
/// Dresses a car template with its body: the detailed shell with panel seams and window openings, the glass,
/// and two simpler shells for distance, held together by a <see cref="LodGroup"/> on the car.
/// </summary>
public static class CarBody
{
    /// <summary>Name of the body's object (the detailed shell).</summary>
    public const string BodyName = "Body";

    /// <summary>Screen heights at which the car switches to the medium and the coarse body.</summary>
    public const float MediumFrom = 0.22f, CoarseFrom = 0.07f;

    /// <summary>The generated meshes of one body shape, shared by every car of that shape (denting works on private copies).</summary>
    private sealed class Generated
    {
        public BodyMesher.Detailed Detailed = null!;
        /// <summary>
        /// Sub-mesh order in the trim and interior meshes has to match the material arrays that Fit
        /// assigns to their renderers.
        /// </summary>
        public Mesh Trim = null!, MediumTrim = null!, Interior = null!, Medium = null!, Coarse = null!;
        public Vector3 Eye, SteeringWheel, Binnacle;
        /// <summary>
        /// Filled while the full trim is built; Fit copies the positions, normals and sizes into
        /// the layout.
        /// </summary>
        public CarTrim.Lamps Lamps = null!;
    }

    /// <summary>
    /// Entries are never removed, so a shape's meshes stay alive once built. Read and written only
    /// under its own lock.
    /// </summary>
    private static readonly Dictionary<(BodyStyle, float, float, float, float, float, float, float), Generated> cache = new();

    private static Generated Generate(CarBlueprint blueprint)
    {
        // A blueprint value that changes the generated geometry must be part of this key, or a car
        // would receive the meshes of another shape. Colour and mass are left out, so cars
        // differing only in those share one entry.
        var key = (blueprint.Body, blueprint.Length, blueprint.Width, blueprint.Height, blueprint.WheelBase, blueprint.FrontAxleZ, blueprint.WheelRadius, blueprint.Track);
        // Held during the whole build, so a second thread asking for the same shape waits and then
        // finds the finished entry instead of building it again.
        lock (cache)
        {
            if (cache.TryGetValue(key, out var made)) return made;
            var design = BodyDesign.For(blueprint);
            string name = blueprint.Body.ToString();
            made = new Generated
            {
                Detailed = BodyMesher.BuildDetailed(new BodyGrid(design, BodyGrid.Fine), name + " body"),
                Medium = BodyMesher.BuildPlain(new BodyGrid(design, BodyGrid.Medium), name + " body medium"),
                Coarse = BodyMesher.BuildPlain(new BodyGrid(design, BodyGrid.Coarse), name + " body coarse"),
                Lamps = new CarTrim.Lamps(),
            };
            // Both trims are fitted against this one probe of an extra plain shell on the fine
            // grid, which is not kept afterwards.
            var probe = new SurfaceProbe(BodyMesher.BuildPlain(new BodyGrid(design, BodyGrid.Fine), name + " probe"));
            made.Trim = CarTrim.Build(design, probe, name + " trim", made.Lamps);
            // The medium trim gets a throwaway Lamps, so the lamp data recorded by the full trim
            // stays as it was.
            made.MediumTrim = CarTrim.Build(design, probe, name + " trim medium", new CarTrim.Lamps(), medium: true);
            made.Interior = CarInterior.Build(design, name + " interior");
            made.Eye = CarInterior.Eye(design);
            made.SteeringWheel = CarInterior.SteeringWheel(design);
            made.Binnacle = CarInterior.Binnacle(design);
            // Stored only once complete: an exception in an earlier step leaves no half-filled
            // entry behind, and the next call starts afresh.
            cache[key] = made;
            return made;
        }
    }

    /// <summary>
    /// Call once per root, since each call adds another body object and LodGroup. The paint's name
    /// and colour must be final beforehand because the plate text is derived from them here.
    /// </summary>
    internal static CarBodyLayout Fit(SceneObject root, CarBlueprint blueprint, Material paint)
    {
        var made = Generate(blueprint);
        var detailed = made.Detailed;

        var bodyObject = new SceneObject(BodyName, root.Transform);
        bodyObject.AddComponent<MeshFilter>().Mesh = detailed.Body;
        var bodyRenderer = bodyObject.AddComponent<MeshRenderer>();
        bodyRenderer.Material = paint;
        bodyRenderer.CastShadows = false;
        var layout = bodyObject.AddComponent<CarBodyLayout>();
        layout.TrianglePanels = detailed.TrianglePanels;
        layout.HullOutline = new Vector3(blueprint.Width, blueprint.Height + DeformableBodyMesh.Clearance, blueprint.Length);

        var glass = GlassWindows.IntactMaterial();
        var windows = new List<MeshRenderer>();
        var panels = new List<BodyPanel>();
        // Sorted by region number, so the order is the same for each car: the windscreen (16)
        // comes before the rear window (17). Both lists grow together, which keeps Windows[i] and
        // WindowPanels[i] describing the same pane.
        foreach (var (panel, mesh) in detailed.Windows.OrderBy(w => w.Key))
        {
            var o = new SceneObject(panel.ToString(), bodyObject.Transform);
            o.AddComponent<MeshFilter>().Mesh = mesh;
            var r = o.AddComponent<MeshRenderer>();
            r.Material = glass;
            r.CastShadows = false;
            windows.Add(r);
            panels.Add(panel);
        }
        layout.Windows = windows.ToArray();
        layout.WindowPanels = panels.ToArray();

        var trimObject = new SceneObject("Trim", bodyObject.Transform);
        trimObject.AddComponent<MeshFilter>().Mesh = made.Trim;
        var trim = trimObject.AddComponent<MeshRenderer>();
        trim.Materials = TrimMaterials(paint);
        trim.CastShadows = false;
        var lamps = made.Lamps;
        layout.HeadlampPosition = lamps.Headlamp;
        layout.HeadlampNormal = lamps.HeadlampNormal;
        layout.HeadlampSize = lamps.HeadlampSize;
        layout.TailLampPosition = lamps.TailLamp;
        layout.TailLampNormal = lamps.TailLampNormal;
        layout.TailLampSize = lamps.TailLampSize;

        var cabin = new SceneObject("Interior", bodyObject.Transform);
        cabin.AddComponent<MeshFilter>().Mesh = made.Interior;
        var interior = cabin.AddComponent<MeshRenderer>();
        interior.Materials = InteriorMaterials;
        interior.CastShadows = false;
        layout.DriverEye = made.Eye;
        layout.SteeringWheel = made.SteeringWheel;
        layout.Binnacle = made.Binnacle;

        var medium = Level(bodyObject.Transform, "Body medium", made.Medium, paint);
        var mediumTrim = Level(bodyObject.Transform, "Trim medium", made.MediumTrim, paint);
        // Replaces the single paint set by Level: sub-mesh 0 takes the car's paint, sub-mesh 1 the
        // shared trim material.
        mediumTrim.Materials = [paint, MediumTrimMaterial];
        mediumTrim.CastShadows = false;
        var coarse = Level(bodyObject.Transform, "Body coarse", made.Coarse, paint);
        // Body shells only; trim, glass and cabin are switched by the LodGroup but not listed
        // here.
        layout.Levels = [bodyRenderer, medium, coarse];

        // A screen height of 0.3 shows the near set, 0.1 the medium shell with its trim, 0.05 the
        // coarse shell alone. Windows and cabin belong to the near set only, so a new detail
        // renderer must be added there to disappear with distance.
        var lods = root.AddComponent<LodGroup>();
        lods.Size = blueprint.Length;
        var near = new List<MeshRenderer> { bodyRenderer, trim, interior };
        near.AddRange(windows);
        lods.Lods =
        [
            new LodLevel(MediumFrom, near.ToArray()),
            new LodLevel(CoarseFrom, medium, mediumTrim),
            new LodLevel(0f, coarse),
        ];
        return layout;
    }

    /// <summary>Colour of the inside of the body shell (seen through the windows): dark cabin trim.</summary>
    public static readonly Vector4 CabinTrim = new(0.24f, 0.23f, 0.22f, 1f);

    /// <summary>Car paint: a lacquered colour, seen from inside as cabin trim; its vertex alpha is wear.</summary>
    public static Material Paint(string name, Vector4 colour) => new(name, colour)
    {
        Smoothness = 0.62f,
        ClearCoat = 1f,
        DoubleSided = true,
        BackColor = CabinTrim,
        VertexAlphaIsWear = true,
    };

    /// <summary>Materials of the trim's sub-meshes, in <see cref="CarTrim.Slot"/> order.</summary>
    private static Material[] TrimMaterials(Material paint) =>
    [
        paint,
        new("Black trim", new Vector4(0.06f, 0.06f, 0.065f, 1f)) { Smoothness = 0.25f, DoubleSided = true },
        new("Chrome", new Vector4(0.9f, 0.9f, 0.92f, 1f)) { Smoothness = 0.93f, Metallic = 1f },
        new("Lamp reflector", new Vector4(0.85f, 0.87f, 0.9f, 1f)) { Smoothness = 0.9f, Metallic = 1f, ClearCoat = 1f, EmissionColor = new Vector4(0.03f, 0.03f, 0.03f, 1f) },
        new("Tail lamp", new Vector4(0.42f, 0.012f, 0.012f, 1f)) { Smoothness = 0.92f, ClearCoat = 1f, EmissionColor = new Vector4(0.32f, 0.012f, 0.01f, 1f) },
        new("Number plate", Vector4.One) { Smoothness = 0.45f, MainTexture = SurfaceTextures.Plate(PlateText(paint)) },
    ];

    /// <summary>A registration that stays the same for the same car and paint.</summary>
    private static string PlateText(Material paint)
    {
        const string letters = "ACEKMPRTX";
        // FNV-1a hash written out by hand, because string.GetHashCode differs between runs of a
        // .NET program. The multiplication is meant to wrap around in 32 bits.
        uint h = 2166136261u;
        foreach (char c in paint.Name) h = (h ^ c) * 16777619u;
        var p = paint.Color;
        // Red, green and blue are packed as whole steps of 255 into separate bytes, so 0.75 red
        // counts as 191; alpha has no influence.
        h = (h ^ (uint)(p.X * 255f) ^ ((uint)(p.Y * 255f) << 8) ^ ((uint)(p.Z * 255f) << 16)) * 16777619u;
        // Splits the hash into a number from 10 to 99 and two letters, which gives 7290 plates, so
        // different cars can share one. A hash of 1000 gives 20, then 11 % 9 = 2 (E) and 1 (C):
        // "CR 20 EC". The 9 is the length of the letter list and 810 is 90 × 9; change them
        // together.
        return $"CR {10 + h % 90} {letters[(int)(h / 90 % 9)]}{letters[(int)(h / 810 % 9)]}";
    }

    /// <summary>Materials of the cabin's sub-meshes, in <see cref="CarInterior.Slot"/> order, shared by every car.</summary>
    private static Material[] InteriorMaterials => interiorMaterials ??=
    [
        new("Dashboard", Vector4.One) { Smoothness = 0.3f },
        new("Seat fabric", Vector4.One) { Smoothness = 0.08f },
        new("Cabin accent", new Vector4(0.6f, 0.6f, 0.62f, 1f)) { Smoothness = 0.7f, Metallic = 1f },
    ];

    private static Material[]? interiorMaterials;

    /// <summary>The medium trim's everything-but-paint: its colours are in the vertices.</summary>
    private static Material MediumTrimMaterial => mediumTrimMaterial ??= new Material("Trim medium", Vector4.One) { Smoothness = 0.55f, ClearCoat = 0.3f };

    private static Material? mediumTrimMaterial;

    /// <summary>
    /// Leaves CastShadows at the renderer's default, so a caller that wants no shadow turns it off
    /// on the returned renderer.
    /// </summary>
    private static MeshRenderer Level(Transform parent, string name, Mesh mesh, Material paint)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.Material = paint;
        return r;
    }
}
