/*
 * Caches uploaded raylib meshes by mesh object. Get stamps the mesh's entry with the current frame
 * and, when the version differs, unloads the old parts and uploads new ones; GetInstanced then
 * adds a second set for a sub-mesh to the entry that Get returned. Both cut the sub-mesh with
 * GpuMeshChunks.Split and fill each part in Build. EndFrame advances the frame counter and sweeps
 * out stale entries. Uploading and unloading need the window's graphics context, so Dispose has to
 * run before the window closes.
 */
using System.Numerics;
using Riposte.Engine.Rendering;
using RlMesh = Raylib_cs.Mesh;
using Raylib = Raylib_cs.Raylib;
using EngineMesh = Riposte.Engine.Rendering.Mesh;

namespace Riposte.Engine.Backends;

/// <summary>GPU copies of meshes, one list of parts per sub-mesh (a sub-mesh over 65,535 vertices is split, raylib's index
/// type being 16-bit). Re-uploaded when a mesh's version changes; dropped when unused for a while.</summary>
internal sealed class GpuMeshes : IDisposable
{
    internal sealed class Entry
    {
        /// <summary>
        /// Differs from any ordinary mesh version, so the first Get uploads.
        /// </summary>
        public int Version = int.MinValue;
        /// <summary>
        /// Indexed by sub-mesh, then by part; a sub-mesh without usable triangles has an empty
        /// inner array.
        /// </summary>
        public RlMesh[][] SubMeshes = [];
        // Separate uploads for instanced draws: raylib leaves the per-instance attributes switched on in a mesh's vertex
        // array after an instanced draw, so those arrays are never used for plain draws.
        public RlMesh[]?[] Instanced = [];
        public long LastUsed;
    }

    const int MaxVertices = 65535;
    /// <summary>
    /// Compares keys by reference, so two meshes with equal contents have separate entries.
    /// </summary>
    readonly Dictionary<EngineMesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly List<EngineMesh> sweep = new();
    /// <summary>
    /// Shared by successive FaceNormals calls, so a result holds only until the next call; it can
    /// be longer than the mesh's vertex count.
    /// </summary>
    Vector3[] scratchNormals = [];
    long frame;

    /// <summary>Keeps a cached mesh alive without uploading it (it may be culled this frame).</summary>
    public void Touch(EngineMesh mesh)
    {
        if (entries.TryGetValue(mesh, out Entry? e)) e.LastUsed = frame;
    }

    public Entry? Get(EngineMesh mesh)
    {
        if (!entries.TryGetValue(mesh, out Entry? e))
        {
            e = new Entry();
            entries[mesh] = e;
        }
        e.LastUsed = frame;
        // Any difference counts, not just a higher number. Unload also drops the instancing
        // copies, so GetInstanced rebuilds them from the new data.
        if (e.Version != mesh.Version)
        {
            Unload(e);
            Upload(mesh, e);
            e.Version = mesh.Version;
        }
        // Null means there is nothing to draw. The entry stays cached with its version, so an
        // empty mesh is not tried again until that version changes.
        return e.SubMeshes.Length == 0 ? null : e;
    }

    /// <summary>The instancing copy of one sub-mesh, uploaded on first use.</summary>
    public RlMesh[] GetInstanced(EngineMesh mesh, Entry e, int subMesh)
    {
        // Unload leaves this array empty, so it is sized here on first use after each upload.
        if (e.Instanced.Length != e.SubMeshes.Length) e.Instanced = new RlMesh[]?[e.SubMeshes.Length];
        if (e.Instanced[subMesh] is { } ready) return ready;
        Vector3[] n = mesh.Normals.Length == mesh.VertexCount ? mesh.Normals : FaceNormals(mesh);
        SubMesh sm = mesh.GetSubMesh(subMesh);
        List<GpuMeshChunks.Chunk> chunks = GpuMeshChunks.Split(mesh.VertexCount, mesh.Triangles, sm.IndexStart, sm.IndexCount, MaxVertices);
        var parts = new RlMesh[chunks.Count];
        for (int c = 0; c < chunks.Count; c++) parts[c] = Build(mesh, n, chunks[c]);
        e.Instanced[subMesh] = parts;
        return parts;
    }

    void Upload(EngineMesh mesh, Entry e)
    {
        Vector3[] v = mesh.Vertices;
        int[] tris = mesh.Triangles;
        if (v.Length == 0 || tris.Length < 3) { e.SubMeshes = []; return; }
        Vector3[] n = mesh.Normals;
        if (n.Length != v.Length) n = FaceNormals(mesh);
        var subs = new RlMesh[mesh.SubMeshCount][];
        for (int s = 0; s < subs.Length; s++)
        {
            SubMesh sm = mesh.GetSubMesh(s);
            List<GpuMeshChunks.Chunk> chunks = GpuMeshChunks.Split(v.Length, tris, sm.IndexStart, sm.IndexCount, MaxVertices);
            subs[s] = new RlMesh[chunks.Count];
            for (int c = 0; c < chunks.Count; c++) subs[s][c] = Build(mesh, n, chunks[c]);
        }
        e.SubMeshes = subs;
    }

