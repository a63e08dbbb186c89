using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Riposte.Engine.Core;

namespace Riposte.Engine.Physics;

/// <summary>
/// Makes its object a simulated body. The colliders on the object and on descendants without a rigidbody of their own
/// are its shapes. After each physics step the object's transform follows the body; writing the transform (or an
/// ancestor's) teleports the body at once. Forces added before a step change the velocity in that step.
/// </summary>
public sealed class Rigidbody : Component, ITransformListener, IDestroyHook
{
    float mass = 1f;
    float drag;
    float angularDrag = 0.05f;
    bool useGravity = true;
    bool isKinematic;
    bool freezeRotation;
    bool continuousDetection;
    float friction = 0.2f;
    float bounciness;

    [NonSerialized] internal PhysicsBody? body;
    [NonSerialized] internal bool queued, waking;
    [NonSerialized] internal Vector3 scale;
    [NonSerialized] internal Vector3 velocity, angularVelocity;   // before the body exists, and while it is away
    // Accumulated until the next step.
    [NonSerialized] internal bool pending;
    [NonSerialized] internal Vector3 force, acceleration, impulse, velocityChange;
    [NonSerialized] internal Vector3 torque, angularAcceleration, angularImpulse, angularVelocityChange;
    [NonSerialized] internal bool moving, turning;
    [NonSerialized] internal Vector3 moveTarget;
    [NonSerialized] internal Quaternion turnTarget = Quaternion.Identity;

    PhysicsWorld Physics => World.Physics;

    /// <summary>The body, created first if this rigidbody was just enabled.</summary>
    RigidBody? Body
    {
        get
        {
            if (queued && owner is not null) Physics.Flush();
            return body?.Body;
        }
    }

