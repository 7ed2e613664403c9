using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;
using Crumple.Engine.UI;
using Crumple.Game.Core;
using Crumple.Game.UI;

namespace Crumple.Game.Scenes;

/// <summary>
/// The full-screen house advert as drawn by our UI: picture, title and line of a <see cref="HousePromo"/>, a call
/// to action, and a close button that appears after <see cref="CloseDelay"/> real seconds (Escape closes too from
/// then on). It holds the game paused while shown and destroys itself when closed.
/// </summary>
public class HouseAdvertView : Component
{
    /// <summary>Real seconds before the advert can be closed.</summary>
    public const float CloseDelay = 3f;

    public Text? TitleText;
    public Text? BodyText;
    public Image? Picture;

    /// <summary>Written across the picture's place when the promotion has no picture.</summary>
    public Text? PictureCaption;
    public Button? ActionButton;
    public Button? CloseButton;

    /// <summary>"Close in 3", then hidden when the close button shows.</summary>
    public Text? CountdownText;

    [NonSerialized] private float shownAt = float.NaN;
    [NonSerialized] private int shownCount = -1;
    [NonSerialized] private bool closed;

    public event Action? OnClosedAction;
    public event Action? OnClickedAction;

    /// <summary>True once the close button is offered.</summary>
    public bool CanClose => !float.IsNaN(shownAt) && GameTime.RealTime - shownAt >= CloseDelay;

    public void Show(HousePromo promo)
    {
        ArgumentNullException.ThrowIfNull(promo);
        if (TitleText is not null) TitleText.Value = promo.Title;
        if (BodyText is not null) BodyText.Value = promo.Body;
        if (Picture is not null)
        {
            Picture.Sprite = promo.Picture;
            Picture.Enabled = promo.Picture is not null;
        }
        if (PictureCaption is not null) PictureCaption.Value = promo.Picture is null ? promo.Title : string.Empty;
        CloseButton?.SetActive(false);
        CloseButton?.OnClick.AddListener(Close);
        ActionButton?.OnClick.AddListener(Click);
        shownAt = GameTime.RealTime;
        GamePause.Hold(this);
        ModalScreens.Push(this);
        UpdateCountdown();
    }

    public override void Update()
    {
        if (closed || float.IsNaN(shownAt)) return;
        UpdateCountdown();
        if (CanClose && ModalScreens.TakeBack(this)) Close();
    }

    private void UpdateCountdown()
    {
        int left = (int)MathF.Ceiling(CloseDelay - (GameTime.RealTime - shownAt));
        if (left == shownCount) return;
        shownCount = left;
        bool open = left <= 0;
        CloseButton?.SetActive(open);
        CountdownText?.SetActive(!open);
        if (!open && CountdownText is not null) CountdownText.Value = "Close in " + left.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void Click() => OnClickedAction.SafeInvoke();

    /// <summary>Closes the advert (ignored before the close delay is over).</summary>
    public void Close()
    {
        if (closed || !CanClose) return;
        closed = true;
        GamePause.Release(this);
        ModalScreens.Remove(this);
        Destroy(SceneObject);
        OnClosedAction.SafeInvoke();
    }

    public override void OnDestroy()
    {
        GamePause.Release(this);
        ModalScreens.Remove(this);
        // Taken down with its scene before the player closed it: the advert is over all the same.
        if (!closed)
        {
            closed = true;
            OnClosedAction.SafeInvoke();
        }
    }
}
