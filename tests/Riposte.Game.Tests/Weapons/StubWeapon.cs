using Riposte.Game.Weapons;

namespace Riposte.Game.Tests;

/// <summary>A weapon with only the shared flags, to hand to a stand-in inventory.</summary>
public sealed class StubWeapon : WeaponBase
{
}
