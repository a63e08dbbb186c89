using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Riposte.Engine.Core;
using JWorld = Jitter2.World;
using World = Riposte.Engine.Core.World;

namespace Riposte.Engine.Physics;

/// <summary>
/// The world's rigid-body simulation over Jitter2: bodies made from <see cref="Rigidbody"/> and <see cref="Collider"/>
/// components, the layer collision matrix, trigger and collision callbacks, and the scene queries.
/// Body changes made by components (enable, disable, reparenting, size changes) are applied lazily before the next
/// step or query; transform writes teleport at once.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    internal const float MinExtent = 1e-4f;

    readonly World world;
    readonly JWorld jw;
    readonly CollisionMatrix matrix = new();
    Vector3 gravity = new(0f, -9.81f, 0f);
    float settingsDt = 0.02f;

    // Pending structural changes, in the order they were made.
    readonly List<Rigidbody> dirtyRigidbodies = new();
    readonly List<Collider> dirtyColliders = new();
    readonly List<PhysicsBody> dirtyBodies = new();
    bool anyDirty, flushing;
    internal bool syncing;

    readonly List<Rigidbody> rigidbodies = new();   // those with a body, in creation order
    readonly List<Rigidbody> pendingForces = new();
    readonly List<Rigidbody> movers = new();
    readonly List<Rigidbody> woken = new();   // asleep when told to move; Jitter wakes them only inside the next step
    readonly List<Rigidbody> continuous = new();   // those asking for continuous detection
    readonly List<Collider> triggers = new();
    readonly List<RigidBodyShape> scratchShapes = new();
    List<Rigidbody> syncedLast = new(), syncedNow = new();
    int stepStamp;

    // Contacts and callbacks.
    readonly Action<Arbiter> onBeginCollide, onEndCollide;
    readonly Dictionary<Arbiter, CollisionPair> pairOfArbiter = new();
    readonly Dictionary<(long, long), CollisionPair> pairOfColliders = new();
    readonly List<CollisionPair> activePairs = new();
    readonly List<CollisionPair> newPairs = new();
    readonly List<CollisionPair> endedPairs = new();
    readonly List<CollisionPair> recycle = new();
    readonly Stack<CollisionPair> pairPool = new();
    readonly List<PhysicsEvent> events = new();
    readonly List<Collider> scratchInside = new();
    static readonly Comparison<CollisionPair> ByPairKey = (a, b) => a.Key1 != b.Key1 ? a.Key1.CompareTo(b.Key1) : a.Key2.CompareTo(b.Key2);
    static readonly Comparison<Collider> BySeq = (a, b) => a.seq.CompareTo(b.seq);

    internal PhysicsWorld(World world)
    {
        this.world = world;
        jw = new JWorld
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = JVector.Zero,   // applied by us, in the same step
            BroadPhaseFilter = matrix,
        };
        matrix.RoundPairs = jw;
        onBeginCollide = OnBeginCollide;
        onEndCollide = OnEndCollide;
        rayPre = RayPre;
        rayPost = RayPost;
        sweepPre = SweepPre;
        sweepPost = SweepPost;
    }

    public Vector3 Gravity
    {
        get => gravity;
        set => gravity = value;
    }

    /// <summary>Queries with <see cref="QueryTriggers.UseGlobal"/> report triggers (default false).</summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>Ray casts hit the back faces of mesh colliders (default true). Sphere casts always do.</summary>
    public bool QueriesHitBackfaces { get; set; } = true;

    /// <summary>Bodies currently in the simulation (rigidbodies and static colliders), for diagnostics.</summary>
    public int BodyCount
    {
        get
        {
            Flush();
            return jw.RigidBodies.Count - 1;
        }
    }

    public bool IsDisposed => jw.IsDisposed;

    // ---- layers ----

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA >= 32 || (uint)layerB >= 32)
        {
            Log.Warning($"IgnoreLayerCollision: layers {layerA} and {layerB} must be 0..31; ignored.");
            return;
        }
        if (matrix.Collides(layerA, layerB) == !ignore) return;
        matrix.Set(layerA, layerB, ignore);
        // Pairs already touching keep their cached contacts until told.
        for (int i = 0; i < rigidbodies.Count; i++)
            if (rigidbodies[i].body is { } pb) pb.Body.ClearContactCache();
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        (uint)layerA < 32 && (uint)layerB < 32 && !matrix.Collides(layerA, layerB);

    // ---- the step ----

    internal void Step(float dt)
    {
        if (jw.IsDisposed || !(dt > 0)) return;
        Flush();
        if (dt != settingsDt)
        {
            settingsDt = dt;
            for (int i = 0; i < rigidbodies.Count; i++) ApplySettings(rigidbodies[i]);
        }
        ApplyForces(dt);
        ApplyGravity(dt);
        ApplyMoves(dt);
        ChooseContinuous(dt);
        matrix.StepDt = dt;
        jw.Step(dt, multiThread: false);
        EndMoves();
        SyncTransforms();
        UpdateTriggers();
        UpdateCollisions();
    }

    void ApplyForces(float dt)
    {
        for (int i = 0; i < pendingForces.Count; i++)
        {
            Rigidbody rb = pendingForces[i];
            rb.pending = false;
            if (rb.body is { Removed: false } pb && !rb.IsKinematic)
            {
                RigidBody b = pb.Body;
                float invMass = 1f / rb.Mass;
                Vector3 dv = (rb.force * invMass + rb.acceleration) * dt + rb.impulse * invMass + rb.velocityChange;
                Vector3 angular = rb.torque * dt + rb.angularImpulse;
                Vector3 dw = rb.angularAcceleration * dt + rb.angularVelocityChange;
                if (angular != Vector3.Zero)
                {
                    // world-space inverse inertia: rotate into the body, apply the local tensor, rotate back
                    JQuaternion q = b.Orientation;
                    JVector local = JVector.ConjugatedTransform(angular, q);
                    local = JVector.Transform(local, (JMatrix)b.InverseInertia);
                    dw += (Vector3)JVector.Transform(local, q);
                }
                if (!b.IsActive) Wake(rb);
                if (dv != Vector3.Zero) b.Velocity = (Vector3)b.Velocity + dv;
                if (dw != Vector3.Zero) b.AngularVelocity = (Vector3)b.AngularVelocity + dw;
            }
            rb.ClearPending();
        }
        pendingForces.Clear();
    }

    void ApplyGravity(float dt)
    {
        JVector g = gravity * dt;
        bool any = g.LengthSquared() != 0f;
        ReadOnlySpan<RigidBody> active = jw.RigidBodies.Active;
        for (int i = 0; i < active.Length; i++)
        {
            RigidBody b = active[i];
            if (b.Tag is not PhysicsBody { Owner: { } rb }) continue;
            rb.waking = false;   // already in the active set (a teleport may put it there at once)
            if (any && b.MotionType == MotionType.Dynamic && rb.UseGravity) b.Data.Velocity += g;
        }
        // Sleepers told to move this frame are not in the active set yet, but they move in this step: gravity too.
        for (int i = 0; i < woken.Count; i++)
        {
            Rigidbody rb = woken[i];
            if (!rb.waking) continue;
            rb.waking = false;
            if (rb.body is not { Removed: false } pb) continue;
            RigidBody b = pb.Body;
            b.SetActivationState(true);
            if (any && b.MotionType == MotionType.Dynamic && rb.UseGravity) b.Velocity = b.Velocity + g;
        }
        woken.Clear();
    }

    /// <summary>Wakes a sleeping body for the next step (a teleport, a velocity or gravity change, a force).</summary>
    internal void Wake(Rigidbody rb)
    {
        if (rb.waking || rb.body is not { Removed: false } pb || pb.Body.IsActive) return;
        rb.waking = true;
        woken.Add(rb);
    }

    void ApplyMoves(float dt)
    {
        for (int i = 0; i < movers.Count; i++)
        {
            Rigidbody rb = movers[i];
            if (rb.body is not { Removed: false } pb || !rb.IsKinematic) continue;
            RigidBody b = pb.Body;
            Quaternion rot = b.Orientation;
            if (rb.turning)
            {
                Quaternion delta = Quaternion.Normalize(rb.turnTarget * Quaternion.Inverse(rot));
                if (delta.W < 0) delta = -delta;
                float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                Vector3 axis = new(delta.X, delta.Y, delta.Z);
                float len = axis.Length();
                b.AngularVelocity = len > 1e-7f ? axis / len * (angle / dt) : Vector3.Zero;
                rot = rb.turnTarget;
            }
            if (rb.moving)
            {
                Vector3 targetCom = rb.moveTarget + Vector3.Transform(pb.Com, rot);
                b.Velocity = (targetCom - (Vector3)b.Position) / dt;
            }
        }
    }

    /// <summary>A body moving less than this share of its thinnest width in a step overlaps anything in its way before it
    /// can pass it, and the discrete contact pushes it back: continuous detection would only add cost.</summary>
    internal const float TunnelFraction = 0.4f;

    // Jitter's continuous contacts cost several times a discrete one for every pair near the body, slow or not (a crowd of
    // walking enemies paid for them each step): run them only in steps where the body moves fast enough to tunnel.
    void ChooseContinuous(float dt)
    {
        for (int i = 0; i < continuous.Count; i++)
        {
            Rigidbody rb = continuous[i];
            if (rb.body is not { Removed: false } pb) continue;
            RigidBody b = pb.Body;
            // A sleeper reads still; one told to move this frame has its new velocity already.
            float speed = MathF.Sqrt(b.Velocity.LengthSquared()) + MathF.Sqrt(b.AngularVelocity.LengthSquared()) * pb.Reach;
            bool fast = speed * dt > TunnelFraction * pb.MinWidth;
            if (b.EnableCcd != fast) b.EnableCcd = fast;
        }
    }

    /// <summary>Whether Jitter runs continuous detection on the body in the next step.</summary>
    internal static bool IsContinuousNow(Rigidbody rb) => rb.body is { Removed: false } pb && pb.Body.EnableCcd;

    void EndMoves()
    {
        for (int i = 0; i < movers.Count; i++)
        {
            Rigidbody rb = movers[i];
            if (rb.body is { Removed: false } pb && rb.IsKinematic)
            {
                pb.Body.Velocity = JVector.Zero;
                pb.Body.AngularVelocity = JVector.Zero;
            }
            rb.moving = rb.turning = false;
        }
        movers.Clear();
    }

    // Only awake bodies move: walk Jitter's active set, plus the bodies that fell asleep in this step.
    void SyncTransforms()
    {
        int stamp = ++stepStamp;
        syncing = true;
        try
        {
            syncedNow.Clear();
            ReadOnlySpan<RigidBody> active = jw.RigidBodies.Active;
            for (int i = 0; i < active.Length; i++)
            {
                if (active[i].Tag is not PhysicsBody { Owner: { } rb } pb) continue;
                pb.AwakeStamp = stamp;
                Sync(rb, pb);
                syncedNow.Add(rb);
            }
            for (int i = 0; i < syncedLast.Count; i++)
            {
                Rigidbody rb = syncedLast[i];
                if (rb.body is not { Removed: false } pb || pb.AwakeStamp == stamp) continue;
                Sync(rb, pb);
                // Fell asleep in this step: Jitter keeps the last step's gravity in its velocity; a resting body reads still.
                if (pb.Body.MotionType == MotionType.Dynamic)
                {
                    pb.Body.Data.Velocity = JVector.Zero;
                    pb.Body.Data.AngularVelocity = JVector.Zero;
                }
            }
            (syncedLast, syncedNow) = (syncedNow, syncedLast);
        }
        finally { syncing = false; }
    }

    static void Sync(Rigidbody rb, PhysicsBody pb)
    {
        RigidBody b = pb.Body;
        Quaternion q = b.Orientation;
        rb.Transform.SetPositionAndRotation((Vector3)b.Position - Vector3.Transform(pb.Com, q), q);
    }

    // ---- structure: which colliders make which bodies ----

    internal void MarkDirty(Rigidbody rb)
    {
        if (rb.queued) return;
        rb.queued = true;
        dirtyRigidbodies.Add(rb);
        anyDirty = true;
    }

    internal void MarkDirty(Collider c)
    {
        if (c.queued) return;
        c.queued = true;
        dirtyColliders.Add(c);
        anyDirty = true;
    }

    internal void MarkBodyDirty(PhysicsBody pb)
    {
        if (pb.Queued || pb.Removed) return;
        pb.Queued = true;
        dirtyBodies.Add(pb);
        anyDirty = true;
    }

    internal void MarkPending(Rigidbody rb) => pendingForces.Add(rb);

    internal void MarkMoving(Rigidbody rb)
    {
        if (!movers.Contains(rb)) movers.Add(rb);
    }

    /// <summary>Applies pending body changes (runs before every step and query; cheap when nothing changed).</summary>
    internal void Flush()
    {
        if (!anyDirty || flushing || jw.IsDisposed) return;
        flushing = true;
        try
        {
            while (anyDirty)
            {
                anyDirty = false;
                for (int i = 0; i < dirtyRigidbodies.Count; i++)
                {
                    Rigidbody rb = dirtyRigidbodies[i];
                    rb.queued = false;
                    bool live = rb.IsLive;
                    if (live && rb.body is null) CreateBody(rb);
                    else if (!live && rb.body is not null) RemoveBody(rb);
                    else if (live) MarkBodyDirty(rb.body!);
                }
                dirtyRigidbodies.Clear();
                for (int i = 0; i < dirtyColliders.Count; i++)
                {
                    Collider c = dirtyColliders[i];
                    c.queued = false;
                    Rehome(c);
                }
                dirtyColliders.Clear();
                for (int i = 0; i < dirtyBodies.Count; i++)
                {
                    PhysicsBody pb = dirtyBodies[i];
                    pb.Queued = false;
                    if (!pb.Removed) Rebuild(pb);
                }
                dirtyBodies.Clear();
            }
            ReserveRoom();
        }
        finally { flushing = false; }
    }

    int bodyRoom;

    // Lists that hold up to one entry a body (forces queued, bodies awake) grew mid-fight when more of them than ever
    // took part in one step; they and the contact tables are sized as bodies are made instead.
    void ReserveRoom()
    {
        if (rigidbodies.Count <= bodyRoom) return;
        bodyRoom = rigidbodies.Count;
        pendingForces.EnsureCapacity(bodyRoom);
        movers.EnsureCapacity(bodyRoom);
        woken.EnsureCapacity(bodyRoom);
        syncedLast.EnsureCapacity(bodyRoom);
        syncedNow.EnsureCapacity(bodyRoom);
        ReservePairs();
    }

    /// <summary>Nearest enabled rigidbody on the object or its ancestors.</summary>
    internal static Rigidbody? FindRigidbody(Transform t)
    {
        for (Transform? cur = t; cur is not null; cur = cur.Parent)
        {
            var comps = cur.GameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.IsLive) return rb;
        }
        return null;
    }

    void CreateBody(Rigidbody rb)
    {
        RigidBody b = jw.CreateRigidBody();
        var pb = new PhysicsBody(b, rb, null);
        rb.body = pb;
        rb.scale = rb.Transform.LossyScale;
        b.AffectedByGravity = false;
        b.BeginCollide += onBeginCollide;
        b.EndCollide += onEndCollide;
        b.Position = rb.Transform.Position;
        b.Orientation = rb.Transform.Rotation;
        ApplySettings(rb);
        if (!rb.IsKinematic)
        {
            b.Velocity = rb.velocity;
            b.AngularVelocity = rb.angularVelocity;
        }
        rigidbodies.Add(rb);
        MarkBodyDirty(pb);
        MarkCollidersOf(rb.GameObject, rb);
    }

    void MarkCollidersOf(GameObject go, Rigidbody rb)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Rigidbody other && other != rb && other.IsLive) return;   // that subtree is its own body
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && (c.IsLive || c.home is not null)) MarkDirty(c);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) MarkCollidersOf(children[i].GameObject, rb);
    }

    void RemoveBody(Rigidbody rb)
    {
        PhysicsBody pb = rb.body!;
        RigidBody b = pb.Body;
        rb.velocity = b.Velocity;
        rb.angularVelocity = b.AngularVelocity;
        for (int i = 0; i < pb.Colliders.Count; i++) MarkDirty(pb.Colliders[i]);
        OrphanContacts(pb);
        jw.Remove(b);
        pb.Removed = true;
        rb.body = null;
        rigidbodies.Remove(rb);
        continuous.Remove(rb);
    }

    void Rehome(Collider c)
    {
        bool live = c.IsLive;
        PhysicsBody? target = null;
        if (live)
        {
            Rigidbody? rb = c is MeshCollider ? null : FindRigidbody(c.Transform);
            if (rb is not null && rb.body is null && rb.queued)
            {
                MarkDirty(c);   // its rigidbody is made in the next pass
                return;
            }
            if (rb?.body is { } rbBody) target = rbBody;
            else if (c.home is { Removed: false } h && h.StaticCollider == c) target = h;
            else target = CreateStaticBody(c);
        }
        if (!live)
        {
            EndCollisionsOf(c);
            EndTriggersOf(c);
        }
        PhysicsBody? old = c.home;
        if (old != target)
        {
            if (old is not null)
            {
                old.Colliders.Remove(c);
                if (!old.Removed)
                {
                    if (old.StaticCollider == c)
                    {
                        OrphanContacts(old);
                        jw.Remove(old.Body);
                        old.Removed = true;
                    }
                    else MarkBodyDirty(old);
                }
                c.shapes.Clear();
            }
            c.home = target;
            if (target is not null)
            {
                int at = target.Colliders.Count;
                while (at > 0 && target.Colliders[at - 1].seq > c.seq) at--;
                target.Colliders.Insert(at, c);
                MarkBodyDirty(target);
            }
        }
        else if (target is not null) MarkBodyDirty(target);

        c.layer = c.owner?.Layer ?? 0;
        bool asTrigger = live && c.IsTrigger && !(c is MeshCollider m && m.WarnIfTrigger());
        if (asTrigger != c.listedAsTrigger)
        {
            c.listedAsTrigger = asTrigger;
            if (asTrigger) triggers.Add(c);
            else
            {
                triggers.Remove(c);
                EndTriggerList(c);
            }
        }
    }

    PhysicsBody CreateStaticBody(Collider c)
    {
        RigidBody b = jw.CreateRigidBody();
        b.MotionType = MotionType.Static;
        b.Friction = c.Friction;
        b.Position = c.Transform.Position;
        b.Orientation = c.Transform.Rotation;
        return new PhysicsBody(b, null, c);
    }

    void Rebuild(PhysicsBody pb)
    {
        RigidBody b = pb.Body;
        OrphanContacts(pb);
        if (b.Shapes.Count > 0) b.ClearShapes(MassInertiaUpdateMode.Preserve);
        Transform frame = pb.Owner?.Transform ?? pb.StaticCollider!.Transform;
        Vector3 framePos = frame.Position;
        Quaternion frameRot = frame.Rotation;
        Quaternion inverse = Quaternion.Inverse(frameRot);
        List<Collider> cs = pb.Colliders;
        for (int i = 0; i < cs.Count; i++)
        {
            Collider c = cs[i];
            Transform t = c.Transform;
            if (pb.Owner is null)
            {
                c.relPos = Vector3.Zero;
                c.relRot = Quaternion.Identity;
            }
            else
            {
                c.relPos = Vector3.Transform(t.Position - framePos, inverse);
                c.relRot = Quaternion.Normalize(inverse * t.Rotation);
            }
            c.scale = t.LossyScale;
            c.solid = !c.IsTrigger;
            c.layer = c.GameObject.Layer;
        }

        Vector3 com = Vector3.Zero;
        if (pb.Owner is not null)
        {
            if (!SumMass(cs, solidOnly: true, out com)) SumMass(cs, solidOnly: false, out com);
            pb.Owner.scale = frame.LossyScale;
        }
        pb.Com = com;
        b.Orientation = frameRot;
        b.Position = framePos + Vector3.Transform(com, frameRot);

        scratchShapes.Clear();
        for (int i = 0; i < cs.Count; i++)
        {
            Collider c = cs[i];
            c.shapes.Clear();
            int start = scratchShapes.Count;
            c.BuildShapes(scratchShapes, c.relPos, c.relRot, c.scale, com);
            for (int k = start; k < scratchShapes.Count; k++) c.shapes.Add(scratchShapes[k]);
        }
        if (scratchShapes.Count > 0) b.AddShapes(scratchShapes, MassInertiaUpdateMode.Preserve);
        scratchShapes.Clear();
        MeasureWidth(pb);
        if (pb.Owner is not null) SetMass(pb, pb.Owner.Mass);
    }

    /// <summary>The thinnest width of the body's solid shapes (each along its own axes, where boxes, spheres and capsules
    /// are thinnest) and the farthest any of them reaches from the centre of mass.</summary>
    static void MeasureWidth(PhysicsBody pb)
    {
        float width = float.MaxValue, reach = 0f;
        var shapes = pb.Body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (OwnerOf(shapes[i]) is not { solid: true } owner || owner is MeshCollider) continue;
            RigidBodyShape s = shapes[i];
            RigidBodyShape inner = s is TransformedShape t ? t.OriginalShape : s;
            Vector3 own = Extent(inner, 1f) + Extent(inner, -1f);
            width = MathF.Min(width, MathF.Min(own.X, MathF.Min(own.Y, own.Z)));
            reach = MathF.Max(reach, Vector3.Max(Extent(s, 1f), Extent(s, -1f)).Length());
        }
        pb.MinWidth = width;
        pb.Reach = reach;
    }

    /// <summary>How far the shape reaches along each axis of its frame, toward the side of <paramref name="sign"/>.</summary>
    static Vector3 Extent(RigidBodyShape s, float sign)
    {
        s.SupportMap(new JVector(sign, 0f, 0f), out JVector x);
        s.SupportMap(new JVector(0f, sign, 0f), out JVector y);
        s.SupportMap(new JVector(0f, 0f, sign), out JVector z);
        return new Vector3(x.X, y.Y, z.Z) * sign;
    }

    static bool SumMass(List<Collider> cs, bool solidOnly, out Vector3 com)
    {
        float total = 0f;
        Vector3 sum = Vector3.Zero;
        for (int i = 0; i < cs.Count; i++)
        {
            Collider c = cs[i];
            if (solidOnly && !c.solid) continue;
            if (!c.TryGetMass(c.scale, out float m, out Vector3 center)) continue;
            total += m;
            sum += m * (c.relPos + Vector3.Transform(center, c.relRot));
        }
        com = total > 0f ? sum / total : Vector3.Zero;
        return total > 0f;
    }

    internal static void SetMass(PhysicsBody pb, float mass)
    {
        RigidBody b = pb.Body;
        JSymmetricMatrix inertia = JSymmetricMatrix.Zero;
        float total = 0f;
        for (int pass = 0; pass < 2 && total == 0f; pass++)
        {
            var shapes = b.Shapes;
            for (int i = 0; i < shapes.Count; i++)
            {
                if (OwnerOf(shapes[i]) is not { } owner || owner is MeshCollider || (pass == 0 && !owner.solid)) continue;
                shapes[i].CalculateMassInertia(out JSymmetricMatrix si, out _, out float m);
                inertia += si;
                total += m;
            }
        }
        inertia = total > 0f ? inertia * (mass / total) : JSymmetricMatrix.Identity * (0.1f * mass);   // a ball of radius 0.5
        b.SetMassInertia(inertia, mass, setAsInverse: false);
    }

    internal void ApplySettings(Rigidbody rb)
    {
        if (rb.body is not { Removed: false } pb) return;
        RigidBody b = pb.Body;
        MotionType type = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (b.MotionType != type)
        {
            b.MotionType = type;
            if (type == MotionType.Kinematic)
            {
                // Jitter would keep it gliding at its last speed; a kinematic body moves only when told.
                rb.velocity = rb.angularVelocity = Vector3.Zero;
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
            }
        }
        b.Damping = (StepDamping(rb.Drag), StepDamping(rb.AngularDrag));
        b.AllowedMotion = rb.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
        if (rb.ContinuousDetection != continuous.Contains(rb))
        {
            if (rb.ContinuousDetection) continuous.Add(rb);
            else
            {
                continuous.Remove(rb);
                b.EnableCcd = false;
            }
        }
        b.Friction = rb.Friction;
        b.Restitution = rb.Bounciness;
    }

    /// <summary>Jitter damps per step; drag is per second: v *= 1 / (1 + drag * dt).</summary>
    float StepDamping(float drag) => Math.Clamp(drag * settingsDt / (1f + drag * settingsDt), 0f, 1f);

    // ---- transform and layer changes ----

    internal void RigidbodyMoved(Rigidbody rb)
    {
        if (syncing || rb.body is not { Removed: false } pb || pb.Queued) return;
        Transform t = rb.Transform;
        if (t.LossyScale != rb.scale)
        {
            MarkBodyDirty(pb);
            return;
        }
        Quaternion q = t.Rotation;
        Teleport(pb, t.Position + Vector3.Transform(pb.Com, q), q);
        Wake(rb);
    }

    /// <summary>Moves a body to a new pose with at most one of Jitter's pose updates (each of its pose setters redoes the
    /// inertia, the broad phase and the contact cache): a walking enemy writes its position and its rotation every frame.
    /// A nudge of a dynamic body (no farther than its thinnest width, turning only if its rotation is frozen) keeps its
    /// contacts: Jitter checks them in the next step as it does after any move, and a crowd that walks by transform
    /// writes would otherwise lose every contact, and the solver's warm start, each frame.</summary>
    void Teleport(PhysicsBody pb, JVector position, JQuaternion rotation)
    {
        RigidBody b = pb.Body;
        bool turned = b.Orientation != rotation, moved = b.Position != position;
        if (!turned && !moved) return;
        if (b.MotionType == MotionType.Dynamic && (!turned || b.AllowedMotion == MotionAxes.Linear) && IsNudge(pb, position, rotation))
        {
            b.Data.Position = position;
            b.Data.Orientation = rotation;
            var shapes = b.Shapes;
            for (int i = 0; i < shapes.Count; i++)
            {
                RigidBodyShape shape = shapes[i];
                // Still inside the box the tree holds for it: queries find it there, and Jitter's step checks the
                // same box before it moves a shape in the tree. Jitter's own update always re-inserts and rescans.
                shape.UpdateWorldBoundingBox(settingsDt);
                if (jw.DynamicTree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(shape.WorldBoundingBox)) continue;
                jw.DynamicTree.Update(shape, settingsDt);
            }
            return;
        }
        if (turned && moved)
        {
            b.Data.Orientation = rotation;   // taken up by the position's update below
            b.Position = position;
        }
        else if (turned) b.Orientation = rotation;
        else b.Position = position;
    }

    static bool IsNudge(PhysicsBody pb, JVector position, JQuaternion rotation)
    {
        RigidBody b = pb.Body;
        float turn = 2f * MathF.Acos(Math.Clamp(MathF.Abs(JQuaternion.Dot(b.Orientation, rotation)), 0f, 1f));
        return (position - b.Position).Length() + turn * pb.Reach <= pb.MinWidth;
    }

    internal void ColliderMoved(Collider c, Transform origin)
    {
        if (syncing || c.home is not { Removed: false } pb || pb.Queued) return;
        Transform t = c.Transform;
        if (pb.StaticCollider == c)
        {
            if (t.LossyScale != c.scale || (c is not MeshCollider && FindRigidbody(t) is not null))
            {
                MarkDirty(c);
                return;
            }
            Teleport(pb, t.Position, t.Rotation);
            return;
        }
        Transform frame = pb.Owner!.Transform;
        // Written at or above its body's object (an enemy walking): the part rides along, nothing between them
        // changed, and the body's own listener moves the body (or rebuilds it for a scale from above).
        if (origin != t && frame.IsChildOf(origin)) return;
        if (FindRigidbody(t) != pb.Owner)
        {
            MarkDirty(c);
            return;
        }
        Quaternion inverse = Quaternion.Inverse(frame.Rotation);
        Vector3 relPos = Vector3.Transform(t.Position - frame.Position, inverse);
        Quaternion relRot = Quaternion.Normalize(inverse * t.Rotation);
        if (Vector3.DistanceSquared(relPos, c.relPos) > 1e-8f || MathF.Abs(Quaternion.Dot(relRot, c.relRot)) < 1f - 1e-6f
            || Vector3.DistanceSquared(t.LossyScale, c.scale) > 1e-10f)
            MarkBodyDirty(pb);
    }

    internal void ColliderLayerChanged(Collider c)
    {
        c.layer = c.GameObject.Layer;
        if (c.home is { Removed: false } pb) pb.Body.ClearContactCache();
    }

    public void Dispose()
    {
        if (jw.IsDisposed) return;
        jw.Dispose();
    }
}
