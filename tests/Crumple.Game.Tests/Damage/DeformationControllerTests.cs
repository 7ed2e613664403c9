/*
 * Runs VehicleDamageController on a box-shaped test car and checks dents, part damage, gating and
 * setup against worked numbers. The usual path is to build a DeformationFixture, add parts, adjust
 * the controller, call Start, advance physics steps to get past the throttle, and feed contacts
 * through HeadOn or OnCollision. Some tests call SetDamage and FinalizeDamage directly instead.
 * With the fixture's settings a straight hit of energy E has grade k = 0.6, reaches R = 3 · E / 50
 * and falls off with distance d as w = 1 − (d / R)².
 */
using System.Numerics;
using Crumple.Engine.Diagnostics;
using Crumple.Engine.Physics;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Game.Damage;

namespace Crumple.Game.Tests.Damage;

public class DeformationControllerTests : GameTest
{
    /// <summary>
    /// Centre of the front face of the fixture's default box, which is also one of its vertices;
    /// IntoCar points from there to the box centre.
    /// </summary>
    private static readonly Vector3 Front = new(0f, 0f, 2f);
    private static readonly Vector3 IntoCar = -Vector3.UnitZ;

    /// <summary>
    /// Records loads instead of detaching. The check points are offsets in the part's own space, by
    /// default just its origin.
    /// </summary>
    private sealed class Loadable : Component, IDetachablePart
    {
        public Vector3[] DamageCheckPoints { get; set; } = [Vector3.Zero];
        public readonly List<float> Loads = new();
        public void SetDamageForce(float force) => Loads.Add(force);
    }

    /// <summary>A head-on contact at the front face with the given relative speed, as a contact begin.</summary>
    private static void HeadOn(VehicleDamageController c, float speed, float? otherMass = null)
        => c.OnCollision([DeformationFixture.Contact(Front, IntoCar)], IntoCar * speed, Vector3.Zero, otherMass, false);

    /// <summary>
    /// Look the vertex up before the first hit: a dent moves it further than the 1e-5 tolerance,
    /// and a failed search returns −1.
    /// </summary>
    private static int FrontVertex(Mesh mesh) => Array.FindIndex(mesh.Vertices, v => Vector3.Distance(v, Front) < 1e-5f);

    [Fact]
    public void Head_on_hit_at_20_dents_the_contact_and_damages_parts_by_the_worked_numbers()
    {
        var fx = new DeformationFixture();
        var part = fx.AddPart<DamageableObject>("engine", new Vector3(0f, 0f, 1.4f));
        var far = fx.AddPart<DamageableObject>("far", new Vector3(0f, 0f, 0.7f));
        // Parts and meshes go in before Start, since the controller's lists are complete when it
        // returns.
        var c = fx.Start();
        var events = new List<DamageData>();
        c.OnDamageAction += events.Add;
        var mesh = fx.BodyObject.GetComponent<MeshFilter>()!.Mesh!;
        // The controller works on a private copy, so a dent does not spread to other users of the
        // shared mesh.
        Assert.NotSame(fx.SharedMesh, mesh);
        int front = FrontVertex(mesh);
        int version = mesh.Version;

        // Ten steps of 0.02 s move the clock 0.2 s past the initial hit time of 0. Without them
        // the first hit could fall within the throttle interval, which rejects 0.04 s and accepts
        // 0.12 s.
        Steps(10);
        HeadOn(c, 20f);

        // k = 0.6, E = 20, R = 1.2, D = 0.006: the contact vertex moves 20 · 0.006 · 0.3 · w(0) = 0.036 m inwards.
        Assert.Equal(2f - 0.036f, mesh.Vertices[front].Z, 4);
        Assert.Equal(2f, fx.SharedMesh.Vertices[front].Z);
        Assert.True(mesh.Version > version);
        // At 0.6 m from the hit: q / R² = 0.25, proposal 12 · w = 12 · 0.75 = 9. At 1.3 m it is outside R.
        Assert.Equal(91f, part.Health, 3);
        Assert.Equal(100f, far.Health);
        Assert.Single(events);
        Assert.Equal(Front, events[0].DamagePoint);
        Assert.Equal(1f, events[0].MassFactor);
    }

