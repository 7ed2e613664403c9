using Crumple.Engine.UI;

namespace Crumple.Game.Control;

/// <summary>A hold button that also knows whether a pointer is over it (boost follows the finger, not the press).</summary>
public class CustomButton : Button
{
    // Pointers over the button; each one's event data lives as long as its pointer, so its pressed state reads live.
    [NonSerialized] private readonly List<PointerEventData> over = new(4);

    /// <summary>
    /// A pointer that counts as a finger is over the button: a touch, or the mouse while its button is held. A
    /// mouse merely hovering does not count, so resting the pointer on the boost button does not boost.
    /// </summary>
    public bool IsPointerInside
    {
        get
        {
            for (int i = 0; i < over.Count; i++)
                if (over[i].IsPressed) return true;
            return false;
        }
    }

    /// <summary>Active, interactable, and a pointer went down on it and is not yet released (sliding off keeps it).</summary>
    public bool Pressed => IsPressed;

    public override void OnPointerEnter(PointerEventData eventData)
    {
        base.OnPointerEnter(eventData);
        if (eventData is not null && !over.Contains(eventData)) over.Add(eventData);
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        if (eventData is not null) over.Remove(eventData);
    }

    // A hidden button gets no exit event; it must not keep boosting.
    public override void OnDisable()
    {
        base.OnDisable();
        over.Clear();
    }
}
