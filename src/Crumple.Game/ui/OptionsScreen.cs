/*
 * Each widget's listener writes its setting through GameOptions, and Refresh then reads the
 * current settings back into the widgets, so the page shows what is in force. Awake attaches the
 * listeners; Open shows the panel, puts the screen on ModalScreens and refreshes; Close undoes
 * that and raises OnClosedAction, which MainMenuController uses to bring its own panel back. The
 * refreshing flag keeps the toggle and slider handlers from saving values that Refresh is only
 * displaying. Widget fields may be left null, in which case that control is skipped.
 */
using System.Globalization;
using Crumple.Engine.Diagnostics;
using Crumple.Engine.Hosting;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;
using Crumple.Engine.UI;
using Crumple.Game.Core;

namespace Crumple.Game.UI;

/// <summary>
/// The options screen (from the menu and the pause menu): window size, fullscreen and vsync, graphics quality, the
/// three volumes and speed units on one page, the key and pad bindings on another. Every change takes effect and is
/// saved at once; Back or Escape closes it.
/// </summary>
public class OptionsScreen : Component
{
    /// <summary>The screen's panel; hidden while closed.</summary>
    public SceneObject? Root;

    public Button? BackButton;

    public Button? GeneralTab;
    public Button? ControlsTab;
    public SceneObject? GeneralPage;
    public SceneObject? ControlsPage;

    public Button? ResolutionPrevious;
    public Button? ResolutionNext;
    public Text? ResolutionText;
    public Toggle? FullscreenToggle;
    public Toggle? VSyncToggle;

    public Button? QualityPrevious;
    public Button? QualityNext;
    public Text? QualityText;

    /// <summary>
    /// Slider values are rounded to whole numbers before they are stored, and the texts beside them
    /// show that whole number.
    /// </summary>
    public Slider? MasterVolume;
    public Slider? EffectsVolume;
    public Slider? MusicVolume;
    public Text? MasterVolumeText;
    public Text? EffectsVolumeText;
    public Text? MusicVolumeText;

    public Button? UnitsPrevious;
    public Button? UnitsNext;
    public Text? UnitsText;

    /// <summary>Marks under the tabs; the open page's is shown.</summary>
    public SceneObject? GeneralTabMarker;
    public SceneObject? ControlsTabMarker;

    /// <summary>
    /// True while Refresh fills the widgets; the toggle and volume handlers return at once when it
    /// is set.
    /// </summary>
    [NonSerialized] private bool refreshing;

    /// <summary>Raised after the screen closed.</summary>
    public event Action? OnClosedAction;

    /// <summary>
    /// Read from the panel itself, so there is no second flag to keep in step; a missing or
    /// destroyed Root counts as closed.
    /// </summary>
    public bool IsOpen => Root.Exists() && Root!.ActiveSelf;

    /// <summary>
    /// Hides Root directly instead of calling Close, so OnClosedAction is not raised at start-up.
    /// </summary>
    public override void Awake()
    {
        Root?.SetActive(false);
        BackButton?.OnClick.AddListener(Close);
        GeneralTab?.OnClick.AddListener(ShowGeneral);
        ControlsTab?.OnClick.AddListener(ShowControls);
        ResolutionPrevious?.OnClick.AddListener(PreviousResolution);
        ResolutionNext?.OnClick.AddListener(NextResolution);
        FullscreenToggle?.OnValueChanged.AddListener(SetFullscreen);
        VSyncToggle?.OnValueChanged.AddListener(SetVSync);
        QualityPrevious?.OnClick.AddListener(PreviousQuality);
        QualityNext?.OnClick.AddListener(NextQuality);
        MasterVolume?.OnValueChanged.AddListener(v => SetVolume(GameOptions.MasterVolumeKey, v, MasterVolumeText));
        EffectsVolume?.OnValueChanged.AddListener(v => SetVolume(GameOptions.EffectsVolumeKey, v, EffectsVolumeText));
        MusicVolume?.OnValueChanged.AddListener(v => SetVolume(GameOptions.MusicVolumeKey, v, MusicVolumeText));
        // There are two unit systems to step between, so both arrows share one handler.
        UnitsPrevious?.OnClick.AddListener(SwitchUnits);
        UnitsNext?.OnClick.AddListener(SwitchUnits);
    }

    /// <summary>
    /// Calling this while already open moves the screen to the top of the stack and returns it to
    /// the general page.
    /// </summary>
    public void Open()
    {
        if (!Root.Exists()) return;
        Root!.SetActive(true);
        ModalScreens.Push(this);
        ShowGeneral();
        Refresh();
        Log.Debug("Options: open");
    }

    /// <summary>
    /// The guard makes a second call do nothing, so OnClosedAction is raised once per opening. The
    /// panel is hidden and off the stack before the event, so handlers already see IsOpen as false.
    /// </summary>
    public void Close()
    {
        if (!IsOpen) return;
        Root!.SetActive(false);
        ModalScreens.Remove(this);
        Log.Debug("Options: closed");
        OnClosedAction.SafeInvoke();
    }

