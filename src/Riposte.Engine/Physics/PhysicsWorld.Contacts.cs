using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Riposte.Engine.Core;

namespace Riposte.Engine.Physics;

// Triggers (found by queries after each step) and collisions (from Jitter's contact events), queued and then
// dispatched on the main thread after the step, in creation order.
public sealed partial class PhysicsWorld
{
    IDynamicTreeProxy[] proxyBuffer = new IDynamicTreeProxy[64];
    int queryStamp;
    bool orphans;
    static readonly Predicate<CollisionPair> IsEnded = static p => p.Ended;

    internal static Collider? OwnerOf(IDynamicTreeProxy? p) => p switch
    {
        BoxColliderShape b => b.Owner,
        ColliderShape s => s.Owner,
        MeshTriangleShape t => t.Owner,
        SphereColliderShape s => s.Owner,
        CapsuleColliderShape c => c.Owner,
        _ => null,
    };

    // ---- triggers ----

    void UpdateTriggers()
    {
        for (int i = 0; i < triggers.Count; i++)
        {
            Collider t = triggers[i];
            if (t.home is not { Removed: false } home || t.shapes.Count == 0) continue;
            RigidBodyShape ts = t.shapes[0];
            RigidBody tb = ts.RigidBody;
            JBoundingBox box = ts.WorldBoundingBox;
            var sink = new ProxySink(proxyBuffer);
            jw.DynamicTree.Query(ref sink, box);
            proxyBuffer = sink.Items;
            int stamp = ++queryStamp;
            bool hasBody = home.Owner is not null;
            scratchInside.Clear();
            for (int k = 0; k < sink.Count; k++)
            {
                IDynamicTreeProxy proxy = sink.Items[k];
                Collider? o = OwnerOf(proxy);
                if (o is null || o == t || o.stamp == stamp || o.home == home) continue;
                if (!hasBody && o.home?.Owner is null) continue;   // static against static reports nothing
                if (o.IsTrigger && (!o.listedAsTrigger || o.seq < t.seq)) continue;   // the lower one owns a trigger pair
                if (!matrix.Collides(t.layer, o.layer)) continue;
                var os = (RigidBodyShape)proxy;
                RigidBody ob = os.RigidBody;
                if (!NarrowPhase.Overlap(ts, os, tb.Orientation, ob.Orientation, tb.Position, ob.Position)) continue;
                o.stamp = stamp;
                scratchInside.Add(o);
            }
            CollectionsMarshal.AsSpan(scratchInside).Sort(BySeq);
            DiffTrigger(t, scratchInside);
        }
        scratchInside.Clear();
    }

    void DiffTrigger(Collider t, List<Collider> now)
    {
        List<Collider> old = t.inside ??= new List<Collider>();
        int a = 0, b = 0;
        while (a < old.Count || b < now.Count)
        {
            if (b == now.Count || (a < old.Count && old[a].seq < now[b].seq))
            {
                QueueTrigger(PhysicsEventKind.TriggerExit, t, old[a]);
                old[a].insideTriggers?.Remove(t);
                a++;
            }
            else if (a == old.Count || now[b].seq < old[a].seq)
            {
                QueueTrigger(PhysicsEventKind.TriggerEnter, t, now[b]);
                (now[b].insideTriggers ??= new List<Collider>()).Add(t);
                b++;
            }
            else
            {
                QueueTrigger(PhysicsEventKind.TriggerStay, t, now[b]);
                a++;
                b++;
            }
        }
        old.Clear();
        old.AddRange(now);
    }

    void QueueTrigger(PhysicsEventKind kind, Collider t, Collider o) =>
        events.Add(new PhysicsEvent(kind, t, o, t.home?.Owner?.GameObject, o.home?.Owner?.GameObject, null));

    /// <summary>A collider left the simulation: exits for every trigger pair it is in.</summary>
    void EndTriggersOf(Collider c)
    {
        EndTriggerList(c);
        if (c.insideTriggers is { Count: > 0 } ts)
        {
            for (int i = 0; i < ts.Count; i++)
            {
                QueueTrigger(PhysicsEventKind.TriggerExit, ts[i], c);
                ts[i].inside?.Remove(c);
            }
            ts.Clear();
        }
    }

