using System.Numerics;
using Riposte.Engine.Core;

namespace Riposte.Game.Foundation;

/// <summary>One hit, handed by value from whatever dealt it to whatever takes it.</summary>
[Serializable]
public struct HitInfo
{
    public float damage;
    /// <summary>The object of the collider that was hit (a head, a body, a parry box).</summary>
    public GameObject? target;
    /// <summary>Who caused it, or null.</summary>
    public GameObject? shooter;
    public AttackEnum attackType;
    public Vector3 hitPos;
    /// <summary>The projectile's object, or null.</summary>
    public GameObject? bullet;
}
