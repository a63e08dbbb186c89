namespace Riposte.Engine.UI;

/// <summary>Called when another element is selected, or the selection is cleared.</summary>
public interface IDeselectHandler
{
    void OnDeselect(PointerEventData eventData);
}
