/*
 * Generates the vertex, normal, UV and index data of the built-in shapes in code. Get serves a
 * cached mesh per shape and calls Build on the first request; Build makes a new mesh on each call.
 * Build passes an empty Builder to one shape method, which appends vertices and joins them by
 * index, through Grid for curved sides and the plane. The shape methods needn't care about
 * triangle direction, because Builder.Tri orders each triangle by its vertex normals. The cache is
 * the only state kept between calls, and Get touches it only under a lock.
 */
using System.Numerics;

namespace Riposte.Engine.Rendering;

/// <summary>Builds the shared primitive meshes once each.</summary>
internal static class MeshPrimitives
{
    /// <summary>
    /// Indexed by the numeric value of PrimitiveType, so the length must match its six values; a
    /// seventh shape would fall back to the box in Get until this grows.
    /// </summary>
    static readonly Mesh?[] Cache = new Mesh?[6];
    static readonly object Gate = new();

    public static Mesh Get(PrimitiveType type)
    {
        int i = (int)type;
        // The unsigned cast turns a negative value into a huge one, so a single comparison catches
        // both ends; an undefined type yields the box here, whereas Build gives it a quad.
        if ((uint)i >= (uint)Cache.Length) i = 0;
        // Building inside the lock means simultaneous first callers wait and then receive the same
        // instance.
        lock (Gate)
        {
            if (Cache[i] is { } m) return m;
            m = Build((PrimitiveType)i);
            m.IsShared = true;
            Cache[i] = m;
            return m;
        }
    }

    /// <summary>A fresh, editable copy of a primitive.</summary>
    public static Mesh Build(PrimitiveType type)
    {
        var b = new Builder();
        switch (type)
        {
            case PrimitiveType.Box: Box(b); break;
            case PrimitiveType.Sphere: Sphere(b, 0.5f, 24, 16); break;
            case PrimitiveType.Capsule: Capsule(b, 0.5f, 2f, 24, 8); break;
            case PrimitiveType.Cylinder: Cylinder(b, 0.5f, 2f, 24); break;
            case PrimitiveType.Plane: Plane(b, 10f, 10); break;
            default: Quad(b); break;
        }
        return b.ToMesh(type.ToString());
    }

    sealed class Builder
    {
        public readonly List<Vector3> P = new(), N = new();
        public readonly List<Vector2> Uv = new();
        public readonly List<int> I = new();

        public int V(Vector3 p, Vector3 n, Vector2 uv)
        {
            P.Add(p); N.Add(n); Uv.Add(uv);
            return P.Count - 1;
        }

        // Winds each triangle clockwise seen from its vertices' normal side.
        public void Tri(int a, int b, int c)
        {
            Vector3 f = Vector3.Cross(P[b] - P[a], P[c] - P[a]);
            // Drops triangles with practically no area, such as those at a sphere's poles, where a
            // whole row of vertices falls on one point.
            if (f.LengthSquared() < 1e-14f) return;
            Vector3 n = N[a] + N[b] + N[c];
            // Only the sign matters, so the summed normal stays unnormalized. In Quad, the first
            // triangle 0, 1, 2 has cross product (0, 0, 1) against a normal sum of (0, 0, -3), so
            // it is stored as 0, 2, 1.
            if (Vector3.Dot(f, n) < 0) (b, c) = (c, b);
            I.Add(a); I.Add(b); I.Add(c);
        }

        /// <summary>
        /// Splits along the a-c diagonal, so the corners must follow the perimeter in either
        /// direction.
        /// </summary>
        public void QuadIdx(int a, int b, int c, int d) { Tri(a, b, c); Tri(a, c, d); }

        public Mesh ToMesh(string name)
        {
            var m = new Mesh(name) { Vertices = P.ToArray(), Normals = N.ToArray(), Uv = Uv.ToArray(), Triangles = I.ToArray() };
            m.RecalculateBounds();
            return m;
        }
    }

    /// <summary>
    /// Each face gets four vertices of its own, 24 in all, because corners shared between faces
    /// could not keep flat normals.
    /// </summary>
    static void Box(Builder b)
    {
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (Vector3 n in axes)
        {
            // Two in-face axes, chosen so (u, v) reads upright from outside the face.
            Vector3 up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            Vector3 right = Vector3.Cross(up, n);   // left-handed: up x forward = right, seen looking along -n
            // The viewing direction is -n, and up x (-n) is the negated product. For the +Z face
            // this gives right = -X.
            right = -right;
            int a = b.V((n - right - up) * 0.5f, n, new Vector2(0, 0));
            int c = b.V((n + right - up) * 0.5f, n, new Vector2(1, 0));
            int d = b.V((n + right + up) * 0.5f, n, new Vector2(1, 1));
            int e = b.V((n - right + up) * 0.5f, n, new Vector2(0, 1));
            b.QuadIdx(a, c, d, e);
        }
    }

