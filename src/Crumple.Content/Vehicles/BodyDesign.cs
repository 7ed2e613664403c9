using System.Numerics;

namespace Crumple.Content.Vehicles;

/// <summary>
/// The shape of a car body as numbers along its length: width, floor, shoulder (bonnet and boot height) and
/// greenhouse height at every z, plus where the pillars, doors, windows and wheel arches are. Every cross
/// section is a rounded box (floor, sides, shoulder) with the greenhouse (window band, roof) on top; over the
/// bonnet and the boot the greenhouse has no height. Origin at the ground under the middle of the car,
/// forward +Z, right +X. Lengths in metres.
/// </summary>
internal sealed class BodyDesign
{
    public BodyStyle Style;
    public float Length, HalfWidth, Height;
    public float FrontAxleZ, RearAxleZ, WheelRadius, HalfTrack;

    /// <summary>Floor height between the axles.</summary>
    public float Clearance = 0.22f;

    /// <summary>Shoulder (window sill) height at the cabin's front and rear.</summary>
    public float BeltFront = 0.92f, BeltRear = 0.96f;

    /// <summary>Bonnet height at its front edge and boot (or hatch top) height.</summary>
    public float BonnetFront = 0.8f, DeckHeight = 0.96f;

    /// <summary>Windscreen foot, roof front and rear edges, rear window foot (z).</summary>
    public float CowlZ, RoofFrontZ, RoofRearZ, RearWindowFootZ;

    /// <summary>Door edges (z): front door's front, the split between front and rear doors (or the single door's rear), rear door's rear.</summary>
    public float DoorFrontZ, DoorSplitZ, DoorRearZ;

    /// <summary>Half width of the roof as a share of the body's.</summary>
    public float RoofWidthShare = 0.8f;

    /// <summary>Corner radii in plan view at the nose and the tail, and of the bonnet's and boot's front and rear edges.</summary>
    public float NoseRadius = 0.24f, TailRadius = 0.2f, NoseEdgeRadius = 0.08f, TailEdgeRadius = 0.07f;

    /// <summary>Radii of the section's lower corners, of the shoulder and of the roof rails.</summary>
    public float FloorRadius = 0.08f, ShoulderRadius = 0.05f, RailRadius = 0.06f;

    /// <summary>How far the sides bow out at mid height, and how far the wheel arches flare.</summary>
    public float SideBow = 0.015f, ArchFlare = 0.01f;

    /// <summary>How much lower the roof is at its rear edge than behind the windscreen.</summary>
    public float RoofDrop = 0.03f;

    /// <summary>Rise of the bonnet's and roof's middle over their edges.</summary>
    public float Crown = 0.035f;

    /// <summary>How far the front and rear faces bulge out at their middle.</summary>
    public float FaceBulge = 0.04f;

    /// <summary>How far the nose and the tail lean back per metre above the bumper's middle, over their last <see cref="RakeLength"/>.</summary>
    public float NoseRake = 0.3f, TailRake = 0.18f, RakeLength = 0.5f;

    /// <summary>Height of the feature line along the sides as a share of the side (0 floor … 1 shoulder), and how far it stands out.</summary>
    public float CreaseAt = 0.82f, Crease = 0.012f;

    /// <summary>Gap between the tyre and the arch.</summary>
    public float ArchGap = 0.06f;

    /// <summary>Rise of the floor toward the nose and the tail (approach and departure angles).</summary>
    public float OverhangLift = 0.07f;

    /// <summary>Greenhouse heights as shares of its full height where windows start and stop (sill strip, frame).</summary>
    public float WindowSill = 0.1f, WindowTop = 0.9f;

    /// <summary>Width of the pillar between the front and rear side windows, and of the window frames along the pillars.</summary>
    public float PillarWidth = 0.09f, FrameWidth = 0.05f;

    public float NoseZ => Length * 0.5f;

    public float TailZ => -Length * 0.5f;

    public float RoofHeight => Height;

    public float ArchRadius => WheelRadius + ArchGap;

