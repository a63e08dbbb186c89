namespace Riposte.Game.Weapons;

/// <summary>A pump rifle: one shot per press.</summary>
public sealed class Push_PullGunController : GunController
{
    protected override void Awake()
    {
        base.Awake();
        if (IsUsable) _fireStrategy = new SemiAutoFireStrategy();
    }
}
