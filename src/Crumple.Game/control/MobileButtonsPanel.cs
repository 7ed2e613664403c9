/*
 * Slides a panel vertically between two anchored heights, with one button to open it and one to
 * close it. Start snaps it shut and hooks both clicks; a click sets TargetY and swaps which button
 * shows, and Update does the moving over the following frames.
 */
using System.Numerics;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;
using Crumple.Engine.UI;

namespace Crumple.Game.Control;

/// <summary>A slide-in drawer of secondary touch buttons, opened and closed by two buttons.</summary>
public class MobileButtonsPanel : Component
{
    /// <summary>Anchored y of the closed drawer.</summary>
    public float CloseY;

    /// <summary>Anchored y of the open drawer.</summary>
    public float OpenY;

    /// <summary>Layout units per second.</summary>
    public float OpenCloseSpeed = 1000f;

    public Button? OpenButton;
    public Button? CloseButton;

    [NonSerialized] private RectTransform? RectTR;
    [NonSerialized] private float TargetY;
    /// <summary>
    /// Both handlers are kept so OnDestroy can remove what Start added; they stay null if Start
    /// never ran.
    /// </summary>
    [NonSerialized] private Action? openHandler;
    [NonSerialized] private Action? closeHandler;

    public override void Start()
    {
        OpenButton?.SceneObject.SetActive(true);
        CloseButton?.SceneObject.SetActive(false);
        RectTR = GetComponent<RectTransform>();
        if (RectTR is not null) RectTR.AnchoredPosition = new Vector2(RectTR.AnchoredPosition.X, CloseY);
        TargetY = CloseY;
        openHandler = Open;
        closeHandler = Close;
        OpenButton?.OnClick.AddListener(openHandler);
        CloseButton?.OnClick.AddListener(closeHandler);
    }

    public override void OnDestroy()
    {
        if (openHandler is not null) OpenButton?.OnClick.RemoveListener(openHandler);
        if (closeHandler is not null) CloseButton?.OnClick.RemoveListener(closeHandler);
    }

    public override void Update()
    {
        if (RectTR is null) return;
        var p = RectTR.AnchoredPosition;
        // Exact equality is reached because the last step assigns TargetY itself, not a rounded
        // sum.
        if (p.Y == TargetY) return;
        float step = OpenCloseSpeed * GameTime.DeltaTime;
        float d = TargetY - p.Y;
        // Ends on the target instead of overshooting: with a step of 20, going from 0 to 50 gives
        // 20, 40, 50.
        float y = MathF.Abs(d) <= step ? TargetY : p.Y + MathF.Sign(d) * step;
        RectTR.AnchoredPosition = new Vector2(p.X, y);
    }

    private void Open()
    {
        TargetY = OpenY;
        OpenButton?.SceneObject.SetActive(false);
        CloseButton?.SceneObject.SetActive(true);
    }

    private void Close()
    {
        // Changing only the target lets a click in mid-slide reverse from the current height.
        TargetY = CloseY;
        OpenButton?.SceneObject.SetActive(true);
        CloseButton?.SceneObject.SetActive(false);
    }
}
