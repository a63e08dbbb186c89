using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Input;

namespace Riposte.Engine.UI;

/// <summary>State of one pointer (the mouse, or one finger) handed to every pointer event. Positions: origin bottom-left, y up.</summary>
public sealed class PointerEventData
{
    [NonSerialized] internal readonly List<GameObject> hovered = new();
    [NonSerialized] internal bool pressed, seen, started;
    [NonSerialized] internal GameObject? clickTarget;

    internal PointerEventData(EventSystem system, int pointerId, MouseButton button)
    {
        EventSystem = system;
        PointerId = pointerId;
        Button = button;
    }

    public EventSystem EventSystem { get; }

    /// <summary>-1 left mouse button, -2 right, -3 middle; a touch's finger id otherwise.</summary>
    public int PointerId { get; }

    public MouseButton Button { get; }

    public bool IsTouch => PointerId >= 0;

    public Vector2 Position { get; set; }

    /// <summary>Motion since the last frame.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>Wheel notches this frame (+y away from the user).</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>The topmost UI object under the pointer this frame.</summary>
    public GameObject? PointerCurrentRaycast { get; set; }

    /// <summary>The object that was hit when the press began.</summary>
    public GameObject? PointerPressRaycast { get; set; }

    /// <summary>The deepest hovered object.</summary>
    public GameObject? PointerEnter { get; set; }

    /// <summary>The object that took the pointer-down event.</summary>
    public GameObject? PointerPress { get; set; }

    /// <summary>The object that receives drag events for this press.</summary>
    public GameObject? PointerDrag { get; set; }

    public bool Dragging { get; set; }

    /// <summary>Still a click when released over the pressed object (cleared when a drag moves to another handler).</summary>
    public bool EligibleForClick { get; set; }

    public int ClickCount { get; set; }

    public bool Used { get; private set; }

    /// <summary>Marks the event as handled (informational; routing does not stop).</summary>
    public void Use() => Used = true;

    internal void Reset() => Used = false;

    public IReadOnlyList<GameObject> Hovered => hovered;

    public override string ToString() => $"pointer {PointerId} at {Position} press {PointerPress?.Name ?? "-"} drag {PointerDrag?.Name ?? "-"}";
}