    internal bool IsLive => enabledCalled && !IsDestroyed && owner is { ActiveInHierarchy: true };

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
            {
                Log.Warning($"Rigidbody on '{ObjectName}': mass {value} is not a positive number; keeping {mass}.");
                return;
            }
            mass = value;
            if (body is { Removed: false, Queued: false } pb) PhysicsWorld.SetMass(pb, value);
        }
    }

    /// <summary>Linear drag per second: the velocity shrinks by 1 / (1 + Drag * dt) each step.</summary>
    public float Drag
    {
        get => drag;
        set { drag = MathF.Max(0f, value); if (body is not null) Physics.ApplySettings(this); }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = MathF.Max(0f, value); if (body is not null) Physics.ApplySettings(this); }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            if (useGravity == value) return;
            useGravity = value;
            if (value && body is not null) Physics.Wake(this);   // a floating sleeper falls again
        }
    }

    /// <summary>Moved only by <see cref="MovePosition"/>/<see cref="MoveRotation"/> (pushing dynamic bodies in the way) and
    /// transform writes; velocity writes, forces and gravity do not move it, so a projectile template's kinematic body
    /// given the shot's velocity is still moved by its own sweep alone.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (value) ClearPending();
            if (body is not null) Physics.ApplySettings(this);
            if (!value && body is not null) Physics.Wake(this);
        }
    }

    /// <summary>No rotation from contacts, torques or off-centre forces.</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set { freezeRotation = value; if (body is not null) Physics.ApplySettings(this); }
    }

    /// <summary>Continuous collision detection against tunnelling (fast projectiles); it runs only in steps that move the
    /// body far enough for its width to tunnel (<see cref="PhysicsWorld.TunnelFraction"/>).</summary>
    public bool ContinuousDetection
    {
        get => continuousDetection;
        set { continuousDetection = value; if (body is not null) Physics.ApplySettings(this); }
    }

    /// <summary>Contact friction of the body (default 0.2); a touching pair uses the larger of its two values.</summary>
    public float Friction
    {
        get => friction;
        set { friction = float.IsFinite(value) ? MathF.Max(0f, value) : friction; if (body is not null) Physics.ApplySettings(this); }
    }

    /// <summary>How much of the approach speed a contact gives back, 0 (none, the default) to 1; a touching pair uses the
    /// larger of its two values.</summary>
    public float Bounciness
    {
        get => bounciness;
        set { bounciness = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : bounciness; if (body is not null) Physics.ApplySettings(this); }
    }

    /// <summary>World space. Ignored while kinematic (it reads zero then).</summary>
    public Vector3 Velocity
    {
        get => Body is { } b ? (Vector3)b.Velocity : velocity;
        set
        {
            if (isKinematic) return;
            velocity = value;
            if (Body is { } b)
            {
                b.Velocity = value;
                Physics.Wake(this);
            }
        }
    }

    /// <summary>World space, radians per second. Ignored while kinematic.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } b ? (Vector3)b.AngularVelocity : angularVelocity;
        set
        {
            if (isKinematic) return;
            angularVelocity = value;
            if (Body is { } b)
            {
                b.AngularVelocity = value;
                Physics.Wake(this);
            }
        }
    }

    /// <summary>The object's position as the body sees it. Writing teleports (as a transform write does).</summary>
    public Vector3 Position
    {
        get => Body is { } b ? (Vector3)b.Position - Vector3.Transform(body!.Com, b.Orientation) : Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Body is { } b ? (Quaternion)b.Orientation : Transform.Rotation;
        set => Transform.Rotation = value;
    }

    public Vector3 WorldCenterOfMass => Body is { } b ? b.Position : Transform.Position;

    /// <summary>Centre of mass relative to the object, in its rotation frame.</summary>
    public Vector3 CenterOfMass => Body is not null ? body!.Com : Vector3.Zero;

    public bool IsSleeping => Body is { } b && !b.IsActive;

    public void Sleep() => Body?.SetActivationState(false);

    public void WakeUp()
    {
        if (Body is not null) Physics.Wake(this);
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsLive || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: this.force += force; break;
            case ForceMode.Acceleration: acceleration += force; break;
            case ForceMode.Impulse: impulse += force; break;
            default: velocityChange += force; break;
        }
        MarkPending();
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsLive || !IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: this.torque += torque; break;
            case ForceMode.Acceleration: angularAcceleration += torque; break;
            case ForceMode.Impulse: angularImpulse += torque; break;
            default: angularVelocityChange += torque; break;
        }
        MarkPending();
    }

    /// <summary>A force at a world point: the push plus the torque about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsLive || !IsFinite(force)) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>
    /// A push away from <paramref name="explosionPosition"/> applied at the centre of mass, fading linearly to zero at
    /// <paramref name="explosionRadius"/> (0 = no fade). <paramref name="upwardsModifier"/> moves the centre down by
    /// that much for the direction, which lifts bodies.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsLive) return;
        Vector3 com = WorldCenterOfMass;
        float distance = Vector3.Distance(com, explosionPosition);
        float falloff = 1f;
        if (explosionRadius > 0f)
        {
            if (distance > explosionRadius) return;
            falloff = 1f - distance / explosionRadius;
        }
        Vector3 from = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        Vector3 dir = com - from;
        float len = dir.Length();
        dir = len > 1e-6f ? dir / len : Vector3.UnitY;
        AddForce(dir * (explosionForce * falloff), mode);
    }

    /// <summary>Kinematic: moves there during the next step (pushing what is in the way). Dynamic: teleports.</summary>
    public void MovePosition(Vector3 position)
    {
        if (isKinematic && IsLive)
        {
            moveTarget = position;
            moving = true;
            Physics.MarkMoving(this);
        }
        else Position = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (isKinematic && IsLive)
        {
            turnTarget = Quaternion.Normalize(rotation);
            turning = true;
            Physics.MarkMoving(this);
        }
        else Rotation = rotation;
    }

    internal void ClearPending()
    {
        force = acceleration = impulse = velocityChange = Vector3.Zero;
        torque = angularAcceleration = angularImpulse = angularVelocityChange = Vector3.Zero;
    }

    void MarkPending()
    {
        if (pending) return;
        pending = true;
        Physics.MarkPending(this);
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    string ObjectName => owner?.Name ?? "?";

    protected internal override void OnEnable() => Physics.MarkDirty(this);

    protected internal override void OnDisable() => Physics.MarkDirty(this);

    void IDestroyHook.OnDestroyed()
    {
        if (owner is not null && !World.IsDisposed && (body is not null || queued)) Physics.MarkDirty(this);
    }

    void ITransformListener.OnTransformChanged(Transform origin)
    {
        if (body is null || queued) return;
        Physics.RigidbodyMoved(this);
    }
}
