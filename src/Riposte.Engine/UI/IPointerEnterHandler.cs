namespace Riposte.Engine.UI;

/// <summary>Called when the pointer moves onto the element or one of its children (every object of the hovered chain is told).</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
