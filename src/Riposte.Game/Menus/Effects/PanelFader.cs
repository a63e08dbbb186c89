using System.Collections;
using Riposte.Engine.Core;
using Riposte.Engine.UI;

namespace Riposte.Game.Menus.Effects;

/// <summary>
/// Fades a panel's group alpha in each time it is shown, and out before hiding it on request. Fades run in real time,
/// so they play in menus that pause the game.
/// </summary>
public sealed class PanelFader : Component
{
    public float fadeInDuration = 0.2f;
    public bool fadeInOnEnable = true;
    public float fadeOutDuration = 0.2f;
    public CanvasGroup? canvasGroup;

    [NonSerialized] Routine? fade;

    protected override void Awake() => canvasGroup = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    protected override void OnEnable()
    {
        if (fadeInOnEnable) FadeIn(fadeInDuration);
    }

    protected override void OnDisable() => Stop();

    /// <summary>From 0 to 1 over <paramref name="duration"/> seconds (0 or less: <see cref="fadeInDuration"/>).</summary>
    public void FadeIn(float duration)
    {
        Stop();
        if (canvasGroup is null || !IsActiveAndEnabled) return;
        fade = StartRoutine(Fade(0f, 1f, duration > 0f ? duration : fadeInDuration, hideAtEnd: false));
    }

    /// <summary>From the current alpha to 0 over <paramref name="duration"/> seconds (0 or less: <see cref="fadeOutDuration"/>), then deactivates the panel.</summary>
    public void FadeOutAndHide(float duration)
    {
        Stop();
        if (canvasGroup is null || !IsActiveAndEnabled) return;
        fade = StartRoutine(Fade(canvasGroup.Alpha, 0f, duration > 0f ? duration : fadeOutDuration, hideAtEnd: true));
    }

    void Stop()
    {
        fade?.Stop();
        fade = null;
    }

    IEnumerator Fade(float from, float to, float duration, bool hideAtEnd)
    {
        CanvasGroup group = canvasGroup!;
        group.Alpha = from;
        float t = 0f;
        while (t < duration)
        {
            t += Time.UnscaledDeltaTime;
            group.Alpha = from + Math.Clamp(t / duration, 0f, 1f) * (to - from);
            yield return null;
        }
        group.Alpha = to;
        fade = null;
        if (hideAtEnd) GameObject.SetActive(false);
    }
}
