using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Riposte.Engine.Physics;

/// <summary>
/// Contacts between spheres and capsules worked out in closed form. Jitter's general test (a support-map search,
/// refined again past 2 cm of overlap) costs microseconds a pair, and a crowd of bodies pressed together has hundreds
/// of such pairs a step; two rounded shapes only need the closest points of their core segments.
/// </summary>
internal static class RoundContacts
{
    /// <summary>
    /// Registers the contact of two round shapes with Jitter, or finds them apart; false leaves the pair to Jitter
    /// (other shapes, one body, nothing awake and dynamic, continuous detection on a pair closing fast).
    /// </summary>
    public static bool TryRegister(JWorld world, IDynamicTreeProxy pa, IDynamicTreeProxy pb, float dt)
    {
        bool roundA = Core(pa, out RigidBodyShape? sa, out Vector3 a0, out Vector3 a1, out float ra);
        bool roundB = Core(pb, out RigidBodyShape? sb, out Vector3 b0, out Vector3 b1, out float rb);
        if (roundA != roundB)
            return roundA ? TryRegisterOnBox(world, sa!, a0, a1, ra, pb, dt) : TryRegisterOnBox(world, sb!, b0, b1, rb, pa, dt);
        if (!roundA) return false;
        RigidBody ba = sa!.RigidBody!, bb = sb!.RigidBody!;
        if (!Ours(ba, bb, dt, MathF.Min(ra, rb))) return false;

        ClosestPoints(a0, a1, b0, b1, out Vector3 p, out Vector3 q);
        Vector3 d = q - p;
        float reach = ra + rb, dist2 = d.LengthSquared();
        if (dist2 >= reach * reach) return true;
        float dist = MathF.Sqrt(dist2);
        Vector3 n = dist > 1e-6f ? d / dist : Apart(a1 - a0, b1 - b0, (Vector3)bb.Position - (Vector3)ba.Position);
        Vector3 onA = p + n * ra, onB = q - n * rb;
        // Jitter keys a pair's contacts by its two shape ids, in an order that must not change between steps.
        if (sa.ShapeId < sb.ShapeId) world.RegisterContact(sa.ShapeId, sb.ShapeId, ba, bb, onA, onB, n);
        else world.RegisterContact(sb.ShapeId, sa.ShapeId, bb, ba, onB, onA, -n);
        return true;
    }

    /// <summary>
    /// A sphere or capsule against a box (the floor under every enemy, a crate): from the closest points of the core
    /// segment and the box. Left to Jitter: a core that reaches into the box, a capsule lying along the face (one
    /// contact point would let it rock; Jitter builds a manifold), and the cases <see cref="TryRegister"/> leaves.
    /// </summary>
    static bool TryRegisterOnBox(JWorld world, RigidBodyShape round, Vector3 s0, Vector3 s1, float r, IDynamicTreeProxy other, float dt)
    {
        if (!Box(other, out RigidBodyShape? box, out Vector3 centre, out Quaternion turn, out Vector3 half)) return false;
        RigidBody br = round.RigidBody!, bb = box!.RigidBody!;
        if (!Ours(br, bb, dt, r)) return false;

        Quaternion back = Quaternion.Conjugate(turn);
        Vector3 l0 = Vector3.Transform(s0 - centre, back), l1 = Vector3.Transform(s1 - centre, back);
        SegmentToBox(l0, l1, half, out Vector3 p, out Vector3 q);
        Vector3 d = q - p;
        float dist2 = d.LengthSquared();
        if (dist2 >= r * r) return true;
        float dist = MathF.Sqrt(dist2);
        if (dist < 1e-5f) return false;
        Vector3 n = d / dist;
        Vector3 axis = l1 - l0;
        float length = axis.Length();
        if (length > 1e-4f && MathF.Abs(Vector3.Dot(axis, n)) < 0.5f * length) return false;
        Vector3 worldN = Vector3.Transform(n, turn);
        Vector3 onRound = centre + Vector3.Transform(p, turn) + worldN * r, onBox = centre + Vector3.Transform(q, turn);
        if (round.ShapeId < box.ShapeId) world.RegisterContact(round.ShapeId, box.ShapeId, br, bb, onRound, onBox, worldN);
        else world.RegisterContact(box.ShapeId, round.ShapeId, bb, br, onBox, onRound, -worldN);
        return true;
    }

