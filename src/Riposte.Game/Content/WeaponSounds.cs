using Riposte.Engine.Audio;

namespace Riposte.Game.Content;

/// <summary>The seven sound names a weapon's data carries, one per clip field, with the clips they name.</summary>
public sealed record WeaponSounds(string Fire, string ReloadOutOfAmmo, string Aim, string TakeOutWeapon,
    string ReloadInsert, string ReloadClose, string PullBolt)
{
    public AudioClip FireClip => GameSounds.Get(Fire);
    public AudioClip ReloadOutOfAmmoClip => GameSounds.Get(ReloadOutOfAmmo);
    public AudioClip AimClip => GameSounds.Get(Aim);
    public AudioClip TakeOutWeaponClip => GameSounds.Get(TakeOutWeapon);
    public AudioClip ReloadInsertClip => GameSounds.Get(ReloadInsert);
    public AudioClip ReloadCloseClip => GameSounds.Get(ReloadClose);
    public AudioClip PullBoltClip => GameSounds.Get(PullBolt);

    /// <summary>The seven names in the order of the clip fields.</summary>
    public string[] Names() => [Fire, ReloadOutOfAmmo, Aim, TakeOutWeapon, ReloadInsert, ReloadClose, PullBolt];
}
