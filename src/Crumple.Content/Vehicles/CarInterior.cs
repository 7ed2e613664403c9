using System.Numerics;
using Crumple.Engine.Rendering;

namespace Crumple.Content.Vehicles;

/// <summary>
/// The cabin: the driver's eye (left-hand drive), a dashboard across the car under the windscreen that closes
/// the cabin off from the engine bay, front seats with headrests, a rear bench where there is room, and a
/// centre console. Everything stays below the line from the eye over the bonnet's front edge, so the driver
/// sees the road over the dashboard. One mesh, a sub-mesh per material (<see cref="Slot"/>).
/// </summary>
internal static class CarInterior
{
    public enum Slot
    {
        Dash = 0,
        Fabric = 1,
        Accent = 2,
    }

    public const int SlotCount = 3;

    /// <summary>Across the car from the middle to the driver's seat.</summary>
    public const float SeatX = 0.36f;

    /// <summary>Where the driver's eyes are, in the car's frame (left of the middle).</summary>
    public static Vector3 Eye(BodyDesign d)
    {
        float z = d.RoofFrontZ - (d.Style == BodyStyle.Coupe ? 0.12f : 0.09f);
        float belt = d.ShoulderAt(z);
        float roof = belt + d.GreenhouseAt(z);
        return new Vector3(-SeatX, belt + (roof - belt) * (d.Style == BodyStyle.Coupe ? 0.55f : 0.57f), z);
    }

    /// <summary>Height of the line from the eye over the bonnet's front edge, at <paramref name="z"/>: nothing inside may reach it.</summary>
    public static float SightLine(BodyDesign d, float z)
    {
        var eye = Eye(d);
        float noseZ = d.NoseZ - 0.12f;
        float noseY = d.ShoulderAt(noseZ);
        return eye.Y + (noseY - eye.Y) * (z - eye.Z) / (noseZ - eye.Z);
    }

    /// <summary>The middle of the instrument binnacle: ahead of the driver, under the sight line.</summary>
    public static Vector3 Binnacle(BodyDesign d)
    {
        var eye = Eye(d);
        float z = eye.Z + 0.62f;
        return new Vector3(eye.X, SightLine(d, z) - 0.08f, z);
    }

    /// <summary>The steering wheel's hub: in front of the chest, its rim's top under the sight line.</summary>
    public static Vector3 SteeringWheel(BodyDesign d)
    {
        var eye = Eye(d);
        float z = eye.Z + 0.46f;
        return new Vector3(eye.X, SightLine(d, z) - 0.3f, z);
    }

    public static Mesh Build(BodyDesign d, string name)
    {
        var b = new TrimBuilder(SlotCount);
        var dark = new Vector4(0.1f, 0.1f, 0.105f, 1f);
        var eye = Eye(d);
        float cowl = d.CowlZ;
        float belt = d.ShoulderAt(cowl - 0.1f);
        float inner = d.HalfWidth - 0.09f;

        // Dashboard: a slab under the windscreen, its top below the sight line, its face turned to the cabin,
        // down to the floor so the engine bay stays out of sight.
        float dashBack = eye.Z + 0.66f;
        float top = MathF.Min(belt - 0.03f, SightLine(d, dashBack) - 0.1f);
        var dash = Matrix4x4.CreateTranslation(0f, top - 0.09f, (dashBack + cowl) * 0.5f);
        b.RoundedBox((int)Slot.Dash, dash, new Vector3(inner * 2f, 0.18f, cowl - dashBack + 0.05f), 0.35f, dark, 16, 2);
        var lower = Matrix4x4.CreateTranslation(0f, (top - 0.18f + d.Clearance) * 0.5f, dashBack + 0.22f);
        b.RoundedBox((int)Slot.Dash, lower, new Vector3(inner * 2f, top - 0.18f - d.Clearance, 0.3f), 0.2f, dark, 10, 1);
        // A bright strip across the dashboard's face.
        var strip = Matrix4x4.CreateTranslation(SeatX * 0.5f, top - 0.1f, dashBack - 0.005f);
        b.RoundedBox((int)Slot.Accent, strip, new Vector3(inner * 1.2f, 0.018f, 0.012f), 0.5f, Vector4.One, 8, 1);

        // Centre console between the front seats.
        var console = Matrix4x4.CreateTranslation(0f, d.Clearance + 0.16f, dashBack - 0.25f);
        b.RoundedBox((int)Slot.Dash, console, new Vector3(0.2f, 0.3f, 0.55f), 0.4f, dark, 12, 2);

        foreach (float x in new[] { -SeatX, SeatX }) Seat(b, new Vector3(x, d.Clearance, eye.Z - 0.2f), 1f);
        if (d.FourDoors) Bench(b, d, eye.Z - 0.95f);
        // A coupé's occasional seats, low under the sloping roof, without headrests.
        else foreach (float x in new[] { -SeatX, SeatX }) Seat(b, new Vector3(x * 0.9f, d.Clearance - 0.04f, eye.Z - 0.78f), 0.72f, headrest: false);
        return b.Build(name);
    }

    /// <summary>A bucket seat whose back leans behind <paramref name="hip"/> (on the floor under the hip point).</summary>
    private static void Seat(TrimBuilder b, Vector3 hip, float scale, bool headrest = true)
    {
        var fabric = new Vector4(0.16f, 0.16f, 0.17f, 1f);
        var cushion = Matrix4x4.CreateTranslation(hip.X, hip.Y + 0.22f * scale, hip.Z + 0.2f);
        b.RoundedBox((int)Slot.Fabric, cushion, new Vector3(0.48f, 0.12f, 0.46f) * scale, 0.6f, fabric, 12, 2);
        var lean = Matrix4x4.CreateRotationX(0.26f);
        var back = lean * Matrix4x4.CreateTranslation(hip.X, hip.Y + 0.58f * scale, hip.Z - 0.08f);
        b.RoundedBox((int)Slot.Fabric, Matrix4x4.CreateRotationX(MathF.PI * 0.5f) * back, new Vector3(0.46f, 0.12f, 0.6f) * scale, 0.6f, fabric, 12, 2);
        if (!headrest) return;
        var head = lean * Matrix4x4.CreateTranslation(hip.X, hip.Y + 0.98f * scale, hip.Z - 0.16f);
        b.RoundedBox((int)Slot.Fabric, head, new Vector3(0.24f, 0.17f, 0.09f) * scale, 0.8f, fabric, 10, 1);
    }

    private static void Bench(TrimBuilder b, BodyDesign d, float z)
    {
        var fabric = new Vector4(0.16f, 0.16f, 0.17f, 1f);
        float w = (d.HalfWidth - 0.14f) * 2f;
        b.RoundedBox((int)Slot.Fabric, Matrix4x4.CreateTranslation(0f, d.Clearance + 0.22f, z + 0.18f), new Vector3(w, 0.12f, 0.44f), 0.5f, fabric, 12, 2);
        var back = Matrix4x4.CreateRotationX(MathF.PI * 0.5f + 0.2f) * Matrix4x4.CreateTranslation(0f, d.Clearance + 0.55f, z - 0.1f);
        b.RoundedBox((int)Slot.Fabric, back, new Vector3(w, 0.12f, 0.55f), 0.5f, fabric, 12, 2);
    }
}
