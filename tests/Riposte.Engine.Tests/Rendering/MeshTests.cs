/*
 * Checks mesh geometry through measurable results: sizes, winding, bounds, version numbers,
 * sub-mesh ranges and smoothed normals. Tests that recalculate a primitive's normals build a new
 * mesh with MeshPrimitives.Build, while those that bake smoothed normals first copy the shared one
 * from Mesh.Primitive, so the shared mesh is not altered for other users. Derived data is
 * refreshed by explicit calls, which the tests make before reading it.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;

namespace Riposte.Engine.Tests.Rendering;

public sealed class MeshTests
{
    [Theory]
    [InlineData(PrimitiveType.Box, 1, 1, 1)]
    [InlineData(PrimitiveType.Sphere, 1, 1, 1)]
    [InlineData(PrimitiveType.Capsule, 1, 2, 1)]
    [InlineData(PrimitiveType.Cylinder, 1, 2, 1)]
    [InlineData(PrimitiveType.Plane, 10, 0, 10)]
    [InlineData(PrimitiveType.Quad, 1, 1, 0)]
    public void Primitives_have_their_documented_size_centred_on_the_origin(PrimitiveType type, float x, float y, float z)
    {
        Mesh m = MeshPrimitives.Build(type);
        Vector3 size = m.Bounds.Size;
        Assert.Equal(x, size.X, 3);
        Assert.Equal(y, size.Y, 3);
        Assert.Equal(z, size.Z, 3);
        Assert.True(m.Bounds.Center.Length() < 1e-4f);
        // Two calls return one object, so a change made to it would show up for everyone using
        // that primitive.
        Assert.Same(Mesh.Primitive(type), Mesh.Primitive(type));
    }

    // Recalculated normals come from the winding, so this also checks every primitive is wound clockwise seen from outside.
    [Theory]
    [InlineData(PrimitiveType.Box)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Plane)]
    [InlineData(PrimitiveType.Quad)]
    public void Recalculated_normals_point_the_way_the_built_ones_do(PrimitiveType type)
    {
        Mesh m = MeshPrimitives.Build(type);
        Vector3[] built = m.Normals;
        m.RecalculateNormals();
        for (int i = 0; i < built.Length; i++)
        {
            if (m.Normals[i] == Vector3.Zero) continue;   // pole vertices only in degenerate triangles
            // A dot product of 0.7 allows about 45 degrees of difference, which leaves room for
            // averaging across facets, while a triangle wound the wrong way would push the value
            // below zero.
            Assert.True(Vector3.Dot(built[i], m.Normals[i]) > 0.7f, $"{type} vertex {i}: built {built[i]}, recalculated {m.Normals[i]}");
        }
        Assert.Equal(-Vector3.UnitZ, MeshPrimitives.Build(PrimitiveType.Quad).Normals[0]);
    }

    [Fact]
    public void A_triangle_wound_clockwise_from_the_front_faces_the_viewer()
    {
        // Seen from -Z looking along +Z (x right, y up): (0,0) -> (0,1) -> (1,0) runs clockwise.
        var m = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitY, Vector3.UnitX], Triangles = [0, 1, 2] };
        // The edges from vertex 0 are (0,1,0) and (1,0,0). Their cross product is (0,0,-1), which
        // points back at the viewer.
        m.RecalculateNormals();
        Assert.All(m.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    [Fact]
    public void Bounds_follow_the_vertices_and_edits_bump_the_version()
    {
        // No single vertex holds the minimum or maximum on all axes, so each axis must be folded
        // separately: x runs from -1 to 4, y from -5 to 2, z from -7 to 6.
        var m = new Mesh { Vertices = [new Vector3(-1, 2, 3), new Vector3(4, -5, 6), new Vector3(0, 0, -7)], Triangles = [0, 1, 2] };
        int v = m.Version;
        m.RecalculateBounds();
        Assert.Equal(new Vector3(-1, -5, -7), m.Bounds.Min);
        Assert.Equal(new Vector3(4, 2, 6), m.Bounds.Max);
        // Writing an array element bypasses the mesh's property setters, so MarkModified has to
        // announce the change.
        m.Vertices[0] = new Vector3(9, 9, 9);
        m.MarkModified();
        Assert.True(m.Version > v);
        m.RecalculateBounds();
        Assert.Equal(new Vector3(9, 9, 9), m.Bounds.Max);
    }

    [Fact]
    public void Sub_meshes_keep_their_own_index_ranges()
    {
        var m = new Mesh { Vertices = new Vector3[6] };
        m.SetSubMeshes([0, 1, 2], [3, 4, 5, 0, 1, 2]);
        Assert.Equal(2, m.SubMeshCount);
        Assert.Equal([3, 4, 5, 0, 1, 2], m.GetTriangles(1));
        // Triangles spans both existing ranges, 3 + 6 = 9 indices, and the new sub-mesh gets all
        // of them. Asking for a sub-mesh that does not exist, such as 7, gives an empty result.
        m.AddSubMesh(m.Triangles);
        Assert.Equal(3, m.SubMeshCount);
        Assert.Equal(9, m.GetSubMesh(2).IndexCount);
        Assert.Empty(m.GetTriangles(7));
    }

    [Fact]
    public void Cylinder_rims_share_exact_positions_so_smoothing_closes_them()
    {
        var m = new Mesh();
        m.CopyFrom(Mesh.Primitive(PrimitiveType.Cylinder));
        m.BakeSmoothNormalsToUv3();
        for (int i = 0; i < m.VertexCount; i++)
        {
            Vector3 p = m.Vertices[i];
            // Keeps only the rims: the caps lie at y = 1 and y = -1, and the 0.4 limit skips the
            // cap centres while the rim sits at radius 0.5.
            if (MathF.Abs(MathF.Abs(p.Y) - 1f) > 1e-6f || new Vector2(p.X, p.Z).Length() < 0.4f) continue;
            // Rim vertices get the side and cap normals averaged: half up (or down), half out.
            Assert.True(MathF.Abs(MathF.Abs(m.Uv3![i].Y) - MathF.Sqrt(0.5f)) < 1e-3f, $"vertex {i} at {p}: {m.Uv3[i]}");
        }
    }

    [Fact]
    public void Smoothed_normals_in_uv3_average_the_faces_meeting_at_a_corner()
    {
        var m = new Mesh();
        m.CopyFrom(Mesh.Primitive(PrimitiveType.Box));
        m.BakeSmoothNormalsToUv3();
        // The faces meeting here have normals +X, +Y and +Z. Their sum (1,1,1) normalises to about
        // 0.577 on each axis.
        Vector3 expected = Vector3.Normalize(Vector3.One);
        // Exact comparison works because 0.5 has an exact binary form; the first vertex found at
        // the corner is enough.
        int corner = Array.FindIndex(m.Vertices, v => v == new Vector3(0.5f, 0.5f, 0.5f));
        Assert.True(corner >= 0);
        Assert.True(Vector3.Distance(expected, m.Uv3![corner]) < 1e-5f);
        Assert.Equal(m.VertexCount, m.Uv3.Length);
    }
}
