/*
 * Models a capsule as a straight segment along one local axis plus a radius around it. Scaled
 * turns the stored dimensions and the object's scale into that radius and segment length, which
 * the physics shape, the mass and GetSegment share. Bounds and ClosestPoint then work from the
 * world-space segment of GetSegment.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Riposte.Engine.Core;

namespace Riposte.Engine.Physics;

/// <summary>A capsule of total <see cref="Height"/> (caps included) along <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z).</summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;
    float height = 2f;
    int direction = 1;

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

    public float Height
    {
        get => height;
        set { height = value; ShapeChanged(); }
    }

    public int Direction
    {
        get => direction;
        set
        {
            // The cast turns negative values into huge ones, so one comparison rejects both sides
            // of the range.
            if ((uint)value > 2)
            {
                Log.Warning($"CapsuleCollider on '{(owner is null ? "?" : Name)}': direction {value} is not 0, 1 or 2; using 1 (Y).");
                value = 1;
            }
            direction = value;
            ShapeChanged();
        }
    }

    // Jitter's capsule lies along its local Y.
    Quaternion AxisRotation => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    /// <summary>
    /// Must match AxisRotation, which turns +Y onto this same axis; otherwise queries and the
    /// physics shape would point different ways.
    /// </summary>
    Vector3 LocalAxis => direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };

    /// <summary>
    /// The radius follows the larger of the two scales across the axis, so the cross-section stays
    /// round. With direction 1, radius 0.5, height 2 and scale (1, 2, 3), r is 1.5 and straight is
    /// 4 - 3 = 1.
    /// </summary>
    void Scaled(Vector3 s, out float r, out float straight)
    {
        Vector3 a = Vector3.Abs(s);
        float axisScale = direction switch { 0 => a.X, 2 => a.Z, _ => a.Y };
        float radial = direction switch { 0 => MathF.Max(a.Y, a.Z), 2 => MathF.Max(a.X, a.Y), _ => MathF.Max(a.X, a.Z) };
        r = MathF.Max(MathF.Abs(radius) * radial, PhysicsWorld.MinExtent);
        // A height below two radii would give a negative length; the floor leaves nearly a sphere,
        // whose total height then exceeds the scaled Height.
        straight = MathF.Max(MathF.Abs(height) * axisScale - 2f * r, PhysicsWorld.MinExtent);
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 pos, Quaternion rot, Vector3 lossyScale, Vector3 com)
    {
        Scaled(lossyScale, out float r, out float straight);
        Vector3 t = pos + Vector3.Transform(center * lossyScale, rot) - com;
        // The right-hand factor applies first: local Y turns onto the chosen axis, then the
        // object's rotation follows. The offset uses rot alone because the centre is in the
        // object's frame.
        Quaternion turn = rot * AxisRotation;
        into.Add(ColliderShape.IsPlain(t, turn)
            ? new CapsuleColliderShape(this, r, straight)
            : new ColliderShape(this, new CapsuleShape(r, straight), t, JMatrix.CreateFromQuaternion(turn)));
    }

    internal override bool TryGetMass(Vector3 lossyScale, out float mass, out Vector3 c)
    {
        Scaled(lossyScale, out float r, out float straight);
        // Cylinder plus the two caps as one sphere: r 0.5 and straight 1 give about 0.785 + 0.524
        // = 1.309.
        mass = MathF.PI * r * r * straight + 4f / 3f * MathF.PI * r * r * r;
        c = center * lossyScale;
        return true;
    }

    /// <summary>End points of the capsule's straight part in world space, and its radius.</summary>
    public void GetSegment(out Vector3 a, out Vector3 b, out float r)
    {
        Scaled(Transform.LossyScale, out r, out float straight);
        Vector3 c = Transform.TransformPoint(center);
        Vector3 axis = Vector3.Transform(LocalAxis, Transform.Rotation) * (straight * 0.5f);
        a = c - axis;
        b = c + axis;
    }

    public override Bounds Bounds
    {
        get
        {
            GetSegment(out Vector3 a, out Vector3 b, out float r);
            // Padding the segment's box by r on each side covers the caps at any rotation.
            Vector3 min = Vector3.Min(a, b) - new Vector3(r), max = Vector3.Max(a, b) + new Vector3(r);
            return Bounds.FromMinMax(min, max);
        }
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        GetSegment(out Vector3 a, out Vector3 b, out float r);
        Vector3 q = MathUtil.ClosestOnSegment(a, b, position);
        Vector3 d = position - q;
        float len = d.Length();
        // A point on the segment has len 0 and returns here unchanged, so the division never sees
        // zero.
        return len <= r ? position : q + d * (r / len);
    }
}