    /// <summary>A box collider's centre, turn and half size in world space.</summary>
    static bool Box(IDynamicTreeProxy proxy, out RigidBodyShape? shape, out Vector3 centre, out Quaternion turn, out Vector3 half)
    {
        centre = half = default;
        turn = Quaternion.Identity;
        if (!Placed(proxy, out shape, out Vector3 at, out Quaternion bodyTurn)) return false;
        switch (shape)
        {
            case BoxColliderShape b:
                centre = at;
                turn = bodyTurn;
                half = 0.5f * (Vector3)b.Size;
                return true;
            case ColliderShape t when t.OriginalShape is BoxShape b:
            {
                centre = OffsetCentre(t, at, bodyTurn);
                turn = Quaternion.Normalize(bodyTurn * (Quaternion)JQuaternion.CreateFromMatrix(t.Transformation));
                half = 0.5f * (Vector3)b.Size;
                return true;
            }
            default:
                return false;
        }
    }

    /// <summary>Closest points of segment <paramref name="p0"/>-<paramref name="p1"/> and the box of half size
    /// <paramref name="half"/> at the origin (box space). The distance to a box along a segment is convex, so a
    /// narrowing search finds its least.</summary>
    internal static void SegmentToBox(Vector3 p0, Vector3 p1, Vector3 half, out Vector3 onSegment, out Vector3 onBox)
    {
        float lo = 0f, hi = 1f;
        Vector3 axis = p1 - p0;
        if (axis.LengthSquared() > 1e-12f)
        {
            for (int i = 0; i < 40; i++)
            {
                float m1 = lo + (hi - lo) * (1f / 3f), m2 = hi - (hi - lo) * (1f / 3f);
                if (OutsideSquared(p0 + axis * m1, half) <= OutsideSquared(p0 + axis * m2, half)) hi = m2;
                else lo = m1;
            }
        }
        onSegment = p0 + axis * (0.5f * (lo + hi));
        onBox = Vector3.Clamp(onSegment, -half, half);
    }

    static float OutsideSquared(Vector3 p, Vector3 half) => Vector3.DistanceSquared(p, Vector3.Clamp(p, -half, half));

    /// <summary>Whether a pair of bodies is settled here rather than by Jitter: two bodies, one awake and dynamic, and
    /// no continuous detection that this step needs.</summary>
    static bool Ours(RigidBody a, RigidBody b, float dt, float smallerRadius)
    {
        if (ReferenceEquals(a, b) || (!Awake(a) && !Awake(b))) return false;
        // Continuous detection is there for shapes that could pass through each other within a step; two that close
        // on each other by under half the smaller radius cannot, whatever else the body is passing.
        return !(a.EnableCcd || b.EnableCcd) || Slow(a, b, dt, 0.5f * smallerRadius);
    }

    static bool Awake(RigidBody b) => b.MotionType == MotionType.Dynamic && b.IsActive;

    static bool Slow(RigidBody a, RigidBody b, float dt, float limit)
    {
        Vector3 spinA = a.AngularVelocity, spinB = b.AngularVelocity;
        // Spin can swing a shape's far end; count it at a body's reach of a metre or two, generously.
        float closing = ((Vector3)a.Velocity - (Vector3)b.Velocity).Length() + 2f * (spinA.Length() + spinB.Length());
        return closing * dt <= limit;
    }

    /// <summary>A shape on a body, and where its body stands and how it is turned.</summary>
    static bool Placed(IDynamicTreeProxy proxy, out RigidBodyShape? shape, out Vector3 at, out Quaternion turn)
    {
        shape = proxy as RigidBodyShape;
        RigidBody? body = shape?.RigidBody;
        at = body is null ? default : body.Position;
        turn = body is null ? Quaternion.Identity : body.Orientation;
        return body is not null;
    }

