namespace Riposte.Game.Weapons;

/// <summary>A revolver: one shot per press.</summary>
public sealed class RevolverGunController : GunController
{
    protected override void Awake()
    {
        base.Awake();
        if (IsUsable) _fireStrategy = new SemiAutoFireStrategy();
    }
}
