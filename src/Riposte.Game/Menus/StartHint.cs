using Riposte.Engine.Core;
using Riposte.Engine.Rendering;
using Riposte.Engine.UI;
using Riposte.Game.Foundation;

namespace Riposte.Game.Menus;

/// <summary>A hint shown when a scene starts; it fades out after a few seconds of real time, or goes at once when a menu pauses the game.</summary>
public sealed class StartHint : Component
{
    public Graphic?[] graphics = Array.Empty<Graphic?>();
    public float hold = 4f;
    public float fade = 1.5f;

    [NonSerialized] Color[] colors = Array.Empty<Color>();
    [NonSerialized] float age;

    protected override void Start()
    {
        colors = new Color[graphics.Length];
        for (int i = 0; i < graphics.Length; i++) colors[i] = graphics[i]?.Color ?? Color.White;
    }

    protected override void Update()
    {
        if (age > hold + fade) return;
        // Once the player has found a menu the hint has done its job; it would show through the menu otherwise.
        if (TimeManager.ins is { isPaused: true }) age = hold + fade;
        age += Time.UnscaledDeltaTime;
        float k = fade > 0f ? Math.Clamp((age - hold) / fade, 0f, 1f) : age >= hold ? 1f : 0f;
        for (int i = 0; i < graphics.Length && i < colors.Length; i++)
            if (graphics[i] is { IsDestroyed: false } g) g.Color = colors[i].WithAlpha(colors[i].A * (1f - k));
    }
}
