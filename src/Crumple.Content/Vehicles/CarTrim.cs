using System.Numerics;
using Crumple.Engine.Rendering;

namespace Crumple.Content.Vehicles;

/// <summary>
/// The pieces that make a body read as a car, cast onto it: wrap-round bumpers with a lower intake, the grille,
/// headlamp and tail lamp housings, number plates, black sills and wheel-arch liners, door mirrors, door handles
/// and a tail pipe. One mesh with a sub-mesh per material (<see cref="Slot"/>); it dents with the body.
/// </summary>
internal static class CarTrim
{
    /// <summary>Material slots of the trim mesh, in sub-mesh order.</summary>
    public enum Slot
    {
        Paint = 0,
        Plastic = 1,
        Chrome = 2,
        Headlamp = 3,
        TailLamp = 4,
        Plate = 5,
    }

    public const int SlotCount = 6;

    /// <summary>Where the lamp housings sit, right side, in the body's frame (the left ones mirror them).</summary>
    public sealed class Lamps
    {
        public Vector3 Headlamp, HeadlampNormal, TailLamp, TailLampNormal;
        public Vector2 HeadlampSize, TailLampSize;
    }

    private static readonly Vector4 White = Vector4.One;

    // Set while building the medium trim: fewer cells, no small pieces.
    [ThreadStatic] private static bool coarse;

    private static int N(int fine) => coarse ? Math.Max(1, (fine + 2) / 3) : fine;

    /// <summary>The colour each material stands for when the medium trim folds them into one.</summary>
    private static Vector4 SlotColour(Slot s) => s switch
    {
        Slot.Chrome => new(0.75f, 0.76f, 0.78f, 1f),
        Slot.Headlamp => new(0.9f, 0.92f, 0.95f, 1f),
        Slot.TailLamp => new(0.7f, 0.05f, 0.04f, 1f),
        Slot.Plate => new(0.9f, 0.9f, 0.88f, 1f),
        _ => Vector4.One,
    };
    private static readonly Vector4 Black = new(0.04f, 0.04f, 0.045f, 1f);

    /// <summary>
    /// The trim. <paramref name="medium"/> makes the version for the middle distance: coarser, without the small
    /// pieces, and in two sub-meshes (the paint, and everything else coloured by vertex).
    /// </summary>
    public static Mesh Build(BodyDesign d, SurfaceProbe probe, string name, Lamps lamps, bool medium = false)
    {
        var b = medium
            ? new TrimBuilder(2) { Remap = s => s == (int)Slot.Paint ? 0 : 1, Tint = s => SlotColour((Slot)s) }
            : new TrimBuilder(SlotCount);
        coarse = medium;
        Bumper(b, d, probe, front: true);
        Bumper(b, d, probe, front: false);
        FrontFace(b, d, probe, lamps);
        RearFace(b, d, probe, lamps);
        Sides(b, d, probe);
        coarse = false;
        return b.Build(name);
    }

    // Plan angles round an end: rays leave a point inside the nose (or tail) so that the band wraps round the
    // corners and runs back along the sides to just short of the wheel arch.
    private static (float SpineZ, float MaxAngle) Wrap(BodyDesign d, bool front)
    {
        float w = d.HalfWidth;
        float spine = front ? d.NoseZ - w * 0.9f : d.TailZ + w * 0.9f;
        float end = front ? d.FrontAxleZ + d.ArchRadius + 0.06f : d.RearAxleZ - d.ArchRadius - 0.06f;
        return (spine, MathF.Atan2(w, MathF.Abs(end - spine)));
    }

