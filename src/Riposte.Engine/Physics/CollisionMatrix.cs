using Jitter2.Collision;
using JWorld = Jitter2.World;

namespace Riposte.Engine.Physics;

/// <summary>Broad-phase filter: the 32x32 layer matrix, and triggers never make contacts.</summary>
internal sealed class CollisionMatrix : IBroadPhaseFilter
{
    readonly uint[] mask = new uint[32];

    public CollisionMatrix() => Array.Fill(mask, uint.MaxValue);

    public void Set(int a, int b, bool ignore)
    {
        if (ignore)
        {
            mask[a] &= ~(1u << b);
            mask[b] &= ~(1u << a);
        }
        else
        {
            mask[a] |= 1u << b;
            mask[b] |= 1u << a;
        }
    }

    public bool Collides(int a, int b) => (mask[a] & (1u << b)) != 0;

    /// <summary>The world whose round pairs this filter settles itself; none, and Jitter tests every pair.</summary>
    internal JWorld? RoundPairs;
    /// <summary>The length of the step being detected.</summary>
    internal float StepDt;

    public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        Collider? ca = PhysicsWorld.OwnerOf(a), cb = PhysicsWorld.OwnerOf(b);
        if (ca is null || cb is null) return true;
        if (!(ca.solid && cb.solid && (mask[ca.layer] & (1u << cb.layer)) != 0)) return false;
        return RoundPairs is null || !RoundContacts.TryRegister(RoundPairs, a, b, StepDt);
    }
}

/// <summary>Collects broad-phase candidates into a reused array.</summary>
internal struct ProxySink : Jitter2.DataStructures.ISink<IDynamicTreeProxy>
{
    public IDynamicTreeProxy[] Items;
    public int Count;

    public ProxySink(IDynamicTreeProxy[] items)
    {
        Items = items;
        Count = 0;
    }

    public void Add(in IDynamicTreeProxy item)
    {
        if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
        Items[Count++] = item;
    }
}
