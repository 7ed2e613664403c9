namespace Crumple.Engine.UI;

/// <summary>The pointer that went down on the element moved while held (sliders). Sent by the <see cref="EventSystem"/> before the frame's Update calls.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
