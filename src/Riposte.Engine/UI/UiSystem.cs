using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;

namespace Riposte.Engine.UI;

/// <summary>Projects a world point to screen pixels (origin bottom-left, y up); false when it is behind the camera.</summary>
public delegate bool WorldToScreenProjector(World world, Vector3 worldPoint, out Vector2 screenPoint);

/// <summary>
/// The UI of one world: its canvases, their layout, text metrics and the event system. Layout runs lazily whenever
/// something changed and a result is read (pointer routing, drawing, rect queries). A change to one element lays out
/// again only that element and the layout groups holding it, as far up as their sizes change; a turn or a scale only
/// places its subtree again; showing or hiding an element lays out the group holding it and gathers the draw list;
/// a change of structure (an element added or removed) lays out its own canvas; only changes that concern every canvas
/// (the screen size, text metrics, sibling order, canvas order) lay out all of them.
/// </summary>
public sealed class UiSystem : IDisposable
{
    readonly World world;
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> drawOrder = new();
    readonly List<Graphic> fading = new();
    readonly UiLayout layout = new();
    // Marks made while a pass runs go to the other pair of lists, for the next pass.
    List<RectTransform> dirtyElements = new(), elementsInPass = new();
    List<Canvas> dirtyCanvases = new(), canvasesInPass = new();
    List<RectTransform> movedElements = new(), movedInPass = new();
    List<RectTransform> shownElements = new(), shownInPass = new();
    readonly List<Canvas> drawListsToGather = new();
    ITextMeasurer measurer = ApproxTextMeasurer.Instance;
    Vector2 laidOutScreen = new(-1, -1);
    bool dirty = true, inLayout;
    // The set of root canvases changed since the draw order was last built.
    bool orderDirty = true;
    long registrations;
    int measurerVersion;
    int siblingVersion;

    IScreenOverlay? overlay;

    UiSystem(World world)
    {
        this.world = world;
        // World-space canvases are placed at the end of every frame, window or not: drawing places them too, and
        // their placement is state the game reads (rects, scale), so it must not depend on whether a frame is drawn.
        world.FrameEnded += placeAtFrameEnd = PlaceAtFrameEnd;
        if (OverlayFactory is not null)
        {
            overlay = OverlayFactory(world);
            Rendering.ScreenOverlays.Of(world).Add(overlay);
        }
    }

    readonly Action placeAtFrameEnd;

    void PlaceAtFrameEnd()
    {
        if (canvases.Count > 0) PrepareFrame();
    }

    /// <summary>Releases the drawing overlay (fonts, textures) with the world.</summary>
    public void Dispose()
    {
        world.FrameEnded -= placeAtFrameEnd;
        if (overlay is null) return;
        Rendering.ScreenOverlays.Of(world).Remove(overlay);
        (overlay as IDisposable)?.Dispose();
        overlay = null;
    }

    // The capturing lambda lives in its own method: its closure would otherwise be allocated on every call.
    public static UiSystem Of(World world) => world.Services.Get<UiSystem>() ?? Create(world);

    static UiSystem Create(World world) => world.Services.GetOrAdd(() => new UiSystem(world));

    /// <summary>Set by the window backend: makes the overlay that draws this world's canvases.</summary>
    public static Func<World, IScreenOverlay>? OverlayFactory { get; set; }

    /// <summary>Places world-space canvases; unset, the world's main camera projects them (none: they are not drawn).</summary>
    public static WorldToScreenProjector? WorldProjector { get; set; }

    public World World => world;

    /// <summary>Metrics used for text layout; the window backend swaps in the real font's.</summary>
    public ITextMeasurer Measurer
    {
        get => measurer;
        set
        {
            measurer = value ?? ApproxTextMeasurer.Instance;
            measurerVersion = -1;
            MarkDirty();
        }
    }

    /// <summary>Bumped by every layout pass.</summary>
    public int LayoutVersion { get; private set; }

    /// <summary>The world's event system (created with the first canvas).</summary>
    public EventSystem? EventSystem { get; internal set; }

    public IReadOnlyList<Canvas> Canvases => canvases;

    public Vector2 ScreenSize => world.Input.ScreenSize;

    /// <summary>A raw device position (window pixels, origin top-left, y down) as a UI screen point (origin bottom-left, y up).</summary>
    public Vector2 WindowToScreen(Vector2 windowPixel) => new(windowPixel.X, world.Input.ScreenSize.Y - windowPixel.Y);

    /// <summary>Lays out every canvas again at the next read.</summary>
    public void MarkDirty() => dirty = true;

