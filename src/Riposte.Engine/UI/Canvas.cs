using System.Numerics;
using Riposte.Engine.Core;

namespace Riposte.Engine.UI;

/// <summary>
/// Root of a UI tree. Screen-space canvases cover the screen and draw by <see cref="SortOrder"/> (higher on top);
/// world-space canvases sit at their object's 3D position, face the camera, and draw before the screen ones, far first.
/// </summary>
public sealed class Canvas : Component
{
    RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    int sortOrder;

    // Elements to draw, in draw order, rebuilt by each layout pass.
    [NonSerialized] internal readonly List<Graphic> drawList = new();
    // Its shown elements in hierarchy order, each with the index of its parent (-1 for the root), gathered with the
    // draw list: placing the canvas again walks this instead of the hierarchy.
    [NonSerialized] internal readonly List<RectTransform> placeList = new();
    [NonSerialized] internal readonly List<int> placeParents = new();
    [NonSerialized] internal RectTransform? rectTransform;
    [NonSerialized] internal long registration;
    [NonSerialized] internal bool visibleThisFrame = true;
    [NonSerialized] internal float depth;
    [NonSerialized] internal float scale = 1f;
    [NonSerialized] internal bool layoutDirty;
    /// <summary>Full layout passes of this canvas (tests read it to see that a change stayed local).</summary>
    [NonSerialized] internal int layoutCount;
    /// <summary>Bumped by every layout pass that reaches this canvas, full or local.</summary>
    [NonSerialized] internal int layoutStamp;
    // A world-space canvas's last placement on the screen and the layout it placed: the same again needs no work.
    [NonSerialized] internal Matrix3x2 placedMatrix;
    [NonSerialized] internal int placedStamp = -1;
    /// <summary>Placements of this world-space canvas that recomputed its elements (tests read it).</summary>
    [NonSerialized] internal int reprojectCount;

    public RenderMode RenderMode { get => renderMode; set { if (renderMode != value) { renderMode = value; Dirty(); } } }

    public int SortOrder { get => sortOrder; set { if (sortOrder != value) { sortOrder = value; Dirty(); } } }

    /// <summary>Screen pixels per UI unit (from a <see cref="CanvasScaler"/> on the same object, else 1).</summary>
    public float ScaleFactor { get { UiSystem.Of(World).EnsureLayout(); return scale; } }

    /// <summary>False for a canvas nested in another one (it is drawn as part of its parent's tree).</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (Transform? t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c && c.Enabled) return false;
            return true;
        }
    }

    /// <summary>Its graphics in draw order (hierarchy order), after layout.</summary>
    public IReadOnlyList<Graphic> DrawList { get { UiSystem.Of(World).EnsureLayout(); return drawList; } }

    public RectTransform RectTransform => rectTransform ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>For world-space canvases: whether the last drawn frame showed it (false behind the camera or without one).</summary>
    public bool VisibleThisFrame => visibleThisFrame;

    /// <summary>Converts a screen point (origin bottom-left, y up) into a point of this canvas's own space.</summary>
    public bool ScreenToCanvasPoint(Vector2 screenPoint, out Vector2 local) =>
        RectTransform.ScreenPointToLocalPointInRectangle(screenPoint, out local);

    void Dirty() { if (owner is not null) UiSystem.Of(World).MarkDirty(); }

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void OnEnable() => UiSystem.Of(World).Register(this);

    protected internal override void OnDisable() => UiSystem.Of(World).Unregister(this);
}
