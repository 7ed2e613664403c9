/*
 * Covers the small runtime controls that sit on a label or slider: game speed, frame cap, quality
 * switch and frame-rate readout. A test makes an empty scene, attaches the control, sets its
 * reference and runs a frame so that the control starts. Clicks are then delivered by calling the
 * pointer handler directly. The values behind the controls are static in GameTime, so the
 * constructor and Dispose set up and restore those that would leak between tests.
 */
using Crumple.Engine.Devices;
using Crumple.Engine.Scenes;
using Crumple.Engine.Storage;
using Crumple.Engine.Timing;
using Crumple.Engine.UI;
using Crumple.Game.Control;
using Crumple.Game.UI;

namespace Crumple.Game.Tests.Menus;

/// <summary>Game speed, frame cap, quality and the frame-rate readout, alone and with the game controller.</summary>
public class RuntimeOptionsTests : MenuTest
{
    /// <summary>
    /// The order gives the level numbers used below: Low is 0 and Ultra is 3.
    /// </summary>
    private static readonly string[] FourLevels = ["Low", "Medium", "High", "Ultra"];

    /// <summary>
    /// xUnit creates a new instance for every test case, so the four names are in place before the
    /// test body runs.
    /// </summary>
    public RuntimeOptionsTests() => GameTime.SetQualityNames(FourLevels);

    public override void Dispose()
    {
        // Runs even after a failed assertion, and before the base class clears up.
        GameTime.QualityLevel = 2;
        GameTime.IsMobilePlatform = false;
        base.Dispose();
    }

    /// <summary>
    /// Puts the speed control on the slider's own object and links the two before adding them to
    /// the scene, because a control that starts without its slider only logs a message.
    /// </summary>
    private static Slider SpeedSlider(Scene scene, out GameSpeedController speed)
    {
        var slider = new SceneObject("Slider").AddComponent<Slider>();
        slider.MinValue = 0.1f;
        slider.MaxValue = 2f;
        speed = slider.SceneObject.AddComponent<GameSpeedController>();
        speed.speedSlider = slider;
        scene.Add(slider.SceneObject);
        return slider;
    }

    [Fact]
    public void The_speed_slider_sets_the_time_scale_once_per_new_value_and_follows_the_keypad()
    {
        var scene = SceneManager.CreateEmpty("speed");
        // An odd starting speed shows that the control sets the scale to 1 when it starts, and
        // does not adopt what it finds.
        GameTime.TimeScale = 1.7f;
        var slider = SpeedSlider(scene, out var speed);
        var controller = new SceneObject("GameController").AddComponent<GameController>();
        scene.Add(controller.SceneObject);
        Frames(1);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.Equal(1f, slider.Value);

        slider.Value = 0.5f;
        Assert.Equal(0.5f, GameTime.TimeScale);
        // Changes the scale behind the control's back. The value passed next rounds to 0.5f
        // itself, so it counts as no change and 0.8 must survive.
        GameTime.TimeScale = 0.8f;
        speed.AdjustGameSpeed(0.5f + 1e-8f);
        Assert.Equal(0.8f, GameTime.TimeScale);

        // The keypad of the game controller and the slider describe one speed.
        GameTime.TimeScale = 0.5f;
        // This frame lets the slider catch up with 0.5 before the keypad adds its step of 0.1.
        Frames(1);
        Tap(Key.KeypadAdd);
        Assert.Equal(0.6f, GameTime.TimeScale, 5);
        Assert.Equal(0.6f, slider.Value, 5);
        slider.Value = 1.5f;
        Tap(Key.KeypadSubtract);
        Assert.Equal(1.4f, GameTime.TimeScale, 5);
        Assert.Equal(1.4f, slider.Value, 5);
    }

    [Fact]
    public void Without_its_slider_the_speed_control_says_so_and_touches_nothing()
    {
        var scene = SceneManager.CreateEmpty("speed");
        // An unusual speed makes any write by the unlinked control visible.
        GameTime.TimeScale = 0.3f;
        scene.Add(new SceneObject("Speed").AddComponent<GameSpeedController>().SceneObject);
        Frames(2);
        Assert.Contains(LogSink.Lines, l => l.Text == "Speed Slider is not assigned!");
        Assert.Equal(0.3f, GameTime.TimeScale);
    }

