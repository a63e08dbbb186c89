namespace Riposte.Engine.UI;

/// <summary>Called when the button or finger that went down on the element comes up (wherever it is). Events go to the nearest object, from the hit one up its parents, that handles them.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
