namespace Crumple.Engine.UI;

/// <summary>Implemented by components on UI objects. A pointer left the element. Sent by the <see cref="EventSystem"/> before the frame's Update calls.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
