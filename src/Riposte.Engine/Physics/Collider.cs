using System.Numerics;
using Jitter2.Collision.Shapes;
using Riposte.Engine.Core;

namespace Riposte.Engine.Physics;

/// <summary>
/// A collision shape on an object. It becomes a shape of the nearest enabled <see cref="Rigidbody"/> on its object or
/// its ancestors, or a static body of its own when there is none. The object's lossy scale is applied.
/// </summary>
public abstract class Collider : Component, ITransformListener, ILayerListener, IDestroyHook
{
    bool isTrigger;
    float friction = 0.2f;

    // Runtime state, never copied with the object.
    [NonSerialized] internal PhysicsBody? home;
    [NonSerialized] internal readonly List<RigidBodyShape> shapes = new();
    [NonSerialized] internal bool queued;
    [NonSerialized] internal int layer;
    [NonSerialized] internal int stamp;
    [NonSerialized] internal bool solid;                  // a shape that takes part in contacts (not a trigger)
    [NonSerialized] internal bool listedAsTrigger;
    [NonSerialized] internal Vector3 relPos, scale;       // pose in the body's frame when built
    [NonSerialized] internal Quaternion relRot = Quaternion.Identity;
    [NonSerialized] internal List<Collider>? inside;         // trigger: colliders overlapping it now
    [NonSerialized] internal List<Collider>? insideTriggers; // triggers that hold this collider in their list

    private protected Collider() { }

    /// <summary>Overlaps without pushing; reports OnTriggerEnter/Stay/Exit instead of collisions.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Contact friction of static geometry (a collider without a rigidbody; default 0.2). A touching pair uses
    /// the larger of its two values; a rigidbody's own colliders use <see cref="Rigidbody.Friction"/>.</summary>
    public float Friction
    {
        get => friction;
        set
        {
            friction = float.IsFinite(value) ? MathF.Max(0f, value) : friction;
            if (home is { Owner: null, Removed: false } h) h.Body.Friction = friction;
        }
    }

    /// <summary>The rigidbody whose body this collider is part of; null for static geometry.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (!IsLive) return null;
            World.Physics.Flush();
            return home?.Owner;
        }
    }

    /// <summary>World-space box around the collider.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The point of the collider nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public virtual Vector3 ClosestPoint(Vector3 position) => Bounds.ClosestPoint(position);

    internal bool IsLive => enabledCalled && !IsDestroyed && owner is { ActiveInHierarchy: true };

    /// <summary>Appends this collider's shapes, in its body's frame: <paramref name="pos"/> and <paramref name="rot"/> place
    /// the collider's object there, the shapes are offset by <paramref name="com"/> (the body's centre of mass).</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 pos, Quaternion rot, Vector3 lossyScale, Vector3 com);

    /// <summary>Mass properties at unit density in the collider object's frame: mass and centre.</summary>
    internal virtual bool TryGetMass(Vector3 lossyScale, out float mass, out Vector3 center)
    {
        mass = 0;
        center = default;
        return false;
    }

    /// <summary>Call when a size, centre or flag changes.</summary>
    private protected void ShapeChanged()
    {
        if (owner is not null && (IsLive || home is not null)) World.Physics.MarkDirty(this);
    }

    protected internal override void OnEnable() => World.Physics.MarkDirty(this);

    protected internal override void OnDisable() => World.Physics.MarkDirty(this);

    void IDestroyHook.OnDestroyed()
    {
        if (owner is not null && !World.IsDisposed && (home is not null || queued)) World.Physics.MarkDirty(this);
    }

    void ITransformListener.OnTransformChanged(Transform origin)
    {
        if (home is null || queued || !IsLive) return;
        World.Physics.ColliderMoved(this, origin);
    }

    void ILayerListener.OnLayerChanged()
    {
        if (home is null || queued) return;
        World.Physics.ColliderLayerChanged(this);
    }

    private protected static Vector3 AbsScale(Vector3 s) => Vector3.Abs(s);

    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    private protected static float MaxAbs(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));

    /// <summary>Extents of a rotated local box.</summary>
    private protected static Vector3 RotatedExtents(Vector3 half, Quaternion rot)
    {
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(rot);
        return new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
    }
}
