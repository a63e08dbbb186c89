/*
 * Checks collider geometry without stepping the world: bounds, closest points, capsule axes,
 * scaling and rejected mesh data. Each test builds a shape, changes its properties or its
 * Transform and reads the result at once, either from the collider itself or through a raycast,
 * which shows that the physics shape has followed the change.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;

namespace Riposte.Engine.Tests.Physics;

public sealed class ColliderTests
{
    [Fact]
    public void Bounds_follow_size_centre_rotation_and_scale()
    {
        using var s = new PhysicsScene();
        var go = new GameObject("Box", s.World);
        go.Transform.Position = new Vector3(1, 2, 3);
        go.Transform.LocalScale = new Vector3(2, 2, 2);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 2, 3);
        box.Center = new Vector3(0, 0.5f, 0);
        // The scale of 2 applies to the centre offset as well as the size: 0.5 up becomes 1, so y
        // is 2 + 1 = 3, and the size (1, 2, 3) becomes (2, 4, 6).
        Assert.Equal(new Vector3(1, 3, 3), box.Bounds.Center);
        Assert.Equal(new Vector3(2, 4, 6), box.Bounds.Size);
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Bounds b = box.Bounds;
        // A quarter turn about Y swaps the X and Z extents, 2 and 6.
        Assert.Equal(6f, b.Size.X, 4);
        Assert.Equal(2f, b.Size.Z, 4);

        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        Assert.Equal(new Vector3(2, 2, 2), sphere.Bounds.Size);
        // Scaled to radius 1 around x = 1, the sphere spans x 0 to 2, so 1.9 is just inside.
        Assert.True(sphere.Bounds.Contains(new Vector3(1.9f, 2, 3)));
        Assert.False(sphere.Bounds.Intersects(new Bounds(new Vector3(10, 0, 0), Vector3.One)));
    }

    /// <summary>
    /// The first word of each name picks the shape, at its default size around the origin. A query
    /// point inside the shape is its own closest point.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> ClosestCases => new()
    {
        { "box face", new Vector3(5, 0, 0), new Vector3(0.5f, 0, 0) },
        { "box corner", new Vector3(5, 5, 5), new Vector3(0.5f, 0.5f, 0.5f) },
        { "box inside", new Vector3(0.1f, 0.2f, 0), new Vector3(0.1f, 0.2f, 0) },
        { "sphere", new Vector3(0, 0, 4), new Vector3(0, 0, 0.5f) },
        { "sphere inside", new Vector3(0, 0.1f, 0), new Vector3(0, 0.1f, 0) },
        { "capsule side", new Vector3(3, 0.5f, 0), new Vector3(0.5f, 0.5f, 0) },
        { "capsule cap", new Vector3(0, 5, 0), new Vector3(0, 1f, 0) },
    };

    [Theory]
    [MemberData(nameof(ClosestCases))]
    public void Closest_point_is_exact_for_primitives(string kind, Vector3 query, Vector3 expected)
    {
        using var s = new PhysicsScene();
        var go = new GameObject("Shape", s.World);
        Collider c = kind.Split(' ')[0] switch
        {
            "box" => go.AddComponent<BoxCollider>(),
            "sphere" => go.AddComponent<SphereCollider>(),
            _ => go.AddComponent<CapsuleCollider>(),   // radius 0.5, height 2: segment y in [-0.5, 0.5]
        };
        Vector3 p = c.ClosestPoint(query);
        Assert.True(Vector3.Distance(expected, p) < 1e-4f, $"{kind}: {p}");
    }

    [Theory]
    [InlineData(0, 2f, 0.5f)]
    [InlineData(1, 0.5f, 2f)]
    [InlineData(2, 0.5f, 0.5f)]
    public void Capsule_direction_sets_its_long_axis(int direction, float sizeX, float sizeY)
    {
        using var s = new PhysicsScene();
        var cap = new GameObject("Capsule", s.World).AddComponent<CapsuleCollider>();
        cap.Radius = 0.25f;
        cap.Direction = direction;
        // With radius 0.25 the capsule is 0.5 m across and, at the default height, 2 m long.
        // Direction 2 puts the length along Z, so X and Y are both 0.5.
        Assert.Equal(sizeX, cap.Bounds.Size.X, 4);
        Assert.Equal(sizeY, cap.Bounds.Size.Y, 4);
        // the ray along X meets the capsule's surface at half its X size
        Assert.True(s.Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out RaycastHit hit));
        Assert.Equal(5f - sizeX / 2f, hit.Distance, 3);
    }

    [Fact]
    public void Scale_and_size_changes_apply_to_the_shape()
    {
        using var s = new PhysicsScene();
        var go = s.Sphere("Ball", Vector3.Zero, 0.5f);
        Assert.True(s.Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out RaycastHit hit));
        Assert.Equal(4.5f, hit.Distance, 3);
        // The radius becomes 0.5 * 2 = 1, so the ray from x = -5 meets the sphere after 4 m. With
        // radius 1 below it becomes 2 and the distance 3.
        go.Transform.LocalScale = new Vector3(2, 1, 1);   // the largest axis scales the radius
        Assert.True(s.Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out hit));
        Assert.Equal(4f, hit.Distance, 3);
        go.GetComponent<SphereCollider>()!.Radius = 1f;
        Assert.True(s.Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out hit));
        Assert.Equal(3f, hit.Distance, 3);
    }

    [Fact]
    public void Bad_mesh_data_logs_and_leaves_an_empty_mesh()
    {
        using var s = new PhysicsScene();
        // The capture has to be in place before SetMesh, which logs the error.
        using var logs = new LogCapture();
        var mesh = new GameObject("Chunk", s.World).AddComponent<MeshCollider>();
        // Index 7 is past the three vertices. The whole mesh is refused, so the ray through the
        // triangle's area hits nothing, and the one error names the object and the index.
        mesh.SetMesh(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, new[] { 0, 1, 7 });
        Assert.Equal(0, mesh.TriangleCount);
        Assert.False(s.Physics.Raycast(new Vector3(0.1f, 1, 0.1f), -Vector3.UnitY, out _));
        Assert.Single(logs.Of(LogLevel.Error), m => m.Contains("Chunk") && m.Contains("index 7"));
    }
}