    /// <summary>Height of the arch's centre (the wheel's centre at rest, near enough).</summary>
    public float ArchCentreY => WheelRadius + 0.03f;

    public static BodyDesign For(CarBlueprint b) => b.Body switch
    {
        BodyStyle.Coupe => Coupe(b),
        _ => Hatchback(b),
    };

    private static BodyDesign Common(CarBlueprint b, BodyStyle style) => new()
    {
        Style = style,
        Length = b.Length,
        HalfWidth = b.Width * 0.5f,
        Height = b.Height,
        FrontAxleZ = b.FrontAxleZ,
        RearAxleZ = b.FrontAxleZ - b.WheelBase,
        WheelRadius = b.WheelRadius,
        HalfTrack = b.Track * 0.5f,
    };

    private static BodyDesign Hatchback(CarBlueprint b)
    {
        var d = Common(b, BodyStyle.Hatchback);
        float l = b.Length;
        d.BeltFront = 0.92f;
        d.BeltRear = 1.0f;
        d.BonnetFront = 0.8f;
        d.DeckHeight = 0.98f;
        d.CowlZ = l * 0.185f;
        d.RoofFrontZ = -l * 0.01f;
        d.RoofRearZ = -l * 0.37f;
        d.RearWindowFootZ = -l * 0.455f;
        d.DoorFrontZ = l * 0.17f;
        d.DoorSplitZ = -l * 0.085f;
        d.DoorRearZ = -l * 0.255f;
        d.RoofWidthShare = 0.79f;
        d.NoseRadius = 0.3f;
        d.TailRadius = 0.26f;
        d.NoseEdgeRadius = 0.1f;
        d.TailEdgeRadius = 0.1f;
        d.ArchFlare = 0.022f;
        d.SideBow = 0.018f;
        d.RailRadius = 0.08f;
        d.RoofDrop = 0.05f;
        return d;
    }

    private static BodyDesign Coupe(CarBlueprint b)
    {
        var d = Common(b, BodyStyle.Coupe);
        float l = b.Length;
        d.Clearance = 0.2f;
        d.BeltFront = 0.82f;
        d.BeltRear = 0.88f;
        d.BonnetFront = 0.66f;
        d.DeckHeight = 0.9f;
        d.CowlZ = l * 0.115f;
        d.RoofFrontZ = -l * 0.09f;
        d.RoofRearZ = -l * 0.25f;
        d.RearWindowFootZ = -l * 0.4f;
        d.DoorFrontZ = l * 0.105f;
        d.DoorSplitZ = -l * 0.2f;
        d.DoorRearZ = d.DoorSplitZ;
        d.RoofWidthShare = 0.76f;
        d.RoofDrop = 0.05f;
        d.NoseRake = 0.45f;
        d.TailRake = 0.25f;
        d.NoseRadius = 0.34f;
        d.TailRadius = 0.24f;
        d.NoseEdgeRadius = 0.07f;
        d.ShoulderRadius = 0.06f;
        d.SideBow = 0.02f;
        d.ArchFlare = 0.03f;
        d.Crown = 0.03f;
        d.OverhangLift = 0.05f;
        d.FaceBulge = 0.05f;
        return d;
    }

    /// <summary>True for a car with front and rear doors.</summary>
    public bool FourDoors => DoorRearZ < DoorSplitZ - 0.05f;

    /// <summary>Half width of the lower body at z: full between the axles, rounding into the nose and the tail, flared over the wheels.</summary>
    public float HalfWidthAt(float z)
    {
        float w = HalfWidth;
        w -= Round(z - (NoseZ - NoseRadius), NoseRadius);
        w -= Round(TailZ + TailRadius - z, TailRadius);
        w += ArchFlare * (Bump(z, FrontAxleZ, ArchRadius * 1.3f) + Bump(z, RearAxleZ, ArchRadius * 1.3f));
        return w;
    }

