using Riposte.Engine.Rendering;

namespace Riposte.Game.Weapons;

/// <summary>The laser rifle: hold to aim through the scope, release to fire; a magazine reload.</summary>
public sealed class Sniper2Controller : GunController
{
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
