namespace Crumple.Engine.UI;

/// <summary>A control that raises <see cref="OnClick"/> when a pointer goes down and up on it.</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>Raised on each click while the button is active and interactable.</summary>
    public UIEvent OnClick = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && Interactable) OnClick.Invoke();
    }

    /// <summary>Clicks the button from code (as a pointer would).</summary>
    public void Click()
    {
        if (IsActiveAndEnabled && Interactable) OnClick.Invoke();
    }
}
