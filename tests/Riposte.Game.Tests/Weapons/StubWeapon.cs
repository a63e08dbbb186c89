using Riposte.Engine.Core;
using Riposte.Game.Weapons;

namespace Riposte.Game.Tests;

/// <summary>A weapon with only the shared flags, to hand to the inventory.</summary>
public sealed class StubWeapon : WeaponBase
{
}

public static class StandInWeapons
{
    /// <summary>Puts <paramref name="weapon"/> in hand: in the rig's inventory when it has one, else in a bare one.</summary>
    public static T Hold<T>(T weapon) where T : WeaponBase
    {
        SumWeapon inventory = SumWeapon.ins ?? new GameObject("Weapons").AddComponent<SumWeapon>();
        inventory.currentWeaponBase = weapon;
        return weapon;
    }
}
