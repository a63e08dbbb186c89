using System.Numerics;
using Riposte.Engine.Core;

namespace Riposte.Game.Projectiles;

/// <summary>
/// Puts decals on what was hit so they move with it and keep their world size and shape. The level's blocks are unit
/// boxes scaled non-uniformly: a child turned freely inside such a parent would be sheared, so on a non-uniform parent
/// the hole is turned onto the parent's own axes (exact on box faces) and its scale divides out the parent's per axis.
/// </summary>
public static class BulletHoles
{
    /// <summary>Spawns <paramref name="template"/> at <paramref name="point"/> facing along <paramref name="normal"/>,
    /// scaled by <paramref name="scale"/>, as a child of <paramref name="surface"/>.</summary>
    public static GameObject Place(GameObject template, Transform surface, Vector3 point, Vector3 normal, float scale)
    {
        Vector3 worldScale = template.Transform.LocalScale * scale;
        Vector3 parentScale = surface.LossyScale;
        Quaternion parentRot = surface.Rotation;
        Quaternion localRot;
        if (IsUniform(parentScale))
            localRot = Quaternion.Normalize(Quaternion.Inverse(parentRot) * MathUtil.LookRotation(normal));
        else
            localRot = AxisAligned(Vector3.Transform(normal, Quaternion.Inverse(parentRot)));

        GameObject hole = GameObject.Instantiate(template, point, parentRot * localRot, surface);
        hole.Transform.LocalScale = LocalScaleFor(worldScale, localRot, parentScale);
        return hole;
    }

    /// <summary>The local scale that gives <paramref name="worldScale"/> under a parent of <paramref name="parentScale"/>.</summary>
    public static Vector3 LocalScaleFor(Vector3 worldScale, Quaternion localRot, Vector3 parentScale) => new(
        Div(worldScale.X, (parentScale * Vector3.Transform(Vector3.UnitX, localRot)).Length()),
        Div(worldScale.Y, (parentScale * Vector3.Transform(Vector3.UnitY, localRot)).Length()),
        Div(worldScale.Z, (parentScale * Vector3.Transform(Vector3.UnitZ, localRot)).Length()));

    /// <summary>A rotation whose forward is the parent axis nearest to <paramref name="localNormal"/> and whose up is
    /// another parent axis: a signed permutation, which a non-uniform scale cannot shear.</summary>
    static Quaternion AxisAligned(Vector3 localNormal)
    {
        Vector3 a = Vector3.Abs(localNormal);
        Vector3 forward, up;
        if (a.X >= a.Y && a.X >= a.Z) { forward = new Vector3(MathF.Sign(localNormal.X), 0, 0); up = Vector3.UnitY; }
        else if (a.Y >= a.Z) { forward = new Vector3(0, MathF.Sign(localNormal.Y), 0); up = Vector3.UnitZ; }
        else { forward = new Vector3(0, 0, MathF.Sign(localNormal.Z)); up = Vector3.UnitY; }
        if (forward == Vector3.Zero) forward = Vector3.UnitZ;
        return MathUtil.LookRotation(forward, up);
    }

    static bool IsUniform(Vector3 s)
    {
        Vector3 a = Vector3.Abs(s);
        float max = MathF.Max(a.X, MathF.Max(a.Y, a.Z)), min = MathF.Min(a.X, MathF.Min(a.Y, a.Z));
        return max - min <= 1e-4f * max;
    }

    static float Div(float a, float b) => b > 1e-12f ? a / b : a;
}
