using Riposte.Engine.Core;

namespace Riposte.Game.Weapons;

/// <summary>Base of every weapon the player holds (guns and the knife).</summary>
public abstract class WeaponBase : Component
{
    public bool isReloading;
    public bool isAiming;
    public bool isFire;
    public float fireCD;
    public int currentBullet;
}
