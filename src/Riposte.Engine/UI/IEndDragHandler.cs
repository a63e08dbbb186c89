namespace Riposte.Engine.UI;

/// <summary>Called when the drag ends (the button or finger comes up). Events go to the nearest object, from the hit one up its parents, that handles them.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
