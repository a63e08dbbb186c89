namespace Riposte.Engine.UI;

/// <summary>Called when a button or finger goes down on the element. Events go to the nearest object, from the hit one up its parents, that handles them.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
