namespace Riposte.Engine.UI;

/// <summary>Called when a press on the element has moved past the drag threshold. Events go to the nearest object, from the hit one up its parents, that handles them.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
