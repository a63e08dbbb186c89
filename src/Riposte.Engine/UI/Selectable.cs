/*
 * Tracks hover, press and selection from pointer and selection events and reduces them to one
 * SelectionState. Event handlers change a flag and call RefreshVisual, which notifies the subclass
 * through OnStateChanged and fades the target graphic to the matching colour. Update repeats the
 * refresh each frame, because a canvas group can change the element's interactable flag without
 * calling this class.
 */
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;

namespace Riposte.Engine.UI;

/// <summary>
/// None only skips the tint; states are still tracked and passed to OnStateChanged.
/// </summary>
public enum SelectableTransition { None, ColorTint }

/// <summary>Base of the interactive widgets: interactable flag, hover/press state and the colour tint of a target graphic.</summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    ISelectHandler, IDeselectHandler
{
    bool interactable = true;
    [NonSerialized] bool hovered, pressed, isSelected;
    /// <summary>
    /// The state last applied, which lets the per-frame refresh return early.
    /// </summary>
    [NonSerialized] SelectionState shown = (SelectionState)(-1);
    [NonSerialized] RectTransform? rectTransform;

    private protected Selectable() { }

    /// <summary>The graphic tinted by state (usually the widget's background image).</summary>
    public Graphic? TargetGraphic { get; set; }

    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public bool Interactable
    {
        get => interactable;
        set { if (interactable != value) { interactable = value; RefreshVisual(instant: false); } }
    }

    /// <summary>
    /// Looked up once and cached; an object without a RectTransform gets one added.
    /// </summary>
    public RectTransform RectTransform => rectTransform ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Interactable, and no canvas group above forbids it (as of the last layout pass, which pointer routing runs first).</summary>
    public bool IsInteractable() => interactable && RectTransform.interactable;

    public bool IsPressed => pressed;
    public bool IsHovered => hovered;

    /// <summary>
    /// The first match wins: a held press still shows Pressed after the pointer slides off, and
    /// Disabled hides every other state.
    /// </summary>
    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : pressed ? SelectionState.Pressed
        : hovered ? SelectionState.Highlighted
        : isSelected && ShowsSelected ? SelectionState.Selected
        : SelectionState.Normal;

    /// <summary>Keep the selected tint while focused (input fields); buttons go back to normal.</summary>
    private protected virtual bool ShowsSelected => false;

    protected internal override void Awake()
    {
        _ = RectTransform;
        // A graphic assigned before Awake is kept; otherwise the one on this object is used.
        TargetGraphic ??= GameObject.GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => RefreshVisual(instant: true);

    protected internal override void OnDisable()
    {
        // Cleared so the widget does not come back with an old hover or press; isSelected changes
        // only through OnSelect and OnDeselect.
        hovered = pressed = false;
        RefreshVisual(instant: true);
    }

    protected internal override void Update() => RefreshVisual(instant: false);

    private protected void RefreshVisual(bool instant)
    {
        // Property setters can run before the component is attached and awake; OnEnable applies
        // the state later.
        if (owner is null || !awoken) return;
        SelectionState s = CurrentState;
        // An instant refresh goes on even when the state is unchanged, so the colour is set again
        // without a fade.
        if (s == shown && !instant) return;
        shown = s;
        OnStateChanged(s);
        if (Transition != SelectableTransition.ColorTint || TargetGraphic is null) return;
        ColorBlock cb = Colors;
        Color c = s switch
        {
            SelectionState.Highlighted => cb.Highlighted,
            SelectionState.Pressed => cb.Pressed,
            SelectionState.Selected => cb.Selected,
            SelectionState.Disabled => cb.Disabled,
            _ => cb.Normal,
        } * cb.ColorMultiplier;
        TargetGraphic.CrossFadeColor(c, instant ? 0f : cb.FadeDuration);
    }

    private protected virtual void OnStateChanged(SelectionState state) { }

    public virtual void OnPointerEnter(PointerEventData eventData) { hovered = true; RefreshVisual(false); }
    public virtual void OnPointerExit(PointerEventData eventData) { hovered = false; RefreshVisual(false); }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        // Set before the selection call, so a refresh triggered by OnSelect already sees the
        // press.
        pressed = true;
        eventData.EventSystem.SetSelectedGameObject(GameObject);
        RefreshVisual(false);
    }

    /// <summary>
    /// Has no interactable check, so a widget disabled while held still releases its press.
    /// </summary>
    public virtual void OnPointerUp(PointerEventData eventData) { pressed = false; RefreshVisual(false); }

    public virtual void OnSelect(PointerEventData eventData) { isSelected = true; RefreshVisual(false); }
    public virtual void OnDeselect(PointerEventData eventData) { isSelected = false; RefreshVisual(false); }

    public bool IsSelected => isSelected;

    /// <summary>Gives this widget keyboard focus.</summary>
    public void Select() => UiSystem.Of(World).EventSystem?.SetSelectedGameObject(GameObject);
}
