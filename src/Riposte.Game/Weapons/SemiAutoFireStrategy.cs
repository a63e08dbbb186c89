/*
 * Fire mode that requests a single shot when fire input meets a cooldown at 0 or below; weapons
 * other than guns are ignored.
 */
using Riposte.Game.Input;

namespace Riposte.Game.Weapons;

/// <summary>One shot per press.</summary>
public sealed class SemiAutoFireStrategy : IFireModeStrategy
{
    public void Execute(WeaponBase weapon)
    {
        if (weapon is not GunController gun) return;
        if (PlayerInput.ins is { inputFire: true } && gun.fireCD <= 0f) gun.GunFire(1, 1);
    }
}
