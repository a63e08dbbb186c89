using System.Numerics;
using Riposte.Engine.Core;

namespace Riposte.Engine.Rendering;

/// <summary>Triangle mesh data in the game's left-handed frame; triangles are wound clockwise seen from the front.
/// Every change bumps <see cref="Version"/> so the backend uploads it again (meshes over 65,535 vertices are split for upload).</summary>
public sealed class Mesh
{
    static int nextId;

    Vector3[] vertices = [];
    Vector3[] normals = [];
    Color32[]? colors;
    Vector2[]? uv;
    Vector3[]? uv3;
    int[] triangles = [];
    readonly List<SubMesh> subMeshes = new();

    public Mesh(string name = "Mesh")
    {
        Name = name;
        Id = Interlocked.Increment(ref nextId);
    }

    public int Id { get; }
    public string Name { get; set; }
    public int Version { get; private set; }

    /// <summary>Shared primitives are not to be edited.</summary>
    public bool IsShared { get; internal set; }

    public Bounds Bounds { get; set; }

    public int VertexCount => vertices.Length;

    public Vector3[] Vertices
    {
        get => vertices;
        set { vertices = value ?? []; Changed(); }
    }

    /// <summary>One per vertex, or empty (the backend then uses the face normals).</summary>
    public Vector3[] Normals
    {
        get => normals;
        set { normals = value ?? []; Changed(); }
    }

    public Color32[]? Colors
    {
        get => colors;
        set { colors = value; Changed(); }
    }

    /// <summary>Texture coordinates, v up (v = 0 at the bottom of an image).</summary>
    public Vector2[]? Uv
    {
        get => uv;
        set { uv = value; Changed(); }
    }

    /// <summary>A spare 3D channel (texture-coordinate channel 3); overlays read smoothed normals from it.</summary>
    public Vector3[]? Uv3
    {
        get => uv3;
        set { uv3 = value; Changed(); }
    }

    /// <summary>All indices, three per triangle; setting it makes one sub-mesh covering everything.</summary>
    public int[] Triangles
    {
        get => triangles;
        set
        {
            triangles = value ?? [];
            subMeshes.Clear();
            subMeshes.Add(new SubMesh(0, triangles.Length));
            Changed();
        }
    }

    public int SubMeshCount => subMeshes.Count;
    public IReadOnlyList<SubMesh> SubMeshes => subMeshes;

    public SubMesh GetSubMesh(int index) => subMeshes[index];

    /// <summary>The indices of one sub-mesh (a new array).</summary>
    public int[] GetTriangles(int subMesh)
    {
        if ((uint)subMesh >= (uint)subMeshes.Count) return [];
        SubMesh s = subMeshes[subMesh];
        return triangles.AsSpan(s.IndexStart, s.IndexCount).ToArray();
    }

    /// <summary>Replaces the sub-meshes: each array becomes one, in order.</summary>
    public void SetSubMeshes(params int[][] lists)
    {
        int total = 0;
        foreach (int[] l in lists) total += l.Length;
        var all = new int[total];
        subMeshes.Clear();
        int at = 0;
        foreach (int[] l in lists)
        {
            l.CopyTo(all, at);
            subMeshes.Add(new SubMesh(at, l.Length));
            at += l.Length;
        }
        triangles = all;
        Changed();
    }

    /// <summary>Appends a sub-mesh made of the given indices.</summary>
    public void AddSubMesh(ReadOnlySpan<int> indices)
    {
        var all = new int[triangles.Length + indices.Length];
        triangles.CopyTo(all, 0);
        indices.CopyTo(all.AsSpan(triangles.Length));
        subMeshes.Add(new SubMesh(triangles.Length, indices.Length));
        triangles = all;
        Changed();
    }

    public void SetUVs(int channel, Vector2[] values)
    {
        if (channel == 0) Uv = values;
        else if (channel == 3) Uv3 = Array.ConvertAll(values, v => new Vector3(v, 0));
        else Log.Warning($"Mesh '{Name}': uv channel {channel} is not kept (0 and 3 are).");
    }

    public void SetUVs(int channel, Vector3[] values)
    {
        if (channel == 3) Uv3 = values;
        else if (channel == 0) Uv = Array.ConvertAll(values, v => new Vector2(v.X, v.Y));
        else Log.Warning($"Mesh '{Name}': uv channel {channel} is not kept (0 and 3 are).");
    }

    public void Clear()
    {
        vertices = [];
        normals = [];
        colors = null;
        uv = null;
        uv3 = null;
        triangles = [];
        subMeshes.Clear();
        Bounds = default;
        Changed();
    }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkModified() => Changed();

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { Bounds = default; return; }
        Vector3 min = vertices[0], max = vertices[0];
        for (int i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth per-vertex normals from the faces around each vertex (area weighted); split vertices stay hard-edged.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            if ((uint)a >= (uint)n.Length || (uint)b >= (uint)n.Length || (uint)c >= (uint)n.Length) continue;
            // Clockwise seen from the front in a left-handed frame: (b - a) x (c - a) points out.
            Vector3 f = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = MathUtil.NormalizedOrZero(n[i]);
        normals = n;
        Changed();
    }

    /// <summary>Normals averaged over vertices that share a position, written to <see cref="Uv3"/> (crack-free inflated overlays).</summary>
    public void BakeSmoothNormalsToUv3()
    {
        if (normals.Length != vertices.Length) RecalculateNormals();
        var groups = new Dictionary<Vector3, Vector3>();
        for (int i = 0; i < vertices.Length; i++)
            groups[vertices[i]] = groups.TryGetValue(vertices[i], out Vector3 s) ? s + normals[i] : normals[i];
        var o = new Vector3[vertices.Length];
        for (int i = 0; i < o.Length; i++) o[i] = MathUtil.NormalizedOrZero(groups[vertices[i]]);
        Uv3 = o;
    }

    void Changed()
    {
        if (IsShared) Log.Warning($"Mesh '{Name}' is a shared primitive; edit a copy (new Mesh + CopyFrom) instead.");
        Version++;
    }

    /// <summary>Copies every array of <paramref name="other"/>.</summary>
    public void CopyFrom(Mesh other)
    {
        vertices = (Vector3[])other.vertices.Clone();
        normals = (Vector3[])other.normals.Clone();
        colors = (Color32[]?)other.colors?.Clone();
        uv = (Vector2[]?)other.uv?.Clone();
        uv3 = (Vector3[]?)other.uv3?.Clone();
        triangles = (int[])other.triangles.Clone();
        subMeshes.Clear();
        subMeshes.AddRange(other.subMeshes);
        Bounds = other.Bounds;
        Version++;
    }

    /// <summary>A cached shared instance of a built-in shape (do not edit it).</summary>
    public static Mesh Primitive(PrimitiveType type) => MeshPrimitives.Get(type);

    public override string ToString() => Name;
}
