namespace Crumple.Engine.UI;

/// <summary>Implemented by components on UI objects. A pointer moved onto the element (or one of its children). Sent by the <see cref="EventSystem"/> before the frame's Update calls.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
