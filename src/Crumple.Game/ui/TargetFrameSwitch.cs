using System.Globalization;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;
using Crumple.Engine.UI;

namespace Crumple.Game.UI;

/// <summary>A label that caps the frame rate, 30 on phones and 60 elsewhere at start; a click swaps 30 and 60.</summary>
public class TargetFrameSwitch : Component, IPointerClickHandler
{
    public const string Format = "Max FPS: {0}";

    /// <summary>Shows the cap.</summary>
    public Text? CurrentFpsText;

    public override void Start()
    {
        GameTime.TargetFrameRate = GameTime.IsMobilePlatform ? 30 : 60;
        UpdateLabel();
    }

    public void OnPointerClick(PointerEventData eventData) => Switch();

    /// <summary>60 becomes 30, anything else 60.</summary>
    public void Switch()
    {
        GameTime.TargetFrameRate = GameTime.TargetFrameRate == 60 ? 30 : 60;
        UpdateLabel();
    }

    private void UpdateLabel()
    {
        if (CurrentFpsText is not null)
            CurrentFpsText.Value = string.Format(CultureInfo.InvariantCulture, Format, GameTime.TargetFrameRate);
    }
}