    /// <summary>A trigger stopped being one: exits for what it held.</summary>
    void EndTriggerList(Collider t)
    {
        if (t.inside is not { Count: > 0 } inside) return;
        for (int i = 0; i < inside.Count; i++)
        {
            QueueTrigger(PhysicsEventKind.TriggerExit, t, inside[i]);
            inside[i].insideTriggers?.Remove(t);
        }
        inside.Clear();
    }

    // ---- collisions ----

    // Raised inside Jitter's step, once per body of the pair; only our own lists are touched here.
    void OnBeginCollide(Arbiter arb)
    {
        ref ContactData cd = ref arb.Handle.Data;
        ulong k1 = cd.Key.Key1, k2 = cd.Key.Key2;
        Collider? c1 = (arb.Body1.Tag as PhysicsBody)?.ColliderOf(k1, k2);
        Collider? c2 = (arb.Body2.Tag as PhysicsBody)?.ColliderOf(k1, k2);
        if (c1 is not null && c2 is not null && c2.seq < c1.seq) (c1, c2) = (c2, c1);
        if (pairOfArbiter.TryGetValue(arb, out CollisionPair? known))
        {
            if (known.A == c1 && known.B == c2) return;   // the second body's event for the same contact
            DropArbiter(known, arb);                      // Jitter freed it silently and now reuses it
        }
        if (c1 is null || c2 is null || c1 == c2) return;
        if (!pairOfColliders.TryGetValue((c1.seq, c2.seq), out CollisionPair? pair))
        {
            pair = pairPool.Count > 0 ? pairPool.Pop() : MakePair();
            pair.Init(c1, c2);
            pairOfColliders[(c1.seq, c2.seq)] = pair;
            newPairs.Add(pair);
            Vector3 va = VelocityOf(c1), vb = VelocityOf(c2);
            pair.ForA.RelativeVelocity = vb - va;
            pair.ForB.RelativeVelocity = va - vb;
        }
        pair.Orphan = false;
        pair.Arbiters.Add(arb);
        pairOfArbiter[arb] = pair;
    }

    void OnEndCollide(Arbiter arb)
    {
        if (pairOfArbiter.TryGetValue(arb, out CollisionPair? pair)) DropArbiter(pair, arb);
    }

    void DropArbiter(CollisionPair pair, Arbiter arb)
    {
        pairOfArbiter.Remove(arb);
        pair.Arbiters.Remove(arb);
        if (pair.Arbiters.Count == 0) EndPair(pair);
    }

    /// <summary>Jitter frees a contact without an end event when it stops being simulated (a body touching static
    /// geometry turned kinematic): such pairs end here.</summary>
    void DropFreedArbiters()
    {
        for (int i = 0; i < activePairs.Count; i++)
        {
            CollisionPair p = activePairs[i];
            if (p.Ended) continue;
            List<Arbiter> arbs = p.Arbiters;
            for (int k = arbs.Count - 1; k >= 0; k--)
            {
                Arbiter arb = arbs[k];
                if (!arb.Handle.IsZero) continue;
                if (pairOfArbiter.TryGetValue(arb, out CollisionPair? owner) && owner == p) pairOfArbiter.Remove(arb);
                arbs.RemoveAt(k);
                if (arbs.Count == 0) EndPair(p);
            }
        }
    }

    void EndPair(CollisionPair pair)
    {
        if (pair.Ended) return;
        pair.Ended = true;
        pairOfColliders.Remove((pair.Key1, pair.Key2));
        endedPairs.Add(pair);
    }

    /// <summary>Contact pairs made room for per rigidbody. A crowd pressed together, with every body on the floor, has
    /// about two a body; a pile packed tighter than twice that grows the tables inside a step as before.</summary>
    internal const int PairsPerBody = 4;
    int pairRoom;

    /// <summary>Pair records made so far (in the pool or in use), and the pairs touching now: for the tests.</summary>
    internal int PairsMade { get; private set; }
    internal int PairCount => pairOfColliders.Count;

    CollisionPair MakePair()
    {
        PairsMade++;
        return new CollisionPair();
    }

