namespace Riposte.Game.Weapons;

/// <summary>A shotgun: a spread of pellets per press, never aims, reloads one shell per insert.</summary>
public sealed class ShotGunController : GunController
{
    // 霰弹枪参数
    public int ScatterShootNum = 10;

    protected override void Awake()
    {
        base.Awake();
        if (IsUsable) _fireStrategy = new ScatterFireStrategy(ScatterShootNum);
    }

    public override void UpdateAim() => isAiming = false;

    public override void ReloadBullet()
    {
        if (clip is not null) currentBullet = Math.Min(currentBullet + 1, clip.bulletMag);
    }
}
