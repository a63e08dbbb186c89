using Riposte.Engine.Core;
using Riposte.Engine.UI;

namespace Riposte.Game.Hud;

/// <summary>
/// A flash on an image: its alpha falls from <see cref="startAlpha"/> to 0 over <see cref="duration"/> seconds of
/// real time after each <see cref="Restart"/>, and it stays hidden until the first one.
/// </summary>
public sealed class HudFade : Component
{
    public float startAlpha = 0.8f;
    public float duration = 0.5f;
    /// <summary>Seconds since the last restart; at or past the duration the image is hidden.</summary>
    public float time = float.PositiveInfinity;

    [NonSerialized] Image? image;

    protected override void Awake()
    {
        image = GetComponent<Image>();
        Apply();
    }

    public void Restart()
    {
        time = 0f;
        Apply();
    }

    protected override void Update()
    {
        if (time >= duration) return;
        time += Time.UnscaledDeltaTime;
        Apply();
    }

    void Apply()
    {
        if (!image.Alive()) return;
        // Frame times are floats: a fade within a microsecond of its end is over.
        float k = duration > 0f && time < duration - 1e-5f ? 1f - time / duration : 0f;
        image!.Color = image.Color.WithAlpha(startAlpha * k);
        // A clear full-screen image still costs its fill: off while there is nothing to show.
        bool shown = k > 0f;
        if (image.Enabled != shown) image.Enabled = shown;
    }
}
