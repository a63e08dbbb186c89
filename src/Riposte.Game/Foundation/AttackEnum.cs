namespace Riposte.Game.Foundation;

/// <summary>What kind of attack a hit came from.</summary>
public enum AttackEnum
{
    EntityBullet = 0,
    Laser = 1,
    Boom = 2,
    Knife = 3,
    Hollow = 4,
    Flame = 5,
}
