using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Riposte.Engine.Physics;

/// <summary>A convex collider's shape offset or turned in its body's frame; knows its collider for queries and callbacks.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly Collider Owner;

    public ColliderShape(Collider owner, RigidBodyShape inner, in JVector translation, in JMatrix rotation)
        : base(inner, translation, rotation)
    {
        Owner = owner;
    }

    /// <summary>At the body's origin and unturned: use the plain shape, which keeps Jitter's exact ray tests.</summary>
    public static bool IsPlain(Vector3 translation, Quaternion rotation) =>
        translation.LengthSquared() < 1e-12f && MathF.Abs(rotation.W) > 1f - 1e-7f;
}

internal sealed class BoxColliderShape(Collider owner, JVector size) : BoxShape(size)
{
    public readonly Collider Owner = owner;
}

internal sealed class SphereColliderShape(Collider owner, float radius) : SphereShape(radius)
{
    public readonly Collider Owner = owner;
}

internal sealed class CapsuleColliderShape(Collider owner, float radius, float length) : CapsuleShape(radius, length)
{
    public readonly Collider Owner = owner;
}

/// <summary>One triangle of a mesh collider.</summary>
internal sealed class MeshTriangleShape : TriangleShape
{
    public readonly Collider Owner;

    public MeshTriangleShape(Collider owner, TriangleMesh mesh, int index) : base(mesh, index)
    {
        Owner = owner;
    }
}
