using System.Numerics;
using Crumple.Content.Vehicles;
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
    /// Makes a window of a generated body breakable: a shard burst hidden until it breaks, the shattering sound,
    /// and the crazed material it turns to. The windscreen and the rear window take more than the side glass.
    /// </summary>
    public static GlassDO MakeBreakable(MeshRenderer window, BodyPanel panel, Material broken)
    {
        var mesh = window.SceneObject.GetComponent<MeshFilter>()!.Mesh!;
        var glass = window.SceneObject.AddComponent<GlassDO>();
        glass.Health = panel is BodyPanel.Windscreen or BodyPanel.RearWindow ? ScreenHealth : SideHealth;
        glass.GlassMaterialIndex = 0;
        glass.BrokenGlassMaterial = broken;
        glass.ShardsParticles = Shards(window.Transform, mesh.Bounds.Center);
        glass.DestroyClip = GlassSounds.Shatter;
        return glass;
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
