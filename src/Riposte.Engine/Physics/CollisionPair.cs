using Jitter2.Dynamics;
using Riposte.Engine.Core;

namespace Riposte.Engine.Physics;

/// <summary>Two colliders in contact (one or more Jitter arbiters: a box on a mesh touches several triangles).</summary>
internal sealed class CollisionPair
{
    public Collider A = null!, B = null!;   // A has the lower creation number
    public long Key1, Key2;
    public readonly List<Arbiter> Arbiters = new(2);
    public readonly Collision ForA = new(), ForB = new();
    public GameObject? BodyObjectA, BodyObjectB;
    /// <summary>Enter was reported: the shapes touched (continuous detection also makes contacts ahead of time).</summary>
    public bool Entered;
    public bool IsNew, Ended, Orphan;

    public void Init(Collider a, Collider b)
    {
        A = a;
        B = b;
        Key1 = a.seq;
        Key2 = b.seq;
        Arbiters.Clear();
        IsNew = true;
        Ended = Orphan = Entered = false;
        ForA.Collider = b;
        ForB.Collider = a;
        BodyObjectA = a.home?.Owner?.GameObject;
        BodyObjectB = b.home?.Owner?.GameObject;
    }

    public bool Involves(PhysicsBody pb) => A.home == pb || B.home == pb;

    public bool Involves(Collider c) => A == c || B == c;
}
