/*
 * Checks rays, sphere casts and overlap tests against small static scenes, mostly without stepping
 * the world. Corridor and Quad build the shared scenes, and the caller disposes them. The tests
 * compare which colliders are reported, in what order and at what distance, under layer masks,
 * trigger settings, back-face settings and disabled colliders. Expected distances are worked out
 * from the faces of the boxes, not their centres. The last test runs the queries repeatedly and
 * checks that they allocate nothing.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;

namespace Riposte.Engine.Tests.Physics;

public sealed class QueryTests
{
    /// <summary>
    /// These are layer numbers. Queries take bit masks, so the tests pass 1 &lt;&lt; Walls and not
    /// Walls.
    /// </summary>
    const int Walls = 8, Enemies = 9;

    /// <summary>Along +Z from the origin: a trigger at z 2, an enemy box at z 4, a wall at z 6.</summary>
    static PhysicsScene Corridor()
    {
        // Along the axis the near faces are at z 1.75 for the zone, 3.5 for the enemy and 5.9 for
        // the wall. The distances used in the tests follow from these.
        var s = new PhysicsScene();
        s.Box("Zone", new Vector3(0, 0, 2), new Vector3(2, 2, 0.5f), trigger: true);
        s.Box("Enemy", new Vector3(0, 0, 4), new Vector3(1, 1, 1), layer: Enemies);
        s.Box("Wall", new Vector3(0, 0, 6), new Vector3(4, 4, 0.2f), layer: Walls);
        return s;
    }

    /// <summary>
    /// The columns are a label for failures, the layer mask, the trigger choice of the call, the
    /// world-wide trigger flag and the name of the nearest hit, where null means no hit. A choice
    /// made in the call overrides the flag; UseGlobal follows it.
    /// </summary>
    public static TheoryData<string, int, QueryTriggers, bool, string?> RayCases => new()
    {
        { "default: triggers ignored", Layers.AllLayers, QueryTriggers.UseGlobal, false, "Enemy" },
        { "collide: trigger first", Layers.AllLayers, QueryTriggers.Collide, false, "Zone" },
        { "global flag on", Layers.AllLayers, QueryTriggers.UseGlobal, true, "Zone" },
        { "global on, ignore wins", Layers.AllLayers, QueryTriggers.Ignore, true, "Enemy" },
        { "walls only", 1 << Walls, QueryTriggers.UseGlobal, false, "Wall" },
        { "mask with no collider", 1 << 20, QueryTriggers.Collide, false, null },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void Ray_and_sphere_casts_honour_layer_mask_and_triggers(string why, int mask, QueryTriggers triggers, bool global, string? expected)
    {
        using var s = Corridor();
        s.Physics.QueriesHitTriggers = global;
        bool ray = s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit, 100f, mask, triggers);
        bool sphere = s.Physics.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitZ, out RaycastHit sphereHit, 100f, mask, triggers);
        Assert.True(ray == (expected is not null), why);
        Assert.True(sphere == (expected is not null), why);
        if (expected is null) return;
        Assert.Equal(expected, hit.Collider.Name);
        Assert.Equal(expected, sphereHit.Collider.Name);
        // The normal points back at the caster, against the ray.
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        // The ray starts at the origin and runs along +Z, so the distance equals the z of the hit
        // point.
        Assert.Equal(hit.Point.Z, hit.Distance, 4);
    }

    [Fact]
    public void Max_distance_stops_the_ray_and_zero_direction_hits_nothing()
    {
        using var s = Corridor();
        // The enemy's face is at 3.5, beyond a limit of 3 but within 3.6.
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 3f));
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ * 7f, out RaycastHit hit, 3.6f));   // direction need not be unit
        // Distance is in metres whatever the length of the direction. Measured in multiples of the
        // direction it would be 3.5 / 7 = 0.5.
        Assert.Equal(3.5f, hit.Distance, 4);
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
        Assert.False(s.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.Zero, out _));
        Assert.Empty(s.Physics.SphereCastAll(Vector3.Zero, 0.5f, Vector3.Zero));
    }

    [Fact]
    public void All_hits_come_nearest_first_and_non_alloc_drops_the_farthest()
    {
        using var s = new PhysicsScene();
        for (int i = 0; i < 5; i++) s.Box("B" + i, new Vector3(0, 0, 2 + 2 * i), new Vector3(1, 1, 0.5f));
        RaycastHit[] all = s.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(new[] { "B0", "B1", "B2", "B3", "B4" }, all.Select(h => h.Collider.Name));

        // Three places for five boxes: the return value is the number written, and the two
        // farthest boxes are the ones left out.
        var buffer = new RaycastHit[3];
        Assert.Equal(3, s.Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, buffer));
        Assert.Equal(new[] { "B0", "B1", "B2" }, buffer.Select(h => h.Collider.Name));

        // Emptied so that the results of the ray cannot pass for those of the sphere cast.
        Array.Clear(buffer);
        Assert.Equal(3, s.Physics.SphereCastNonAlloc(Vector3.Zero, 0.3f, Vector3.UnitZ, buffer));
        Assert.Equal(new[] { "B0", "B1", "B2" }, buffer.Select(h => h.Collider.Name));
        Assert.Equal(5, s.Physics.SphereCastAll(Vector3.Zero, 0.3f, Vector3.UnitZ).Length);

        var colliders = new Collider[2];
        // Only the count is checked here, since nothing in this test fixes which two of the five
        // overlapping colliders fill the buffer.
        Assert.Equal(2, s.Physics.OverlapSphereNonAlloc(new Vector3(0, 0, 6), 10f, colliders));
        Assert.Equal(5, s.Physics.OverlapSphere(new Vector3(0, 0, 6), 10f).Length);
    }

    // The line runs along +Z at x = 0; the wall's face is `gap` beside it. A radius-0.05 cast must be stopped by a
    // face exactly 0.05 away; a ray never is.
    [Theory]
    [InlineData(0.03f, true)]
    [InlineData(0.05f, true)]
    [InlineData(0.06f, false)]
    public void Sphere_cast_is_blocked_by_a_wall_one_radius_beside_the_line(float gap, bool blocked)
    {
        using var s = new PhysicsScene();
        // The box is 1 m wide and centred at gap + 0.5, which puts its near face at x = gap.
        s.Box("Wall", new Vector3(gap + 0.5f, 0, 5), new Vector3(1, 2, 1));
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 20f));
        // At a gap of 0.05 the sphere's side only grazes the face, and this still counts as a hit.
        // At 0.06 it passes.
        bool hit = s.Physics.SphereCast(Vector3.Zero, 0.05f, Vector3.UnitZ, out RaycastHit h, 20f);
        Assert.Equal(blocked, hit);
        if (blocked) Assert.Equal("Wall", h.Collider.Name);
    }

    [Fact]
    public void Nearest_hit_casts_skip_shapes_they_start_in_and_all_hits_sweeps_report_them_first()
    {
        using var s = new PhysicsScene();
        s.Box("Head", Vector3.Zero, Vector3.One);              // the caster's own collider around the start
        s.Box("Wall", new Vector3(0, 0, 5), new Vector3(4, 4, 0.2f));
        // This start is inside the Head box, which spans z -0.5 to 0.5.
        var origin = new Vector3(0, 0, 0.2f);
        Assert.True(s.Physics.SphereCast(origin, 0.05f, Vector3.UnitZ, out RaycastHit hit, 10f));
        Assert.Equal("Wall", hit.Collider.Name);
        // The wall's face is at 4.9. The sphere's centre starts at 0.2 and stops one radius short
        // of the face, so it travels 4.65.
        Assert.Equal(4.9f - 0.2f - 0.05f, hit.Distance, 2);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        Assert.True(s.Physics.Raycast(origin, Vector3.UnitZ, out hit, 10f));
        Assert.Equal("Wall", hit.Collider.Name);
        // Within 1 m there is only the box around the start, and that one is skipped, so the cast
        // finds nothing.
        Assert.False(s.Physics.SphereCast(origin, 0.05f, Vector3.UnitZ, out _, 1f));
        // The centre at z = 0.6 is outside the Head box, but the radius of 0.3 reaches back over
        // its face at 0.5, so the sweep starts in overlap.
        RaycastHit[] all = s.Physics.SphereCastAll(new Vector3(0, 0, 0.6f), 0.3f, Vector3.UnitZ, 10f);
        Assert.Equal(new[] { "Head", "Wall" }, all.Select(h => h.Collider.Name));
        Assert.Equal(0f, all[0].Distance);
        // A shape overlapped at the start has distance 0 and the reversed cast direction as its
        // normal. The box's own nearest face would give +Z instead.
        Assert.Equal(-Vector3.UnitZ, all[0].Normal);
        var buffer = new RaycastHit[500];
        Assert.Equal(2, s.Physics.SphereCastNonAlloc(new Vector3(0, 0, 0.6f), 0.3f, Vector3.UnitZ, buffer, 10f));
        Assert.Equal("Head", buffer[0].Collider.Name);
    }

    /// <summary>
    /// A flat 10 m square at y = 0 made of two triangles that share the diagonal x = z. The caller
    /// disposes the scene.
    /// </summary>
    static PhysicsScene Quad()
    {
        var s = new PhysicsScene();
        var go = new GameObject("Ground", s.World);
        var mesh = go.AddComponent<MeshCollider>();
        // counter-clockwise seen from above: the front face points up
        mesh.SetMesh(new[] { new Vector3(-5, 0, -5), new Vector3(-5, 0, 5), new Vector3(5, 0, 5), new Vector3(5, 0, -5) },
            new[] { 0, 1, 2, 0, 2, 3 });
        return s;
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void Rays_hit_mesh_back_faces_unless_turned_off(bool fromAbove, bool backfaces, bool expected)
    {
        using var s = Quad();
        s.Physics.QueriesHitBackfaces = backfaces;
        Vector3 origin = new(1, fromAbove ? 3 : -3, -2);   // off the shared diagonal
        bool hit = s.Physics.Raycast(origin, fromAbove ? -Vector3.UnitY : Vector3.UnitY, out RaycastHit h);
        Assert.Equal(expected, hit);
        if (!hit) return;
        Assert.Equal(3f, h.Distance, 4);
        // The normal turns towards the side the ray came from, so a hit from below reports -Y
        // although the triangle faces up.
        Assert.Equal(fromAbove ? Vector3.UnitY : -Vector3.UnitY, h.Normal);
        Assert.IsType<MeshCollider>(h.Collider);
        // One hit for the whole mesh: the ray crosses a single triangle, and the front and back of
        // it are not reported separately.
        Assert.Single(s.Physics.RaycastAll(origin, fromAbove ? -Vector3.UnitY : Vector3.UnitY));
    }

    [Fact]
    public void Box_rests_on_a_mesh_floor()
    {
        using var s = Quad();
        var crate = s.Box("Crate", new Vector3(0, 2, 0), Vector3.One, dynamic: true);
        // Three seconds is ample for the 1.5 m fall and for settling at half the crate's height.
        s.Step(150);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
    }

    [Fact]
    public void Overlap_and_check_sphere_find_touching_colliders_only()
    {
        using var s = Corridor();
        // The sphere spans z 3 to 5. The zone ends at 2.25 and the wall begins at 5.9, so neither
        // is touched even with triggers included.
        Collider[] near = s.Physics.OverlapSphere(new Vector3(0, 0, 4), 1f, triggers: QueryTriggers.Collide);
        Assert.Equal(new[] { "Enemy" }, near.Select(c => c.Name));
        // Around z = 3 the sphere spans 2 to 4 and reaches both the zone and the enemy. The
        // default call below leaves the zone out because it is a trigger.
        Assert.Equal(new[] { "Zone", "Enemy" }, s.Physics.OverlapSphere(new Vector3(0, 0, 3), 1f, triggers: QueryTriggers.Collide).Select(c => c.Name));
        Assert.Equal(new[] { "Enemy" }, s.Physics.OverlapSphere(new Vector3(0, 0, 3), 1f).Select(c => c.Name));
        // The wall's face is at 5.9: 5.5 + 0.5 = 6.0 reaches it, while 5.5 + 0.35 = 5.85 does not.
        Assert.True(s.Physics.CheckSphere(new Vector3(0, 0, 5.5f), 0.5f, 1 << Walls));
        Assert.False(s.Physics.CheckSphere(new Vector3(0, 0, 5.5f), 0.35f, 1 << Walls));
        Assert.False(s.Physics.CheckSphere(new Vector3(0, 0, 4), 1f, 1 << Walls));
    }

    [Fact]
    public void Disabled_colliders_are_never_hit()
    {
        using var s = Corridor();
        var enemy = GameObject.Find("Enemy")!.GetComponent<BoxCollider>()!;
        enemy.Enabled = false;
        // No step runs between the change and the query, so disabling must take effect at once.
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));
        Assert.Equal("Wall", hit.Collider.Name);
        Assert.Empty(s.Physics.OverlapSphere(new Vector3(0, 0, 4), 0.6f));
        enemy.GameObject.SetActive(false);
        // Enabling the collider is not enough while its object is inactive. It can be hit only
        // when both are on, as the last ray shows.
        enemy.Enabled = true;
        Assert.Equal("Wall", s.Physics.SphereCastAll(Vector3.Zero, 0.1f, Vector3.UnitZ).Single().Collider.Name);
        enemy.GameObject.SetActive(true);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal("Enemy", hit.Collider.Name);
    }

    [Fact]
    public void Hit_on_a_compound_body_reports_the_child_collider_with_its_tag()
    {
        using var s = new PhysicsScene();
        var enemy = new GameObject("Enemy", s.World) { Tag = "Enemy" };
        enemy.Transform.Position = new Vector3(0, 0, 5);
        var rb = enemy.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var torso = new GameObject("Torso", s.World) { Tag = "Body", Layer = 10 };
        torso.Transform.SetParent(enemy.Transform, worldPositionStays: false);
        torso.AddComponent<CapsuleCollider>();
        var head = new GameObject("Head", s.World) { Tag = "Head", Layer = 11 };
        head.Transform.SetParent(enemy.Transform, worldPositionStays: false);
        head.Transform.LocalPosition = new Vector3(0, 1.3f, 0);
        head.AddComponent<SphereCollider>().Radius = 0.25f;

        // At y = 1.3 the ray passes above the torso, whose capsule ends at y = 1, and goes through
        // the head's centre.
        Assert.True(s.Physics.Raycast(new Vector3(0, 1.3f, 0), Vector3.UnitZ, out RaycastHit hit));
        Assert.Equal("Head", hit.Collider.Tag);
        // The hit gives the child as Collider but the parent as Rigidbody and GameObject, so tags
        // such as "Head" must be read from the collider.
        Assert.Equal(rb, hit.Rigidbody);
        Assert.Equal(enemy, hit.GameObject);
        // The head's centre is 5 m away and its radius is 0.25, so its surface is met at 4.75.
        Assert.Equal(4.75f, hit.Distance, 3);

        Assert.True(s.Physics.Raycast(new Vector3(0, 0.2f, 0), Vector3.UnitZ, out hit));
        Assert.Equal("Body", hit.Collider.Tag);
        // With radius 0.1 the sweep reaches down to y = 1.2, still above the torso, so only the
        // head can be hit.
        Assert.True(s.Physics.SphereCast(new Vector3(0, 1.3f, 0), 0.1f, Vector3.UnitZ, out hit));
        Assert.Equal("Head", hit.Collider.Tag);
        // the mask tests the child's own layer: only the torso's layer, at head height, hits nothing
        Assert.False(s.Physics.Raycast(new Vector3(0, 1.3f, 0), Vector3.UnitZ, out _, 100f, 1 << 10));
    }

    [Fact]
    public void Queries_do_not_allocate()
    {
        using var s = Corridor();
        // The buffers are made once, outside the measured code, so that they do not count as
        // allocations of the queries.
        var hits = new RaycastHit[4];
        var cols = new Collider[4];
        void Run()
        {
            for (int i = 0; i < 200; i++)
            {
                // The start moves at most 0.2 m sideways, so every ray still meets the enemy,
                // which is 0.5 m wide to each side.
                s.Physics.Raycast(new Vector3(0.001f * i, 0, 0), Vector3.UnitZ, out _, 100f);
                s.Physics.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitZ, out _, 100f, triggers: QueryTriggers.Collide);
                s.Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, hits);
                s.Physics.SphereCastNonAlloc(Vector3.Zero, 0.2f, Vector3.UnitZ, hits);
                s.Physics.OverlapSphereNonAlloc(new Vector3(0, 0, 4), 3f, cols);
                s.Physics.CheckSphere(new Vector3(0, 0, 4), 1f);
            }
        }
        // A first run outside the measurement takes any one-off allocations, such as those of
        // first use, out of the result.
        Run();
        Assert.Equal(0, Allocations.Least(Run));
    }
}
