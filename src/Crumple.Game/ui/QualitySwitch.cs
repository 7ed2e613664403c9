using System.Globalization;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;
using Crumple.Engine.UI;
using Crumple.Game.Core;

namespace Crumple.Game.UI;

/// <summary>A label that steps the graphics quality level on each click, wrapping after the last; the choice is saved as "Quality".</summary>
public class QualitySwitch : Component, IPointerClickHandler
{
    public const string Format = "Quality: {0}";

    /// <summary>Shows the level (the name is shared with <see cref="TargetFrameSwitch"/>).</summary>
    public Text? CurrentFpsText;

    /// <summary>The stored level; the engine's current one when nothing (or no longer a level) is stored.</summary>
    private static int QualityIndex
    {
        get => GameOptions.StoredQuality;
        set => GameOptions.SetQuality(value);
    }

    [NonSerialized] private Action<int>? follow;

    public override void Start()
    {
        GameTime.QualityLevel = QualityIndex;
        UpdateLabel();
        // The options screen changes the level too; the label follows it.
        follow = _ => UpdateLabel();
        GameTime.QualityChanged += follow;
    }

    public override void OnDestroy()
    {
        if (follow is not null) GameTime.QualityChanged -= follow;
    }

    public void OnPointerClick(PointerEventData eventData) => Next();

    /// <summary>The next level (0 after the last), saved and applied.</summary>
    public void Next()
    {
        QualityIndex = (QualityIndex + 1).Repeat(0, GameTime.QualityNames.Count - 1);
        UpdateLabel();
    }

    /// <summary>Refreshes the label (the level may have been changed elsewhere, in the options screen).</summary>
    public void UpdateLabel()
    {
        if (CurrentFpsText is null) return;
        int level = GameTime.QualityLevel;
        CurrentFpsText.Value = string.Format(CultureInfo.InvariantCulture, Format, GameTime.QualityNames[level]);
    }
}
