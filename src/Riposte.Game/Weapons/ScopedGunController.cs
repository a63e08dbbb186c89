using Riposte.Engine.Rendering;

namespace Riposte.Game.Weapons;

/// <summary>What both snipers share: hold to aim, release to fire, and a scope camera held at its own zoom.</summary>
public abstract class ScopedGunController : GunController
{
    // 瞄准镜
    public Camera? LenAimCamera;
    public float LenFov = 18f;

    protected override void Awake()
    {
        base.Awake();
        if (IsUsable) _fireStrategy = new HoldReleaseFireStrategy();
    }

    public override void OnWeaponUpdate()
    {
        if (LenAimCamera is { IsDestroyed: false, Enabled: true }) LenAimCamera.FieldOfView = LenFov;
    }
}
