/*
 * Walks the triangles once, giving each mesh vertex a local number the first time a part uses it,
 * and closes the part as soon as the next triangle's new vertices would not fit.
 */
namespace Riposte.Engine.Backends;

/// <summary>Cuts one index range of a mesh into parts of at most <c>maxVertices</c> distinct vertices with 16-bit local
/// indices (raylib draws with ushort indices). Triangles are never split between parts; bad indices are dropped.</summary>
internal static class GpuMeshChunks
{
    internal readonly record struct Chunk(int[] Vertices, ushort[] Indices);

    public static List<Chunk> Split(int vertexCount, ReadOnlySpan<int> triangles, int start, int count, int maxVertices = 65535)
    {
        var chunks = new List<Chunk>();
        int end = Math.Min(triangles.Length, start + count);
        start = Math.Max(0, start);
        var remap = new Dictionary<int, int>();
        var used = new List<int>();
        var idx = new List<ushort>();
        for (int i = start; i + 2 < end; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            if ((uint)a >= (uint)vertexCount || (uint)b >= (uint)vertexCount || (uint)c >= (uint)vertexCount) continue;
            // Counts the vertices this triangle would add, each once: with 7 already in the part,
            // (7, 9, 9) gives 0 + 1 + 0 = 1.
            int fresh = (remap.ContainsKey(a) ? 0 : 1) + (remap.ContainsKey(b) || b == a ? 0 : 1)
                        + (remap.ContainsKey(c) || c == a || c == b ? 0 : 1);
            // Flushing before any corner is added keeps the triangle whole; its corners are then
            // numbered again from 0.
            if (used.Count + fresh > maxVertices) Flush();
            idx.Add(Local(a));
            idx.Add(Local(b));
            idx.Add(Local(c));
        }
        Flush();
        return chunks;

        ushort Local(int g)
        {
            if (!remap.TryGetValue(g, out int l))
            {
                l = used.Count;
                remap[g] = l;
                used.Add(g);
            }
            // With the default limit the highest local number is 65534, so the cast loses nothing.
            return (ushort)l;
        }

        void Flush()
        {
            // A range with no usable triangle adds no part, so the returned list may be empty.
            if (idx.Count == 0) return;
            chunks.Add(new Chunk(used.ToArray(), idx.ToArray()));
            remap.Clear();
            used.Clear();
            idx.Clear();
        }
    }
}
