/*
 * Checks how a car window looks and sounds before and after it breaks. Make builds a window with a
 * paint slot and a glass slot, a child particle system for the shards, and an optional clip and
 * broken material. Tests then break the glass through SetDamage or Kill and inspect the renderer,
 * the shards and any audio source in the scene, with no frames stepped in between.
 */
using System.Numerics;
using Crumple.Engine.Audio;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Game.Damage;

namespace Crumple.Game.Tests.Damage;

public class GlassTests : GameTest
{
    private sealed class Rig
    {
        public GlassDO Glass = null!;
        public MeshRenderer Renderer = null!;
        public ParticleSystem Shards = null!;
        public Material Paint = new("paint", Vector4.One);
        public Material Clear = new("glass", new Vector4(0.6f, 0.7f, 0.8f, 0.3f));
    }

    /// <summary>
    /// Leaving out the broken material or the clip selects the fallback cases: glass that is no
    /// longer drawn, and a silent break.
    /// </summary>
    private static Rig Make(bool broken, AudioClip? clip = null)
    {
        SceneManager.CreateEmpty();
        var rig = new Rig();
        var car = new SceneObject("car");
        var window = new SceneObject("window", car.Transform);
        window.Transform.LocalPosition = new Vector3(0f, 1.2f, 0.8f);
        window.AddComponent<MeshFilter>().Mesh = DeformationFixture.GridBox(0.3f, 1);
        rig.Renderer = window.AddComponent<MeshRenderer>();
        rig.Renderer.Materials = [rig.Paint, rig.Clear];
        var shards = new SceneObject("shards", window.Transform);
        rig.Shards = shards.AddComponent<ParticleSystem>();
        rig.Glass = window.AddComponent<GlassDO>();
        rig.Glass.GlassMaterialIndex = 1;
        rig.Glass.ShardsParticles = rig.Shards;
        rig.Glass.DestroyClip = clip;
        if (broken) rig.Glass.BrokenGlassMaterial = new Material("broken", new Vector4(0.9f, 0.9f, 0.9f, 0.8f));
        // Added last, so the glass already has its slot index, shards and materials when it enters
        // the scene.
        SceneManager.ActiveScene!.Add(car);
        return rig;
    }

    [Fact]
    public void Intact_glass_draws_its_own_material_copies_and_hides_the_shards()
    {
        var rig = Make(broken: true);
        Assert.False(rig.Shards.SceneObject.ActiveSelf);
        Assert.Equal(2, rig.Renderer.Materials.Length);
        // Same colour but a different instance: changing this window's material must not alter
        // others that share the source material.
        Assert.NotSame(rig.Clear, rig.Renderer.Materials[1]);
        Assert.Equal(rig.Clear.Color, rig.Renderer.Materials[1].Color);
    }

    [Fact]
    public void Death_swaps_only_the_glass_slot_bursts_shards_and_plays_the_clip_at_the_window()
    {
        var clip = AudioSynth.Noise("shatter", 0.3f);
        var rig = Make(broken: true, clip);
        // Taken from the renderer rather than from rig.Paint, since the renderer may hold copies
        // and the later identity check needs the instance in use.
        var paint = rig.Renderer.Materials[0];
        rig.Glass.SetDamage(150f);
        Assert.Same(rig.Glass.BrokenGlassMaterial, rig.Renderer.Materials[1]);
        Assert.Same(paint, rig.Renderer.Materials[0]);
        Assert.True(rig.Renderer.Enabled);
        Assert.True(rig.Shards.SceneObject.ActiveInHierarchy);
        Assert.True(rig.Shards.IsPlaying);
        var sound = SceneObject.FindFirstObjectByType<AudioSource>();
        Assert.NotNull(sound);
        Assert.Same(clip, sound.Clip);
        // The sound has no parent, so it does not depend on the window object. The car sits at the
        // origin, which makes the window's local position its world position too.
        Assert.Null(sound.Transform.Parent);
        Assert.Equal(new Vector3(0f, 1.2f, 0.8f), sound.Transform.Position);
    }

    [Fact]
    public void Without_a_broken_material_the_glass_stops_being_drawn()
    {
        var rig = Make(broken: false);
        // The first hit leaves the glass drawn; the second, for 120 in total, breaks it.
        rig.Glass.SetDamage(40f);
        Assert.True(rig.Renderer.Enabled);
        rig.Glass.SetDamage(80f);
        Assert.False(rig.Renderer.Enabled);
        // Make was given no clip, so breaking must not create an audio source.
        Assert.Null(SceneObject.FindFirstObjectByType<AudioSource>());
    }

    [Fact]
    public void Killed_glass_shatters_without_a_hit()
    {
        var rig = Make(broken: true);
        // Kill must lead to the same material swap and shard burst as fatal damage, although
        // SetDamage is never called.
        rig.Glass.Kill();
        Assert.True(rig.Glass.IsDead);
        Assert.Same(rig.Glass.BrokenGlassMaterial, rig.Renderer.Materials[1]);
        Assert.True(rig.Shards.IsPlaying);
    }
}
