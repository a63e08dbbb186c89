namespace Riposte.Engine.UI;

/// <summary>Called when the pointer moves during a drag. Events go to the nearest object, from the hit one up its parents, that handles them.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
