namespace Riposte.Engine.UI;

/// <summary>Called when the mouse wheel turns over the element (ScrollDelta). Events go to the nearest object, from the hit one up its parents, that handles them.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