    public override void Update()
    {
        // TakeBack succeeds only for the top screen and uses up the press, so a menu underneath
        // does not react to the same Escape.
        if (IsOpen && ModalScreens.TakeBack(this)) Close();
    }

    /// <summary>
    /// Covers destruction while open; OnClosedAction is not raised on this path.
    /// </summary>
    public override void OnDestroy() => ModalScreens.Remove(this);

    public void ShowGeneral() => ShowPage(general: true);

    public void ShowControls() => ShowPage(general: false);

    /// <summary>
    /// Page and tab marker are switched together, so exactly one of the two pages is active after a
    /// call.
    /// </summary>
    private void ShowPage(bool general)
    {
        GeneralPage?.SetActive(general);
        ControlsPage?.SetActive(!general);
        GeneralTabMarker?.SetActive(general);
        ControlsTabMarker?.SetActive(!general);
        Log.Debug(general ? "Options: general page" : "Options: controls page");
    }

    /// <summary>Shows the settings as they are now.</summary>
    public void Refresh()
    {
        refreshing = true;
        try
        {
            var mode = Display.Mode;
            if (ResolutionText is not null) ResolutionText.Value = mode.Resolution.ToString();
            FullscreenToggle?.SetIsOnWithoutNotify(mode.Fullscreen);
            VSyncToggle?.SetIsOnWithoutNotify(mode.VSync);
            if (QualityText is not null) QualityText.Value = GameTime.QualityNames[GameTime.QualityLevel];
            ShowVolume(MasterVolume, MasterVolumeText, GameOptions.MasterVolumeKey);
            ShowVolume(EffectsVolume, EffectsVolumeText, GameOptions.EffectsVolumeKey);
            ShowVolume(MusicVolume, MusicVolumeText, GameOptions.MusicVolumeKey);
            if (UnitsText is not null) UnitsText.Value = GameOptions.Units == MeasurementSystem.Mile ? "mph" : "km/h";
        }
        finally
        {
            // Cleared even if a lookup above throws; left set, the toggles and sliders would
            // ignore the player from then on.
            refreshing = false;
        }
    }

    /// <summary>
    /// Sets the slider without notifying, so displaying a stored volume does not store it again.
    /// </summary>
    private static void ShowVolume(Slider? slider, Text? label, string key)
    {
        int v = GameOptions.GetVolume(key);
        slider?.SetValueWithoutNotify(v);
        if (label is not null) label.Value = v.ToString(CultureInfo.InvariantCulture);
    }

    public void NextResolution() => StepResolution(+1);

    public void PreviousResolution() => StepResolution(-1);

    private void StepResolution(int step)
    {
        var list = Display.Resolutions;
        if (list.Count == 0) return;
        var mode = Display.Mode;
        int i = -1;
        for (int k = 0; k < list.Count; k++)
            if (list[k] == mode.Resolution) i = k;
        // A size not on the list (a window dragged by hand) steps to the nearest listed one.
        if (i < 0) i = step > 0 ? -1 : list.Count;
        // Clamps instead of wrapping: with 5 sizes, stepping on from index 4 gives 5, clamped to
        // 4, and the method returns without touching the display. From an unlisted size, next goes
        // from -1 to entry 0 and previous from 5 to entry 4.
        int next = Math.Clamp(i + step, 0, list.Count - 1);
        if (next == i) return;
        var r = list[next];
        // The copy changes only width and height, so fullscreen and vsync stay as they were.
        GameOptions.SetDisplay(mode with { Width = r.Width, Height = r.Height });
        Refresh();
    }

    private void SetFullscreen(bool on)
    {
        if (refreshing) return;
        GameOptions.SetDisplay(Display.Mode with { Fullscreen = on });
        Refresh();
    }

    private void SetVSync(bool on)
    {
        if (refreshing) return;
        GameOptions.SetDisplay(Display.Mode with { VSync = on });
        Refresh();
    }

    public void NextQuality() => StepQuality(+1);

    public void PreviousQuality() => StepQuality(-1);

    private void StepQuality(int step)
    {
        int count = GameTime.QualityNames.Count;
        // Unlike the resolution, quality wraps: with 4 levels, 3 + 1 becomes 0. Both bounds are
        // inclusive, hence count - 1.
        GameOptions.SetQuality((GameTime.QualityLevel + step).Repeat(0, count - 1));
        Refresh();
    }

    /// <summary>
    /// Updates its label directly and does not call Refresh, so the slider is not moved to the
    /// rounded value during a drag. A value of 72.6 is stored and shown as 73.
    /// </summary>
    private void SetVolume(string key, float value, Text? label)
    {
        if (refreshing) return;
        int v = (int)MathF.Round(value);
        GameOptions.SetVolume(key, v);
        if (label is not null) label.Value = v.ToString(CultureInfo.InvariantCulture);
    }

    public void SwitchUnits()
    {
        // Anything other than Mile switches to Mile, so two clicks on either arrow return to the
        // same unit.
        GameOptions.Units = GameOptions.Units == MeasurementSystem.Mile ? MeasurementSystem.KM : MeasurementSystem.Mile;
        Refresh();
    }
}
