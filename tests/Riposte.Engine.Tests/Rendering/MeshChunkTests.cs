/*
 * Checks that GpuMeshChunks.Split cuts an index list into parts of limited vertex count, by
 * mapping each part's local ushort indices back through its vertex table and comparing the result
 * with the source triangles.
 */
using Riposte.Engine.Backends;

namespace Riposte.Engine.Tests.Rendering;

public sealed class MeshChunkTests
{
    // A grid of cells sharing vertices, like merged level geometry.
    static int[] Grid(int cells, out int vertexCount)
    {
        // A row of n cells needs n + 1 vertices, so 300 cells give 301 * 301 = 90,601.
        int row = cells + 1;
        vertexCount = row * row;
        var t = new List<int>();
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int i = z * row + x;
                t.AddRange([i, i + row, i + row + 1, i, i + row + 1, i + 1]);
            }
        return t.ToArray();
    }

    [Theory]
    [InlineData(10, 65535, 1)]
    [InlineData(300, 65535, 2)]      // 90,601 vertices
    [InlineData(40, 500, 4)]
    public void Large_meshes_split_into_parts_that_keep_every_triangle(int cells, int maxVertices, int minParts)
    {
        int[] tris = Grid(cells, out int vc);
        List<GpuMeshChunks.Chunk> parts = GpuMeshChunks.Split(vc, tris, 0, tris.Length, maxVertices);
        // Only a lower bound, because parts can repeat vertices along a cut: 41 * 41 = 1,681
        // vertices at 500 per part need at least 4.
        Assert.True(parts.Count >= minParts);
        var rebuilt = new List<int>();
        foreach (GpuMeshChunks.Chunk p in parts)
        {
            Assert.True(p.Vertices.Length <= maxVertices);
            Assert.Equal(0, p.Indices.Length % 3);
            foreach (ushort l in p.Indices) rebuilt.Add(p.Vertices[l]);
        }
        // Compares the whole sequence, so triangle order and winding must survive too.
        Assert.Equal(tris, rebuilt);
    }

    [Fact]
    public void A_sub_mesh_range_uses_only_its_own_vertices_and_drops_bad_indices()
    {
        int[] tris = [0, 1, 2, 5, 6, 7, 7, 6, 99, 6, 5, 8];
        // Start 3 and count 9 select (5,6,7), (7,6,99) and (6,5,8). Index 99 lies outside the 9
        // vertices, so its whole triangle goes, leaving 6 indices.
        List<GpuMeshChunks.Chunk> parts = GpuMeshChunks.Split(9, tris, 3, 9);
        GpuMeshChunks.Chunk only = Assert.Single(parts);
        Assert.Equal([5, 6, 7, 8], only.Vertices);
        Assert.Equal(6, only.Indices.Length);
        Assert.Empty(GpuMeshChunks.Split(9, tris, 0, 0));
    }
}
