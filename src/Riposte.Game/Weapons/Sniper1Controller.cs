namespace Riposte.Game.Weapons;

/// <summary>A bolt-action sniper: reloads one cartridge per insert, the bolt after each shot.</summary>
public sealed class Sniper1Controller : ScopedGunController
{
    public override void ReloadBullet()
    {
        if (clip is not null) currentBullet = Math.Min(currentBullet + 1, clip.bulletMag);
    }
}
