using System.Numerics;

namespace Riposte.Engine.Navigation;

/// <summary>One piece of input geometry in world space. Sources own copies of their data, so a background build can
/// read them while the scene keeps changing.</summary>
public sealed class NavMeshBuildSource
{
    NavMeshBuildSource(NavMeshSourceShape shape) { Shape = shape; }

    public NavMeshSourceShape Shape { get; }

    // Box: centre, rotation and full size.
    public Vector3 Center { get; private init; }
    public Quaternion Rotation { get; private init; } = Quaternion.Identity;
    public Vector3 Size { get; private init; }

    // Triangles: world-space vertices and index triples.
    internal Vector3[] Vertices { get; private init; } = [];
    internal int[] Indices { get; private init; } = [];

    public int TriangleCount => Indices.Length / 3;

    public static NavMeshBuildSource Box(Vector3 center, Quaternion rotation, Vector3 size) => new(NavMeshSourceShape.Box)
    {
        Center = center,
        Rotation = Quaternion.Normalize(rotation),
        Size = Vector3.Abs(size),
    };

    /// <summary>Copies the triangles, moved into world space by <paramref name="toWorld"/>. Index triples that point
    /// outside the vertices are dropped.</summary>
    public static NavMeshBuildSource Triangles(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices, Matrix4x4 toWorld)
    {
        var v = new Vector3[vertices.Length];
        for (int i = 0; i < v.Length; i++) v[i] = Vector3.Transform(vertices[i], toWorld);
        int n = indices.Length / 3 * 3, w = 0;
        var idx = new int[n];
        for (int i = 0; i < n; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            if ((uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length || (uint)c >= (uint)v.Length) continue;
            idx[w++] = a; idx[w++] = b; idx[w++] = c;
        }
        if (w < n) Array.Resize(ref idx, w);
        return new NavMeshBuildSource(NavMeshSourceShape.Triangles) { Vertices = v, Indices = idx };
    }

    public static NavMeshBuildSource Triangles(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices) =>
        Triangles(vertices, indices, Matrix4x4.Identity);

    /// <summary>World-space box around the source.</summary>
    public void GetBounds(out Vector3 min, out Vector3 max)
    {
        if (Shape == NavMeshSourceShape.Box)
        {
            Matrix4x4 m = Matrix4x4.CreateFromQuaternion(Rotation);
            Vector3 h = Size * 0.5f;
            var e = new Vector3(
                MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
            min = Center - e;
            max = Center + e;
            return;
        }
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (int i = 0; i < Indices.Length; i++)
        {
            Vector3 p = Vertices[Indices[i]];
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
    }
}
