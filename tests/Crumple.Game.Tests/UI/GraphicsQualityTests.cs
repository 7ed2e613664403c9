/*
 * Tests how the first start picks a graphics level: a QualityProbe runs in a scene while the faked
 * frame time depends on the level in use, and the level it settles on must be both active and
 * stored. Quality level and stored preference outlive a test, so constructor and Dispose reset
 * them.
 */
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Engine.Storage;
using Crumple.Game.UI;

namespace Crumple.Game.Tests.UI;

public class GraphicsQualityTests : GameTest
{
    public GraphicsQualityTests()
    {
        Preferences.DeleteKey(GameOptions.QualityKey);
        QualitySettings.Reset();
        QualitySettings.SetLevel(2);
    }

    public override void Dispose()
    {
        Preferences.DeleteKey(GameOptions.QualityKey);
        QualitySettings.SetLevel(2);
        base.Dispose();
    }

    /// <summary>
    /// The search starts at level 2. In the first row 100 fps is enough to stay there, in the
    /// fourth 200 fps lets it climb to 3, and in the last even 70 fps at level 1 is too slow, so it
    /// drops to 0.
    /// </summary>
    [Theory]
    // Frames per second the scene runs at on Low, Medium, High and Ultra; the level the first start keeps.
    [InlineData(new[] { 200f, 150f, 100f, 50f }, 2)]
    [InlineData(new[] { 200f, 150f, 60f, 30f }, 1)]
    [InlineData(new[] { 50f, 40f, 30f, 20f }, 0)]
    [InlineData(new[] { 300f, 250f, 200f, 150f }, 3)]
    [InlineData(new[] { 120f, 70f, 40f, 20f }, 0)]
    public void The_first_start_keeps_the_highest_level_that_holds_the_frame_rate(float[] fps, int expected)
    {
        SceneManager.LoadSceneNow("probe", s =>
        {
            var o = new SceneObject("Probe");
            o.AddComponent<QualityProbe>();
            s.Add(o);
        });
        var probe = SceneObject.FindFirstObjectByType<QualityProbe>()!;
        // The frame takes as long as the level in use asks for, and something is drawn.
        Platform.Feed = _ =>
        {
            Platform.FrameTime = 1.0 / fps[QualitySettings.CurrentIndex];
            RenderStats.Report(1000, 10, 0, 0);
        };
        for (int i = 0; i < 5000 && !probe.Done; i++) Frames(1);

        Assert.True(probe.Done);
        Assert.Equal(expected, QualitySettings.CurrentIndex);
        Assert.Equal(expected, Preferences.GetInt(GameOptions.QualityKey, -1));
    }

    [Fact]
    public void Without_a_window_nothing_is_measured_or_stored()
    {
        QualityProbe? probe = null;
        SceneManager.LoadSceneNow("probe", s =>
        {
            var o = new SceneObject("Probe");
            probe = o.AddComponent<QualityProbe>();
            s.Add(o);
        });
        // Reporting zero draws stands for a run in which nothing is shown.
        RenderStats.Report(0, 0, 0, 0);
        Frames(600);
        Assert.False(probe!.Done);
        Assert.False(Preferences.HasKey(GameOptions.QualityKey));
        Assert.Equal(2, QualitySettings.CurrentIndex);
    }
}
