namespace Crumple.Engine.UI;

/// <summary>The pointer that went down on the element moved while held (sliders). Sent during the <see cref="EventSystem"/>'s Update.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
