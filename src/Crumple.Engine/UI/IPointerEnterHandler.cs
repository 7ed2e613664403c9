namespace Crumple.Engine.UI;

/// <summary>Implemented by components on UI objects. A pointer moved onto the element (or one of its children). Sent by the <see cref="EventSystem"/> during its Update.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
