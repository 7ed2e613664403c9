using Crumple.Engine.UI;

namespace Crumple.Game.Control;

/// <summary>A hold button that also knows whether a pointer is over it (boost follows the finger, not the press).</summary>
public class CustomButton : Button
{
    /// <summary>A pointer (mouse or finger) is over the button.</summary>
    public bool IsPointerInside { get; private set; }

    /// <summary>Active, interactable, and a pointer went down on it and is not yet released (sliding off keeps it).</summary>
    public bool Pressed => IsPressed;

    public override void OnPointerEnter(PointerEventData eventData)
    {
        base.OnPointerEnter(eventData);
        IsPointerInside = true;
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        IsPointerInside = false;
    }

    // A hidden button gets no exit event; it must not keep boosting.
    public override void OnDisable()
    {
        base.OnDisable();
        IsPointerInside = false;
    }
}
