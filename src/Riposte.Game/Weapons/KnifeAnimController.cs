/*
 * Turns the knife's attack events into animation states, while the inherited per-frame tick calls
 * the custom step that starts the charge, plays the swing sound and keeps the combo window that
 * the next slash event reads.
 */
using Riposte.Engine.Animation;
using Riposte.Engine.Core;

namespace Riposte.Game.Weapons;

/// <summary>The knife's animation driver: slashes alternate within a combo window, the charge and the dash attack have their own states.</summary>
public sealed class KnifeAnimController : GunAnimController
{
    /// <summary>Seconds left in which the next slash is the second of a combo.</summary>
    public float comboWindow;
    public KnifeState _prevKnifeState;

    [System.NonSerialized] System.Action? lightHandler, dashHandler;

    /// <summary>
    /// Replaces the base subscriptions without calling them, so shots and reload requests start
    /// nothing here.
    /// </summary>
    protected override void SubscribeEvents()
    {
        if (gunBase is null) return;
        gunBase.OnLightAttack += lightHandler ??= PlaySlash;
        gunBase.OnDashAttack += dashHandler ??= PlayDash;
    }

    protected override void UnsubscribeEvents()
    {
        if (gunBase is null || gunBase.IsDestroyed) return;
        if (lightHandler is not null) gunBase.OnLightAttack -= lightHandler;
        if (dashHandler is not null) gunBase.OnDashAttack -= dashHandler;
    }

    void PlaySlash() => Play(comboWindow > 0f ? KnifeController.QK2 : KnifeController.QK1, 0, 0f);

    void PlayDash() => Play("DashAttack", 0, 0f);

    protected override void OnTickCustom(AnimatorStateInfo state)
    {
        KnifeState now = gunBase is KnifeController k ? k.knifeState : KnifeState.Idle;
        // Only the change into the charge starts its state; playing it each tick would hold it at
        // its first frame.
        if (now == KnifeState.Accumulate && _prevKnifeState != KnifeState.Accumulate) Play("Accumulate", 0, 0f);
        _prevKnifeState = now;
        bool slash = state.IsName(KnifeController.QK1) || state.IsName(KnifeController.QK2) || state.IsName("DashAttack");
        if (slash && Passes(0.05f)) PlayClip(gunBase!.clip?.fireClip);
        if (comboWindow > 0f) comboWindow -= Time.DeltaTime;
        // Refilled after the countdown, so the window stays at 0.5 s throughout the first slash
        // and runs down only once that state ends; the second slash zeroes it, making the next one
        // a first.
        if (state.IsName(KnifeController.QK1)) comboWindow = 0.5f;
        else if (state.IsName(KnifeController.QK2)) comboWindow = 0f;
    }
}
