/*
 * Checks how damageable parts lose health, report it and die, how DamageableObjectData merges
 * several proposed hits, and how MoveableDO shifts and finds its centre. Make builds a part and
 * puts it in the scene; Record then subscribes so that events and the death hook write to one
 * list, whose order the tests compare. Record comes after any preparatory damage that should not
 * appear in that list.
 */
using System.Numerics;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Game.Damage;

namespace Crumple.Game.Tests.Damage;

public class DamageableObjectTests : GameTest
{
    /// <summary>
    /// Overrides DoDeath without calling the base, so a death is only written down, with health as
    /// it stands at that moment.
    /// </summary>
    private sealed class Probe : MoveableDO
    {
        public readonly List<string> Calls = new();
        public override void DoDeath() => Calls.Add($"DoDeath {Health} {HealthPercent}");
    }

    private static Probe Make(float health, float maxDamage = float.PositiveInfinity)
    {
        SceneManager.CreateEmpty();
        var root = new SceneObject("part");
        var probe = root.AddComponent<Probe>();
        // Health must be set before the object enters the scene, because initialisation there
        // captures it as InitHealth.
        probe.Health = health;
        probe.MaxDamage = maxDamage;
        SceneManager.ActiveScene!.Add(root);
        return probe;
    }

    private static void Record(Probe p)
    {
        p.OnChangeHealthAction += d => p.Calls.Add($"Change {d} {p.Health} {p.HealthPercent}");
        p.OnDeathAction += () => p.Calls.Add("Death");
    }

    [Fact]
    public void Initialisation_captures_health_once()
    {
        var p = Make(80f);
        Assert.True(p.IsInited);
        Assert.Equal(80f, p.InitHealth);
        Assert.Equal(1f, p.HealthPercent);
        p.SetDamage(20f);
        // 60 of 80 remain, or 0.75; a second initialisation must not take 60 as the new full
        // health.
        p.InitDamageObject();
        Assert.Equal(80f, p.InitHealth);
        Assert.Equal(0.75f, p.HealthPercent);
    }

    [Fact]
    public void An_overkill_hit_reports_the_full_change_then_dies_once_and_later_hits_are_ignored()
    {
        var p = Make(10f);
        Record(p);
        p.SetDamage(30f);
        Assert.Equal(-20f, p.Health);
        Assert.True(p.IsDead);
        // SetDamage lowers health first, so the event already sees −20; the percentage stops at 0.
        Assert.Equal(["Change -30 -20 0", "Death", "DoDeath -20 0"], p.Calls);

        p.SetDamage(5f);
        p.Kill();
        Assert.Equal(3, p.Calls.Count);
        Assert.Equal(-20f, p.Health);
    }

    [Theory]
    [InlineData(100f, 25f, 40f, 25f)]     // clamped to MaxDamage
    [InlineData(100f, float.PositiveInfinity, 40f, 40f)] // default: no clamp
    [InlineData(100f, 25f, -5f, 0f)]      // negative hit: no change, an event of zero
    public void Hits_are_clamped_between_zero_and_max_damage(float health, float maxDamage, float hit, float removed)
    {
        var p = Make(health, maxDamage);
        Record(p);
        p.SetDamage(hit);
        Assert.Equal(health - removed, p.Health);
        // For the negative hit, −removed is negative zero, which .NET prints with its sign, so the
        // event has to carry the negated damage.
        Assert.Equal($"Change {-removed} {health - removed} {(health - removed) / health}", p.Calls.Single());
    }

    [Fact]
    public void Kill_reports_the_change_before_health_drops()
    {
        var p = Make(40f);
        p.SetDamage(0f);
        Record(p);
        p.Kill();
        // Kill raises the event before it writes health, so listeners read 40 and 1, the reverse
        // of SetDamage.
        Assert.Equal(["Change -40 40 1", "Death", "DoDeath 0 0"], p.Calls);
        Assert.Equal(0f, p.Health);
        Assert.Equal(0f, p.HealthPercent);
    }

    [Fact]
    public void Accumulator_applies_the_largest_proposal_once()
    {
        var p = Make(100f);
        Record(p);
        var data = new DamageableObjectData(p);
        data.TrySetMaxDamage(5f);
        data.TrySetMaxDamage(12f);
        data.TrySetMaxDamage(7f);
        Assert.Equal(12f, data.ProposedDamage);
        data.ApplyDamage();
        Assert.Equal(88f, p.Health);
        Assert.Equal(0f, data.ProposedDamage);
        data.ApplyDamage();
        // A hit of zero would still raise an event, so ApplyDamage must skip an empty proposal.
        Assert.Single(p.Calls);
    }

    [Fact]
    public void Move_object_shifts_along_the_parent_axes_and_center_point_is_the_vertex_mean()
    {
        SceneManager.CreateEmpty();
        var parent = new SceneObject("parent");
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var child = new SceneObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var part = child.AddComponent<MoveableDO>();
        SceneManager.ActiveScene!.Add(parent);

        // Without a mesh the centre is zero, and that answer is not cached: the mesh added next is
        // still picked up.
        Assert.Equal(Vector3.Zero, part.LocalCenterPoint);
        var mesh = new Mesh { Vertices = [new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(1, 3, 0), new Vector3(1, 1, 4)] };
        child.AddComponent<MeshFilter>().Mesh = mesh;
        Assert.Equal(new Vector3(1f, 1f, 1f), part.LocalCenterPoint);
        mesh.Vertices = [Vector3.Zero];
        Assert.Equal(new Vector3(1f, 1f, 1f), part.LocalCenterPoint); // cached for the object's lifetime

        // The parent is turned 90° about Y, so a world-space shift would show up in local X; the
        // offset goes unchanged into LocalPosition.
        part.MoveObject(new Vector3(0f, 0f, -0.02f));
        Assert.Equal(new Vector3(1f, 0f, -0.02f), child.Transform.LocalPosition);
    }
}
