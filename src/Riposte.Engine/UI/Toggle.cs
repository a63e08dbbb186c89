/*
 * Holds an on/off state that clicks, IsOn writes and silent writes all change through Set, which
 * asks the group, updates the graphic and raises the event. Enabling adds the toggle to its
 * group's list and disabling removes it. Turning on makes the group switch its other listed
 * toggles off, which re-enters Set on each of those.
 */
using Riposte.Engine.Core;

namespace Riposte.Engine.UI;

/// <summary>An on/off switch: a click flips <see cref="IsOn"/>; its <see cref="Graphic"/> (check mark) shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool isOn;
    ToggleGroup? group;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown exactly while the toggle is on.</summary>
    public Graphic? Graphic { get; set; }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Only one toggle of a group is on at a time.</summary>
    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Unregister(this);
            group = value;
            if (group is not null && IsActiveAndEnabled) group.Register(this);
            if (isOn) group?.NotifyOn(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    void Set(bool value, bool notify)
    {
        // An unchanged value still refreshes the graphic, so one assigned after the state was set
        // gets the right visibility.
        if (isOn == value) { UpdateGraphic(); return; }
        // Refuses to turn off the group's last toggle that is on; silent writes skip this rule.
        if (!value && group is not null && group.IsActiveAndEnabled && !group.AllowSwitchOff && group.IsOnlyOn(this) && notify) return;
        isOn = value;
        // Runs after isOn is set, so IsOnlyOn is false for the toggles being switched off.
        if (isOn && group is not null) group.NotifyOn(this);
        UpdateGraphic();
        if (notify) OnValueChanged.Invoke(isOn);
    }

    void UpdateGraphic()
    {
        if (Graphic is not null && Graphic.Alive()) Graphic.Enabled = isOn;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !isOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (group is not null) group.Register(this);
        UpdateGraphic();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        group?.Unregister(this);
    }
}
