using Riposte.Game.Foundation;

namespace Riposte.Game.Weapons;

/// <summary>The player's two weapon slots: the knife, always there, and at most one gun.</summary>
public sealed class SumWeapon : SingletonMono<SumWeapon>
{
    public WeaponBase? currentWeaponBase;
}
