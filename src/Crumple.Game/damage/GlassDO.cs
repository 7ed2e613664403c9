using Crumple.Engine.Audio;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;

namespace Crumple.Game.Damage;

/// <summary>
/// A window or other glass surface: on death its glass material turns into broken glass (or it stops being drawn),
/// a shard burst starts and a shattering sound plays where it broke.
/// </summary>
public class GlassDO : DamageableObject
{
    /// <summary>Put in the glass slot on death; when empty the renderer is switched off instead.</summary>
    public Material? BrokenGlassMaterial;

    /// <summary>Shard burst; hidden until the glass breaks.</summary>
    public ParticleSystem? ShardsParticles;

    /// <summary>Index of the glass material in the renderer's materials.</summary>
    public int GlassMaterialIndex;

    /// <summary>Played once where the glass broke, not attached to the car.</summary>
    public AudioClip? DestroyClip;

    [NonSerialized] protected MeshRenderer? Renderer;
    [NonSerialized] protected Material[] Materials = [];
    [NonSerialized] protected Material? DefaultGlassMaterial;

    public override void InitDamageObject()
    {
        if (IsInited) return;
        base.InitDamageObject();
        if (ShardsParticles.Exists()) ShardsParticles.SceneObject.SetActive(false);

        Renderer = GetComponent<MeshRenderer>();
        if (Renderer is null) return;
        // Own instances, so changing one window's material leaves the shared asset and other cars alone.
        var shared = Renderer.Materials;
        Materials = new Material[shared.Length];
        for (int i = 0; i < shared.Length; i++) Materials[i] = shared[i].Copy();
        Renderer.Materials = Materials;
        DefaultGlassMaterial = (uint)GlassMaterialIndex < (uint)Materials.Length ? Materials[GlassMaterialIndex] : null;
    }

    public override void DoDeath()
    {
        base.DoDeath();
        if (Renderer.Exists())
        {
            if (BrokenGlassMaterial is not null)
            {
                if ((uint)GlassMaterialIndex < (uint)Materials.Length) Materials[GlassMaterialIndex] = BrokenGlassMaterial;
                Renderer.Materials = Materials;
            }
            else
            {
                Renderer.Enabled = false;
            }
        }
        if (ShardsParticles.Exists())
        {
            ShardsParticles.SceneObject.SetActive(true);
            ShardsParticles.Play();
        }
        if (DestroyClip is not null) AudioSource.PlayClipAtPoint(DestroyClip, Transform.Position);
    }
}
