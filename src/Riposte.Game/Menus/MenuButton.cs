/*
 * Repaints a button's border, label and scale from the state of the Button on the same object,
 * which Awake looks up and also hooks for the click sound. Update polls that state each frame, and
 * Refresh writes the looks only when it differs from the last one painted. Without a Button,
 * nothing is painted or played.
 */
using System.Numerics;
using Riposte.Engine.Audio;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;
using Riposte.Engine.UI;

namespace Riposte.Game.Menus;

/// <summary>
/// The menu buttons' look beyond the fill tint: a yellow edge while hovered or pressed, a slight press-in, a dimmed
/// label when disabled, and a click sound.
/// </summary>
public sealed class MenuButton : Component
{
    public Image? border;
    public Text? label;
    public AudioClip? clickClip;
    public Color borderColor = new(1f, 1f, 1f, 0.28f);
    public Color hoverColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    public Color labelColor = Color.White;
    public Color disabledLabelColor = new(1f, 1f, 1f, 0.35f);
    public float pressedScale = 0.96f;

    [NonSerialized] Button? button;
    [NonSerialized] AudioSource? source;
    [NonSerialized] SelectionState shown = (SelectionState)(-1);

    protected override void Awake()
    {
        button = GetComponent<Button>();
        button?.OnClick.AddListener(PlayClick);
    }

    /// <summary>
    /// Forced, so the current colours and scale are applied even if the state equals the one last
    /// painted.
    /// </summary>
    protected override void OnEnable() => Refresh(force: true);

    protected override void Update() => Refresh(force: false);

    void Refresh(bool force)
    {
        if (button is null) return;
        SelectionState s = button.CurrentState;
        if (s == shown && !force) return;
        shown = s;
        bool lit = s is SelectionState.Highlighted or SelectionState.Pressed;
        if (border is { IsDestroyed: false } b) b.Color = lit ? hoverColor : borderColor;
        if (label is { IsDestroyed: false } l) l.Color = s == SelectionState.Disabled ? disabledLabelColor : lit ? hoverColor : labelColor;
        // Pressed gives 0.96 by default in X and Y; any other state returns to exactly 1,
        // replacing any scale set elsewhere.
        float k = s == SelectionState.Pressed ? pressedScale : 1f;
        Transform.LocalScale = new Vector3(k, k, 1f);
    }

    void PlayClick()
    {
        if (clickClip is null) return;
        // Looked up on the first click with a clip, then kept; a source destroyed later is not
        // replaced, so clicks turn silent.
        source ??= GetComponentInParent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        if (source.Alive()) source.PlayOneShot(clickClip);
    }
}
