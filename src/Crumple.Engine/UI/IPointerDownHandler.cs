namespace Crumple.Engine.UI;

/// <summary>Implemented by components on UI objects. A pointer went down over the element. Sent by the <see cref="EventSystem"/> before the frame's Update calls.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