    [Fact]
    public void Strength_gate_and_throttle()
    {
        var fx = new DeformationFixture();
        var part = fx.AddPart<DamageableObject>("part", Front);
        var c = fx.Start();
        Steps(10);

        // The gate lies between 0.9 and 1.1: this contact does nothing and leaves the hit time at
        // 0.
        HeadOn(c, 0.9f);
        Assert.Equal(100f, part.Health);
        Assert.Equal(0f, c.LastProcessedHitTime);

        // The weak contact did not start the throttle: a real one right after it is processed.
        HeadOn(c, 1.1f);
        float afterFirst = part.Health;
        Assert.True(afterFirst < 100f);
        Assert.True(c.LastProcessedHitTime > 0f);

        Steps(2); // 0.04 s later: ignored entirely
        HeadOn(c, 20f);
        Assert.Equal(afterFirst, part.Health);

        Steps(4); // 0.12 s after the processed one
        HeadOn(c, 20f);
        Assert.True(part.Health < afterFirst);
    }

    [Fact]
    public void Damage_factor_scales_the_gate()
    {
        var fx = new DeformationFixture();
        var part = fx.AddPart<DamageableObject>("part", Front);
        fx.Controller.DamageFactor = 2f;
        var c = fx.Start();
        Steps(10);
        // 0.6 doubled is 1.2, which passes the gate that rejected 0.9 at factor 1.
        HeadOn(c, 0.6f);
        Assert.True(part.Health < 100f);
    }

    /// <summary>
    /// Bodies far lighter than the car scale the energy by the root of the mass ratio; the cut-off
    /// lies between 5 % and 11 %. A null mass counts as full strength.
    /// </summary>
    [Theory]
    [InlineData(50f, 0.2236068f)]  // 5 % of the car's mass: √0.05
    [InlineData(110f, 1f)]         // 11 %: not scaled
    [InlineData(5000f, 1f)]        // heavier than the car
    [InlineData(null, 1f)]         // static or kinematic
    public void Mass_factor_scales_energy_for_very_light_bodies(float? otherMass, float expected)
    {
        var fx = new DeformationFixture();
        var part = fx.AddPart<DamageableObject>("part", Front);
        var c = fx.Start();
        var events = new List<DamageData>();
        c.OnDamageAction += events.Add;
        Steps(10);
        HeadOn(c, 20f, otherMass);
        Assert.Equal(expected, events[0].MassFactor, 4);
        // Part at the contact: damage E · k · w(0) = 20 · m · 0.6.
        Assert.Equal(100f - 12f * expected, part.Health, 3);
    }

    [Fact]
    public void Crash_vector_is_capped_at_the_max_collision_magnitude()
    {
        // The larger box leaves room for the full 3 m radius: with the front face at 4, the two
        // distant parts sit at 1.1 and 0.9, still ahead of the centre.
        var fx = new DeformationFixture(halfSize: 4f);
        var front = new Vector3(0f, 0f, 4f);
        var at = fx.AddPart<DamageableObject>("at", front);
        var inside = fx.AddPart<DamageableObject>("inside", front - new Vector3(0f, 0f, 2.9f));
        var outside = fx.AddPart<DamageableObject>("outside", front - new Vector3(0f, 0f, 3.1f));
        var c = fx.Start();
        // Direct SetDamage calls bypass the gate and throttle of OnCollision; FinalizeDamage must
        // follow, as it applies the damage gathered for the parts.
        c.SetDamage(new DamageData { DamagePoint = front, DamageForce = IntoCar * 80f, SurfaceNormal = IntoCar, MassFactor = 1f });
        c.FinalizeDamage();
        Assert.Equal(100f - 50f * 0.6f, at.Health, 3);      // E = 50, not 80
        Assert.True(inside.Health < 100f);                  // R = 3 · DamageFactor · MassFactor = 3
        Assert.Equal(100f, outside.Health);
    }

