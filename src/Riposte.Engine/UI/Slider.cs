/*
 * Keeps a number inside a range and mirrors it into the anchors of an optional fill and handle.
 * Value and range changes, from code or from the pointer, go through Set, which clamps, stores,
 * redraws and then raises the event if asked. Pointer presses and drags are turned into a 0..1
 * fraction of the click area, which NormalizedValue converts back to the range.
 */
using System.Numerics;
using Riposte.Engine.Core;

namespace Riposte.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by pressing or dragging along it.</summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    /// <summary>
    /// The field shares its name with the setter parameter, so setters must write this.value to
    /// reach the stored number.
    /// </summary>
    float min, max = 1f, value;
    bool wholeNumbers;

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>Stretched from the start to the value (its anchors are driven).</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Placed at the value (its anchors are driven); its parent is the area the pointer maps onto.</summary>
    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>
    /// Changing the range clamps the stored value again, which may raise OnValueChanged.
    /// </summary>
    public float MinValue { get => min; set { min = value; Set(this.value, true); UpdateVisuals(); } }
    public float MaxValue { get => max; set { max = value; Set(this.value, true); UpdateVisuals(); } }

    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, true); UpdateVisuals(); } }

    public float Value { get => value; set => Set(value, true); }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => max == min ? 0f : MathUtil.InverseLerp(min, max, value);
        set => Value = min + (max - min) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// Clamps and redraws as Value does, but raises no event, so a listener can write back without
    /// being called again.
    /// </summary>
    public void SetValueWithoutNotify(float v) => Set(v, false);

    float Clamp(float v)
    {
        // Ordering the bounds lets MinValue exceed MaxValue for a while, as Math.Clamp throws when
        // its lower bound is the greater.
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        // NaN and infinities become the lower bound.
        v = Math.Clamp(float.IsFinite(v) ? v : lo, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        return v;
    }

    void Set(float v, bool notify)
    {
        v = Clamp(v);
        // An unchanged value raises no event, but the anchors are still refreshed because the
        // range around it may have moved.
        if (v == value) { UpdateVisuals(); return; }
        value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(value);
    }

    bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    void UpdateVisuals()
    {
        if (owner is null) return;
        float t = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        // Just the sliding axis is written, so the cross-axis anchors keep their layout. At t =
        // 0.25 the fill spans 0..0.25, or 0.75..1 when reversed.
        if (FillRect is not null && FillRect.Alive())
        {
            Vector2 aMin = FillRect.AnchorMin, aMax = FillRect.AnchorMax;
            if (Reversed) { aMin[axis] = 1f - t; aMax[axis] = 1f; }
            else { aMin[axis] = 0f; aMax[axis] = t; }
            FillRect.AnchorMin = aMin;
            FillRect.AnchorMax = aMax;
        }
        if (HandleRect is not null && HandleRect.Alive())
        {
            Vector2 aMin = HandleRect.AnchorMin, aMax = HandleRect.AnchorMax;
            float p = Reversed ? 1f - t : t;
            aMin[axis] = p; aMax[axis] = p;
            HandleRect.AnchorMin = aMin;
            HandleRect.AnchorMax = aMax;
        }
    }

    RectTransform ClickArea =>
        HandleRect?.ParentRect ?? FillRect?.ParentRect ?? RectTransform;

    void SetFromPointer(PointerEventData e)
    {
        RectTransform area = ClickArea;
        if (!area.ScreenPointToLocalPointInRectangle(e.Position, out Vector2 local)) return;
        Rect r = area.Rect;
        int axis = Vertical ? 1 : 0;
        // A collapsed area would make the division below meaningless, so the value is left alone.
        float size = r.Size[axis];
        if (size <= 0) return;
        // With Min at -100 and size 200, a local position of 50 gives (50 + 100) / 200 = 0.75, or
        // 0.25 when reversed.
        float t = Math.Clamp((local[axis] - r.Min[axis]) / size, 0f, 1f);
        if (Reversed) t = 1f - t;
        NormalizedValue = t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) SetFromPointer(eventData);
    }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable()) SetFromPointer(eventData);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Values assigned before there was an owner left the anchors untouched, so they are
        // applied here.
        UpdateVisuals();
    }
}
