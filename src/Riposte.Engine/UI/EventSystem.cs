using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Input;

namespace Riposte.Engine.UI;

/// <summary>
/// Routes the world's raw pointer input (the mouse, and every touch finger as its own pointer) to the topmost UI
/// graphic under it, each frame before other components update. Events bubble from the hit object up its parents to
/// the nearest handler. One per world, made with the first canvas.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class EventSystem : Component
{
    public const int MouseLeft = -1, MouseRight = -2, MouseMiddle = -3;

    [NonSerialized] readonly Dictionary<int, PointerEventData> pointers = new();
    [NonSerialized] readonly List<int> ended = new();
    [NonSerialized] readonly List<Component> handlerBuffer = new();
    [NonSerialized] PointerEventData? selectionData;
    [NonSerialized] GameObject? selected;

    static readonly Action<IPointerEnterHandler, PointerEventData> Enter = static (h, d) => h.OnPointerEnter(d);
    static readonly Action<IPointerExitHandler, PointerEventData> Exit = static (h, d) => h.OnPointerExit(d);
    static readonly Action<IPointerDownHandler, PointerEventData> Down = static (h, d) => h.OnPointerDown(d);
    static readonly Action<IPointerUpHandler, PointerEventData> Up = static (h, d) => h.OnPointerUp(d);
    static readonly Action<IPointerClickHandler, PointerEventData> Click = static (h, d) => h.OnPointerClick(d);
    static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, d) => h.OnBeginDrag(d);
    static readonly Action<IDragHandler, PointerEventData> Drag = static (h, d) => h.OnDrag(d);
    static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, d) => h.OnEndDrag(d);
    static readonly Action<IDropHandler, PointerEventData> Drop = static (h, d) => h.OnDrop(d);
    static readonly Action<IScrollHandler, PointerEventData> Scroll = static (h, d) => h.OnScroll(d);
    static readonly Action<ISelectHandler, PointerEventData> Select = static (h, d) => h.OnSelect(d);
    static readonly Action<IDeselectHandler, PointerEventData> Deselect = static (h, d) => h.OnDeselect(d);

    /// <summary>The event system of the current world, if it has one.</summary>
    public static EventSystem? Current => World.HasCurrent ? UiSystem.Of(World.Current).EventSystem : null;

    /// <summary>Pixels a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 5f;

    /// <summary>Route the mouse (ignored anyway while the pointer is locked for mouse look).</summary>
    public bool MouseEnabled { get; set; } = true;

    public bool TouchEnabled { get; set; } = true;

    /// <summary>The object with keyboard focus (an input field being edited, the last pressed widget).</summary>
    public GameObject? CurrentSelectedGameObject => selected is { IsDestroyed: false } ? selected : null;

    /// <summary>An input field is being typed into (game code can skip its keyboard shortcuts meanwhile).</summary>
    public bool IsEditingText => CurrentSelectedGameObject?.GetComponent<InputField>() is { IsFocused: true };

    /// <summary>True when any active pointer is over a UI raycast target.</summary>
    public bool IsPointerOverUI
    {
        get
        {
            foreach (PointerEventData d in pointers.Values)
                if (d.PointerCurrentRaycast is not null) return true;
            return false;
        }
    }

    /// <summary>True when that pointer (<see cref="MouseLeft"/> for the mouse, a finger id for a touch) is over a UI raycast target.</summary>
    public bool IsPointerOverGameObject(int pointerId = MouseLeft) =>
        pointers.TryGetValue(pointerId, out PointerEventData? d) && d.PointerCurrentRaycast is not null;

    /// <summary>The pointer's state, if it has been seen.</summary>
    public PointerEventData? GetPointer(int pointerId) => pointers.TryGetValue(pointerId, out PointerEventData? d) ? d : null;

    protected internal override void Awake()
    {
        UiSystem ui = UiSystem.Of(World);
        if (ui.EventSystem is { IsDestroyed: false } other && other != this)
        {
            Log.Warning($"A second EventSystem on '{Name}' is ignored; '{other.Name}' routes this world's pointers.");
            Enabled = false;
            return;
        }
        ui.EventSystem = this;
    }

    protected internal override void OnDestroy()
    {
        UiSystem ui = UiSystem.Of(World);
        if (ui.EventSystem == this) ui.EventSystem = null;
    }

    protected internal override void Update() => Process();

    /// <summary>One frame of pointer routing from <see cref="World.Input"/> (runs in Update; tests may call it directly).</summary>
    public void Process()
    {
        UiSystem ui = UiSystem.Of(World);
        ui.StepFades(World.Time.UnscaledDeltaTime);
        // World-space canvases are placed from the camera here too, so hits match what is drawn, headless included.
        ui.PrepareFrame();
        InputDevices input = World.Input;
        float h = input.ScreenSize.Y;

        if (TouchEnabled)
        {
            IReadOnlyList<Touch> touches = input.Touches;
            for (int i = 0; i < touches.Count; i++)
            {
                Touch t = touches[i];
                PointerEventData d = Pointer(t.Id, MouseButton.Left);
                bool began = t.Phase == TouchPhase.Began;
                bool end = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
                ProcessPointer(d, new Vector2(t.Position.X, h - t.Position.Y), began, end, hover: true);
                if (end) { LeaveAll(d); ended.Add(t.Id); }
            }
            for (int i = 0; i < ended.Count; i++) pointers.Remove(ended[i]);
            ended.Clear();
        }

        if (MouseEnabled && !input.PointerLocked)
        {
            Vector2 mp = input.MousePosition;
            Vector2 pos = new(mp.X, h - mp.Y);
            PointerEventData left = Pointer(MouseLeft, MouseButton.Left);
            if (!input.EmulateTouchFromMouse)
                ProcessPointer(left, pos, input.IsButtonPressed(MouseButton.Left), input.IsButtonReleased(MouseButton.Left), hover: true);
            else
            {
                // The left button already arrives as touch 0; routing it as the mouse too would press and click twice.
                EndMousePointer(left);
                left.Position = pos;
                left.PointerCurrentRaycast = RaycastTop(pos);
            }
            ProcessButton(MouseRight, MouseButton.Right, pos, input);
            ProcessButton(MouseMiddle, MouseButton.Middle, pos, input);
            Vector2 wheel = input.Wheel;
            if (wheel != Vector2.Zero)
            {
                left.ScrollDelta = wheel;
                ExecuteHierarchy(left.PointerCurrentRaycast, left, Scroll);
            }
            else left.ScrollDelta = Vector2.Zero;
        }
        else if (pointers.TryGetValue(MouseLeft, out PointerEventData? mouse))
        {
            // A locked pointer is looking around, not pointing at the UI.
            EndMousePointer(mouse);
            mouse.PointerCurrentRaycast = null;
        }
    }

    // Ends a press and the hover of the mouse's left pointer when it stops routing.
    void EndMousePointer(PointerEventData mouse)
    {
        if (mouse.pressed) ProcessPointer(mouse, mouse.Position, false, true, hover: false);
        LeaveAll(mouse);
    }

    void ProcessButton(int id, MouseButton button, Vector2 pos, InputDevices input)
    {
        bool down = input.IsButtonPressed(button), up = input.IsButtonReleased(button);
        if (!down && !up && !pointers.ContainsKey(id)) return;
        ProcessPointer(Pointer(id, button), pos, down, up, hover: false);
    }

    PointerEventData Pointer(int id, MouseButton button)
    {
        if (!pointers.TryGetValue(id, out PointerEventData? d))
        {
            d = new PointerEventData(this, id, button);
            pointers[id] = d;
        }
        return d;
    }

    void ProcessPointer(PointerEventData d, Vector2 pos, bool pressed, bool released, bool hover)
    {
        d.Reset();
        d.Delta = d.started ? pos - d.Position : Vector2.Zero;
        d.started = true;
        d.Position = pos;
        GameObject? hit = RaycastTop(pos);
        d.PointerCurrentRaycast = hit;
        if (hover) UpdateHover(d, hit);

        if (pressed && !d.pressed)
        {
            d.pressed = true;
            d.PressPosition = pos;
            d.Delta = Vector2.Zero;
            d.EligibleForClick = true;
            d.Dragging = false;
            d.PointerPressRaycast = hit;

            GameObject? selectable = FindHandler<ISelectHandler>(hit);
            if (selectable != CurrentSelectedGameObject) SetSelectedGameObject(null);

            GameObject? press = ExecuteHierarchy(hit, d, Down);
            d.clickTarget = FindHandler<IPointerClickHandler>(hit);
            d.PointerPress = press ?? d.clickTarget;
            d.PointerDrag = FindHandler<IDragHandler>(hit) ?? FindHandler<IBeginDragHandler>(hit);
            d.ClickCount = 1;
        }

        if (d.pressed && d.PointerDrag is { } dragTarget)
        {
            if (!d.Dragging && Vector2.Distance(pos, d.PressPosition) > DragThreshold)
            {
                d.Dragging = true;
                Execute(dragTarget, d, BeginDrag);
                if (d.PointerPress is { } p && p != dragTarget)
                {
                    // The drag belongs to another handler: the press is over, and no click follows.
                    Execute(p, d, Up);
                    d.EligibleForClick = false;
                    d.PointerPress = null;
                }
            }
            if (d.Dragging && d.Delta != Vector2.Zero && d.PointerDrag is { IsDestroyed: false }) Execute(d.PointerDrag, d, Drag);
        }

        if (released && d.pressed)
        {
            if (d.PointerPress is { IsDestroyed: false } p) Execute(p, d, Up);
            GameObject? clickHere = FindHandler<IPointerClickHandler>(hit);
            if (d.EligibleForClick && clickHere is not null && clickHere == d.clickTarget) Execute(clickHere, d, Click);
            if (d.Dragging)
            {
                ExecuteHierarchy(hit, d, Drop);
                if (d.PointerDrag is { IsDestroyed: false } drag) Execute(drag, d, EndDrag);
            }
            d.pressed = false;
            d.Dragging = false;
            d.PointerPress = null;
            d.PointerDrag = null;
            d.clickTarget = null;
            d.EligibleForClick = false;
        }
    }

    void UpdateHover(PointerEventData d, GameObject? hit)
    {
        if (d.PointerEnter == hit && (hit is null || d.hovered.Count > 0)) return;
        if (hit is null) { LeaveAll(d); return; }

        // The deepest object of the old chain that is also an ancestor of the new hit stays hovered.
        GameObject? common = null;
        for (Transform? t = hit.Transform; t is not null && common is null; t = t.Parent)
            if (d.hovered.Contains(t.GameObject)) common = t.GameObject;

        for (int i = d.hovered.Count - 1; i >= 0; i--)
        {
            GameObject g = d.hovered[i];
            if (g == common) break;
            d.hovered.RemoveAt(i);
            if (!g.IsDestroyed) Execute(g, d, Exit);
        }
        // Enter from the outermost new object inwards.
        int insertAt = d.hovered.Count;
        for (Transform? t = hit.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject == common) break;
            d.hovered.Insert(insertAt, t.GameObject);
        }
        d.PointerEnter = hit;
        for (int i = insertAt; i < d.hovered.Count; i++) Execute(d.hovered[i], d, Enter);
    }

    void LeaveAll(PointerEventData d)
    {
        for (int i = d.hovered.Count - 1; i >= 0; i--)
        {
            GameObject g = d.hovered[i];
            d.hovered.RemoveAt(i);
            if (!g.IsDestroyed) Execute(g, d, Exit);
        }
        d.PointerEnter = null;
    }

    /// <summary>Moves keyboard focus (the old object hears deselect, the new one select).</summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        GameObject? old = CurrentSelectedGameObject;
        if (old == go) return;
        selectionData ??= new PointerEventData(this, MouseLeft, MouseButton.Left);
        selected = go;
        if (old is not null) Execute(old, selectionData, Deselect);
        if (go is not null && selected == go) Execute(go, selectionData, Select);
    }

    /// <summary>The topmost raycast target under a screen point (origin bottom-left, y up), or none.</summary>
    public GameObject? RaycastTop(Vector2 screenPoint)
    {
        IReadOnlyList<Canvas> order = UiSystem.Of(World).DrawOrder;
        for (int ci = order.Count - 1; ci >= 0; ci--)
        {
            Canvas c = order[ci];
            if (c.RenderMode == RenderMode.WorldSpace && !c.visibleThisFrame) continue;
            List<Graphic> list = c.drawList;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                Graphic g = list[i];
                if (!g.RaycastTarget || g.IsDestroyed || !g.IsActiveAndEnabled) continue;
                RectTransform rt = g.RectTransform;
                if (!rt.blocksRaycasts) continue;
                if (rt.hasClip && !rt.clip.Contains(screenPoint)) continue;
                if (g.Raycast(screenPoint)) return g.GameObject;
            }
        }
        return null;
    }

    /// <summary>The nearest object, from <paramref name="go"/> up its parents, with an enabled component implementing <typeparamref name="T"/>.</summary>
    public static GameObject? FindHandler<T>(GameObject? go) where T : class
    {
        for (Transform? t = go?.Transform; t is not null; t = t.Parent)
        {
            IReadOnlyList<Component> comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }

    GameObject? ExecuteHierarchy<T>(GameObject? go, PointerEventData d, Action<T, PointerEventData> call) where T : class
    {
        GameObject? target = FindHandler<T>(go);
        if (target is not null) Execute(target, d, call);
        return target;
    }

    void Execute<T>(GameObject go, PointerEventData d, Action<T, PointerEventData> call) where T : class
    {
        handlerBuffer.Clear();
        IReadOnlyList<Component> comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].IsActiveAndEnabled) handlerBuffer.Add(comps[i]);
        // Handlers may raise further events; take the list out of the shared buffer first.
        int n = handlerBuffer.Count;
        if (n == 0) return;
        if (n == 1)
        {
            Component only = handlerBuffer[0];
            handlerBuffer.Clear();
            Invoke(only, d, call);
            return;
        }
        Component[] copy = handlerBuffer.ToArray();
        handlerBuffer.Clear();
        for (int i = 0; i < copy.Length; i++) Invoke(copy[i], d, call);
    }

    static void Invoke<T>(Component c, PointerEventData d, Action<T, PointerEventData> call) where T : class
    {
        if (c.IsDestroyed || !c.IsActiveAndEnabled) return;
        try { call((c as T)!, d); }
        catch (Exception e) { Log.Error($"UI event handler {c.GetType().Name} on '{c.Name}' failed: {e}"); }
    }
}
