using System.Numerics;
using Riposte.Engine.Core;

namespace Riposte.Engine.Physics;

/// <summary>
/// A contact seen from one side, passed to the collision callbacks. The engine reuses the instance for the life of the
/// contact pair; copy what you need instead of keeping it.
/// </summary>
public sealed class Collision
{
    internal Collision() { }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;
    /// <summary>The other collider's rigidbody (null for static geometry).</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>The other rigidbody's object, or the other collider's when it has none.</summary>
    public GameObject GameObject => Transform.GameObject;
    public Transform Transform => Rigidbody?.Transform ?? Collider.Transform;

    /// <summary>The first contact; its normal points from the other collider towards this one.</summary>
    public ContactPoint Contact { get; internal set; }
    public Vector3 Point => Contact.Point;
    public Vector3 Normal => Contact.Normal;

    /// <summary>Velocity of the other body relative to this one, taken when the contact began (Stay: now).</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    public override string ToString() => $"Collision with {Collider}";
}
