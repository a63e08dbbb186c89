namespace Riposte.Engine.UI;

/// <summary>Called when a drag ends over the element (PointerDrag is the dragged object). Events go to the nearest object, from the hit one up its parents, that handles them.</summary>
public interface IDropHandler
{
    void OnDrop(PointerEventData eventData);
}
