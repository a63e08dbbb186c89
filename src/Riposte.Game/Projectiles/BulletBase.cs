using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Game.Foundation;

namespace Riposte.Game.Projectiles;

/// <summary>Base of every projectile, the player's and the enemies'.</summary>
public abstract class BulletBase : Component
{
    public AmmoData A;
    public GameObject? resource;
    public AttackEnum attackType;
    public Vector3 StartPos;

    /// <summary>Spawners call this right after spawning, before the projectile starts.</summary>
    public void SetBulletData(AmmoData a, GameObject? shooter, Vector3 start)
    {
        A = a;
        resource = shooter;
        StartPos = start;
    }
}
