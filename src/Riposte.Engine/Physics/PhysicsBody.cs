using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Riposte.Engine.Physics;

/// <summary>One Jitter body: a rigidbody's (with the colliders of its object and descendants) or a static collider's own.</summary>
internal sealed class PhysicsBody
{
    public readonly RigidBody Body;
    public readonly Rigidbody? Owner;
    public readonly Collider? StaticCollider;
    /// <summary>In creation order of the colliders.</summary>
    public readonly List<Collider> Colliders = new();
    /// <summary>Centre of mass in the owner object's rotation frame, world units: body position = object position + rot * Com.</summary>
    public Vector3 Com;
    /// <summary>Thinnest width of its solid shapes and the farthest reach of any of them from the centre of mass, in the
    /// body's frame: how far it may move in one step before a discrete contact could miss something.</summary>
    public float MinWidth = float.MaxValue, Reach;
    /// <summary>The step in which Jitter last had this body awake.</summary>
    public int AwakeStamp;
    public bool Queued;
    public bool Removed;

    public PhysicsBody(RigidBody body, Rigidbody? owner, Collider? staticCollider)
    {
        Body = body;
        Owner = owner;
        StaticCollider = staticCollider;
        body.Tag = this;
    }

    /// <summary>The collider of this body that owns one of the two shape ids of a contact.</summary>
    public Collider? ColliderOf(ulong shapeA, ulong shapeB)
    {
        if (StaticCollider is not null) return StaticCollider;
        var shapes = Body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            RigidBodyShape s = shapes[i];
            if (s.ShapeId == shapeA || s.ShapeId == shapeB) return PhysicsWorld.OwnerOf(s);
        }
        return null;
    }
}