    /// <summary>
    /// The grade is 0.6 · a, with a the cosine between normal and crash vector, and drops to 0 when
    /// the crash vector points away from the body centre, even with a = 1 as in the second row.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 0f, -1f, 0f)]          // normal perpendicular to the crash vector: a = 0
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f, 0f)]           // pointing away from the centre: k = 0
    [InlineData(0.866025f, 0f, -0.5f, 0f, 0f, -1f, 0.3f)] // 60° between normal and crash vector: a = 0.5, k = 0.3
    [InlineData(0f, 0f, -1f, 0f, 0f, -1f, 0.6f)]       // straight in: k = 0.6
    public void Hit_grade_follows_the_normal_and_the_centre(float nx, float ny, float nz, float fx_, float fy, float fz, float k)
    {
        var fx = new DeformationFixture();
        var part = fx.AddPart<DamageableObject>("part", Front);
        var c = fx.Start();
        int raised = 0;
        c.OnDamageAction += _ => raised++;
        c.SetDamage(new DamageData
        {
            DamagePoint = Front, DamageForce = new Vector3(fx_, fy, fz) * 20f, SurfaceNormal = new Vector3(nx, ny, nz), MassFactor = 1f,
        });
        c.FinalizeDamage();
        // A hit graded 0 stops before the event is raised, so listeners hear only of hits that
        // count.
        Assert.Equal(k > 0f ? 1 : 0, raised);
        Assert.Equal(100f - 20f * k, part.Health, 3);
    }

    [Fact]
    public void Box_pre_test_skips_meshes_whose_bounds_are_beyond_half_the_radius()
    {
        var fx = new DeformationFixture();
        // Two small panels beside the front contact (R = 1.2, half-size of the test box 0.6).
        var near = new SceneObject("near", fx.Root.Transform);
        near.Transform.LocalPosition = new Vector3(0.75f, 0f, 2f);
        near.AddComponent<MeshFilter>().Mesh = DeformationFixture.GridBox(0.2f, 2); // bounds from x = 0.55
        var away = new SceneObject("away", fx.Root.Transform);
        away.Transform.LocalPosition = new Vector3(0.85f, 0f, 2f);
        away.AddComponent<MeshFilter>().Mesh = DeformationFixture.GridBox(0.2f, 2); // bounds from x = 0.65, vertices within R
        var c = fx.Start();
        // Start has replaced the meshes with private copies, so they are fetched only now.
        var nearMesh = near.GetComponent<MeshFilter>()!.Mesh!;
        var awayMesh = away.GetComponent<MeshFilter>()!.Mesh!;
        // Snapshots, because denting changes the vertices being compared.
        var nearBefore = (Vector3[])nearMesh.Vertices.Clone();
        var awayBefore = (Vector3[])awayMesh.Vertices.Clone();
        Steps(10);
        HeadOn(c, 20f);
        Assert.NotEqual(nearBefore, nearMesh.Vertices);
        // The panel has vertices 0.65 m from the hit, well inside R, so only the box test, 0.65
        // against 0.6, keeps it unchanged.
        Assert.Equal(awayBefore, awayMesh.Vertices);
    }

    [Fact]
    public void Two_contacts_of_one_event_apply_the_largest_proposal_once_and_dent_twice()
    {
        var fx = new DeformationFixture();
        var part = fx.AddPart<DamageableObject>("part", Front);
        var c = fx.Start();
        var changes = new List<float>();
        part.OnChangeHealthAction += changes.Add;
        var mesh = fx.BodyObject.GetComponent<MeshFilter>()!.Mesh!;
        int front = FrontVertex(mesh);
        Steps(10);
        var second = new Vector3(0.5f, 0f, 2f);
        // The weaker contact comes first, so taking the first proposal, or the sum, would not give
        // 12.
        c.OnCollision([DeformationFixture.Contact(second, IntoCar), DeformationFixture.Contact(Front, IntoCar)],
            IntoCar * 20f, Vector3.Zero, null, false);
        // The contact at the part proposes 12; the one 0.5 m away less (and its k is lower too). 12 applies, once.
        Assert.Equal([-12f], changes.Select(d => MathF.Round(d, 3)));
        // The front vertex was moved by both contacts.
        Assert.True(mesh.Vertices[front].Z < 2f - 0.036f - 0.001f);
    }

    [Fact]
    public void Contacts_beyond_the_limit_are_not_processed()
    {
        var fx = new DeformationFixture();
        fx.Controller.MaxContactPoints = 1;
        var c = fx.Start();
        int raised = 0;
        c.OnDamageAction += _ => raised++;
        Steps(10);
        c.OnCollision([DeformationFixture.Contact(Front, IntoCar), DeformationFixture.Contact(Front, IntoCar)],
            IntoCar * 20f, Vector3.Zero, null, false);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void Movable_parts_are_pushed_in_their_own_axes_unless_dead()
    {
        var fx = new DeformationFixture();
        var wheel = fx.AddPart<MoveableDO>("wheel", new Vector3(0f, 0f, 1.4f));
        wheel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var dead = fx.AddPart<MoveableDO>("dead", new Vector3(0f, 0f, 1.4f));
        var hidden = fx.AddPart<MoveableDO>("hidden", new Vector3(0f, 0f, 1.4f));
        hidden.SceneObject.SetActive(false);
        var c = fx.Start();
        dead.Kill();
        // Inactive parts are collected too, and a dead part stays in the array; the hit itself
        // skips it.
        Assert.Equal(3, c.MovableParts.Length);
        Steps(10);
        HeadOn(c, 20f);
        // F (0, 0, −20) in the wheel's axes (turned 90° about +Y) is (20, 0, 0); times D · w · DeformMultiplier = 0.006 · 0.75 · 0.3.
        var moved = wheel.Transform.LocalPosition - new Vector3(0f, 0f, 1.4f);
        // That is 0.027 m. The force is turned into the wheel's axes but added to a position in
        // the parent's, so a hit along Z shifts the wheel along X.
        Assert.Equal(20f * 0.006f * 0.75f * 0.3f, moved.X, 4);
        Assert.Equal(0f, moved.Z, 4);
        Assert.Equal(new Vector3(0f, 0f, 1.4f), dead.Transform.LocalPosition);
        Assert.NotEqual(new Vector3(0f, 0f, 1.4f), hidden.Transform.LocalPosition);
    }

    [Fact]
    public void Persisting_contact_with_an_outward_impulse_is_flipped_into_the_body()
    {
        var fx = new DeformationFixture();
        var c = fx.Start();
        var mesh = fx.BodyObject.GetComponent<MeshFilter>()!.Mesh!;
        int front = FrontVertex(mesh);
        Steps(10);
        // Impulse 30 000 N·s pointing out of the front: scaled to 30, above the relative speed, so it is the crash vector.
        c.OnCollision([DeformationFixture.Contact(Front, IntoCar)], Vector3.Zero, Vector3.UnitZ * 30000f, null, true);
        // The impulse counts per thousand, 30 000 becoming 30, and the dent is 30 · 0.006 · 0.3 =
        // 0.054 m.
        Assert.Equal(2f - 30f * 0.006f * 0.3f, mesh.Vertices[front].Z, 4);

        // The same vector as a contact begin is used as reported: pointing away from the centre it grades to nothing.
        Steps(10);
        c.OnCollision([DeformationFixture.Contact(Front, IntoCar)], Vector3.UnitZ * 30f, Vector3.Zero, null, false);
        Assert.Equal(2f - 30f * 0.006f * 0.3f, mesh.Vertices[front].Z, 4);
    }

    [Fact]
    public void Impulse_is_capped_and_does_not_open_the_gate_of_a_contact_begin()
    {
        var fx = new DeformationFixture();
        var part = fx.AddPart<DamageableObject>("part", Front);
        var c = fx.Start();
        Steps(10);
        // A contact begin is gated on relative speed, here 0.5, whatever the impulse.
        c.OnCollision([DeformationFixture.Contact(Front, IntoCar)], IntoCar * 0.5f, IntoCar * 90000f, null, false);
        Assert.Equal(100f, part.Health);
        // No steps are needed in between, as the rejected contact left the throttle alone. A
        // persisting contact may pass on its impulse, which here takes off 35 · 0.6 = 21.
        c.OnCollision([DeformationFixture.Contact(Front, IntoCar)], IntoCar * 0.5f, IntoCar * 90000f, null, true);
        Assert.Equal(100f - 35f * 0.6f, part.Health, 3); // 90 capped to MaxImpulseMagnitude 35
    }

    [Fact]
    public void Without_deformable_meshes_an_error_is_logged_and_parts_still_take_damage()
    {
        var fx = new DeformationFixture(withMesh: false);
        var part = fx.AddPart<DamageableObject>("part", Front);
        var wheel = fx.AddPart<MoveableDO>("wheel", Front);
        var panel = fx.AddPart<Loadable>("panel", Front);
        var c = fx.Start();
        Assert.Contains(LogSink.Lines, l => l.Level == LogLevel.Error
            && l.Text == "DeformMeshes not found (Maybe the 'Read/Write Enabled' checkbox is disabled)");
        // With no mesh to measure, the body centre is the origin, which still lies behind the
        // contact, so the hit grades 0.6.
        Assert.Equal(Vector3.Zero, c.BodyCenter);
        Steps(10);
        HeadOn(c, 20f);
        Assert.Equal(88f, part.Health, 3);
        Assert.NotEqual(Front, wheel.Transform.LocalPosition);
        Assert.Single(panel.Loads);
    }

    [Fact]
    public void Detachable_parts_get_one_load_per_check_point_in_range()
    {
        var fx = new DeformationFixture();
        var panel = fx.AddPart<Loadable>("panel", Front);
        // Points 0, 0.6 and 2 m from the contact, with R = 1.2. Each point in range loads the part
        // separately; loads are not merged to the largest as health damage is.
        panel.DamageCheckPoints = [Vector3.Zero, new Vector3(0f, 0f, -0.6f), new Vector3(0f, 0f, -2f)];
        var c = fx.Start();
        Steps(10);
        HeadOn(c, 20f);
        // E · k · w: 12 at the contact, 12 · 0.75 at 0.6 m, nothing beyond R.
        Assert.Equal([12f, 9f], panel.Loads.Select(l => MathF.Round(l, 3)));
    }

    [Fact]
    public void Ignore_lists_keep_meshes_and_colliders_out()
    {
        var fx = new DeformationFixture();
        var ignored = new SceneObject("ignored", fx.Root.Transform);
        ignored.AddComponent<MeshFilter>().Mesh = DeformationFixture.GridBox(0.5f, 1);
        var group = new SceneObject("group", fx.Root.Transform);
        group.AddComponent<MeshFilter>().Mesh = DeformationFixture.GridBox(0.5f, 1); // the ignore transform itself: kept
        // Carries both a mesh and a collider beneath the ignored transform, so each way of being
        // found is covered.
        var below = new SceneObject("below", group.Transform);
        below.AddComponent<MeshFilter>().Mesh = DeformationFixture.GridBox(0.5f, 1);
        var belowCollider = below.AddComponent<MeshCollider>();
        belowCollider.Mesh = DeformationFixture.GridBox(0.5f, 1);
        var lone = new SceneObject("lone", fx.Root.Transform);
        var loneCollider = lone.AddComponent<MeshCollider>();
        loneCollider.Mesh = DeformationFixture.GridBox(0.5f, 1);
        var skipped = new SceneObject("skipped", fx.Root.Transform).AddComponent<MeshCollider>();
        skipped.Mesh = DeformationFixture.GridBox(0.5f, 1);
        // Three ways to leave something out: by mesh filter, by collider, or by everything beneath
        // a transform.
        fx.Controller.IgnoreDeformMeshes.Add(ignored.GetComponent<MeshFilter>()!);
        fx.Controller.IgnoreDeformColliders.Add(skipped);
        fx.Controller.IgnoreFindInChildsMeshesAndColliders.Add(group.Transform);
        var c = fx.Start();
        var names = c.Meshes.ToArray().Select(m => m.Transform.SceneObject.Name).ToArray();
        // Mesh filters are listed before collider-only meshes; the index 2 used next depends on
        // that order.
        Assert.Equal(["body", "group", "lone"], names);
        // A collider-only mesh gets its own copy; it is handed to the collider at the first upload.
        var loneEntry = c.Meshes[2];
        Assert.Same(loneCollider, loneEntry.MeshCollider);
        Assert.NotSame(loneCollider.Mesh, loneEntry.Mesh);
    }

    [Fact]
    public void Collider_on_the_body_shares_the_private_mesh_and_is_reassigned_after_a_dent()
    {
        var fx = new DeformationFixture();
        var collider = fx.BodyObject.AddComponent<MeshCollider>();
        collider.Convex = true;
        // The same mesh as the filter's, so Start can pair the two in one entry with one private
        // copy.
        collider.Mesh = fx.SharedMesh;
        var c = fx.Start();
        var mesh = fx.BodyObject.GetComponent<MeshFilter>()!.Mesh!;
        Assert.Same(mesh, collider.Mesh);
        Assert.Same(collider, c.Meshes[0].MeshCollider);
        Steps(10);
        HeadOn(c, 20f);
        Assert.Same(mesh, collider.Mesh);
        // The cleared flag shows that the dent was passed on within the collision call; the mesh
        // reference alone could not tell.
        Assert.False(c.Meshes[0].Damaged);
    }

    [Fact]
    public void Noise_modulates_the_dent_between_half_and_one_and_a_half()
    {
        // More segments put more vertices on the front face, enough samples to show the noise.
        var fx = new DeformationFixture(segments: 16);
        fx.Controller.UseNoise = true;
        var c = fx.Start();
        var mesh = fx.BodyObject.GetComponent<MeshFilter>()!.Mesh!;
        var before = (Vector3[])mesh.Vertices.Clone();
        Steps(10);
        HeadOn(c, 20f);
        float plain = 0.036f;
        var moves = new List<float>();
        for (int i = 0; i < before.Length; i++)
        {
            if (MathF.Abs(before[i].Z - 2f) > 1e-5f) continue;
            float q = Vector3.DistanceSquared(before[i], Front) / (1.2f * 1.2f);
            if (q >= 1f) continue;
            float w = 1f - q;
            // Dividing by the dent expected without noise leaves the noise factor itself.
            float z = (before[i].Z - mesh.Vertices[i].Z) / (plain * w);
            // Near the rim the divisor approaches 0 and rounding would swamp the factor.
            if (w > 0.05f) moves.Add(z);
        }
        Assert.All(moves, z => Assert.InRange(z, 0.5f - 1e-3f, 1.5f + 1e-3f));
        // The spread rules out a constant factor that merely lies within the range.
        Assert.True(moves.Max() - moves.Min() > 0.1f);
    }

    [Fact]
    public void Copy_settings_copies_tunables_and_shares_the_curve()
    {
        var fx = new DeformationFixture();
        var source = fx.Root.AddComponent<VehicleDamageController>();
        source.DamageFactor = 2f; source.MaxCollisionMagnitude = 40f; source.MaxImpulseMagnitude = 20f;
        source.MaxDeformRadiusInMaxMag = 2f; source.DeformMultiplier = 0.5f; source.MaxContactPoints = 4;
        source.MinTimeBetweenCollisions = 0.3f; source.DamageDistanceCurve = DeformationFixture.LinearFalloff();
        source.UseNoise = true; source.NoiseSize = 3; source.CalculateNormals = false;
        // Set only to show what is not copied: the debug flag and the ignored meshes stay the
        // target's own.
        source.EnableLogAndGizmo = true;
        source.IgnoreDeformMeshes.Add(fx.Root.AddComponent<MeshFilter>());
        var target = fx.Controller;
        target.CopySettings(source);
        Assert.Equal((2f, 40f, 20f, 2f, 0.5f, 4, 0.3f, true, 3, false),
            (target.DamageFactor, target.MaxCollisionMagnitude, target.MaxImpulseMagnitude, target.MaxDeformRadiusInMaxMag,
             target.DeformMultiplier, target.MaxContactPoints, target.MinTimeBetweenCollisions, target.UseNoise,
             target.NoiseSize, target.CalculateNormals));
        // The curve is shared by reference, so a later edit to it affects both controllers.
        Assert.Same(source.DamageDistanceCurve, target.DamageDistanceCurve);
        Assert.False(target.EnableLogAndGizmo);
        Assert.Empty(target.IgnoreDeformMeshes);
    }

    [Fact]
    public void Debug_mode_logs_the_strength_and_records_contacts()
    {
        var fx = new DeformationFixture();
        fx.Controller.EnableLogAndGizmo = true;
        var c = fx.Start();
        Steps(10);
        HeadOn(c, 20f);
        Assert.Contains(LogSink.Lines, l => l.Text == "relativeVelocity 20");
        Assert.Equal(Front, c.Gizmos[1].ContactPoint);
        Assert.Equal(IntoCar * 20f, c.Gizmos[1].Force);
        Steps(10);
        // The impulse of 5000 is logged as 5; only the start of the line is compared, so what
        // follows it may vary.
        c.OnCollision([DeformationFixture.Contact(Front, IntoCar)], Vector3.Zero, IntoCar * 5000f, null, true);
        Assert.Contains(LogSink.Lines, l => l.Text.StartsWith("impuls 5", StringComparison.Ordinal));
    }
}
