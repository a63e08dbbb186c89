using System.Numerics;

namespace Riposte.Engine.Rendering;

/// <summary>Managed perspective maths in the game's left-handed frame (x right, y up, z forward), shared by the camera's
/// helpers and the backend so that what is drawn and what is computed agree.</summary>
public static class Projection
{
    public static Vector3 WorldToScreen(Vector3 camPos, Quaternion camRot, float fovDeg, Vector2 size, Vector3 world) =>
        WorldToScreenFrom(camPos, Quaternion.Inverse(camRot), TanHalf(fovDeg), size, world);

    /// <summary>Tangent of half the vertical field of view, for <see cref="WorldToScreenFrom"/>.</summary>
    public static float TanHalf(float fovDeg) => MathF.Tan(fovDeg * 0.5f * MathF.PI / 180f);

    /// <summary><see cref="WorldToScreen"/> with the camera's inverse rotation and <see cref="TanHalf"/> worked out once,
    /// for many points seen from one pose.</summary>
    public static Vector3 WorldToScreenFrom(Vector3 camPos, Quaternion inverseRot, float tanHalfFov, Vector2 size, Vector3 world)
    {
        Vector3 d = Vector3.Transform(world - camPos, inverseRot);
        float t = tanHalfFov;
        float aspect = size.X / size.Y;
        float z = d.Z;
        float iz = MathF.Abs(z) < 1e-6f ? 1e6f * MathF.Sign(z == 0 ? 1 : z) : 1f / z;
        float nx = d.X * iz / (t * aspect);
        float ny = d.Y * iz / t;
        return new Vector3((nx + 1f) * 0.5f * size.X, (ny + 1f) * 0.5f * size.Y, z);
    }

    public static Vector3 ViewportToWorld(Vector3 camPos, Quaternion camRot, float fovDeg, float aspect, Vector3 viewport)
    {
        float t = MathF.Tan(fovDeg * 0.5f * MathF.PI / 180f);
        var local = new Vector3((viewport.X * 2f - 1f) * t * aspect, (viewport.Y * 2f - 1f) * t, 1f) * viewport.Z;
        return camPos + Vector3.Transform(local, camRot);
    }

    /// <summary>View matrix (System.Numerics layout) into GL's eye space: x right, y up, looking down -z. It mirrors the
    /// left-handed world into GL's right-handed one, so front faces flip and the backend culls the other side.</summary>
    public static Matrix4x4 GlView(Vector3 p, Quaternion q)
    {
        Vector3 r = Vector3.Transform(Vector3.UnitX, q), u = Vector3.Transform(Vector3.UnitY, q), f = Vector3.Transform(Vector3.UnitZ, q);
        return new Matrix4x4(
            r.X, u.X, -f.X, 0,
            r.Y, u.Y, -f.Y, 0,
            r.Z, u.Z, -f.Z, 0,
            -Vector3.Dot(p, r), -Vector3.Dot(p, u), Vector3.Dot(p, f), 1);
    }

    /// <summary>GL perspective projection (clip z in -1..1), System.Numerics layout.</summary>
    public static Matrix4x4 GlPerspective(float fovDeg, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDeg * 0.5f * MathF.PI / 180f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>Six inward planes (xyz normal, w offset: inside when dot(n, p) + w >= 0): left, right, bottom, top, near, far.</summary>
    public static void FrustumPlanes(Vector3 p, Quaternion q, float fovDeg, float aspect, float near, float far, Span<Vector4> planes)
    {
        Vector3 r = Vector3.Transform(Vector3.UnitX, q), u = Vector3.Transform(Vector3.UnitY, q), f = Vector3.Transform(Vector3.UnitZ, q);
        float tv = MathF.Tan(fovDeg * 0.5f * MathF.PI / 180f), th = tv * aspect;
        planes[0] = Plane(Vector3.Normalize(r + f * th), p);    // left: points right-ish
        planes[1] = Plane(Vector3.Normalize(-r + f * th), p);
        planes[2] = Plane(Vector3.Normalize(u + f * tv), p);
        planes[3] = Plane(Vector3.Normalize(-u + f * tv), p);
        planes[4] = Plane(f, p + f * near);
        planes[5] = Plane(-f, p + f * far);
    }

    static Vector4 Plane(Vector3 n, Vector3 through) => new(n, -Vector3.Dot(n, through));

    public static bool Intersects(ReadOnlySpan<Vector4> planes, in Core.Bounds b)
    {
        for (int i = 0; i < planes.Length; i++)
        {
            Vector4 pl = planes[i];
            var n = new Vector3(pl.X, pl.Y, pl.Z);
            float r = b.Extents.X * MathF.Abs(n.X) + b.Extents.Y * MathF.Abs(n.Y) + b.Extents.Z * MathF.Abs(n.Z);
            if (Vector3.Dot(n, b.Center) + pl.W < -r) return false;
        }
        return true;
    }
}