    private static (Vector3, Vector3) Around(float spineZ, float angle, float y, bool front)
    {
        float a = front ? angle : MathF.PI - angle;
        return (new Vector3(0f, y, spineZ), new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)));
    }

    public static float BumperBottom(BodyDesign d, bool front) => d.FloorAt(front ? d.NoseZ - 0.04f : d.TailZ + 0.04f) + 0.01f;

    public static float BumperTop(BodyDesign d, bool front)
        => BumperBottom(d, front) + (front ? (d.Style == BodyStyle.Coupe ? 0.2f : 0.25f) : (d.Style == BodyStyle.Coupe ? 0.22f : 0.26f));

    private static void Bumper(TrimBuilder b, BodyDesign d, SurfaceProbe probe, bool front)
    {
        var (spine, max) = Wrap(d, front);
        float y0 = BumperBottom(d, front), y1 = BumperTop(d, front);
        float[] us = coarse ? Samples(0f, 1f, 8, [0.22f, 0.78f]) : Samples(0f, 1f, 20, [0.22f, 0.78f, 0.5f]);
        float[] vs = coarse ? [0f, 0.18f, 0.5f, 0.9f, 1f] : [0f, 0.08f, 0.18f, 0.3f, 0.5f, 0.62f, 0.8f, 0.92f, 1f];
        // Proud of the body in the middle of its height, tucked in at its edges and its ends.
        float Offset(float u, float v)
        {
            float profile = v switch { <= 0f => 0f, < 0.1f => 0.022f, < 0.25f => 0.034f, < 0.75f => 0.04f, < 0.95f => 0.03f, _ => 0.004f };
            float ends = DesignStep(0f, 0.07f, u) * DesignStep(1f, 0.93f, u);
            if (Intake(u, v, front)) profile -= 0.022f;
            return profile * ends;
        }
        Vector4 Colour(float u, float v) => Intake(u, v, front) || v < 0.09f ? Black : White;
        b.Patch(probe, (int)Slot.Paint, us, vs,
            (u, v) => Around(spine, (u * 2f - 1f) * max, Lerp(y0, y1, v), front),
            Offset, Colour);
    }

    // The lower air intake of the front bumper (a black strip low on the rear one).
    private static bool Intake(float u, float v, bool front)
        => front ? u > 0.22f && u < 0.78f && v > 0.18f && v < 0.5f : u > 0.3f && u < 0.7f && v > 0.08f && v < 0.18f;

    private static void FrontFace(TrimBuilder b, BodyDesign d, SurfaceProbe probe, Lamps lamps)
    {
        var (spine, max) = Wrap(d, true);
        float top = BumperTop(d, true);
        float faceTop = d.ShoulderAt(d.NoseZ - 0.05f) - 0.04f;
        float y0 = top + 0.02f, y1 = MathF.Min(faceTop, top + (d.Style == BodyStyle.Coupe ? 0.1f : 0.14f));
        (Vector3, Vector3) Ray(float a0, float a1, float u, float yy0, float yy1, float v) => Around(spine, Lerp(a0, a1, u) * max, Lerp(yy0, yy1, v), true);

        // Grille: a black recess with three bright slats across it.
        float g = d.Style == BodyStyle.Coupe ? 0.3f : 0.26f;
        b.Patch(probe, (int)Slot.Plastic, N(10), N(3), (u, v) => Ray(-g, g, u, y0, y1, v), (u, v) => 0.003f + 0.004f * Bell(u) * Bell(v), (u, v) => Black);
        for (int k = 0; k < (coarse ? 0 : 3); k++)
        {
            float s0 = 0.2f + 0.25f * k, s1 = s0 + 0.08f;
            b.Patch(probe, (int)Slot.Chrome, 10, 1, (u, v) => Ray(-g * 0.92f, g * 0.92f, u, Lerp(y0, y1, s0), Lerp(y0, y1, s1), v), (u, v) => 0.009f, (u, v) => White);
        }

        // Headlamps at the corners: a black bezel with the bright reflector inside it.
        float l0 = g + 0.04f, l1 = d.Style == BodyStyle.Coupe ? 0.86f : 0.8f;
        foreach (float side in new[] { 1f, -1f })
        {
            float a0 = side > 0 ? l0 : -l1, a1 = side > 0 ? l1 : -l0;
            if (!coarse) b.Patch(probe, (int)Slot.Plastic, 8, 3, (u, v) => Ray(a0, a1, u, y0 - 0.005f, y1 + 0.005f, v), (u, v) => 0.004f, (u, v) => Black);
            b.Patch(probe, (int)Slot.Headlamp, N(8), N(3),
                (u, v) => Ray(Lerp(a0, a1, 0.06f), Lerp(a0, a1, 0.94f), u, y0 + 0.012f, y1 - 0.012f, v),
                (u, v) => 0.007f + 0.004f * Bell(v), (u, v) => White);
        }
        var (hp, hn, _) = probe.Toward(Around(spine, (l0 + l1) * 0.5f * max, (y0 + y1) * 0.5f, true).Item1, Around(spine, (l0 + l1) * 0.5f * max, 0f, true).Item2);
        lamps.Headlamp = hp + hn * 0.012f;
        lamps.HeadlampNormal = hn;
        lamps.HeadlampSize = new Vector2((l1 - l0) * max * d.HalfWidth, y1 - y0);

        if (!coarse) Plate(b, probe, new Vector3(0f, (BumperBottom(d, true) + top) * 0.5f + 0.05f, spine), Vector3.UnitZ, 0.045f);
    }

    private static void RearFace(TrimBuilder b, BodyDesign d, SurfaceProbe probe, Lamps lamps)
    {
        var (spine, max) = Wrap(d, false);
        float top = BumperTop(d, false);
        float faceTop = d.ShoulderAt(d.TailZ + 0.05f) - 0.03f;
        float y0 = top + 0.03f, y1 = MathF.Min(faceTop, y0 + (d.Style == BodyStyle.Coupe ? 0.12f : 0.2f));
        float l0 = 0.5f, l1 = 0.9f;
        foreach (float side in new[] { 1f, -1f })
        {
            float a0 = side > 0 ? l0 : -l1, a1 = side > 0 ? l1 : -l0;
            // A black surround, so the lamp shows on a red car too.
            if (!coarse)
                b.Patch(probe, (int)Slot.Plastic, 8, 3, (u, v) => Around(spine, Lerp(a0 - 0.02f, a1 + 0.02f, u) * max, Lerp(y0 - 0.012f, y1 + 0.012f, v), false),
                    (u, v) => 0.003f, (u, v) => Black);
            b.Patch(probe, (int)Slot.TailLamp, N(8), N(4),
                (u, v) => Around(spine, Lerp(a0, a1, u) * max, Lerp(y0, y1, v), false),
                (u, v) => 0.006f + 0.006f * Bell(u) * Bell(v), (u, v) => White);
            if (coarse) continue;
            // The reversing lamp: a white strip low in the cluster.
            float r0 = side > 0 ? 0.58f : -0.7f, r1 = side > 0 ? 0.7f : -0.58f;
            b.Patch(probe, (int)Slot.Headlamp, 3, 1,
                (u, v) => Around(spine, Lerp(r0, r1, u) * max, Lerp(y0 + 0.015f, y0 + 0.05f, v), false),
                (u, v) => 0.011f, (u, v) => White);
        }
        var (tp, tn, _) = probe.Toward(Around(spine, (l0 + l1) * 0.5f * max, (y0 + y1) * 0.5f, false).Item1, Around(spine, (l0 + l1) * 0.5f * max, 0f, false).Item2);
        lamps.TailLamp = tp + tn * 0.012f;
        lamps.TailLampNormal = tn;
        lamps.TailLampSize = new Vector2((l1 - l0) * max * d.HalfWidth, y1 - y0);

        if (coarse) return;
        Plate(b, probe, new Vector3(0f, top + 0.1f, spine), -Vector3.UnitZ, 0.012f);

        // A tail pipe under the bumper on the right.
        var pipe = Matrix4x4.CreateTranslation(d.HalfWidth * 0.45f, BumperBottom(d, false) + 0.02f, d.TailZ + 0.12f);
        b.Tube((int)Slot.Chrome, Matrix4x4.CreateRotationY(MathF.PI) * pipe, 0.032f, 0.2f, White);
    }

    /// <summary>A number plate on the surface met looking along −<paramref name="outward"/> at <paramref name="inside"/>, stood off by <paramref name="standOff"/>.</summary>
    private static void Plate(TrimBuilder b, SurfaceProbe probe, Vector3 inside, Vector3 outward, float standOff)
    {
        var (p, _, _) = probe.Toward(inside, outward);
        // Upright, facing straight out of the end.
        var face = Vector3.Normalize(new Vector3(0f, 0f, outward.Z));
        var centre = p + face * standOff;
        // The viewer's right, facing the plate.
        var right = Vector3.Cross(face, Vector3.UnitY);
        var up = Vector3.UnitY;
        float hw = 0.26f, hh = 0.056f;
        b.Quad((int)Slot.Plate, centre - right * hw + up * hh, centre + right * hw + up * hh, centre + right * hw - up * hh, centre - right * hw - up * hh, face, White);
        var back = centre - face * 0.004f;
        var holder = Matrix4x4.CreateWorld(back - face * standOff * 0.5f, face, up);
        b.RoundedBox((int)Slot.Plastic, holder, new Vector3(hw * 2f + 0.01f, hh * 2f + 0.01f, standOff), 0.2f, Black, 8, 1);
    }

    private static void Sides(TrimBuilder b, BodyDesign d, SurfaceProbe probe)
    {
        float z0 = d.RearAxleZ + d.ArchRadius + 0.04f, z1 = d.FrontAxleZ - d.ArchRadius - 0.04f;
        foreach (float side in new[] { 1f, -1f })
        {
            // Black sill skirts between the arches.
            float zz0 = z0, zz1 = z1;
            b.Patch(probe, (int)Slot.Plastic, N(14), N(3),
                (u, v) =>
                {
                    float z = Lerp(zz0, zz1, u);
                    return (new Vector3(0f, d.FloorAt(z) + 0.01f + 0.08f * v, z), new Vector3(side, 0f, 0f));
                },
                (u, v) => (0.004f + 0.01f * Bell(v)) * DesignStep(0f, 0.05f, u) * DesignStep(1f, 0.95f, u), (u, v) => Black);

            foreach (float axle in new[] { d.FrontAxleZ, d.RearAxleZ }) ArchLiner(b, d, side, axle);

            Mirror(b, d, side);
            if (coarse) continue;
            Handle(b, d, probe, side, d.DoorSplitZ + 0.16f);
            if (d.FourDoors) Handle(b, d, probe, side, d.DoorRearZ + 0.16f);
        }
    }

    /// <summary>A black half-tube over the wheel inside the arch: no daylight through the wheel wells.</summary>
    private static void ArchLiner(TrimBuilder b, BodyDesign d, float side, float axle)
    {
        int n = N(14);
        var outer = new List<Vector3>(n + 1);
        var inner = new List<Vector3>(n + 1);
        float r = d.ArchRadius - 0.012f;
        float xo = side * (d.HalfWidthAt(axle) + 0.02f), xi = side * (d.HalfTrack - d.WheelRadius * 0.9f);
        for (int k = 0; k <= n; k++)
        {
            // From just below the arch's front foot, over the top, to just below its rear foot.
            float a = MathF.PI * (-0.08f + 1.16f * k / n);
            float z = axle + MathF.Cos(a) * r, y = d.ArchCentreY + MathF.Sin(a) * r;
            outer.Add(new Vector3(xo, y, z));
            inner.Add(new Vector3(xi, y, z));
        }
        b.Strip((int)Slot.Plastic, outer, inner, new Vector3(0f, -1f, 0f), Black);
    }

    private static void Mirror(TrimBuilder b, BodyDesign d, float side)
    {
        float z = d.DoorFrontZ - 0.12f;
        float y = d.ShoulderAt(z) + 0.08f;
        float x = d.HalfWidthAt(z) - d.ShoulderRadius + 0.02f;
        var housing = Matrix4x4.CreateTranslation(side * (x + 0.11f), y, z);
        b.RoundedBox((int)Slot.Paint, housing, new Vector3(0.19f, 0.11f, 0.08f), 0.8f, White, coarse ? 6 : 14, coarse ? 1 : 2);
        if (coarse) return;
        var glass = new Vector3(side * (x + 0.11f), y, z - 0.041f);
        b.Quad((int)Slot.Chrome, glass + new Vector3(-0.08f, 0.043f, 0f), glass + new Vector3(0.08f, 0.043f, 0f),
            glass + new Vector3(0.08f, -0.043f, 0f), glass + new Vector3(-0.08f, -0.043f, 0f), -Vector3.UnitZ, White);
        var stalk = Matrix4x4.CreateTranslation(side * (x + 0.01f), y - 0.03f, z + 0.01f);
        b.RoundedBox((int)Slot.Plastic, stalk, new Vector3(0.07f, 0.035f, 0.06f), 0.4f, Black, 8, 1);
    }

    private static void Handle(TrimBuilder b, BodyDesign d, SurfaceProbe probe, float side, float z)
    {
        float y = d.ShoulderAt(z) - 0.075f;
        var (p, n, _) = probe.Toward(new Vector3(0f, y, z), new Vector3(side, 0f, 0f));
        var at = Matrix4x4.CreateWorld(p + n * 0.008f, Vector3.UnitZ, Vector3.UnitY);
        b.RoundedBox((int)Slot.Chrome, at, new Vector3(0.02f, 0.022f, 0.13f), 0.7f, White, 8, 1);
    }

    /// <summary>0 at the ends of 0…1, 1 in the middle, smooth.</summary>
    private static float Bell(float t) => MathF.Sin(MathF.PI * Math.Clamp(t, 0f, 1f));

    private static float DesignStep(float edge0, float edge1, float x) => BodyDesign.SmoothStep(edge0, edge1, x);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>n even steps from a to b with the given breaks added (for crisp edges of recesses).</summary>
    private static float[] Samples(float a, float b, int n, float[] breaks)
    {
        var list = new List<float>();
        for (int i = 0; i <= n; i++) list.Add(a + (b - a) * i / n);
        foreach (float x in breaks)
        {
            list.Add(x - 0.004f);
            list.Add(x + 0.004f);
        }
        return list.Where(x => x >= a && x <= b).Distinct().Order().ToArray();
    }
}
