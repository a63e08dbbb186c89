using System.Numerics;
using Riposte.Engine.Core;

namespace Riposte.Engine.Physics;

/// <summary>One hit of a ray or sphere cast.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    /// <summary>The exact collider hit (a child collider of a compound body, not the body).</summary>
    public Collider Collider { get; }
    public Vector3 Point { get; }
    /// <summary>Surface normal facing the caster; -direction when the cast started in overlap.</summary>
    public Vector3 Normal { get; }
    /// <summary>Along the cast from its origin; 0 when the cast started in overlap.</summary>
    public float Distance { get; }

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>The rigidbody's transform if the collider has one, else the collider's.</summary>
    public Transform Transform => Rigidbody?.Transform ?? Collider.Transform;
    /// <summary>The object of <see cref="Transform"/>.</summary>
    public GameObject GameObject => Transform.GameObject;

    public override string ToString() => $"{Collider} at {Point} ({Distance})";
}
