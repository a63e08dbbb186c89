/*
 * Fire mode that passes its pellet count and a cost of 1 to GunFire when fire input and an expired
 * cooldown coincide.
 */
using Riposte.Game.Input;

namespace Riposte.Game.Weapons;

/// <summary>One press, several pellets, one cartridge.</summary>
public sealed class ScatterFireStrategy(int scatterBullets) : IFireModeStrategy
{
    public int ScatterBullets { get; } = scatterBullets;

    public void Execute(WeaponBase weapon)
    {
        if (weapon is not GunController gun) return;
        if (PlayerInput.ins is { inputFire: true } && gun.fireCD <= 0f) gun.GunFire(ScatterBullets, 1);
    }
}
