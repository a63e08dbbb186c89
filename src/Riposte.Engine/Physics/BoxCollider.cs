/*
 * Turns a centre and a full size into a box for physics, mass, bounds and nearest-point queries.
 * Setters report each change through ShapeChanged, while the queries read the current transform.
 * All size-dependent results go through ScaledSize, so they agree on the same floored dimensions.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Riposte.Engine.Core;

namespace Riposte.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full lengths) around <see cref="Center"/>, in the object's frame.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 center;
    Vector3 size = Vector3.One;

    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    public Vector3 Size
    {
        get => size;
        set { size = value; ShapeChanged(); }
    }

    /// <summary>
    /// Abs lets mirrored (negative) scales work, and the per-axis floor keeps a flat box from
    /// having zero thickness.
    /// </summary>
    Vector3 ScaledSize(Vector3 s) => Vector3.Max(Vector3.Abs(size * s), new Vector3(PhysicsWorld.MinExtent));

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 pos, Quaternion rot, Vector3 lossyScale, Vector3 com)
    {
        Vector3 full = ScaledSize(lossyScale);
        // The centre is scaled, then rotated, then shifted so that the result is relative to the
        // body's centre of mass.
        Vector3 t = pos + Vector3.Transform(center * lossyScale, rot) - com;
        into.Add(ColliderShape.IsPlain(t, rot)
            ? new BoxColliderShape(this, full)
            : new ColliderShape(this, new BoxShape(full), t, JMatrix.CreateFromQuaternion(rot)));
    }

    internal override bool TryGetMass(Vector3 lossyScale, out float mass, out Vector3 c)
    {
        Vector3 full = ScaledSize(lossyScale);
        mass = full.X * full.Y * full.Z;
        c = center * lossyScale;
        return true;
    }

    public override Bounds Bounds
    {
        get
        {
            Vector3 half = ScaledSize(Transform.LossyScale) * 0.5f;
            // A 2x2x2 box turned 45 degrees about Y gives about 2.83 x 2 x 2.83.
            return new Bounds(Transform.TransformPoint(center), 2f * RotatedExtents(half, Transform.Rotation));
        }
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        Vector3 half = ScaledSize(Transform.LossyScale) * 0.5f;
        Vector3 c = Transform.TransformPoint(center);
        Quaternion rot = Transform.Rotation;
        // Undoing the rotation makes the box axis-aligned, so a per-axis clamp finds the nearest
        // point.
        Vector3 local = Vector3.Transform(position - c, Quaternion.Inverse(rot));
        return c + Vector3.Transform(Vector3.Clamp(local, -half, half), rot);
    }
}
