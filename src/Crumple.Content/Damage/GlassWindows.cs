using System.Numerics;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Game.Damage;

namespace Crumple.Content.Damage;

/// <summary>The windscreen, side and rear windows of a car body, as breakable glass with shards and a shattering sound.</summary>
public static class GlassWindows
{
    /// <summary>Health of the windscreen and the rear window (a strong frontal hit breaks the windscreen).</summary>
    public const float ScreenHealth = 12f;

    /// <summary>Health of a side window.</summary>
    public const float SideHealth = 8f;

    /// <summary>Tinted see-through glass.</summary>
    public static Material IntactMaterial() => new("Glass", new Vector4(0.16f, 0.22f, 0.28f, 0.55f)) { Smoothness = 0.95f };

    /// <summary>Crazed glass: pale, milky and rough.</summary>
    public static Material BrokenMaterial() => new("Broken glass", new Vector4(0.82f, 0.86f, 0.88f, 0.85f)) { Smoothness = 0.15f };

    /// <summary>
    /// Adds the four windows below <paramref name="parent"/>, cut from <paramref name="body"/> (whose frame is the
    /// parent's). Returns them windscreen, rear, left, right.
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

        return
        [
            Make("Windscreen", ScreenHealth, (c, n) => c.Y > belt && n.Z > 0.35f && n.Y > 0.05f && MathF.Abs(c.X) < halfWidth * 0.8f && c.Z > -halfLength * 0.2f),
            Make("RearWindow", ScreenHealth, (c, n) => c.Y > belt && n.Z < -0.45f && MathF.Abs(c.X) < halfWidth * 0.75f),
            Make("LeftWindow", SideHealth, (c, n) => c.Y > belt + 0.03f && c.Y < roofEdge && n.X < -0.7f && c.Z > -halfLength * 0.62f && c.Z < halfLength * 0.12f),
            Make("RightWindow", SideHealth, (c, n) => c.Y > belt + 0.03f && c.Y < roofEdge && n.X > 0.7f && c.Z > -halfLength * 0.62f && c.Z < halfLength * 0.12f),
        ];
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
