using System.Numerics;
using Riposte.Engine.Animation;
using Riposte.Engine.Core;
using Riposte.Engine.UI;

namespace Riposte.Game.SceneFlow;

/// <summary>
/// Turns the transition animator's state and normalised time into the eyelids' sizes: closing grows both lids from the
/// screen's top and bottom edges until they meet, opening draws them back. Runs after the animator has stepped.
/// </summary>
public sealed class EyelidDriver : Component
{
    public Animator? anim;
    public RectTransform? top;
    public RectTransform? bottom;
    /// <summary>How much of the screen the lids cover, 0 open to 1 shut.</summary>
    public float cover;

    [NonSerialized] bool applied;

    protected override void LateUpdate()
    {
        if (!anim.Alive()) return;
        AnimatorStateInfo s = anim!.GetCurrentStateInfo();
        float t = Math.Clamp(s.NormalizedTime, 0f, 1f);
        float c = s.IsName(ChangeSceneSystem.CloseState) ? Ease(t) : s.IsName(ChangeSceneSystem.OpenState) ? 1f - Ease(t) : 0f;
        if (applied && c == cover) return;
        Apply(c);
    }

    /// <summary>Sets the lids for a cover of <paramref name="c"/>.</summary>
    public void Apply(float c)
    {
        cover = c;
        applied = true;
        // Each lid reaches a little past the middle, so shut eyes leave no seam.
        float reach = c * 0.51f;
        if (top.Alive()) SetLid(top!, new Vector2(0f, 1f - reach), Vector2.One, c > 0f);
        if (bottom.Alive()) SetLid(bottom!, Vector2.Zero, new Vector2(1f, reach), c > 0f);
    }

    static void SetLid(RectTransform lid, Vector2 min, Vector2 max, bool shown)
    {
        lid.AnchorMin = min;
        lid.AnchorMax = max;
        lid.SizeDelta = Vector2.Zero;
        lid.AnchoredPosition = Vector2.Zero;
        if (lid.GameObject.ActiveSelf != shown) lid.GameObject.SetActive(shown);
    }

    // Slow at both ends, like a lid.
    static float Ease(float t) => t * t * (3f - 2f * t);
}