    // A crowd packing tighter than ever grew the pair tables and the pool inside a step: up to 100 KB in one frame of a
    // fight. Room for a few pairs a body is made with the bodies instead, at start-up and at spawns.
    void ReservePairs()
    {
        int want = rigidbodies.Count * PairsPerBody;
        if (want <= pairRoom) return;
        // At least half as much again each time, so a run of spawns does not rebuild the tables for every body.
        int room = Math.Max(want, pairRoom + pairRoom / 2);
        pairRoom = room;
        pairOfArbiter.EnsureCapacity(room);
        pairOfColliders.EnsureCapacity(room);
        activePairs.EnsureCapacity(room);
        newPairs.EnsureCapacity(room);
        endedPairs.EnsureCapacity(room);
        recycle.EnsureCapacity(room);
        events.EnsureCapacity(room);
        pairPool.EnsureCapacity(room);
        while (PairsMade < room) pairPool.Push(MakePair());
    }

    bool Awake(Collider c) => c.home is { } pb && pb.AwakeStamp == stepStamp;

    static Vector3 VelocityOf(Collider c) =>
        c.home is { Removed: false, Owner: not null } pb ? pb.Body.Velocity : Vector3.Zero;

    /// <summary>Contacts at most this far apart count as touching (predicted contacts of fast bodies are farther).</summary>
    const float TouchSlop = 0.01f;

    void UpdateCollisions()
    {
        DropFreedArbiters();
        int oldCount = activePairs.Count;
        // Pairs whose shapes were rebuilt before the step and did not touch again.
        if (orphans)
        {
            orphans = false;
            for (int i = 0; i < oldCount; i++)
            {
                CollisionPair p = activePairs[i];
                if (p.Orphan && !p.Ended && p.Arbiters.Count == 0) EndPair(p);
                p.Orphan = false;
            }
        }
        if (endedPairs.Count > 0)
        {
            CollectionsMarshal.AsSpan(endedPairs).Sort(ByPairKey);
            for (int i = 0; i < endedPairs.Count; i++)
            {
                CollisionPair p = endedPairs[i];
                if (p.Entered) QueuePair(PhysicsEventKind.CollisionExit, p);
                recycle.Add(p);
            }
            endedPairs.Clear();
        }
        for (int i = 0; i < oldCount; i++)
        {
            CollisionPair p = activePairs[i];
            if (p.Ended) continue;
            if (!p.Entered)
            {
                if (RefreshContact(p)) Enter(p);
                continue;
            }
            if (!(Awake(p.A) || Awake(p.B))) continue;   // resting pairs that sleep report no stay
            RefreshContact(p);
            Vector3 va = VelocityOf(p.A), vb = VelocityOf(p.B);
            p.ForA.RelativeVelocity = vb - va;
            p.ForB.RelativeVelocity = va - vb;
            QueuePair(PhysicsEventKind.CollisionStay, p);
        }
        if (newPairs.Count > 0)
        {
            CollectionsMarshal.AsSpan(newPairs).Sort(ByPairKey);
            for (int i = 0; i < newPairs.Count; i++)
            {
                CollisionPair p = newPairs[i];
                p.IsNew = false;
                if (p.Ended) continue;   // began and ended within the step without being seen
                if (RefreshContact(p)) Enter(p);
                activePairs.Add(p);
            }
            newPairs.Clear();
        }
    }

    // The impact velocity stays the one taken when the contact began (for predicted contacts: the approach speed).
    void Enter(CollisionPair p)
    {
        p.Entered = true;
        QueuePair(PhysicsEventKind.CollisionEnter, p);
    }

    void QueuePair(PhysicsEventKind kind, CollisionPair p) => events.Add(new PhysicsEvent(kind, null, null, null, null, p));

    /// <summary>
    /// Reads the first contact into both sides; true when the shapes touch: a contact point at most
    /// <see cref="TouchSlop"/> apart, or one that pushed in the last solve (a predicted contact of a fast body
    /// that stopped it this step; one that did not push is only a near miss).
    /// </summary>
    static bool RefreshContact(CollisionPair p)
    {
        if (p.Arbiters.Count == 0) return false;
        Arbiter arb = p.Arbiters[0];
        ref ContactData cd = ref arb.Handle.Data;
        bool first = true, touching = false;
        for (int i = 0; i < 4; i++)
        {
            bool valid = (cd.UsageMask & (1u << i)) != 0, solved = (cd.UsageMask & (1u << (i + 4))) != 0;
            if (!valid && !solved) continue;
            ref ContactData.Contact c = ref Slot(ref cd, i);
            Vector3 n = c.Normal;   // from Body1 towards Body2
            Vector3 p1 = (Vector3)arb.Body1.Position + (Vector3)c.RelativePosition1;
            Vector3 p2 = (Vector3)arb.Body2.Position + (Vector3)c.RelativePosition2;
            float separation = Vector3.Dot(p2 - p1, n);
            touching |= (valid && separation <= TouchSlop) || (solved && c.Impulse > 0f);
            if (!first) continue;
            first = false;
            Vector3 point = (p1 + p2) * 0.5f;
            bool aIsBody1 = p.A.home?.Body == arb.Body1;
            p.ForA.Contact = new ContactPoint(point, aIsBody1 ? -n : n, separation);
            p.ForB.Contact = new ContactPoint(point, aIsBody1 ? n : -n, separation);
        }
        return touching;
    }

