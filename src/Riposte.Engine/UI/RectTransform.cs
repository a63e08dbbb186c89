using System.Numerics;
using Riposte.Engine.Core;

namespace Riposte.Engine.UI;

/// <summary>
/// Places a UI element inside its parent's rectangle by anchors, pivot, position and size. Scale and rotation come
/// from the object's <see cref="Core.Transform"/> (a Z rotation turns the element; a Y rotation foreshortens it; a
/// negative scale mirrors it); the transform's local position is not used by UI layout.
/// </summary>
public sealed class RectTransform : Component, ITransformListener
{
    Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f);
    Vector2 anchoredPosition, sizeDelta = new(100, 100);

    // Results of the last layout pass, in this element's own space (origin at the pivot) and on the screen.
    [NonSerialized] internal Rect rect;
    [NonSerialized] internal Matrix3x2 localMatrix = Matrix3x2.Identity, toScreen = Matrix3x2.Identity;
    [NonSerialized] internal Matrix3x2 fromScreen = Matrix3x2.Identity;
    // A turn about the vertical axis seen in perspective (see UiLayout): depth per unit of the turned element's local x
    // (set by the layout from the rotation), and, for it and everything below it, where its points go on the screen.
    [NonSerialized] internal float turnSlope;
    [NonSerialized] internal bool turned;
    [NonSerialized] internal Matrix3x2 toTurnLocal = Matrix3x2.Identity;
    [NonSerialized] internal float turnDepth, turnFocal;
    [NonSerialized] internal Vector2 turnEye;
    [NonSerialized] internal bool invertible = true;
    [NonSerialized] internal Canvas? canvas;
    [NonSerialized] internal float alpha = 1f;
    [NonSerialized] internal bool interactable = true, blocksRaycasts = true;
    [NonSerialized] internal bool hasClip, masks;
    [NonSerialized] internal Rect clip;
    [NonSerialized] internal int layoutStamp = -1;
    [NonSerialized] internal bool layoutDirty, moveDirty, shownDirty, shownInPass;
    /// <summary>Times this element was sized by a layout pass (tests read it to see that a change stayed local).</summary>
    [NonSerialized] internal int sizedCount;
    // Layout sizes per axis (0 = x, 1 = y): minimum, preferred, flexible.
    [NonSerialized] internal Vector2 minSize, prefSize, flexSize;
    [NonSerialized] internal int drivenAxes;
    [NonSerialized] Quaternion seenRotation = Quaternion.Identity;
    [NonSerialized] Vector3 seenScale = Vector3.One;
    [NonSerialized] Transform? seenParent;

    public Vector2 AnchorMin { get => anchorMin; set { if (anchorMin != value) { anchorMin = value; Dirty(); } } }
    public Vector2 AnchorMax { get => anchorMax; set { if (anchorMax != value) { anchorMax = value; Dirty(); } } }
    public Vector2 Pivot { get => pivot; set { if (pivot != value) { pivot = value; Dirty(); } } }

    /// <summary>Pivot position relative to the anchor reference point (the anchors' rectangle at the pivot's fraction).</summary>
    public Vector2 AnchoredPosition { get => anchoredPosition; set { if (anchoredPosition != value) { anchoredPosition = value; Dirty(); } } }

    /// <summary>Size added to the distance between the anchors (equals the size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get => sizeDelta; set { if (sizeDelta != value) { sizeDelta = value; Dirty(); } } }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            Vector2 d = value - OffsetMin;
            sizeDelta -= d;
            anchoredPosition += d * (Vector2.One - pivot);
            Dirty();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            Vector2 d = value - OffsetMax;
            sizeDelta += d;
            anchoredPosition += d * pivot;
            Dirty();
        }
    }

    /// <summary>Scale of the element (the object's local scale); negative components mirror it.</summary>
    public Vector3 LocalScale { get => Transform.LocalScale; set => Transform.LocalScale = value; }

    /// <summary>Rotation about the screen normal in degrees, counter-clockwise (the object's local Z angle).</summary>
    public float Rotation
    {
        get
        {
            Vector3 e = Transform.LocalEulerAngles;
            return e.Z;
        }
        set
        {
            Vector3 e = Transform.LocalEulerAngles;
            Transform.LocalEulerAngles = new Vector3(e.X, e.Y, value);
        }
    }

    /// <summary>The rectangle in this element's own space (origin at the pivot), after layout.</summary>
    public Rect Rect { get { EnsureLayout(); return rect; } }

    /// <summary>Width and height after layout.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>The canvas this element belongs to (nearest in its parents, itself included).</summary>
    public Canvas? Canvas { get { EnsureLayout(); return canvas ?? FindCanvas(); } }

    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>Sets anchors, pivot and offsets so the element fills its parent, inset by the given margins.</summary>
    public void Stretch(float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        Dirty();
    }

    /// <summary>Size along one axis (0 = x, 1 = y) keeping the anchors; the pivot stays in place.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        Vector2 parentSize = ParentRect?.Rect.Size ?? Vector2.Zero;
        float anchorSpan = parentSize[axis] * (anchorMax[axis] - anchorMin[axis]);
        Vector2 sd = sizeDelta;
        sd[axis] = size - anchorSpan;
        SizeDelta = sd;
    }

    /// <summary>
    /// Where a point of this element (own space, origin at the pivot) is drawn in UI screen space, with the perspective
    /// of a turn about the vertical axis on it or an ancestor.
    /// </summary>
    public Vector2 DrawnPoint(Vector2 local)
    {
        EnsureLayout();
        return Turn(local, Vector2.Transform(local, toScreen));
    }

    /// <summary>Applies the perspective of a vertical-axis turn to a point already placed on the screen.</summary>
    internal Vector2 Turn(Vector2 local, Vector2 screen)
    {
        if (!turned) return screen;
        float x = local.X * toTurnLocal.M11 + local.Y * toTurnLocal.M21 + toTurnLocal.M31;
        float z = x * turnDepth;
        // Points swung towards the viewer are held short of the eye.
        float k = turnFocal / MathF.Max(turnFocal + z, turnFocal * 0.1f);
        return turnEye + (screen - turnEye) * k;
    }

    /// <summary>The four corners in UI screen space (origin bottom-left, y up): lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        EnsureLayout();
        Rect r = rect;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), toScreen);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), toScreen);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), toScreen);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), toScreen);
    }

    /// <summary>Bounding rectangle of the element on the screen (origin bottom-left, y up).</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }

    /// <summary>
    /// Pivot position on the screen (origin bottom-left, y up). Setting it moves the element there (through
    /// <see cref="AnchoredPosition"/>), e.g. to put a marker over a projected world point.
    /// </summary>
    public Vector2 ScreenPosition
    {
        get { EnsureLayout(); return Vector2.Transform(Vector2.Zero, toScreen); }
        set
        {
            EnsureLayout();
            RectTransform? parent = ParentRectRaw;
            if (parent is null || !parent.invertible) return;
            Vector2 p = Vector2.Transform(value, parent.fromScreen);
            Rect pr = parent.rect;
            Vector2 aMin = pr.Min + pr.Size * anchorMin, aMax = pr.Min + pr.Size * anchorMax;
            AnchoredPosition = p - (aMin + (aMax - aMin) * pivot);
        }
    }

    /// <summary>True when the screen point (origin bottom-left, y up) lies inside this element's rectangle.</summary>
    public bool RectangleContainsScreenPoint(Vector2 screenPoint)
    {
        if (!ScreenPointToLocalPointInRectangle(screenPoint, out Vector2 local)) return false;
        return rect.Contains(local);
    }

    /// <summary>Converts a screen point (origin bottom-left, y up) into this element's own space (origin at the pivot).</summary>
    public bool ScreenPointToLocalPointInRectangle(Vector2 screenPoint, out Vector2 localPoint)
    {
        EnsureLayout();
        if (!invertible) { localPoint = default; return false; }
        localPoint = Vector2.Transform(screenPoint, fromScreen);
        return true;
    }

    /// <summary>Static form used by game code: <c>RectTransform.ScreenPointToLocalPointInRectangle(rt, p, out local)</c>.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rt, Vector2 screenPoint, out Vector2 localPoint) =>
        rt.ScreenPointToLocalPointInRectangle(screenPoint, out localPoint);

    public static bool RectangleContainsScreenPoint(RectTransform rt, Vector2 screenPoint) => rt.RectangleContainsScreenPoint(screenPoint);

    // Forms taking the canvas's camera: screen canvases have none, and world-space ones are placed by the main camera,
    // so the camera changes nothing here.
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rt, Vector2 screenPoint, Rendering.Camera? camera, out Vector2 localPoint) =>
        rt.ScreenPointToLocalPointInRectangle(screenPoint, out localPoint);

    public static bool RectangleContainsScreenPoint(RectTransform rt, Vector2 screenPoint, Rendering.Camera? camera) => rt.RectangleContainsScreenPoint(screenPoint);

    /// <summary>Maps a point of this element's space to the screen (origin bottom-left, y up).</summary>
    public Vector2 LocalToScreen(Vector2 local) { EnsureLayout(); return Vector2.Transform(local, toScreen); }

    internal Matrix3x2 ToScreen => toScreen;

    // Layout writes these without marking the tree dirty again.
    internal void SetDriven(int axis, float anchor, float anchoredPos, float size)
    {
        anchorMin[axis] = anchor;
        anchorMax[axis] = anchor;
        anchoredPosition[axis] = anchoredPos;
        sizeDelta[axis] = size;
    }

    internal void SetSizeDeltaDriven(int axis, float value) => sizeDelta[axis] = value;

    internal void SetPivotRaw(Vector2 value) => pivot = value;

    internal RectTransform? ParentRectRaw => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    internal Rect ScreenRectRaw()
    {
        Rect r = rect;
        Vector2 a = Vector2.Transform(new Vector2(r.XMin, r.YMin), toScreen);
        Vector2 b = Vector2.Transform(new Vector2(r.XMin, r.YMax), toScreen);
        Vector2 c = Vector2.Transform(new Vector2(r.XMax, r.YMax), toScreen);
        Vector2 d = Vector2.Transform(new Vector2(r.XMax, r.YMin), toScreen);
        return Rect.MinMax(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }

    internal Canvas? FindCanvas()
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            Canvas? c = t.GameObject.GetComponent<Canvas>();
            if (c is not null) return c;
        }
        return null;
    }

    internal Canvas? RootCanvasOrNull() => canvas;

    void EnsureLayout()
    {
        if (owner is null) return;
        UiSystem.Of(World).EnsureLayout();
    }

    internal void Dirty()
    {
        if (owner is not null) UiSystem.Of(World).MarkDirty(this);
    }

    // Shown, hidden, added or removed: the parent's group and the canvas's draw list change.
    void StructureChanged()
    {
        if (owner is not null) UiSystem.Of(World).MarkCanvasDirty(this);
    }

    protected internal override void Awake()
    {
        seenRotation = Transform.LocalRotation;
        seenScale = Transform.LocalScale;
        seenParent = Transform.Parent;
        StructureChanged();
    }

    protected internal override void OnEnable() => ShownOrHidden();
    protected internal override void OnDisable() => ShownOrHidden();

    void ShownOrHidden()
    {
        if (owner is not null) UiSystem.Of(World).MarkShown(this);
    }
    protected internal override void OnDestroy() => StructureChanged();

    void ITransformListener.OnTransformChanged(Transform origin)
    {
        // Every move of an ancestor lands here (the bar over a walking enemy), so the common case is tested first:
        // only scale, rotation and re-parenting change the layout. A world-space canvas's own turn does not either.
        Transform t = Transform;
        if (t.Parent == seenParent && t.LocalRotation == seenRotation && t.LocalScale == seenScale) return;
        if (t.Parent == seenParent && GameObject.GetComponent<Canvas>() is { RenderMode: RenderMode.WorldSpace }) return;
        bool moved = t.Parent != seenParent;
        seenRotation = t.LocalRotation;
        seenScale = t.LocalScale;
        seenParent = t.Parent;
        if (owner is null) return;
        // A move between parents may leave one canvas for another: both change. A turn or a scale changes no size.
        if (moved) UiSystem.Of(World).MarkDirty();
        else UiSystem.Of(World).MarkMoved(this);
    }
}