    /// <summary>Floor of the section at z: the clearance, lifting toward the ends and rising over the wheels.</summary>
    public float FloorAt(float z)
    {
        float y = Clearance;
        y += OverhangLift * SmoothStep(FrontAxleZ + ArchRadius, NoseZ, z);
        y += OverhangLift * SmoothStep(RearAxleZ - ArchRadius, TailZ, z);
        y += Round(z - (NoseZ - NoseEdgeRadius), NoseEdgeRadius);
        y += Round(TailZ + TailEdgeRadius - z, TailEdgeRadius);
        y = MathF.Max(y, ArchTop(z, FrontAxleZ));
        y = MathF.Max(y, ArchTop(z, RearAxleZ));
        return y;
    }

    private float ArchTop(float z, float axle)
    {
        float dz = z - axle;
        float r = ArchRadius;
        return MathF.Abs(dz) >= r ? 0f : ArchCentreY + MathF.Sqrt(r * r - dz * dz);
    }

    /// <summary>Shoulder height at z: the bonnet sloping up to the windscreen, the belt along the cabin, the boot deck behind.</summary>
    public float ShoulderAt(float z)
    {
        float y;
        // The bonnet falls a little faster toward its front edge.
        if (z >= CowlZ) y = Lerp(BeltFront, BonnetFront, MathF.Pow((z - CowlZ) / (NoseZ - CowlZ), 1.3f));
        else if (z >= RearWindowFootZ) y = Lerp(BeltRear, BeltFront, (z - RearWindowFootZ) / (CowlZ - RearWindowFootZ));
        else y = Lerp(DeckHeight, BeltRear, (z - TailZ) / (RearWindowFootZ - TailZ));
        y -= Round(z - (NoseZ - NoseEdgeRadius * 1.5f), NoseEdgeRadius * 1.5f);
        y -= Round(TailZ + TailEdgeRadius - z, TailEdgeRadius);
        return y;
    }

    /// <summary>Greenhouse height over the shoulder at z: rising along the windscreen, full under the roof, falling along the rear window.</summary>
    public float GreenhouseAt(float z)
    {
        if (z >= CowlZ || z <= RearWindowFootZ) return 0f;
        float roof = RoofLineAt(z);
        float full = roof - ShoulderAt(z);
        if (z > RoofFrontZ)
        {
            // The windscreen bows out a little on its way up.
            float t = (CowlZ - z) / (CowlZ - RoofFrontZ);
            return full * MathF.Pow(t, 0.85f);
        }
        if (z < RoofRearZ)
        {
            float t = (z - RearWindowFootZ) / (RoofRearZ - RearWindowFootZ);
            return full * (Style == BodyStyle.Coupe ? MathF.Pow(t, 0.75f) : MathF.Pow(t, 0.9f));
        }
        return full;
    }

    /// <summary>The roof line over the cabin: highest just behind the windscreen, dropping a little to the rear.</summary>
    private float RoofLineAt(float z)
    {
        float t = Math.Clamp((RoofFrontZ - z) / (RoofFrontZ - RoofRearZ), 0f, 1f);
        return Height - 0.015f - 0.035f * (t - 0.25f) * (t - 0.25f) - RoofDrop * t * t;
    }

    /// <summary>Share (0…1) of the full greenhouse height at z: 0 over the bonnet and boot, 1 under the roof.</summary>
    public float GreenhouseShareAt(float z)
    {
        float g = GreenhouseAt(z);
        float full = RoofLineAt(Math.Clamp(z, RoofRearZ, RoofFrontZ)) - ShoulderAt(Math.Clamp(z, RoofRearZ, RoofFrontZ));
        return full > 1e-4f ? Math.Clamp(g / full, 0f, 1f) : 0f;
    }

    /// <summary>Half width of the greenhouse's top edge at z (the roof rails), narrowing toward the windscreen and rear window tops.</summary>
    public float RoofHalfWidthAt(float z)
    {
        float inner = HalfWidthAt(z) - ShoulderRadius;
        return Lerp(inner, HalfWidth * RoofWidthShare, GreenhouseShareAt(z));
    }

