namespace Riposte.Game.Weapons;

/// <summary>An automatic gun that can aim by itself while its firing animation plays.</summary>
public sealed class AutoGunController : GunController
{
    public bool AimOnFire;

    public override void UpdateAim()
    {
        if (AimOnFire) isAiming = !isReloading && isFire;
    }
}
