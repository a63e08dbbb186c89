using Riposte.Game.Input;

namespace Riposte.Game.Weapons;

/// <summary>Fires whenever the weapon is ready while fire is held.</summary>
public sealed class AutoFireStrategy : IFireModeStrategy
{
    public void Execute(WeaponBase weapon)
    {
        if (weapon is not GunController gun) return;
        if (PlayerInput.ins is { holdFire: true } && gun.fireCD <= 0f) gun.GunFire(1, 1);
    }
}
