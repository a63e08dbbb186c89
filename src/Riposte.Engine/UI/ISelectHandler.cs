namespace Riposte.Engine.UI;

/// <summary>Called when the element becomes the selected one (keyboard focus).</summary>
public interface ISelectHandler
{
    void OnSelect(PointerEventData eventData);
}
