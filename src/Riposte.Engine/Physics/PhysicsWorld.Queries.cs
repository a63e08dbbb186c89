using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Riposte.Engine.Core;

namespace Riposte.Engine.Physics;

// Scene queries, all through Jitter's dynamic tree with filter delegates made once (no allocation per query).
// Rays skip shapes they start inside. The nearest-hit sphere cast skips shapes it overlaps at the start (a sight line
// from inside the caster's own head sees past it); the all-hits sweeps report them first, at distance 0 with normal
// -direction (a blade swung at an enemy pressed against the player still hits it). A zero or non-finite direction
// hits nothing.
public sealed partial class PhysicsWorld
{
    /// <summary>Sphere casts are this much fatter, so a surface exactly one radius from the path counts as touched.</summary>
    public const float SweepSkin = 1e-3f;

    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPost;
    readonly DynamicTree.SweepCastFilterPre sweepPre;
    readonly DynamicTree.SweepCastFilterPost sweepPost;

    // The running query (queries run on the main thread, one at a time).
    int qMask;
    bool qTriggers, qBackfaces, qCollect;
    JVector qOrigin, qDir;
    float qMax;
    float qRadius;
    // The nearest hit found by our own tests (triangles, round shapes), which Jitter's search never sees.
    Collider? qOwn;
    float qOwnLambda;
    Vector3 qOwnNormal, qOwnPoint;

    /// <summary>Off, rays and sphere casts test spheres and capsules with Jitter's general search (tests compare the two).</summary>
    internal bool ClosedFormCasts = true;

    RaycastHit[] hitBuffer = new RaycastHit[32];
    int hitCount;
    Collider[] colliderBuffer = new Collider[32];
    static readonly Comparison<RaycastHit> ByDistance = static (a, b) =>
        a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider.seq.CompareTo(b.Collider.seq);

    // ---- ray casts ----

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        hit = default;
        if (!BeginQuery(origin, direction, maxDistance, layerMask, triggers, collect: false)) return false;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? jw.DynamicTree.RayCast(qOrigin, qDir, rayPre, rayPost, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
            : jw.DynamicTree.RayCast(qOrigin, qDir, maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        if (TakeOwn(found, lambda, out hit)) return true;
        if (!found || OwnerOf(proxy) is not { } c) return false;
        hit = new RaycastHit(c, origin + (Vector3)qDir * lambda, Vector3.Normalize(normal), lambda);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Ray from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = Layers.AllLayers,
        QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        Vector3 d = end - start;
        return Raycast(start, d, out hit, d.Length(), layerMask, triggers);
    }

    /// <summary>Every collider on the ray (nearest hit of each), nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        int n = CollectRay(origin, direction, maxDistance, layerMask, triggers);
        return n == 0 ? Array.Empty<RaycastHit>() : hitBuffer.AsSpan(0, n).ToArray();
    }