    static ref ContactData.Contact Slot(ref ContactData cd, int i)
    {
        if (i == 0) return ref cd.Contact0;
        if (i == 1) return ref cd.Contact1;
        if (i == 2) return ref cd.Contact2;
        return ref cd.Contact3;
    }

    /// <summary>Shapes of the body are about to go: keep the pairs one step in case the new shapes touch again.</summary>
    void OrphanContacts(PhysicsBody pb)
    {
        for (int i = 0; i < activePairs.Count; i++)
        {
            CollisionPair p = activePairs[i];
            if (p.Ended || !p.Involves(pb)) continue;
            for (int k = 0; k < p.Arbiters.Count; k++) pairOfArbiter.Remove(p.Arbiters[k]);
            p.Arbiters.Clear();
            p.Orphan = true;
            orphans = true;
        }
    }

    /// <summary>A collider left the simulation: exits for its collision pairs now.</summary>
    void EndCollisionsOf(Collider c)
    {
        for (int i = 0; i < activePairs.Count; i++)
        {
            CollisionPair p = activePairs[i];
            if (p.Ended || !p.Involves(c)) continue;
            for (int k = 0; k < p.Arbiters.Count; k++) pairOfArbiter.Remove(p.Arbiters[k]);
            p.Arbiters.Clear();
            p.Ended = true;
            pairOfColliders.Remove((p.Key1, p.Key2));
            if (p.Entered) QueuePair(PhysicsEventKind.CollisionExit, p);
            recycle.Add(p);
        }
    }

    // ---- dispatch ----

    internal void DispatchCallbacks()
    {
        try
        {
            // Callbacks may queue more (a disabled collider's exits); they run in this pass.
            for (int i = 0; i < events.Count; i++)
            {
                PhysicsEvent e = events[i];
                if (e.Pair is { } p)
                {
                    Send(e.Kind, p.A.owner, p.BodyObjectA, null, p.ForA);
                    Send(e.Kind, p.B.owner, p.BodyObjectB, null, p.ForB);
                }
                else
                {
                    Send(e.Kind, e.A!.owner, e.BodyObjectA, e.B, null);
                    Send(e.Kind, e.B!.owner, e.BodyObjectB, e.A, null);
                }
            }
        }
        finally
        {
            // A throwing callback must not replay the rest next step.
            events.Clear();
            if (recycle.Count > 0)
            {
                activePairs.RemoveAll(IsEnded);
                for (int i = 0; i < recycle.Count; i++) pairPool.Push(recycle[i]);
                recycle.Clear();
            }
        }
    }

    static void Send(PhysicsEventKind kind, GameObject? own, GameObject? bodyObject, Collider? other, Collision? collision)
    {
        if (own is not null) Call(own, kind, other, collision);
        if (bodyObject is not null && bodyObject != own) Call(bodyObject, kind, other, collision);
    }

    static void Call(GameObject go, PhysicsEventKind kind, Collider? other, Collision? collision)
    {
        if (go.IsDestroyed || go.DestroyPending || !go.ActiveInHierarchy) return;   // a pending object takes no more steps
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (kind)
            {
                case PhysicsEventKind.TriggerEnter: c.OnTriggerEnter(other!); break;
                case PhysicsEventKind.TriggerStay: c.OnTriggerStay(other!); break;
                case PhysicsEventKind.TriggerExit: c.OnTriggerExit(other!); break;
                case PhysicsEventKind.CollisionEnter: c.OnCollisionEnter(collision!); break;
                case PhysicsEventKind.CollisionStay: c.OnCollisionStay(collision!); break;
                default: c.OnCollisionExit(collision!); break;
            }
        }
    }
}
