using Riposte.Game.Input;

namespace Riposte.Game.Weapons;

/// <summary>One press, several pellets, one cartridge.</summary>
public sealed class ScatterFireStrategy : IFireModeStrategy
{
    readonly int _scatterBullets;

    public ScatterFireStrategy(int scatterBullets) => _scatterBullets = scatterBullets;

    public int ScatterBullets => _scatterBullets;

    public void Execute(WeaponBase weapon)
    {
        if (weapon is not GunController gun) return;
        if (PlayerInput.ins is { inputFire: true } && gun.fireCD <= 0f) gun.GunFire(_scatterBullets, 1);
    }
}
