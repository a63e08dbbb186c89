using System.Numerics;
using Riposte.Engine.Animation;
using Riposte.Engine.Core;
using Riposte.Game.Foundation;

namespace Riposte.Game.Enemies;

/// <summary>Leans a rigid model into its strafe: sideways by the animator's "X", forward or back by "Y".</summary>
public sealed class EnemyStrafeLean : Component
{
    public Animator? anim;
    /// <summary>The pivot that leans (the model's pose clips leave it alone).</summary>
    public Transform? leanPivot;
    public float maxLean = 12f;
    public float smooth = 8f;

    [NonSerialized] Vector2 lean;

    protected override void Start() => anim ??= GetComponentInChildren<Animator>() ?? GetComponentInParent<Animator>();

    protected override void LateUpdate()
    {
        if (!leanPivot.Alive() || anim is null || !anim.HasController) return;
        var want = new Vector2(anim.GetFloat("X"), anim.GetFloat("Y"));
        lean = Vector2.Lerp(lean, want, Math.Clamp(Time.DeltaTime * smooth, 0f, 1f));
        leanPivot!.LocalRotation = MathUtil.Euler(lean.Y * maxLean * 0.6f, 0f, -lean.X * maxLean);
    }
}