    static void Sphere(Builder b, float r, int slices, int stacks)
    {
        int start = b.P.Count;
        for (int s = 0; s <= stacks; s++)
        {
            float v = s / (float)stacks;
            float phi = MathF.PI * v;   // 0 at the top
            // The extra column repeats the first position with u = 1 instead of 0; without it the
            // last slice would run the texture backwards.
            for (int k = 0; k <= slices; k++)
            {
                float u = k / (float)slices;
                float th = MathF.Tau * u;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
                b.V(n * r, n, new Vector2(u, 1 - v));
            }
        }
        Grid(b, start, slices, stacks);
    }

    /// <summary>
    /// Expects rows + 1 rows of cols + 1 consecutive vertices from start. With start 0 and 24
    /// columns, the first cell is 0, 1, 25, 26.
    /// </summary>
    static void Grid(Builder b, int start, int cols, int rows)
    {
        for (int s = 0; s < rows; s++)
            for (int k = 0; k < cols; k++)
            {
                int i0 = start + s * (cols + 1) + k, i1 = i0 + 1, i2 = i0 + cols + 1, i3 = i2 + 1;
                b.Tri(i0, i1, i3);
                b.Tri(i0, i3, i2);
            }
    }

    static void Capsule(Builder b, float r, float height, int slices, int capStacks)
    {
        float half = MathF.Max(0, height * 0.5f - r);
        int start = b.P.Count;
        // Eight bands per cap plus one for the straight side make 17 bands, hence 18 vertex rows.
        int rows = capStacks * 2 + 1;
        // Rows: top cap (north pole to equator), then a copy of the equator shifted down, then the bottom cap.
        for (int s = 0; s <= rows; s++)
        {
            float phi, yOff;
            if (s <= capStacks) { phi = MathF.PI * 0.5f * s / capStacks; yOff = half; }
            else { phi = MathF.PI * 0.5f + MathF.PI * 0.5f * (s - capStacks - 1) / capStacks; yOff = -half; }
            for (int k = 0; k <= slices; k++)
            {
                float u = k / (float)slices;
                float th = MathF.Tau * u;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
                Vector3 p = n * r + new Vector3(0, yOff, 0);
                // V follows actual height rather than row number, so the texture is not squeezed
                // into the caps: at height 2 the upper equator, y = 0.5, gets 0.75.
                b.V(p, n, new Vector2(u, (p.Y + height * 0.5f) / height));
            }
        }
        Grid(b, start, slices, rows);
    }

    static void Cylinder(Builder b, float r, float height, int slices)
    {
        float h = height * 0.5f;
        int start = b.P.Count;
        for (int s = 0; s <= 1; s++)
            for (int k = 0; k <= slices; k++)
            {
                float u = k / (float)slices, th = MathF.Tau * u;
                var n = new Vector3(MathF.Sin(th), 0, MathF.Cos(th));
                b.V(n * r + new Vector3(0, s == 0 ? h : -h, 0), n, new Vector2(u, s == 0 ? 1 : 0));
            }
        Grid(b, start, slices, 1);
        // The caps need separate rim vertices because their normals point along Y while the side's
        // point outward.
        foreach (float y in (ReadOnlySpan<float>)[h, -h])
        {
            var n = new Vector3(0, MathF.Sign(y), 0);
            int c = b.V(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            int first = b.P.Count;
            for (int k = 0; k <= slices; k++)
            {
                float th = MathF.Tau * (k / (float)slices);   // same arithmetic as the side, so rim positions match exactly
                var d = new Vector3(MathF.Sin(th), 0, MathF.Cos(th));
                b.V(d * r + new Vector3(0, y, 0), n, new Vector2(0.5f + d.X * 0.5f, 0.5f + d.Z * 0.5f));
            }
            // Both caps use the same index order; Tri reverses whichever one would face inward.
            for (int k = 0; k < slices; k++) b.Tri(c, first + k, first + k + 1);
        }
    }

    /// <summary>
    /// With size 10 and 10 cells, this lays 121 vertices one unit apart, centred on the origin.
    /// </summary>
    static void Plane(Builder b, float size, int cells)
    {
        int start = b.P.Count;
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                float u = x / (float)cells, v = z / (float)cells;
                b.V(new Vector3((u - 0.5f) * size, 0, (v - 0.5f) * size), Vector3.UnitY, new Vector2(u, v));
            }
        Grid(b, start, cells, cells);
    }

    static void Quad(Builder b)
    {
        Vector3 n = -Vector3.UnitZ;
        int a = b.V(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 0));
        int c = b.V(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 0));
        int d = b.V(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 1));
        int e = b.V(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 1));
        b.QuadIdx(a, c, d, e);
    }
}