    /// <summary>The element's content, size or placement changed: it, and the groups holding it as far as their sizes
    /// change, are laid out again.</summary>
    public void MarkDirty(RectTransform element)
    {
        if (dirty || element.layoutDirty) return;
        if (element.canvas is not { } c || c.IsDestroyed) { MarkCanvasDirty(element); return; }
        if (c.layoutDirty) return;
        element.layoutDirty = true;
        dirtyElements.Add(element);
    }

    /// <summary>The element turned or was scaled: its sizes stand, and only it and its subtree are placed again.</summary>
    internal void MarkMoved(RectTransform element)
    {
        if (dirty || element.layoutDirty || element.moveDirty) return;
        if (element.canvas is not { } c || c.IsDestroyed) { MarkCanvasDirty(element); return; }
        if (c.layoutDirty) return;
        element.moveDirty = true;
        movedElements.Add(element);
    }

    /// <summary>
    /// The element, or a graphic on it, was shown or hidden: the layout group holding it arranges its children again
    /// (without one, the element lays out its own subtree), and its canvas gathers its draw list again.
    /// </summary>
    internal void MarkShown(RectTransform element)
    {
        if (dirty || element.shownDirty) return;
        // Never laid out yet (just made, or hidden since it was made), or moved to another canvas while hidden: its
        // canvas is laid out whole.
        if (element.canvas is not { IsDestroyed: false } c || !Holds(c, element)) { MarkCanvasDirty(element); return; }
        if (c.layoutDirty) return;
        element.shownDirty = true;
        shownElements.Add(element);
    }

    /// <summary>The canvas holding the element changed its structure (an element added or removed, a scaler switched).</summary>
    public void MarkCanvasDirty(RectTransform element)
    {
        if (dirty) return;
        Canvas? c = element.canvas is { IsDestroyed: false } laid && Holds(laid, element) ? laid : RootCanvasAbove(element);
        // Outside every canvas nothing lays it out; the canvas that takes it in (by registering or by a move between
        // parents) is laid out then.
        if (c is null) return;
        if (c.layoutDirty) return;
        c.layoutDirty = true;
        dirtyCanvases.Add(c);
    }

    /// <summary><see cref="MarkDirty(RectTransform)"/> for the element a component sits on.</summary>
    internal void MarkDirty(Component on) { if (ElementOf(on) is { } rt) MarkDirty(rt); }

    /// <summary><see cref="MarkShown(RectTransform)"/> for the element a component sits on.</summary>
    internal void MarkShown(Component on) { if (ElementOf(on) is { } rt) MarkShown(rt); }

    /// <summary><see cref="MarkCanvasDirty(RectTransform)"/> for the element a component sits on.</summary>
    internal void MarkCanvasDirty(Component on) { if (ElementOf(on) is { } rt) MarkCanvasDirty(rt); }

    // The element a component sits on. Without one everything is laid out again, unless the object is being destroyed:
    // it takes its element along, whose own steps mark its canvas.
    RectTransform? ElementOf(Component on)
    {
        if (on.GameObject.GetComponent<RectTransform>() is { } rt) return rt;
        if (!on.GameObject.DestroyPending) dirty = true;
        return null;
    }

