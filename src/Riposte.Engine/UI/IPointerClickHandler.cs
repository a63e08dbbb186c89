namespace Riposte.Engine.UI;

/// <summary>Called when down and up on the same element. Events go to the nearest object, from the hit one up its parents, that handles them.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
