using System.Numerics;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Game.Damage;

namespace Crumple.Content.Damage;

/// <summary>The windscreen, side and rear windows of a car body, as breakable glass with shards and a shattering sound.</summary>
public static class GlassWindows
{
    /// <summary>
    /// Health of the windscreen and the rear window: one frontal hit at about 160 km/h breaks the windscreen, one at
    /// 72 km/h leaves it whole.
    /// </summary>
    public const float ScreenHealth = 10f;

    /// <summary>Health of a side window.</summary>
    public const float SideHealth = 8f;

    /// <summary>
    /// Tinted see-through glass, seen from both sides: it lets about two thirds of the view through, so the cabin
    /// shows from outside and the road stays clear from the driver's seat.
    /// </summary>
    public static Material IntactMaterial() => new("Glass", new Vector4(0.3f, 0.38f, 0.44f, 0.32f)) { Smoothness = 0.95f, DoubleSided = true };

    /// <summary>Crazed glass: pale, milky and rough, from both sides.</summary>
    public static Material BrokenMaterial() => new("Broken glass", new Vector4(0.82f, 0.86f, 0.88f, 0.85f)) { Smoothness = 0.15f, DoubleSided = true };

    /// <summary>
    /// Adds the four windows below <paramref name="parent"/>, cut from <paramref name="body"/> (whose frame is the
    /// parent's): the body loses those triangles, so the windows are openings glazed by the glass and not glass
    /// laid over paint. Returns them windscreen, rear, left, right.
    /// </summary>
    public static GlassDO[] AddTo(Transform parent, Mesh body)
    {
        var b = body.Bounds;
        float halfWidth = b.Extents.X;
        float halfLength = b.Extents.Z;
        float top = b.Max.Y;
        // Window band: above the belt line, below the roof panel.
        float belt = b.Min.Y + (top - b.Min.Y) * 0.62f;
        float roofEdge = top - 0.05f;
        var intact = IntactMaterial();
        var broken = BrokenMaterial();

        GlassDO Make(string name, float health, Func<Vector3, Vector3, bool> pick)
        {
            var mesh = GlassMeshes.Extract(name, body, pick);
            var o = new SceneObject(name, parent);
            o.AddComponent<MeshFilter>().Mesh = mesh;
            var renderer = o.AddComponent<MeshRenderer>();
            renderer.Materials = [intact];
            renderer.CastShadows = false;
            var shards = Shards(o.Transform, mesh.Bounds.Center);
            var glass = o.AddComponent<GlassDO>();
            glass.Health = health;
            glass.GlassMaterialIndex = 0;
            glass.BrokenGlassMaterial = broken;
            glass.ShardsParticles = shards;
            glass.DestroyClip = GlassSounds.Shatter;
            return glass;
        }

        Func<Vector3, Vector3, bool>[] picks =
        [
            (c, n) => c.Y > belt && n.Z > 0.35f && n.Y > 0.05f && MathF.Abs(c.X) < halfWidth * 0.8f && c.Z > -halfLength * 0.2f,
            (c, n) => c.Y > belt && n.Z < -0.45f && MathF.Abs(c.X) < halfWidth * 0.75f,
            (c, n) => c.Y > belt + 0.03f && c.Y < roofEdge && n.X < -0.7f && c.Z > -halfLength * 0.62f && c.Z < halfLength * 0.12f,
            (c, n) => c.Y > belt + 0.03f && c.Y < roofEdge && n.X > 0.7f && c.Z > -halfLength * 0.62f && c.Z < halfLength * 0.12f,
        ];
        GlassDO[] windows =
        [
            Make("Windscreen", ScreenHealth, picks[0]),
            Make("RearWindow", ScreenHealth, picks[1]),
            Make("LeftWindow", SideHealth, picks[2]),
            Make("RightWindow", SideHealth, picks[3]),
        ];
        // Every window is cut from the whole body first; then the openings are made.
        GlassMeshes.Cut(body, (c, n) => picks[0](c, n) || picks[1](c, n) || picks[2](c, n) || picks[3](c, n));
        return windows;
    }

    /// <summary>A one-off burst of small glittering shards that fall and fade, hidden until the glass breaks.</summary>
    public static ParticleSystem Shards(Transform parent, Vector3 localPosition)
    {
        var o = new SceneObject("Shards", parent);
        o.Transform.LocalPosition = localPosition;
        var p = o.AddComponent<ParticleSystem>();
        p.Looping = false;
        p.PlayOnAwake = false;
        p.Duration = 0.3f;
        p.StartLifetime = 1.4f;
        p.StartSpeed = 2.2f;
        p.StartSize = 0.035f;
        p.Randomness = 0.5f;
        p.StartColor = new Vector4(0.85f, 0.92f, 0.96f, 0.95f);
        p.EndColor = new Vector4(0.85f, 0.92f, 0.96f, 0f);
        p.GravityModifier = 1f;
        p.Drag = 0.4f;
        p.RateOverTime = 0f;
        p.Bursts = [new ParticleBurst(0f, 70)];
        p.MaxParticles = 90;
        p.Shape = ParticleShape.Sphere;
        p.ShapeRadius = 0.25f;
        return p;
    }
}
