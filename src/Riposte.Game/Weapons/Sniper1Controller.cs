using Riposte.Engine.Rendering;

namespace Riposte.Game.Weapons;

/// <summary>A bolt-action sniper: hold to aim through the scope, release to fire; reloads one cartridge per insert.</summary>
public sealed class Sniper1Controller : GunController
{
    // 瞄准镜
    public Camera? LenAimCamera;
    public float LenFov = 18f;

    protected override void Awake()
    {
        base.Awake();
        if (IsUsable) _fireStrategy = new HoldReleaseFireStrategy();
    }

    public override void ReloadBullet()
    {
        if (clip is not null) currentBullet = Math.Min(currentBullet + 1, clip.bulletMag);
    }

    public override void OnWeaponUpdate()
    {
        if (LenAimCamera is { IsDestroyed: false, Enabled: true }) LenAimCamera.FieldOfView = LenFov;
    }
}
