/*
 * Checks which renderers a camera keeps once level of detail, draw distance, minimum pixel size
 * and shadow-only casters are taken into account. Each test installs its own quality level, builds
 * a small scene with Box and CameraAt, runs two frames, and compares the names from Drawn with the
 * expected ones. Quality levels are static state, so they must be set before the frames run and
 * put back in Dispose.
 */
using System.Numerics;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;

namespace Crumple.Engine.Tests.Rendering;

/// <summary>What the view test leaves out: simpler levels of detail far off, things beyond the draw distance or too small to see, shadow-only casters.</summary>
public class DetailAndDistanceTests : EngineTest
{
    /// <summary>
    /// The tests replace the static quality levels, which outlive the test object, so the levels
    /// are restored and one is selected again before the base class tears down.
    /// </summary>
    public override void Dispose()
    {
        QualitySettings.Reset();
        QualitySettings.SetLevel(2);
        base.Dispose();
    }

    private static MeshRenderer Box(Transform? parent, Vector3 position, Vector3 size, string name)
    {
        var o = SceneObject.Create(name);
        if (parent is not null) o.Transform.SetParent(parent, false);
        o.Transform.Position = position;
        o.AddComponent<MeshFilter>().Mesh = Primitives.Cube(size);
        var r = o.AddComponent<MeshRenderer>();
        r.Material = new Material(name, Vector4.One);
        return r;
    }

    private static Camera CameraAt(Vector3 position)
    {
        var o = SceneObject.Create("Camera");
        o.Transform.Position = position;
        var c = o.AddComponent<Camera>();
        c.FieldOfView = 60f;
        return c;
    }

    /// <summary>
    /// Sorted by name, so the expected lists do not depend on the order in which the camera
    /// collects renderers.
    /// </summary>
    private static string[] Drawn() => Camera.Main!.VisibleRenderers.Select(r => r.SceneObject.Name).Order().ToArray();

    [Theory]
    // A 4 m thing in a 60° view covers 4 / (2 · d · tan 30°) of the screen's height.
    [InlineData(8f, 1f, false, "Detailed")]
    [InlineData(20f, 1f, false, "Simpler")]
    [InlineData(60f, 1f, false, "Simplest")]
    [InlineData(100f, 1f, false, "Simplest")]
    [InlineData(100f, 1f, true, "")]
    [InlineData(20f, 3f, false, "Detailed")]
    [InlineData(8f, 0.3f, false, "Simpler")]
    public void A_detail_group_draws_the_one_level_its_size_on_screen_calls_for(float distance, float bias, bool cullBeyond, string expected)
    {
        // The long draw distance and zero pixel limit keep the other two culling rules out of
        // play, so only the detail group decides.
        QualitySettings.SetLevels(new QualityLevel("Test") { LodBias = bias, DrawDistance = 1000f, MinPixelSize = 0f });
        SceneManager.CreateEmpty();
        CameraAt(new Vector3(0, 0, -distance));
        var root = SceneObject.Create("Car");
        var group = root.AddComponent<LodGroup>();
        group.Size = 4f;
        group.CullBeyondLast = cullBeyond;
        var detailed = Box(root.Transform, Vector3.Zero, new Vector3(2, 1, 4), "Detailed");
        var simpler = Box(root.Transform, Vector3.Zero, new Vector3(2, 1, 4), "Simpler");
        var simplest = Box(root.Transform, Vector3.Zero, new Vector3(2, 1, 4), "Simplest");
        group.Lods = [new LodLevel(0.3f, detailed), new LodLevel(0.1f, simpler), new LodLevel(0.04f, simplest)];
        // AddComponent enabled the group while it had no levels yet. Switching it off and on runs
        // its enable step again with Lods filled in.
        group.Enabled = false;
        group.Enabled = true;

        Frames(2);

        // At 20 m the share is 4 / (2 · 20 · 0.577) ≈ 0.17, between 0.3 and 0.1, so Simpler is
        // drawn. A bias of 3 lifts it to 0.52, which gives Detailed.
        Assert.Equal(expected.Length == 0 ? [] : [expected], Drawn());
        // Shadows use the last level in each row, even where nothing is drawn.
        Assert.Equal(2, group.ShadowLodIndex);
    }

    [Fact]
    public void The_view_leaves_out_what_is_too_far_or_too_small_and_casters_that_only_cast()
    {
        QualitySettings.SetLevels(new QualityLevel("Test") { DrawDistance = 300f, MinPixelSize = 2f });
        SceneManager.CreateEmpty();
        CameraAt(new Vector3(0, 1, 0));
        Box(null, new Vector3(0, 0, 20), new Vector3(1, 1, 1), "Near box");
        Box(null, new Vector3(0, 0, 400), new Vector3(20, 20, 20), "Beyond the draw distance");
        // A ground plate reaches from under the camera to beyond the draw distance: drawn.
        Box(null, new Vector3(0, -1, 300), new Vector3(100, 0.1f, 800), "Ground");
        // 5 cm across at 250 m is a tenth of a pixel.
        Box(null, new Vector3(0, 0, 250), new Vector3(0.05f, 0.05f, 0.05f), "Pebble");
        // Same size and distance as the near box, so only the flag can explain its absence.
        Box(null, new Vector3(1, 0, 20), new Vector3(1, 1, 1), "Caster").ShadowsOnly = true;

        Frames(2);

        // The ground's centre is about 300.007 m from the camera, just past the limit, so a check
        // on centres alone would drop it.
        Assert.Equal(["Ground", "Near box"], Drawn());
    }
}
