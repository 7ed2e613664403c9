namespace Crumple.Engine.UI;

/// <summary>Implemented by components on UI objects. The pointer that went down on the element was released (wherever it is now). Sent by the <see cref="EventSystem"/> before the frame's Update calls.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
