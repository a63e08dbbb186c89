using Riposte.Engine.Core;

namespace Riposte.Engine.UI;

/// <summary>The invisible full-screen catcher behind an open dropdown list: a press on it closes the list.</summary>
internal sealed class DropdownBlocker : Component, IPointerDownHandler
{
    public Dropdown? Owner;

    public void OnPointerDown(PointerEventData eventData) => Owner?.Hide();
}
