using Riposte.Engine.Core;
using Riposte.Game.Input;

namespace Riposte.Game.Weapons;

/// <summary>Holding fire aims (after a moment); letting go fires. A release while cooling down is a lost shot.</summary>
public sealed class HoldReleaseFireStrategy : IFireModeStrategy
{
    float _holdTime;

    public float HoldTime => _holdTime;

    public void Execute(WeaponBase weapon)
    {
        if (weapon is not GunController gun) return;
        if (PlayerInput.ins is { holdFire: true })
        {
            _holdTime += Time.DeltaTime;
            if (_holdTime >= WeaponBase.HOLD_THRESHOLD && !gun.isReloading) gun.isAiming = true;
            return;
        }
        if (_holdTime > 0f && gun.fireCD <= 0f) gun.GunFire(1, 1);
        _holdTime = 0f;
        gun.isAiming = false;
    }
}
