/*
 * Scrolls a content element by changing its anchored position in response to wheel, drag or a
 * normalized position set from code. Measurements are taken from screen rectangles, and Bounds
 * supplies the scale that turns screen distances back into content units. Wheel and drag handlers
 * move the content and then call Clamp. LateUpdate clamps again, which also covers size changes
 * and moves made elsewhere, and then reports a changed normalized position through OnValueChanged.
 */
using System.Numerics;
using Riposte.Engine.Core;

namespace Riposte.Engine.UI;

/// <summary>
/// Moves its <see cref="Content"/> inside a clipping <see cref="Viewport"/> by mouse wheel and drag, kept inside the
/// viewport's edges.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [NonSerialized] Vector2 dragStartContent, dragStartPointer;
    [NonSerialized] bool dragging;
    /// <summary>
    /// NaN marks that no position has been recorded yet; LateUpdate tests for it.
    /// </summary>
    [NonSerialized] Vector2 lastNormalized = new(float.NaN, float.NaN);

    public RectTransform? Content { get; set; }

    /// <summary>The visible window (its own rect when unset); give it a <see cref="RectMask2D"/> to clip.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;

    /// <summary>UI units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 30f;

    /// <summary>Keep the content's edges at the viewport's edges (false lets it move freely).</summary>
    public bool Clamped { get; set; } = true;

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>
    /// With no Viewport set, this object must carry a RectTransform itself.
    /// </summary>
    RectTransform ViewRect => Viewport ?? GameObject.GetComponent<RectTransform>()!;

    /// <summary>0..1 per axis: x 0 = left edge shown, y 1 = top edge shown.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content is null) return new Vector2(0, 1);
            Bounds(out Rect view, out Rect content, out float scale);
            // Example for y: a view with top 100 and height 100, and content with top 150 and
            // height 300, give 1 - (150 - 100) / 200 = 0.75. Content that fits has no range and
            // reads as x 0, y 1.
            return new Vector2(Norm(content.XMin, view.XMin, content.Width - view.Width),
                1f - Norm(view.YMax, content.YMax, content.Height - view.Height));
            static float Norm(float a, float b, float range) => range <= 0.001f ? 0f : Math.Clamp((b - a) / range, 0f, 1f);
        }
        set
        {
            if (Content is null) return;
            Bounds(out Rect view, out Rect content, out float scale);
            Vector2 move = Vector2.Zero;
            float rx = content.Width - view.Width, ry = content.Height - view.Height;
            // Finds where the content's edge should be and moves by the difference. An axis on
            // which the content fits is left alone.
            if (rx > 0) move.X = (view.XMin - rx * Math.Clamp(value.X, 0f, 1f)) - content.XMin;
            if (ry > 0) move.Y = (view.YMax + ry * (1f - Math.Clamp(value.Y, 0f, 1f))) - content.YMax;
            Content.AnchoredPosition += move / scale;
        }
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = new Vector2(NormalizedPosition.X, value);
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = new Vector2(value, NormalizedPosition.Y);
    }

    /// <summary>Viewport and content rectangles on the screen, and screen pixels per content unit.</summary>
    void Bounds(out Rect view, out Rect content, out float scale)
    {
        view = ViewRect.ScreenRect;
        content = Content!.ScreenRect;
        float h = Content.Rect.Height, w = Content.Rect.Width;
        // Height is the preferred measure, with width used when the content is flat. The negated
        // test below also catches NaN, so callers can always divide by the result.
        scale = h > 0.001f ? content.Height / h : w > 0.001f ? content.Width / w : 1f;
        if (!(scale > 1e-6f)) scale = 1f;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (Content is null || !IsActiveAndEnabled) return;
        Vector2 d = eventData.ScrollDelta;
        Vector2 move = Vector2.Zero;
        // Rolling away from the user moves the content down and reveals its top: one notch at
        // sensitivity 30 is -30 units.
        if (Vertical) move.Y = -d.Y * ScrollSensitivity;
        // When only horizontal scrolling is on, the ordinary wheel drives it too.
        if (Horizontal) move.X = Vertical ? d.X * ScrollSensitivity : (d.X + d.Y) * ScrollSensitivity;
        Content.AnchoredPosition += move;
        Clamp();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is null || !IsActiveAndEnabled) return;
        dragging = true;
        dragStartContent = Content.AnchoredPosition;
        dragStartPointer = eventData.PressPosition;   // the content follows the finger from where it went down
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || Content is null) return;
        Bounds(out _, out _, out float scale);
        // Works from the total distance since the press, not per-event steps, so clamping loses
        // nothing: after an overshoot the pointer must come back before the content moves again.
        Vector2 d = (eventData.Position - dragStartPointer) / scale;
        Vector2 p = dragStartContent;
        if (Horizontal) p.X += d.X;
        if (Vertical) p.Y += d.Y;
        Content.AnchoredPosition = p;
        Clamp();
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    /// <summary>Pulls the content back inside the viewport's edges.</summary>
    public void Clamp()
    {
        if (Content is null || !Clamped) return;
        Bounds(out Rect view, out Rect content, out float scale);
        Vector2 move = Vector2.Zero;
        if (Horizontal)
        {
            // Content narrower than the view is pinned to the left edge, and shorter content to
            // the top edge below.
            if (content.Width <= view.Width) move.X = view.XMin - content.XMin;
            else if (content.XMin > view.XMin) move.X = view.XMin - content.XMin;
            else if (content.XMax < view.XMax) move.X = view.XMax - content.XMax;
        }
        if (Vertical)
        {
            if (content.Height <= view.Height) move.Y = view.YMax - content.YMax;
            else if (content.YMax < view.YMax) move.Y = view.YMax - content.YMax;
            else if (content.YMin > view.YMin) move.Y = view.YMin - content.YMin;
        }
        // Corrections of at most 0.01 screen pixels are skipped, so rounding noise does not dirty
        // the layout every frame.
        if (MathF.Abs(move.X) > 0.01f || MathF.Abs(move.Y) > 0.01f) Content.AnchoredPosition += move / scale;
    }

    protected internal override void LateUpdate()
    {
        if (Content is null) return;
        Clamp();
        Vector2 n = NormalizedPosition;
        if (n != lastNormalized)
        {
            // NaN differs from everything, so the first pass gets here, but it only stores the
            // position without raising the event.
            bool first = float.IsNaN(lastNormalized.X);
            lastNormalized = n;
            if (!first) OnValueChanged.Invoke(n);
        }
    }
}
