using Riposte.Engine.Animation;

namespace Riposte.Game.Weapons;

/// <summary>A sniper's animation driver: adds the bolt sound.</summary>
public sealed class SniperAnimController : GunAnimController
{
    protected override void OnTickPostFire(AnimatorStateInfo state)
    {
        if (state.IsName("pull_bolt") && Passes(0.05f)) PlayClip(gunBase!.clip?.pullBoltClip);
    }
}