    // Offset shapes here are only turned and moved (scale is baked into the inner shape's size).
    static Vector3 OffsetCentre(ColliderShape t, Vector3 bodyAt, Quaternion bodyTurn) => bodyAt + Vector3.Transform(t.Translation, bodyTurn);

    /// <summary>A sphere or capsule's core segment in world space (a sphere's is one point) and its radius.</summary>
    internal static bool Core(IDynamicTreeProxy proxy, out RigidBodyShape? shape, out Vector3 s0, out Vector3 s1, out float r)
    {
        s0 = s1 = default;
        r = 0f;
        if (!Placed(proxy, out shape, out Vector3 at, out Quaternion turn)) return false;
        switch (shape)
        {
            case SphereColliderShape s:
                r = s.Radius;
                s0 = s1 = at;
                return true;
            case CapsuleColliderShape c:
            {
                r = c.Radius;
                Vector3 half = Vector3.Transform(Vector3.UnitY, turn) * (0.5f * c.Length);
                s0 = at - half;
                s1 = at + half;
                return true;
            }
            case ColliderShape t when t.OriginalShape is SphereShape s:
                r = s.Radius;
                s0 = s1 = OffsetCentre(t, at, turn);
                return true;
            case ColliderShape t when t.OriginalShape is CapsuleShape c:
            {
                r = c.Radius;
                Vector3 centre = OffsetCentre(t, at, turn);
                Vector3 axis = Vector3.Transform(JVector.Transform(JVector.UnitY, t.Transformation), turn);
                Vector3 half = axis * (0.5f * c.Length);
                s0 = centre - half;
                s1 = centre + half;
                return true;
            }
            default:
                return false;
        }
    }

    /// <summary>Closest points of segments p1q1 and p2q2; for parallel ones, the middle of the stretch they share.</summary>
    internal static void ClosestPoints(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        const float Eps = 1e-10f;
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Eps && e <= Eps)
        {
            s = t = 0f;
        }
        else if (a <= Eps)
        {
            s = 0f;
            t = Clamp01(f / e);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Eps)
            {
                t = 0f;
                s = Clamp01(-c / a);
            }
            else
            {
                float b = Vector3.Dot(d1, d2), denom = a * e - b * b;
                if (denom > Eps * a * e)
                {
                    s = Clamp01((b * f - c * e) / denom);
                }
                else
                {
                    // Parallel: one point would sit at an end and turn the bodies; the middle of the overlap does not.
                    float u0 = Vector3.Dot(p2 - p1, d1) / a, u1 = Vector3.Dot(q2 - p1, d1) / a;
                    float lo = Clamp01(MathF.Min(u0, u1)), hi = Clamp01(MathF.Max(u0, u1));
                    s = 0.5f * (lo + hi);
                }
                t = Clamp01(Vector3.Dot(p1 + d1 * s - p2, d2) / e);
                // Back to the first segment from the point found on the second.
                s = Clamp01(Vector3.Dot(p2 + d2 * t - p1, d1) / a);
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>A direction to part two shapes whose cores meet: across both cores, else between the bodies, else up.</summary>
    static Vector3 Apart(Vector3 d1, Vector3 d2, Vector3 between)
    {
        Vector3 n = Vector3.Cross(d1, d2);
        if (n.LengthSquared() < 1e-12f) n = between - Vector3.Dot(between, d1) / MathF.Max(d1.LengthSquared(), 1e-12f) * d1;
        if (n.LengthSquared() < 1e-12f) n = between;
        if (n.LengthSquared() < 1e-12f) return Vector3.UnitY;
        n = Vector3.Normalize(n);
        return Vector3.Dot(n, between) < 0f ? -n : n;
    }

    static float Clamp01(float x) => x < 0f ? 0f : x > 1f ? 1f : x;
}
