namespace Crumple.Engine.UI;

/// <summary>Implemented by components on UI objects. A pointer went down and up on the element without sliding off it. Sent by the <see cref="EventSystem"/> before the frame's Update calls.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
