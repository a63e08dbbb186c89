using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;

namespace Riposte.Engine.UI;

/// <summary>A drawn UI element (image or text) with a colour; it can catch pointer rays.</summary>
public abstract class Graphic : Component
{
    Color color = Color.White;
    [NonSerialized] RectTransform? rectTransform;
    [NonSerialized] internal Color tint = Color.White;
    [NonSerialized] internal Color tintFrom = Color.White, tintTo = Color.White;
    [NonSerialized] internal float tintTime, tintDuration;

    private protected Graphic() { }

    public Color Color { get => color; set => color = value; }

    /// <summary>Takes part in pointer hit tests (false lets pointers through to what lies beneath).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => rectTransform ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public Canvas? Canvas => RectTransform.Canvas;

    /// <summary>The colour multiplied by widget tints and canvas-group alpha: what is drawn.</summary>
    public Color DrawColor
    {
        get
        {
            Color c = color * tint;
            c.A *= RectTransform.alpha;
            return c;
        }
    }

    /// <summary>Blends the widget tint (multiplied with <see cref="Color"/>) to a target over real seconds.</summary>
    public void CrossFadeColor(Color target, float duration)
    {
        if (duration <= 0f || owner is null)
        {
            tint = tintFrom = tintTo = target;
            tintDuration = 0f;
            return;
        }
        tintFrom = tint;
        tintTo = target;
        tintTime = 0f;
        tintDuration = duration;
        UiSystem.Of(World).AddFading(this);
    }

    internal bool StepTint(float dt)
    {
        tintTime += dt;
        float k = tintDuration <= 0 ? 1f : Math.Clamp(tintTime / tintDuration, 0f, 1f);
        tint = Color.Lerp(tintFrom, tintTo, k);
        return k < 1f;
    }

    /// <summary>Whether a screen point (origin bottom-left, y up) hits this graphic.</summary>
    public virtual bool Raycast(Vector2 screenPoint) => RectTransform.RectangleContainsScreenPoint(screenPoint);

    /// <summary>Minimum, preferred and flexible size along an axis (0 = x, 1 = y) for layout groups and fitters.</summary>
    internal virtual void GetLayoutSizes(int axis, float width, out float min, out float preferred, out float flexible)
    {
        min = 0; preferred = 0; flexible = -1;
    }

    protected void SetLayoutDirty() { if (owner is not null) UiSystem.Of(World).MarkDirty(RectTransform); }

    // The canvas's draw list holds the enabled graphics, and the element's sizes come from them.
    void SetDrawListDirty() { if (owner is not null) UiSystem.Of(World).MarkShown(RectTransform); }

    protected internal override void Awake() => _ = RectTransform;
    protected internal override void OnEnable() => SetDrawListDirty();
    protected internal override void OnDisable() => SetDrawListDirty();
}
