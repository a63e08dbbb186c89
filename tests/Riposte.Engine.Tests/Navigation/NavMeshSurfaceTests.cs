/*
 * Checks how a NavMeshSurface component turns the colliders of a world into navigation data and
 * hands it to that world's NavigationSystem. Each test sets up a scene with the Box and Surface
 * helpers, calls BuildNavMesh, UpdateNavMesh or just CollectSources, and then looks at the number
 * of sources or queries the system. A build sees only the colliders present when it starts, so the
 * scene has to be ready first. A background update also needs the world to be stepped before its
 * result is in use.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Navigation;
using Riposte.Engine.Physics;

namespace Riposte.Engine.Tests.Navigation;

public sealed class NavMeshSurfaceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no colliders or navigation data
    /// carry over; Dispose then tears the world down.
    /// </summary>
    readonly World world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Returns the collider so that a test can go on to make it a trigger, scale it, move it to
    /// another layer or give it a parent before building.
    /// </summary>
    BoxCollider Box(string name, Vector3 center, Vector3 size, float yawDeg = 0)
    {
        var go = new GameObject(name, world);
        go.Transform.Position = center;
        go.Transform.Rotation = MathUtil.Euler(0, yawDeg, 0);
        var b = go.AddComponent<BoxCollider>();
        b.Size = size;
        return b;
    }

    /// <summary>
    /// Only creates and configures the component; nothing is baked until the test asks for it.
    /// </summary>
    NavMeshSurface Surface(Action<NavMeshSurface>? setup = null)
    {
        var s = new GameObject("surface", world).AddComponent<NavMeshSurface>();
        setup?.Invoke(s);
        return s;
    }

    /// <summary>
    /// The straight line between them runs along z = 0, so an obstacle at the origin with some
    /// depth in z forces a detour.
    /// </summary>
    static readonly Vector3 Start = new(-6, 0, 0), Goal = new(6, 0, 0);

    [Fact]
    public void Only_static_solid_colliders_on_the_masked_layers_block_the_way()
    {
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // Each of these stands across the straight line and would bend the path if it were collected.
        var moving = Box("crate", new Vector3(-2, 1, 0), new Vector3(1, 2, 6));
        moving.GameObject.AddComponent<Rigidbody>();
        Box("trigger", new Vector3(0, 1, 0), new Vector3(1, 2, 6)).IsTrigger = true;
        var ignored = Box("ignored", new Vector3(2, 1, 0), new Vector3(1, 2, 6));
        ignored.GameObject.Layer = 8;
        // This object has no Rigidbody of its own; it counts as moving only because its parent has
        // one.
        var child = new GameObject("carried", world);
        child.Transform.SetParent(moving.Transform, false);
        child.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 6);
        // Clears bit 8 and keeps the others, so only the "ignored" box is filtered out by layer.
        var surface = Surface(s => s.LayerMask = ~(1 << 8));

        var collected = new List<NavMeshBuildSource>();
        Assert.Equal(1, surface.CollectSources(collected));   // the floor only
        surface.BuildNavMesh();
        var path = new NavMeshPath();
        Assert.True(NavigationSystem.Of(world).CalculatePath(Start, Goal, path));

        // Two corners mean a straight line, so none of the other boxes reached the bake.
        Assert.Equal(2, path.CornerCount);
        Assert.Same(surface.Data, NavigationSystem.Of(world).Data);
    }

    [Fact]
    public void Boxes_keep_their_rotation_and_scale()
    {
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // A 1 x 1 box scaled to 6 long, turned 90 degrees: a wall across x = 0 from z = -3 to 3.
        var wall = Box("wall", new Vector3(0, 1, 0), Vector3.One, yawDeg: 90);
        wall.Transform.LocalScale = new Vector3(6, 2, 1);
        var surface = Surface();

        surface.BuildNavMesh();
        var path = new NavMeshPath();
        NavigationSystem.Of(world).CalculatePath(Start, Goal, path);

        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.True(NavTestGeometry.ClearanceFromBox(path.Corners, 0, 0, 0.5f, 3) >= 0.45f);
        // Going round the wall takes about 14 m. If the rotation were lost the way would be about
        // 12.4 m, and without the scale about 12.2 m, so 13.5 tells these apart.
        Assert.True(path.Length > 13.5f, $"path of {path.Length:F2} m should go round the 6 m wall");
    }

    [Fact]
    public void Mesh_colliders_give_their_triangles_in_world_space()
    {
        // A terrain-like chunk: a 20 x 20 quad, moved up by 3 with its object.
        var go = new GameObject("chunk", world);
        go.Transform.Position = new Vector3(0, 3, 0);
        var mesh = go.AddComponent<MeshCollider>();
        mesh.SetMesh([new(-10, 0, -10), new(-10, 0, 10), new(10, 0, 10), new(10, 0, -10)], [0, 1, 2, 0, 2, 3]);
        var surface = Surface();

        surface.BuildNavMesh();

        // If the triangles stayed in local space the surface would be at y = 0, 3.5 m below this
        // point and out of the 1 m radius.
        Assert.True(NavigationSystem.Of(world).SamplePosition(new Vector3(1, 3.5f, 1), 1, out NavMeshHit hit));
        Assert.Equal(3f, hit.Position.Y, 0.01f);
    }

    [Fact]
    public void Capsules_and_spheres_block_by_their_boxes_along_their_axis()
    {
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // A log lying along x, 6 m long, and a ball; neither leaves room under it.
        var log = new GameObject("log", world);
        log.Transform.Position = new Vector3(0, 0.5f, 0);
        var c = log.AddComponent<CapsuleCollider>();
        // Direction 0 lays the capsule along x. Height includes the round ends, so its box is 6 m
        // long and 1 m wide, the half sizes 3 and 0.5 used below.
        c.Direction = 0;
        c.Radius = 0.5f;
        c.Height = 6f;
        var ball = new GameObject("ball", world);
        ball.Transform.Position = new Vector3(6, 1, 6);
        ball.AddComponent<SphereCollider>().Radius = 1f;
        var surface = Surface();

        surface.BuildNavMesh();
        var nav = NavigationSystem.Of(world);
        var path = new NavMeshPath();
        nav.CalculatePath(new Vector3(0, 0, -4), new Vector3(0, 0, 4), path);

        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.True(NavTestGeometry.ClearanceFromBox(path.Corners, 0, 0, 3, 0.5f) >= 0.45f, "the path goes round the log's ends");
        Assert.False(nav.SamplePosition(new Vector3(2.5f, 0, 0), 0.3f, out _));
        Assert.False(nav.SamplePosition(new Vector3(6, 0, 6), 0.5f, out _));
        // Walkable floor starts 1 m from the log's axis (0.5 m half width plus the radius). A log
        // laid along z by mistake would cover this point.
        Assert.True(nav.SamplePosition(new Vector3(0, 0, 1.5f), 0.1f, out _));
    }

    [Fact]
    public void Children_mode_collects_only_below_the_surface()
    {
        var surface = Surface(s => s.CollectObjects = NavMeshCollectObjects.Children);
        var floor = Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        floor.Transform.SetParent(surface.Transform);
        // Not a child of the surface, so it must be left out although it stands on the collected
        // floor.
        Box("outside", new Vector3(0, 1, 0), new Vector3(1, 2, 6));

        var collected = new List<NavMeshBuildSource>();
        Assert.Equal(1, surface.CollectSources(collected));
    }

    [Fact]
    public void Update_picks_up_a_building_spawned_at_run_time()
    {
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var surface = Surface();
        surface.BuildNavMesh();
        NavMeshData first = surface.Data!;
        NavMeshBuildOperation? seen = null;
        surface.UpdateCompleted += (_, op) => seen = op;

        Box("building", new Vector3(0, 2, 0), new Vector3(4, 4, 8));
        NavMeshBuildOperation update = surface.UpdateNavMesh();
        // UpdateNavMesh returns before the new data is in use, and queries go on being answered
        // from the old data until the swap.
        Assert.True(surface.IsUpdating);
        Assert.Same(first, NavigationSystem.Of(world).Data);   // still the old one
        // Waits only for the background work. The swap itself happens during world steps, so the
        // loop below must run SwapDelayFrames of them before the operation counts as applied.
        update.WaitForWorker();
        for (int i = 0; i < NavigationSystem.Of(world).SwapDelayFrames; i++) world.Step(1f / 60f);

        Assert.Same(update, seen);
        Assert.True(update.Applied);
        Assert.NotSame(first, surface.Data);
        // The building covers 2 m to each side in x and 4 m in z, so a 0.5 m search from its
        // centre can no longer reach the floor.
        Assert.False(NavigationSystem.Of(world).SamplePosition(new Vector3(0, 0, 0), 0.5f, out _));
    }

    [Fact]
    public void Destroying_the_surface_removes_its_data()
    {
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var surface = Surface();
        surface.BuildNavMesh();

        world.Destroy(surface.GameObject);
        // The removal is checked only after a step, which gives the world a frame to carry out the
        // destruction.
        world.Step(1f / 60f);

        Assert.Null(NavigationSystem.Of(world).Data);
    }
}
