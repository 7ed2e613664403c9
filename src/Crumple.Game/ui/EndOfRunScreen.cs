using Crumple.Engine.Scenes;
using Crumple.Engine.UI;
using Crumple.Game.Core;

namespace Crumple.Game.UI;

/// <summary>
/// The end-of-run screen of a driving scene: a title, a summary line and the restart / back-to-menu buttons (whose
/// plain or advert variant the scene's advert switch chooses). It holds the game paused while shown. A race calls
/// <see cref="Show(string, string?)"/> when it ends; the pause menu opens it with a way back to the game.
/// </summary>
public class EndOfRunScreen : Component
{
    private static readonly List<EndOfRunScreen> Live = [];

    /// <summary>The screen's panel; hidden until shown.</summary>
    public SceneObject? Root;

    public Text? TitleText;
    public Text? SummaryText;

    /// <summary>Shown only when the screen was opened with a way back to the game.</summary>
    public Button? ResumeButton;

    /// <summary>Fills the summary when the caller gives none.</summary>
    public RunStats? Stats;

    public string DefaultTitle = "Run over";

    [NonSerialized] private bool canResume;

    public bool IsOpen => Root.Exists() && Root!.ActiveSelf;

    /// <summary>Raised after the screen opens.</summary>
    public event Action? OnShownAction;

    /// <summary>
    /// Shows the end-of-run screen of the active scene with <paramref name="title"/> and
    /// <paramref name="summary"/> (the run's time, distance and top speed when null). Returns false when the scene
    /// has none. One call, from anywhere on the main thread, is all a race needs when it ends.
    /// </summary>
    public static bool Show(string title, string? summary = null)
    {
        var screen = Current;
        if (screen is null) return false;
        screen.Open(title, summary, allowResume: false);
        return true;
    }

    /// <summary>The screen of the active scene, or null.</summary>
    public static EndOfRunScreen? Current
    {
        get
        {
            for (int i = Live.Count - 1; i >= 0; i--)
                if (Live[i].Exists()) return Live[i];
            return null;
        }
    }

    public override void Awake()
    {
        Live.Add(this);
        Root?.SetActive(false);
        ResumeButton?.OnClick.AddListener(Resume);
    }

    public override void OnDestroy()
    {
        Live.Remove(this);
        ModalScreens.Remove(this);
        GamePause.Release(this);
    }

    /// <summary>Opens the screen; with <paramref name="allowResume"/> Escape and the resume button go back to the game.</summary>
    public void Open(string? title, string? summary, bool allowResume)
    {
        if (!Root.Exists()) return;
        canResume = allowResume;
        if (TitleText is not null) TitleText.Value = string.IsNullOrEmpty(title) ? DefaultTitle : title;
        if (SummaryText is not null) SummaryText.Value = summary ?? Stats?.Summary ?? string.Empty;
        ResumeButton?.SetActive(allowResume);
        Root!.SetActive(true);
        ModalScreens.Push(this);
        GamePause.Hold(this);
        OnShownAction.SafeInvoke();
    }

    /// <summary>Back to the game (only when opened with a way back).</summary>
    public void Resume()
    {
        if (!IsOpen || !canResume) return;
        Root!.SetActive(false);
        ModalScreens.Remove(this);
        GamePause.Release(this);
    }

    public override void Update()
    {
        // A finished race has no way back; Escape then does nothing here.
        if (IsOpen && canResume && ModalScreens.TakeBack(this)) Resume();
    }
}
