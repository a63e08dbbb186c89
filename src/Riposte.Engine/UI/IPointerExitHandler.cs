namespace Riposte.Engine.UI;

/// <summary>Called when the pointer leaves the element and its children (every object of the hovered chain is told).</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