    static unsafe RlMesh Build(EngineMesh mesh, Vector3[] normals, GpuMeshChunks.Chunk chunk)
    {
        Vector3[] v = mesh.Vertices;
        // Optional attributes count only when they have one value per vertex; otherwise the loop
        // below writes white or zero.
        Color32[]? col = mesh.Colors is { } c && c.Length == v.Length ? c : null;
        Vector2[]? uv = mesh.Uv is { } u && u.Length == v.Length ? u : null;
        Vector3[]? uv3 = mesh.Uv3 is { } w && w.Length == v.Length ? w : null;
        int[] used = chunk.Vertices;
        var m = new RlMesh(used.Length, chunk.Indices.Length / 3);
        // Every attribute is allocated so any program can bind any of them.
        m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocColors(); m.AllocTangents(); m.AllocIndices();
        Span<Vector3> pv = m.VerticesAs<Vector3>();
        Span<Vector3> pn = m.NormalsAs<Vector3>();
        Span<Vector2> pt = m.TexCoordsAs<Vector2>();
        Span<Color32> pc = m.ColorsAs<Color32>();
        Span<Vector4> pg = m.TangentsAs<Vector4>();
        for (int k = 0; k < used.Length; k++)
        {
            // Position k in the part is what the chunk's local indices refer to, and g is the same
            // vertex in the whole mesh.
            int g = used[k];
            pv[k] = v[g];
            pn[k] = normals[g];
            pt[k] = uv is null ? Vector2.Zero : uv[g];
            pc[k] = col is null ? Color32.White : col[g];
            // The third UV set travels in the tangent slot, with w left at 0.
            pg[k] = uv3 is null ? Vector4.Zero : new Vector4(uv3[g], 0);
        }
        chunk.Indices.AsSpan().CopyTo(m.IndicesAs<ushort>());
        // False asks for static buffers. The arrays allocated above stay with the mesh and are
        // freed along with its buffers by UnloadMesh.
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>
    /// The cast turns a negative index into a huge number, so one comparison checks both bounds.
    /// </summary>
    static bool Valid(int[] t, int i, int n) => (uint)t[i] < (uint)n && (uint)t[i + 1] < (uint)n && (uint)t[i + 2] < (uint)n;

    Vector3[] FaceNormals(EngineMesh mesh)
    {
        Vector3[] v = mesh.Vertices;
        int[] t = mesh.Triangles;
        if (scratchNormals.Length < v.Length) scratchNormals = new Vector3[v.Length];
        // The sums below add to what is there, so the previous mesh's normals must be cleared
        // first.
        Array.Clear(scratchNormals, 0, v.Length);
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            if (!Valid(t, i, v.Length)) continue;
            // The cross product is left at its own length, twice the triangle's area, so larger
            // faces weigh more: legs of 2 and 3 at a right angle add a vector of length 6, legs of
            // 1 and 1 add length 1.
            Vector3 f = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            scratchNormals[t[i]] += f; scratchNormals[t[i + 1]] += f; scratchNormals[t[i + 2]] += f;
        }
        for (int i = 0; i < v.Length; i++) scratchNormals[i] = Core.MathUtil.NormalizedOrZero(scratchNormals[i]);
        return scratchNormals;
    }

    public void EndFrame(int keepFrames)
    {
        frame++;
        // Sweeps only on every 120th frame, so an entry can outlive keepFrames: with 60, one last
        // used at frame 10 goes at frame 120 (110 > 60), but one last used at frame 70 stays (50)
        // until frame 240.
        if (frame % 120 != 0) return;
        sweep.Clear();
        foreach (var kv in entries)
            if (frame - kv.Value.LastUsed > keepFrames) sweep.Add(kv.Key);
        // Removal is a second pass, so the dictionary is not changed while it is being enumerated.
        foreach (EngineMesh m in sweep)
        {
            Unload(entries[m]);
            entries.Remove(m);
        }
    }

    static void Unload(Entry e)
    {
        foreach (RlMesh[] s in e.SubMeshes)
            foreach (RlMesh m in s)
                Raylib.UnloadMesh(m);
        foreach (RlMesh[]? s in e.Instanced)
            if (s is not null)
                foreach (RlMesh m in s)
                    Raylib.UnloadMesh(m);
        // Emptying both arrays keeps a later Unload of the same entry from freeing the meshes
        // twice.
        e.SubMeshes = [];
        e.Instanced = [];
    }

    public void Dispose()
    {
        foreach (Entry e in entries.Values) Unload(e);
        entries.Clear();
    }
}
