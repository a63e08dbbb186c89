/*
 * Checks which UI element a press, drag, hover, wheel turn or touch reaches, and in what order the
 * handlers are called. A test builds boxes with the UiFixture helpers, attaches a PointerProbe to
 * those that should listen, feeds input and compares the text the probes wrote. Probes made
 * through Probe share the test's log, so its order is the order of calls across elements. Only
 * narrows that log to one kind of event. Box positions are centres, and screen y runs upwards.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Input;
using Riposte.Engine.UI;

namespace Riposte.Engine.Tests.UI;

/// <summary>Records every pointer event it gets as "name.Event(x,y)".</summary>
public sealed class PointerProbe : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler
{
    /// <summary>
    /// Stays null until Probe assigns the shared list; a probe without one records nothing.
    /// </summary>
    public List<string>? Log;
    public GameObject? LastDropped;

    /// <summary>
    /// Coordinates are rounded to whole pixels. The name is the only mark of the receiver, so
    /// probed objects in one test need different names.
    /// </summary>
    void Add(string what, PointerEventData e) => Log?.Add($"{Name}.{what}({e.Position.X:0},{e.Position.Y:0})");

    /// <summary>
    /// Enter and Exit are logged without a position, so hover tests compare names and order alone.
    /// </summary>
    public void OnPointerEnter(PointerEventData e) => Log?.Add($"{Name}.Enter");
    public void OnPointerExit(PointerEventData e) => Log?.Add($"{Name}.Exit");
    public void OnPointerDown(PointerEventData e) => Add("Down", e);
    public void OnPointerUp(PointerEventData e) => Add("Up", e);
    public void OnPointerClick(PointerEventData e) => Add("Click", e);
    public void OnBeginDrag(PointerEventData e) => Add("BeginDrag", e);
    public void OnDrag(PointerEventData e) => Add("Drag", e);
    public void OnEndDrag(PointerEventData e) => Add("EndDrag", e);
    /// <summary>
    /// Keeps the dragged object as seen during the drop, since the log holds text only.
    /// </summary>
    public void OnDrop(PointerEventData e) { LastDropped = e.PointerDrag; Add("Drop", e); }
    public void OnScroll(PointerEventData e) => Log?.Add($"{Name}.Scroll({e.ScrollDelta.Y:0})");
}

public sealed class EventRoutingTests : UiFixture
{
    readonly List<string> log = new();

    PointerProbe Probe(Image img)
    {
        var p = img.GameObject.AddComponent<PointerProbe>();
        p.Log = log;
        return p;
    }

    /// <summary>
    /// The leading dot matters: "Drag" matches "Item.Drag" but not "Item.BeginDrag" or
    /// "Item.EndDrag".
    /// </summary>
    List<string> Only(string evt) => log.Where(s => s.Contains("." + evt)).ToList();

    /// <summary>
    /// Pairs a setup, which the test matches by its exact text, with the box that should get the
    /// press. "plain" has no branch and leaves the boxes as built.
    /// </summary>
    public static IEnumerable<object[]> Overlaps => new[]
    {
        new object[] { "plain", "Top" },
        new object[] { "top ignores rays", "Bottom" },
        new object[] { "group lets rays through", "Bottom" },
        new object[] { "group alpha 0 still blocks", "Top" },
        new object[] { "bottom moved to the last sibling", "Bottom" },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void Press_goes_to_the_topmost_raycast_target(string setup, string expected)
    {
        Image bottom = Box("Bottom", new Vector2(200, 200), new Vector2(100, 100));
        Image top = Box("Top", new Vector2(220, 200), new Vector2(100, 100));   // later sibling: drawn above
        Probe(bottom);
        Probe(top);
        if (setup == "top ignores rays") top.RaycastTarget = false;
        if (setup == "group lets rays through") top.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        // Zero alpha makes the group invisible but does not let rays through; that takes
        // BlocksRaycasts, as in the case before.
        if (setup == "group alpha 0 still blocks") top.GameObject.AddComponent<CanvasGroup>().Alpha = 0;
        // Lays out the canvas first, so the sibling change below is tested against an order that
        // has already been built.
        Step();
        if (setup == "bottom moved to the last sibling") bottom.Transform.SetAsLastSibling();

        // The point is inside both boxes, Bottom covering x 150 to 250 and Top 170 to 270, so
        // order and ray settings alone decide.
        Press(new Vector2(210, 200));
        Assert.Equal(new[] { $"{expected}.Down(210,200)" }, Only("Down"));
        Assert.True(UiSystem.Of(world).EventSystem!.IsPointerOverGameObject());
        // DrawList runs from back to front: the last name is drawn on top and is the one hit.
        if (setup == "bottom moved to the last sibling") Assert.Equal(["Top", "Bottom"], canvas.DrawList.Select(g => g.Name));
    }

    [Fact]
    public void Higher_sort_order_canvas_wins_over_hierarchy_order()
    {
        Canvas front = UiFactory.Canvas("Front", sortOrder: 5, world: world);
        // Same place and size as OnBack below, which leaves the canvas sort order to decide.
        Image onFront = Box("OnFront", new Vector2(200, 200), new Vector2(100, 100), front.Transform);
        // Created later but on the lower canvas.
        Image onBack = Box("OnBack", new Vector2(200, 200), new Vector2(100, 100));
        Probe(onFront);
        Probe(onBack);
        Press(new Vector2(200, 200));
        Assert.Equal(new[] { "OnFront.Down(200,200)" }, Only("Down"));
    }

    [Fact]
    public void Click_needs_down_and_up_on_the_same_target_and_bubbles_to_the_nearest_handler()
    {
        Image a = Box("A", new Vector2(100, 100), new Vector2(80, 80));
        Image b = Box("B", new Vector2(400, 100), new Vector2(80, 80));
        Probe(a);
        // B's child has no handler: its events go to B.
        Image inner = Box("Inner", new Vector2(0, 0), new Vector2(20, 20), b.Transform);
        // With both anchors at the parent's centre, the offset (0, 0) puts Inner at (400, 100),
        // right under the later click.
        inner.RectTransform.AnchorMin = inner.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        Probe(b);

        Click(new Vector2(100, 100));
        Press(new Vector2(100, 100));
        Release(new Vector2(400, 100));          // up elsewhere: no click
        Click(new Vector2(400, 100));            // hits Inner, handled by B

        Assert.Equal(new[] { "A.Click(100,100)", "B.Click(400,100)" }, Only("Click"));
        // The release goes to the element that took the press, wherever the pointer is by then.
        // That is why A, not B, gets the Up at (400, 100).
        Assert.Equal(new[] { "A.Up(100,100)", "A.Up(400,100)", "B.Up(400,100)" }, Only("Up"));
    }

    [Fact]
    public void Hover_enters_and_exits_the_hit_object_and_its_parents()
    {
        Image outer = Box("Outer", new Vector2(300, 300), new Vector2(200, 200));
        Image inner = Box("Inner", new Vector2(0, 0), new Vector2(40, 40), outer.Transform);
        inner.RectTransform.AnchorMin = inner.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        Probe(outer);
        Probe(inner);
        // Outer covers x 200 to 400 and Inner 280 to 320, so 250 touches Outer alone.
        MoveTo(new Vector2(250, 300)); Step();   // outer only
        MoveTo(new Vector2(300, 300)); Step();   // into inner (outer stays hovered)
        MoveTo(new Vector2(600, 600)); Step();   // off everything
        // Outer has a single Enter and a single Exit: moving onto its child does not count as
        // leaving it. When the pointer leaves both at once, the child exits first.
        Assert.Equal(new[] { "Outer.Enter", "Inner.Enter", "Inner.Exit", "Outer.Exit" }, log);
    }

    [Fact]
    public void Drag_runs_begin_drag_end_then_drop_on_the_target_under_the_pointer()
    {
        Image item = Box("Item", new Vector2(100, 100), new Vector2(60, 60));
        Image slot = Box("Slot", new Vector2(400, 100), new Vector2(60, 60));
        Probe(item);
        PointerProbe slotProbe = Probe(slot);
        // The dragged visual follows the pointer; it must not catch the drop.
        Press(new Vector2(100, 100));
        DragTo(new Vector2(103, 100));           // inside the 5-pixel threshold: no drag yet
        DragTo(new Vector2(200, 110));
        DragTo(new Vector2(400, 100));
        Release(new Vector2(400, 100));

        // The move to (200, 110) is the first past the threshold and gives BeginDrag and Drag
        // together. On release the order is Up, Drop, EndDrag, so the slot can still read what is
        // being dragged.
        Assert.Equal(new[]
        {
            "Item.Down(100,100)", "Item.BeginDrag(200,110)", "Item.Drag(200,110)", "Item.Drag(400,100)",
            "Item.Up(400,100)", "Slot.Drop(400,100)", "Item.EndDrag(400,100)",
        }, log.Where(s => !s.Contains("Enter") && !s.Contains("Exit")));
        Assert.Same(item.GameObject, slotProbe.LastDropped);
    }

    /// <summary>
    /// With a 720-pixel-high view and a 60 degree field of view, 1 m at distance z covers 360 / tan
    /// 30° / z pixels. At 10 m that is 62, so the bar spans x 609 to 671 and 680 misses; at 5 m it
    /// is 125, spanning 578 to 702, and 680 hits.
    /// </summary>
    [Theory]
    [InlineData(10f, 640f, "Bar.Down(640,360)")]
    [InlineData(10f, 680f, "")]      // the bar is 100 UI units = 1 m wide: about 62 px at 10 m
    [InlineData(5f, 680f, "Bar.Down(680,360)")]   // twice as near, twice as wide
    [InlineData(-10f, 640f, "")]     // behind the camera: not drawn, not hit
    public void World_space_canvas_is_hit_where_its_camera_shows_it(float z, float x, string expected)
    {
        // The canvas is handed no camera, so it has to find this one by itself.
        var camObj = new GameObject("Main Camera", world) { Tag = "MainCamera" };
        camObj.AddComponent<Riposte.Engine.Rendering.Camera>().FieldOfView = 60;
        Canvas bar = UiFactory.WorldCanvas(null, "Overhead", new Vector2(100, 50), world: world);
        // The camera stays at the origin looking along +Z, so a positive z is in front of it and a
        // negative one behind.
        bar.Transform.Position = new Vector3(0, 0, z);
        Image img = UiFactory.Image(bar.Transform, "Bar", Riposte.Engine.Rendering.Color.Red, Vector2.Zero);
        img.RectTransform.Stretch();
        Probe(img);
        Step();
        Press(new Vector2(x, 360));
        // An empty expectation means that no Down was logged at all.
        Assert.Equal(expected == "" ? [] : new[] { expected }, Only("Down"));
        Assert.Equal(z > 0, bar.VisibleThisFrame);
    }

    [Fact]
    public void Of_two_world_canvases_the_nearer_one_is_on_top_whatever_their_unit_sizes()
    {
        var camObj = new GameObject("Main Camera", world) { Tag = "MainCamera" };
        camObj.AddComponent<Riposte.Engine.Rendering.Camera>().FieldOfView = 60;
        // The far label has ten times the units of the near one, so it is the larger on screen.
        foreach (var (name, z, unit) in new[] { ("Near", 5f, 0.005f), ("Far", 20f, 0.05f) })
        {
            // Near is 100 × 0.005 = 0.5 m wide at 5 m, about 62 pixels; Far is 5 m wide at 20 m,
            // about 156. Far is also created last, so ordering by size or by creation would put it
            // on top, and only distance favours Near.
            Canvas c = UiFactory.WorldCanvas(null, name, new Vector2(100, 50), unit, world: world);
            c.Transform.Position = new Vector3(0, 0, z);
            Image img = UiFactory.Image(c.Transform, name, Riposte.Engine.Rendering.Color.Red, Vector2.Zero);
            img.RectTransform.Stretch();
            Probe(img);
        }
        Step();
        Press(new Vector2(640, 360));
        Assert.Equal(["Near.Down(640,360)"], Only("Down"));
    }

    /// <summary>Game code that moves the camera late in the frame, after pointer routing placed the canvases.</summary>
    public sealed class LateMover : Component
    {
        /// <summary>
        /// Zero until a test sets it, which holds the camera at the origin for the first frame.
        /// </summary>
        public Vector3 To;
        protected internal override void LateUpdate() => Transform.Position = To;
    }

    [Fact]
    public void A_world_space_canvas_is_placed_for_the_end_of_each_frame_without_drawing()
    {
        var camObj = new GameObject("Main Camera", world) { Tag = "MainCamera" };
        camObj.AddComponent<Riposte.Engine.Rendering.Camera>().FieldOfView = 60;
        LateMover mover = camObj.AddComponent<LateMover>();
        Canvas bar = UiFactory.WorldCanvas(null, "Overhead", new Vector2(100, 50), world: world);
        bar.Transform.Position = new Vector3(0, 0, 10);
        Step();
        // The scale at 10 m. After the camera moves to z = 5 the distance is halved, so the scale
        // must double; a canvas placed only before LateUpdate would still show this value.
        float far = bar.ScaleFactor;
        Assert.True(bar.VisibleThisFrame);
        Assert.Equal(640f, bar.RectTransform.ScreenPosition.X, 2);
        mover.To = new Vector3(0, 0, 5);   // halfway there, by the end of the next frame
        Step();
        // What a drawn frame shows (and what the window's state holds after drawing it): the camera where the frame left it.
        Assert.Equal(2 * far, bar.ScaleFactor, 3);
    }

    // Phone controls on a desktop: the held left button is touch 0, and it must not also press as the mouse.
    [Theory]
    [InlineData(false, -1)]
    [InlineData(true, 0)]
    public void A_click_reaches_the_ui_once_with_or_without_touch_emulation(bool emulate, int pointerId)
    {
        Image box = Box("Box", new Vector2(200, 200), new Vector2(100, 100));
        Probe(box);
        var ids = new List<int>();
        Button b = box.GameObject.AddComponent<Button>();
        // Records the id of the expected pointer if it exists during the click, and -99 if it does
        // not. The mouse is looked up as -1 and the emulated touch as 0.
        b.OnClick.AddListener(() => ids.Add(UiSystem.Of(world).EventSystem!.GetPointer(pointerId)?.PointerId ?? -99));
        world.Input.EmulateTouchFromMouse = emulate;
        Click(new Vector2(200, 200));
        // Two more frames give a second, late press or click the chance to show up in the log.
        Step(2);
        Assert.Equal(["Box.Down(200,200)"], Only("Down"));
        Assert.Equal(["Box.Click(200,200)"], Only("Click"));
        // A single entry also shows that the button fired once.
        Assert.Equal([pointerId], ids);
        Assert.True(UiSystem.Of(world).EventSystem!.IsPointerOverGameObject());
    }

    [Fact]
    public void Each_touch_finger_is_its_own_pointer()
    {
        Image left = Box("Left", new Vector2(200, 200), new Vector2(100, 100));
        Image right = Box("Right", new Vector2(900, 200), new Vector2(100, 100));
        Probe(left);
        Probe(right);
        // Touch positions are enqueued with y counted from the top, while the UI counts from the
        // bottom, so h - 200 arrives as 200.
        float h = world.Input.ScreenSize.Y;
        world.Input.Enqueue(InputEvent.TouchDown(3, 200, h - 200));
        world.Input.Enqueue(InputEvent.TouchDown(7, 900, h - 200));
        Step();
        // The second finger lifts first, so the clicks come in the opposite order to the presses.
        // A lift carries no position; the click reports where that finger was last.
        world.Input.Enqueue(InputEvent.TouchUp(7));
        Step();
        world.Input.Enqueue(InputEvent.TouchUp(3));
        Step();
        Assert.Equal(new[] { "Left.Down(200,200)", "Right.Down(900,200)" }, Only("Down"));
        Assert.Equal(new[] { "Right.Click(900,200)", "Left.Click(200,200)" }, Only("Click"));
        // A touch pointer is gone once its finger has lifted.
        Assert.Null(UiSystem.Of(world).EventSystem!.GetPointer(3));
    }

    [Fact]
    public void Wheel_goes_to_the_hovered_scroll_handler_and_nothing_routes_while_the_pointer_is_locked()
    {
        Image a = Box("A", new Vector2(100, 100), new Vector2(80, 80));
        Probe(a);
        MoveTo(new Vector2(100, 100));
        // Queued in the same frame as the move, so the hovered element must be found before the
        // wheel is routed.
        world.Input.Enqueue(InputEvent.Wheel(-1));
        Step();
        // The pointer still rests on A, so the lock alone explains the missing Down and the false
        // IsPointerOverUI.
        world.Input.PointerLocked = true;
        Press(new Vector2(100, 100));
        Assert.Equal(new[] { "A.Scroll(-1)" }, Only("Scroll"));
        Assert.Empty(Only("Down"));
        Assert.False(UiSystem.Of(world).EventSystem!.IsPointerOverUI);
    }
}