    // Whether the canvas an element was last laid out in still holds it (a hidden element keeps that canvas when it is
    // moved, since layout passes skip it).
    static bool Holds(Canvas c, RectTransform element)
    {
        Transform own = c.Transform;
        for (Transform? t = element.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t, own)) return true;
        return false;
    }

    static Canvas? RootCanvasAbove(RectTransform element)
    {
        Canvas? found = null;
        for (Transform? t = element.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.registration = registrations++;
        canvases.Add(c);
        orderDirty = true;
        // A canvas alone in its tree (a damage number, a label) moves no other canvas: it is laid out by itself.
        if (StandsAlone(c)) MarkCanvasLayout(c);
        else dirty = true;
        if (EventSystem is null || EventSystem.IsDestroyed) CreateEventSystem();
    }

    internal void Unregister(Canvas c)
    {
        canvases.Remove(c);
        drawOrder.Remove(c);
        // Canvases nested in or around it change roots or draw lists; one alone takes nothing else with it.
        if (!StandsAlone(c)) dirty = true;
    }

    void MarkCanvasLayout(Canvas c)
    {
        if (dirty || c.layoutDirty) return;
        c.layoutDirty = true;
        dirtyCanvases.Add(c);
    }

    // No enabled canvas above it (it is a root) and no other registered canvas below it.
    bool StandsAlone(Canvas c)
    {
        if (!c.IsRootCanvas) return false;
        Transform own = c.Transform;
        for (int i = 0; i < canvases.Count; i++)
        {
            if (ReferenceEquals(canvases[i], c)) continue;
            for (Transform? t = canvases[i].Transform.Parent; t is not null; t = t.Parent)
                if (ReferenceEquals(t, own)) return false;
        }
        return true;
    }

    void CreateEventSystem()
    {
        World? previous = World.HasCurrent ? World.Current : null;
        world.MakeCurrent();
        var go = new GameObject("EventSystem", world);
        GameObject.DontDestroyOnLoad(go);
        // Held at once: inside a creation batch its Awake waits, and more canvases may register meanwhile.
        EventSystem = go.AddComponent<EventSystem>();
        previous?.MakeCurrent();
    }

    internal void AddFading(Graphic g) { if (!fading.Contains(g)) fading.Add(g); }

    internal void StepFades(float dt)
    {
        for (int i = fading.Count - 1; i >= 0; i--)
        {
            Graphic g = fading[i];
            if (g.IsDestroyed || !g.StepTint(dt)) fading.RemoveAt(i);
        }
    }

    /// <summary>Brings every canvas's layout up to date (no work when nothing changed).</summary>
    public void EnsureLayout()
    {
        if (inLayout) return;
        Vector2 screen = world.Input.ScreenSize;
        if (measurer.Version != measurerVersion) { measurerVersion = measurer.Version; dirty = true; }
        if (Transform.SiblingOrderVersion != siblingVersion) { siblingVersion = Transform.SiblingOrderVersion; dirty = true; }
        if (screen != laidOutScreen) dirty = true;
        if (!dirty && dirtyCanvases.Count == 0 && dirtyElements.Count == 0 && movedElements.Count == 0 && shownElements.Count == 0) return;
        inLayout = true;
        (elementsInPass, dirtyElements) = (dirtyElements, elementsInPass);
        (canvasesInPass, dirtyCanvases) = (dirtyCanvases, canvasesInPass);
        (movedInPass, movedElements) = (movedElements, movedInPass);
        (shownInPass, shownElements) = (shownElements, shownInPass);
        bool all = dirty;
        dirty = false;
        for (int i = 0; i < canvasesInPass.Count; i++) canvasesInPass[i].layoutDirty = false;
        for (int i = 0; i < elementsInPass.Count; i++) elementsInPass[i].layoutDirty = false;
        for (int i = 0; i < movedInPass.Count; i++) movedInPass[i].moveDirty = false;
        for (int i = 0; i < shownInPass.Count; i++) { shownInPass[i].shownDirty = false; shownInPass[i].shownInPass = true; }
        try
        {
            laidOutScreen = screen;
            // Between full passes only registrations change which canvases are roots, and only placing them their order.
            if (all || orderDirty) SortCanvases();
            orderDirty = false;
            if (all)
            {
                for (int i = 0; i < drawOrder.Count; i++) layout.Layout(drawOrder[i], screen);
            }
            else
            {
                for (int i = 0; i < canvasesInPass.Count; i++)
                    if (drawOrder.Contains(canvasesInPass[i])) layout.Layout(canvasesInPass[i], screen);
                for (int i = 0; i < elementsInPass.Count; i++)
                {
                    RectTransform e = elementsInPass[i];
                    if (e.canvas is { } c && !canvasesInPass.Contains(c) && drawOrder.Contains(c)) layout.Relayout(e, screen);
                }
                ShowAndHide(screen);
                for (int i = 0; i < movedInPass.Count; i++)
                {
                    RectTransform e = movedInPass[i];
                    if (e.canvas is { } c && !canvasesInPass.Contains(c) && drawOrder.Contains(c)) layout.Replace(e, screen);
                }
            }
            LayoutVersion++;
        }
        finally
        {
            canvasesInPass.Clear();
            elementsInPass.Clear();
            movedInPass.Clear();
            for (int i = 0; i < shownInPass.Count; i++) shownInPass[i].shownInPass = false;
            shownInPass.Clear();
            drawListsToGather.Clear();
            inLayout = false;
        }
    }

    void ShowAndHide(Vector2 screen)
    {
        for (int i = 0; i < shownInPass.Count; i++)
        {
            RectTransform e = shownInPass[i];
            if (e.canvas is not { } c || canvasesInPass.Contains(c) || !drawOrder.Contains(c)) continue;
            if (!drawListsToGather.Contains(c)) drawListsToGather.Add(c);
            // A whole panel shown at once marks every element in it: its top one lays out the rest.
            if (!ShownAbove(e)) layout.Reveal(e, screen);
        }
        for (int i = 0; i < drawListsToGather.Count; i++) layout.GatherDrawList(drawListsToGather[i]);
    }

    static bool ShownAbove(RectTransform e)
    {
        for (Transform? t = e.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<RectTransform>() is { shownInPass: true }) return true;
        return false;
    }

    /// <summary>Root canvases in draw order: world-space ones far to near, then screen ones by sort order.</summary>
    public IReadOnlyList<Canvas> DrawOrder { get { EnsureLayout(); return drawOrder; } }

    void SortCanvases()
    {
        drawOrder.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            drawOrder.Add(c);
        }
        SortDrawOrder();
    }

    void SortDrawOrder()
    {
        // Insertion sort: stable, allocation-free, and the list is nearly sorted from frame to frame.
        for (int i = 1; i < drawOrder.Count; i++)
        {
            Canvas c = drawOrder[i];
            int j = i - 1;
            while (j >= 0 && Before(c, drawOrder[j])) { drawOrder[j + 1] = drawOrder[j]; j--; }
            drawOrder[j + 1] = c;
        }
    }

    static bool Before(Canvas a, Canvas b)
    {
        bool wa = a.RenderMode == RenderMode.WorldSpace, wb = b.RenderMode == RenderMode.WorldSpace;
        if (wa != wb) return wa;
        if (wa && a.depth != b.depth) return a.depth > b.depth;
        if (a.SortOrder != b.SortOrder) return a.SortOrder < b.SortOrder;
        return a.registration < b.registration;
    }

    /// <summary>Lays out and places world-space canvases for the frame about to be drawn; returns the draw order.</summary>
    public IReadOnlyList<Canvas> PrepareFrame()
    {
        EnsureLayout();
        bool anyWorld = false;
        // UI units are measured along the camera's up axis, so a canvas keeps its size when looked at from above.
        Camera? main = Camera.MainOf(world);
        Vector3 viewUp = main?.Transform.Up ?? Vector3.UnitY;
        Vector3 eye = main?.Transform.Position ?? Vector3.Zero;
        WorldToScreenProjector? custom = WorldProjector;
        // The main camera's pose is read once here, not twice for every canvas.
        var view = custom is null && main is not null ? new MainView(main) : default;
        for (int i = 0; i < drawOrder.Count; i++)
        {
            Canvas c = drawOrder[i];
            if (c.RenderMode != RenderMode.WorldSpace) continue;
            anyWorld = true;
            c.visibleThisFrame = false;
            Transform t = c.Transform;
            Vector3 p = t.Position;
            if (!Project(custom, main, view, p, out Vector2 s0)) continue;
            // Pixels per UI unit: the projected length of the canvas's scaled up axis.
            Vector3 up = viewUp * MathF.Abs(t.LossyScale.Y);
            if (!Project(custom, main, view, p + up, out Vector2 s1)) continue;
            float ppu = Vector2.Distance(s0, s1);
            if (!(ppu > 1e-6f) || !float.IsFinite(ppu)) continue;
            c.visibleThisFrame = true;
            c.scale = ppu;
            // Far to near by distance from the eye; canvases of other unit sizes would sort wrong by their scale.
            c.depth = main is not null ? Vector3.Distance(eye, p) : -ppu;
            Matrix3x2 toScreen = Matrix3x2.CreateScale(ppu) * Matrix3x2.CreateTranslation(s0);
            // A canvas that stayed put on the screen, laid out as when last placed, keeps its elements' places.
            if (c.placedStamp == c.layoutStamp && c.placedMatrix == toScreen) continue;
            layout.Reproject(c, toScreen);
        }
        if (anyWorld) SortDrawOrder();
        return drawOrder;
    }

    bool Project(WorldToScreenProjector? custom, Camera? main, in MainView view, Vector3 p, out Vector2 screen)
    {
        if (custom is not null) return custom(world, p, out screen);
        screen = default;
        if (main is null) return false;
        return view.Project(p, out screen);
    }

    /// <summary>The main camera as it projects world points, read once per placement.</summary>
    readonly struct MainView
    {
        readonly Vector3 position;
        readonly Quaternion inverseRotation;
        readonly float tanHalf, near;
        readonly Vector2 size;

        public MainView(Camera cam)
        {
            position = cam.Transform.Position;
            inverseRotation = Quaternion.Inverse(cam.Transform.Rotation);
            tanHalf = Projection.TanHalf(cam.FieldOfView);
            size = cam.PixelSize;
            near = cam.NearClip;
        }

        public bool Project(Vector3 p, out Vector2 screen)
        {
            Vector3 s = Projection.WorldToScreenFrom(position, inverseRotation, tanHalf, size, p);
            screen = default;
            if (!(s.Z > near) || !float.IsFinite(s.X) || !float.IsFinite(s.Y)) return false;
            screen = new Vector2(s.X, s.Y);
            return true;
        }
    }
}