    /// <summary>Like <see cref="RaycastAll"/> into <paramref name="results"/>; the farthest hits beyond its length are dropped.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        int n = Math.Min(CollectRay(origin, direction, maxDistance, layerMask, triggers), results.Length);
        hitBuffer.AsSpan(0, n).CopyTo(results);
        return n;
    }

    int CollectRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggers triggers)
    {
        if (!BeginQuery(origin, direction, maxDistance, layerMask, triggers, collect: true)) return 0;
        if (float.IsPositiveInfinity(maxDistance)) jw.DynamicTree.RayCast(qOrigin, qDir, rayPre, rayPost, out _, out _, out _);
        else jw.DynamicTree.RayCast(qOrigin, qDir, maxDistance, rayPre, rayPost, out _, out _, out _);
        qCollect = false;
        return SortHits();
    }

    bool RayPre(IDynamicTreeProxy proxy)
    {
        if (!Accept(proxy)) return false;
        if (proxy is MeshTriangleShape tri)
        {
            // Jitter culls back faces of triangles; test them here instead, both sides unless told otherwise.
            tri.GetWorldVertices(out JVector a, out JVector b, out JVector c);
            var t = new JTriangle(a, b, c);
            if (!t.RayIntersect(qOrigin, qDir, qBackfaces ? JTriangle.CullMode.None : JTriangle.CullMode.BackFacing,
                    out JVector normal, out float lambda) || !(lambda < qMax)) return false;
            OfferOwn(tri.Owner, lambda, HitNormal(normal), qOrigin + lambda * qDir);
            return false;
        }
        if (!ClosedFormCasts || !RoundContacts.Core(proxy, out _, out Vector3 s0, out Vector3 s1, out float r)) return true;
        // A ray starting inside skips the shape, as Jitter's hits at distance 0 are skipped below.
        if (!RoundCasts.Cast(qOrigin, qDir, s0, s1, r, out float at) || !(at > 0f) || !(at < qMax)) return false;
        Vector3 point = qOrigin + at * qDir;
        RoundCasts.Surface(point, s0, s1, r, -(Vector3)qDir, out _, out Vector3 outward);
        OfferOwn(OwnerOf(proxy)!, at, outward, point);
        return false;
    }

    bool RayPost(DynamicTree.RayCastResult r)
    {
        if (!(r.Lambda > 0f)) return false;   // started inside
        if (!qCollect) return true;
        if (OwnerOf(r.Entity) is { } c) AddHit(c, qOrigin + r.Lambda * qDir, r.Normal, r.Lambda);
        return false;
    }

    // ---- sphere casts ----

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        hit = default;
        if (!(radius > 0f)) return Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);
        if (!BeginQuery(origin, direction, maxDistance, layerMask, triggers, collect: false)) return false;
        float r = qRadius = radius + SweepSkin;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? jw.DynamicTree.SweepCastSphere(r, qOrigin, qDir, sweepPre, sweepPost, out IDynamicTreeProxy? proxy,
                out _, out JVector pointB, out JVector normal, out float lambda)
            : jw.DynamicTree.SweepCastSphere(r, qOrigin, qDir, maxDistance, sweepPre, sweepPost, out proxy,
                out _, out pointB, out normal, out lambda);
        if (TakeOwn(found, lambda, out hit)) return true;
        if (!found || OwnerOf(proxy) is not { } c) return false;
        hit = SweepHit(c, pointB, normal, lambda);
        return true;
    }

    /// <summary>Every collider the sphere meets (first contact of each), nearest first.</summary>
    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        int n = CollectSweep(origin, radius, direction, maxDistance, layerMask, triggers);
        return n == 0 ? Array.Empty<RaycastHit>() : hitBuffer.AsSpan(0, n).ToArray();
    }

    /// <summary>Like <see cref="SphereCastAll"/> into <paramref name="results"/>; the farthest hits beyond its length are dropped.</summary>
    public int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results,
        float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        int n = Math.Min(CollectSweep(origin, radius, direction, maxDistance, layerMask, triggers), results.Length);
        hitBuffer.AsSpan(0, n).CopyTo(results);
        return n;
    }

    int CollectSweep(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, QueryTriggers triggers)
    {
        if (!(radius > 0f)) return CollectRay(origin, direction, maxDistance, layerMask, triggers);
        if (!BeginQuery(origin, direction, maxDistance, layerMask, triggers, collect: true)) return 0;
        float r = qRadius = radius + SweepSkin;
        if (float.IsPositiveInfinity(maxDistance))
            jw.DynamicTree.SweepCastSphere(r, qOrigin, qDir, sweepPre, sweepPost, out _, out _, out _, out _, out _);
        else
            jw.DynamicTree.SweepCastSphere(r, qOrigin, qDir, maxDistance, sweepPre, sweepPost, out _, out _, out _, out _, out _);
        qCollect = false;
        return SortHits();
    }

    bool SweepPre(IDynamicTreeProxy proxy)
    {
        if (!Accept(proxy)) return false;
        if (!ClosedFormCasts || !RoundContacts.Core(proxy, out _, out Vector3 s0, out Vector3 s1, out float r)) return true;
        if (!RoundCasts.Cast(qOrigin, qDir, s0, s1, r + qRadius, out float at) || at > qMax) return false;
        Vector3 back = -(Vector3)qDir;
        if (at <= 0f)
        {
            // Overlapping at the start: the nearest hit skips it, the all-hits sweeps report it first.
            if (!qCollect) return false;
            RoundCasts.Surface(qOrigin, s0, s1, r, back, out Vector3 touched, out _);
            OfferOwn(OwnerOf(proxy)!, 0f, back, touched);
            return false;
        }
        RoundCasts.Surface(qOrigin + at * qDir, s0, s1, r, back, out Vector3 point, out Vector3 outward);
        OfferOwn(OwnerOf(proxy)!, at, outward, point);
        return false;
    }

    bool SweepPost(DynamicTree.SweepCastResult r)
    {
        if (!qCollect) return r.Lambda > 0f;   // the nearest hit skips what it overlaps at the start
        if (OwnerOf(r.Entity) is { } c)
        {
            RaycastHit h = SweepHit(c, r.PointB, r.Normal, r.Lambda);
            AddHit(h);
        }
        return false;
    }

    RaycastHit SweepHit(Collider c, JVector pointB, JVector normal, float lambda)
    {
        // Jitter's normal points from the sphere to the target; overlap at the start gives zero.
        Vector3 n = normal.LengthSquared() > 1e-12f && lambda > 0f ? -Vector3.Normalize(normal) : -(Vector3)qDir;
        return new RaycastHit(c, pointB, n, MathF.Max(lambda, 0f));
    }

    // ---- overlaps ----

    /// <summary>Colliders touching the sphere, in creation order.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.AllLayers,
        QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        int n = CollectOverlap(center, radius, layerMask, triggers, stopAtFirst: false);
        return n == 0 ? Array.Empty<Collider>() : colliderBuffer.AsSpan(0, n).ToArray();
    }

    /// <summary>Like <see cref="OverlapSphere"/> into <paramref name="results"/>; colliders beyond its length are dropped.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = Layers.AllLayers,
        QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        int n = Math.Min(CollectOverlap(center, radius, layerMask, triggers, stopAtFirst: false), results.Length);
        colliderBuffer.AsSpan(0, n).CopyTo(results);
        return n;
    }

    public bool CheckSphere(Vector3 center, float radius, int layerMask = Layers.AllLayers,
        QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        CollectOverlap(center, radius, layerMask, triggers, stopAtFirst: true) > 0;

    int CollectOverlap(Vector3 center, float radius, int layerMask, QueryTriggers triggers, bool stopAtFirst)
    {
        if (jw.IsDisposed || !IsFinite(center) || !(radius >= 0f) || !float.IsFinite(radius)) return 0;
        Flush();
        SetFilter(layerMask, triggers);
        JVector c = center;
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        var sink = new ProxySink(proxyBuffer);
        jw.DynamicTree.Query(ref sink, box);
        proxyBuffer = sink.Items;
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, MinExtent));
        JQuaternion identity = JQuaternion.Identity;
        int stamp = ++queryStamp, count = 0;
        for (int i = 0; i < sink.Count; i++)
        {
            IDynamicTreeProxy proxy = sink.Items[i];
            if (OwnerOf(proxy) is not { } owner || !Accept(owner)) continue;
            if (owner.stamp == stamp) continue;
            var shape = (RigidBodyShape)proxy;
            var body = shape.RigidBody;
            if (!NarrowPhase.Overlap(sphere, shape, identity, body.Orientation, c, body.Position)) continue;
            owner.stamp = stamp;
            if (count == colliderBuffer.Length) Array.Resize(ref colliderBuffer, count * 2);
            colliderBuffer[count++] = owner;
            if (stopAtFirst) break;
        }
        Array.Clear(sink.Items, 0, sink.Count);
        colliderBuffer.AsSpan(0, count).Sort(BySeq);
        return count;
    }

    // ---- shared ----

    bool BeginQuery(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggers triggers, bool collect)
    {
        if (jw.IsDisposed || !IsFinite(origin) || !IsFinite(direction) || !(maxDistance > 0f)) return false;
        float len = direction.Length();
        if (!(len > 1e-12f)) return false;
        Flush();
        SetFilter(layerMask, triggers);
        qOrigin = origin;
        qDir = direction / len;
        qMax = maxDistance;
        qCollect = collect;
        qOwn = null;
        hitCount = 0;
        return true;
    }

    void SetFilter(int layerMask, QueryTriggers triggers)
    {
        qMask = layerMask;
        qTriggers = triggers == QueryTriggers.Collide || (triggers == QueryTriggers.UseGlobal && QueriesHitTriggers);
        qBackfaces = QueriesHitBackfaces;
    }

    bool Accept(IDynamicTreeProxy proxy) => OwnerOf(proxy) is { } c && Accept(c);

    bool Accept(Collider c) => (qMask & (1 << c.layer)) != 0 && (qTriggers || !c.IsTrigger);

    void AddHit(Collider c, JVector point, JVector normal, float lambda) => AddHit(new RaycastHit(c, point, HitNormal(normal), lambda));

    /// <summary>A hit's unit normal; none found (a start inside) faces back along the query.</summary>
    Vector3 HitNormal(JVector normal) => normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : -(Vector3)qDir;

    /// <summary>A hit from our own tests: collected, or kept if nearer than the last.</summary>
    void OfferOwn(Collider c, float lambda, Vector3 normal, Vector3 point)
    {
        if (qCollect) AddHit(new RaycastHit(c, point, normal, lambda));
        else if (qOwn is null || lambda < qOwnLambda)
        {
            qOwn = c;
            qOwnLambda = lambda;
            qOwnNormal = normal;
            qOwnPoint = point;
        }
    }

    /// <summary>The nearest-hit queries' answer when our own tests found something nearer than Jitter did.</summary>
    bool TakeOwn(bool jitterFound, float jitterLambda, out RaycastHit hit)
    {
        hit = default;
        Collider? own = qOwn;
        qOwn = null;
        if (own is null || (jitterFound && jitterLambda <= qOwnLambda)) return false;
        hit = new RaycastHit(own, qOwnPoint, qOwnNormal, qOwnLambda);
        return true;
    }

    void AddHit(in RaycastHit h)
    {
        if (hitCount == hitBuffer.Length) Array.Resize(ref hitBuffer, hitCount * 2);
        hitBuffer[hitCount++] = h;
    }

    /// <summary>Nearest first, one hit per collider (a mesh may be crossed at several triangles).</summary>
    int SortHits()
    {
        Span<RaycastHit> hits = hitBuffer.AsSpan(0, hitCount);
        hits.Sort(ByDistance);
        int stamp = ++queryStamp, n = 0;
        for (int i = 0; i < hits.Length; i++)
        {
            Collider c = hits[i].Collider;
            if (c.stamp == stamp) continue;
            c.stamp = stamp;
            hits[n++] = hits[i];
        }
        hitCount = n;
        return n;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