    /// <summary>A point of the section at z. <paramref name="part"/> and <paramref name="t"/> say where round the section, <paramref name="side"/> +1 right, −1 left.</summary>
    public Vector3 Point(float z, RingPart part, float t, float side) => Rake(FlatPoint(z, part, t, side));

    /// <summary>The section point before the ends lean back.</summary>
    public Vector3 FlatPoint(float z, RingPart part, float t, float side)
    {
        float w = HalfWidthAt(z);
        float yb = FloorAt(z);
        float ys = ShoulderAt(z);
        float g = GreenhouseAt(z);
        float rb = MathF.Min(FloorRadius, (ys - yb) * 0.4f);
        float rs = MathF.Min(ShoulderRadius, (ys - yb) * 0.4f);
        float rr = MathF.Min(RailRadius, g * 0.45f);
        float wt = RoofHalfWidthAt(z);
        float x, y;
        switch (part)
        {
            case RingPart.Floor:
                x = t * (w - rb);
                y = yb;
                break;
            case RingPart.FloorCorner:
                {
                    float a = (-90f + 90f * t) * MathF.PI / 180f;
                    x = w - rb + rb * MathF.Cos(a);
                    y = yb + rb + rb * MathF.Sin(a);
                    break;
                }
            case RingPart.Side:
                {
                    // A gentle bow out to a feature line, then in again under the shoulder.
                    float bow = t < CreaseAt ? MathF.Sin(MathF.PI * 0.5f * t / CreaseAt) : 1f - 0.6f * (t - CreaseAt) / (1f - CreaseAt);
                    x = w + SideBow * bow + Crease * MathF.Max(0f, 1f - MathF.Abs(t - CreaseAt) / 0.18f);
                    y = Lerp(yb + rb, ys - rs, t);
                    break;
                }
            case RingPart.Shoulder:
                {
                    float a = 90f * t * MathF.PI / 180f;
                    x = w - rs + rs * MathF.Cos(a);
                    y = ys - rs + rs * MathF.Sin(a);
                    break;
                }
            case RingPart.Greenhouse:
                // Leaning in toward the roof, with a slight outward bow.
                x = Lerp(w - rs, wt, t) + 0.012f * MathF.Sin(MathF.PI * t) * (g > 0f ? 1f : 0f);
                y = ys + (g - rr) * t;
                break;
            case RingPart.Rail:
                {
                    float a = 90f * t * MathF.PI / 180f;
                    x = wt - rr + rr * MathF.Cos(a);
                    y = ys + g - rr + rr * MathF.Sin(a);
                    break;
                }
            default:
                {
                    float edge = wt - rr;
                    x = edge * (1f - t);
                    float u = 1f - t;
                    y = ys + g + Crown * (1f - u * u);
                    break;
                }
        }
        return new Vector3(x * side, y, z);
    }

    /// <summary>Leans the nose and the tail back above their bumpers, so the end faces are not upright slabs.</summary>
    public Vector3 Rake(Vector3 p)
    {
        float pivotFront = FloorAt(NoseZ) + 0.12f, pivotRear = FloorAt(TailZ) + 0.14f;
        float f = SmoothStep(NoseZ - RakeLength, NoseZ, p.Z);
        if (f > 0f) p.Z -= NoseRake * MathF.Max(0f, p.Y - pivotFront) * f;
        float r = SmoothStep(TailZ + RakeLength, TailZ, p.Z);
        if (r > 0f) p.Z += TailRake * MathF.Max(0f, p.Y - pivotRear) * r;
        return p;
    }

    /// <summary>Rounds off the last <paramref name="r"/> metres before an end: 0 until <paramref name="d"/> reaches 0, then r − √(r² − d²).</summary>
    private static float Round(float d, float r)
    {
        if (d <= 0f || r <= 0f) return 0f;
        d = MathF.Min(d, r);
        return r - MathF.Sqrt(r * r - d * d);
    }

    private static float Bump(float z, float at, float halfWidth)
    {
        float d = (z - at) / halfWidth;
        return MathF.Abs(d) >= 1f ? 0f : 0.5f + 0.5f * MathF.Cos(MathF.PI * d);
    }

    public static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