    /// <summary>
    /// A phone starts at 30 and other platforms at 60; two clicks lead back to the starting cap.
    /// </summary>
    [Theory]
    [InlineData(true, 30, 60)]
    [InlineData(false, 60, 30)]
    public void The_frame_cap_starts_by_platform_and_each_click_swaps_30_and_60(bool phone, int first, int second)
    {
        GameTime.IsMobilePlatform = phone;
        var scene = SceneManager.CreateEmpty("cap");
        var label = new SceneObject("Label").AddComponent<Text>();
        var cap = label.SceneObject.AddComponent<TargetFrameSwitch>();
        cap.CurrentFpsText = label;
        scene.Add(label.SceneObject);
        Frames(1);
        Assert.Equal(first, GameTime.TargetFrameRate);
        Assert.Equal($"Max FPS: {first}", label.Value);
        cap.OnPointerClick(new PointerEventData());
        Assert.Equal($"Max FPS: {second}", label.Value);
        cap.OnPointerClick(new PointerEventData());
        Assert.Equal(first, GameTime.TargetFrameRate);
    }

    /// <summary>
    /// Starts a quality switch with its label. The stored level is read during the frame run here,
    /// so a test must write its preference before calling this.
    /// </summary>
    private QualitySwitch Quality(out Text label)
    {
        var scene = SceneManager.CreateEmpty("quality");
        label = new SceneObject("Label").AddComponent<Text>();
        var q = label.SceneObject.AddComponent<QualitySwitch>();
        q.CurrentFpsText = label;
        scene.Add(label.SceneObject);
        Frames(1);
        return q;
    }

    [Fact]
    public void The_quality_switch_wraps_after_the_last_level_and_saves_each_choice()
    {
        // Level 3 is the last of four, so a single click has to wrap to 0.
        Preferences.SetInt("Quality", 3);
        var q = Quality(out var label);
        Assert.Equal(3, GameTime.QualityLevel);
        Assert.Equal("Quality: Ultra", label.Value);
        q.OnPointerClick(new PointerEventData());
        Assert.Equal(0, Preferences.GetInt("Quality", -1));
        Assert.Equal(0, GameTime.QualityLevel);
        Assert.Equal("Quality: Low", label.Value);
        // Reloading drops what is held in memory, so the second read shows that the choice had
        // been written to storage.
        Preferences.Reload();
        Assert.Equal(0, Preferences.GetInt("Quality", -1));
    }

    [Theory]
    [InlineData(9)]
    [InlineData(-2)]
    public void A_stored_quality_that_is_no_level_falls_back_to_the_current_one(int stored)
    {
        // Neither 9 nor -2 lies within 0 to 3, so the switch keeps the current level, 1, and
        // labels it Medium.
        GameTime.QualityLevel = 1;
        Preferences.SetInt("Quality", stored);
        Quality(out var label);
        Assert.Equal(1, GameTime.QualityLevel);
        Assert.Equal("Quality: Medium", label.Value);
    }

    [Fact]
    public void The_chosen_quality_is_back_after_a_restart_and_the_switch_label_follows_the_options_screen()
    {
        GameOptions.SetQuality(1);
        // Changes only the live level, as if a new run had begun with another one; the restore
        // must bring back the saved 1.
        GameTime.QualityLevel = 3;
        GameOptions.RestoreSettings();
        Assert.Equal(1, GameTime.QualityLevel);
        Quality(out var label);
        GameOptions.SetQuality(2);
        // No frame runs after the change, so the label is updated by the call itself.
        Assert.Equal("Quality: High", label.Value);
    }

    [Fact]
    public void The_frame_rate_readout_shows_about_the_rate_every_window()
    {
        var scene = SceneManager.CreateEmpty("fps");
        var label = new SceneObject("FPS").AddComponent<Text>();
        label.SceneObject.AddComponent<FPSCounter>();
        scene.Add(label.SceneObject);
        // At quarter speed a readout based on scaled time would be off by a factor of four, so 60
        // shows that it measures unscaled time.
        GameTime.TimeScale = 0.25f;
        var seen = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            Frames(1);
            if (seen.Count == 0 || seen[^1] != label.Value) seen.Add(label.Value);
        }
        Assert.Contains("60", seen);
        // The first entry may be the label's text from before a rate was measured, so it is not
        // parsed as a number.
        Assert.All(seen.Skip(1), s => Assert.InRange(int.Parse(s, System.Globalization.CultureInfo.InvariantCulture), 58, 62));
    }

    [Fact]
    public void The_readout_without_a_label_says_so_and_stops()
    {
        var scene = SceneManager.CreateEmpty("fps");
        var counter = new SceneObject("FPS").AddComponent<FPSCounter>();
        scene.Add(counter.SceneObject);
        // Without a label the counter logs once it runs and then disables itself.
        Frames(30);
        Assert.False(counter.Enabled);
        Assert.Contains(LogSink.Lines, l => l.Text == "[FPS] FPSCounter without Text");
    }
}
