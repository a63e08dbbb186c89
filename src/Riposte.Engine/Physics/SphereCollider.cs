/*
 * Keeps a sphere's centre and radius in object space and turns them into a physics shape, a mass,
 * bounds and closest points. Each of these goes through ScaledRadius, so they agree on size, and
 * both setters call ShapeChanged after storing the new value.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Riposte.Engine.Core;

namespace Riposte.Engine.Physics;

/// <summary>A sphere around <see cref="Center"/>; the largest axis of the object's scale scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;

    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    public float Radius
    {
        get => radius;
        set { radius = value; ShapeChanged(); }
    }

    /// <summary>
    /// Signs are dropped, so a mirrored scale still gives a positive radius: 0.5 under scale (1,
    /// -3, 2) gives 1.5, before the MinExtent floor.
    /// </summary>
    float ScaledRadius(Vector3 s) => MathF.Max(MathF.Abs(radius) * MaxAbs(s), PhysicsWorld.MinExtent);

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 pos, Quaternion rot, Vector3 lossyScale, Vector3 com)
    {
        Vector3 t = pos + Vector3.Transform(center * lossyScale, rot) - com;
        float r = ScaledRadius(lossyScale);
        // The plain shape carries no offset and sits at the body's position, so a shifted centre
        // needs the wrapper holding t.
        into.Add(ColliderShape.IsPlain(t, Quaternion.Identity)
            ? new SphereColliderShape(this, r)
            : new ColliderShape(this, new SphereShape(r), t, JMatrix.Identity));
    }

    internal override bool TryGetMass(Vector3 lossyScale, out float mass, out Vector3 c)
    {
        float r = ScaledRadius(lossyScale);
        mass = 4f / 3f * MathF.PI * r * r * r;
        c = center * lossyScale;
        return true;
    }

    public override Bounds Bounds
    {
        get
        {
            float r = ScaledRadius(Transform.LossyScale);
            return new Bounds(Transform.TransformPoint(center), new Vector3(2f * r));
        }
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        Vector3 c = Transform.TransformPoint(center);
        float r = ScaledRadius(Transform.LossyScale);
        Vector3 d = position - c;
        float len = d.Length();
        // Returning inside points unchanged also keeps a zero length out of the division.
        return len <= r ? position : c + d * (r / len);
    }
}
