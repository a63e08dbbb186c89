namespace Riposte.Game.Weapons;

/// <summary>Decides, once per frame, whether the weapon that owns it attacks.</summary>
public interface IFireModeStrategy
{
    void Execute(WeaponBase weapon);
}
