/*
 * Checks path finding, point sampling and ray casting on baked navigation surfaces, and how the
 * builder copes with bad or huge input. Most tests describe a small arena with NavTestGeometry,
 * bake it with the default settings through the Query helper, ask one or two questions and compare
 * the answers with distances worked out by hand. With those defaults a walkable edge lies 0.5 m
 * (the agent radius) inside a floor's rim or outside a wall's face, which is where many expected
 * numbers come from. CalculatePath returns true for a partial path too, so tests check Status
 * separately from the return value.
 */
using System.Numerics;
using Riposte.Engine.Navigation;

namespace Riposte.Engine.Tests.Navigation;

public sealed class NavMeshQueryTests
{
    /// <summary>
    /// Bakes with the default settings, so the 0.5 m radius and 2 m agent height behind the
    /// expected values hold for each test that uses it. Tests of other settings or of empty input
    /// call NavMeshBuilder directly.
    /// </summary>
    static NavMeshQuery Query(params NavMeshBuildSource[] sources) => new(NavTestGeometry.Build(sources));

    [Fact]
    public void Path_around_a_wall_keeps_the_agent_radius_clear_and_is_close_to_the_shortest()
    {
        // A 2 x 6 wall between start and goal: the way round passes an end of the wall.
        var q = Query(NavTestGeometry.Floor(), NavTestGeometry.Block(0, 0, 2, 6));
        var path = new NavMeshPath();

        Assert.True(q.CalculatePath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), path));

        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        // The two end points alone make 2 corners, so 3 is the least that proves a bend.
        Assert.True(path.CornerCount >= 3, $"expected bends, got {path.CornerCount} corners");
        Assert.Equal(new Vector3(-5, 0, 0), path[0]);
        Assert.Equal(new Vector3(5, 0, 0), path.LastCorner);
        float clearance = NavTestGeometry.ClearanceFromBox(path.Corners, 0, 0, 1, 3);
        // The radius is 0.5 m; the 0.05 m allowance covers rounding in the grid and in the sampled
        // distance.
        Assert.True(clearance >= 0.45f, $"path comes {clearance:F2} m from the wall");
        // Round a wall end at radius 0.5: 2 * |(3.5, 3.5)| + 3.
        float shortest = 2 * MathF.Sqrt(3.5f * 3.5f * 2) + 3;
        // The wall grown by the radius has corners at (±1.5, ±3.5), so each slanted leg is (3.5,
        // 3.5), or 4.95 m, and the part along the wall end is 3 m. That makes 12.9 m, and lengths
        // from about 12.6 to 14.2 m pass.
        Assert.InRange(path.Length, shortest * 0.98f, shortest * 1.1f);
    }

    [Fact]
    public void Open_floor_path_is_one_straight_segment()
    {
        // The block spans z from 5 to 7, so even grown by the radius it starts at 4.5, while the
        // path stays at z <= 2. It puts an obstacle into the surface without touching the line,
        // which must still come out as a single segment.
        var q = Query(NavTestGeometry.Floor(), NavTestGeometry.Block(0, 6, 2, 2));
        var path = new NavMeshPath();

        Assert.True(q.CalculatePath(new Vector3(-6, 0, -3), new Vector3(7, 0, 2), path));

        Assert.Equal(2, path.CornerCount);
        Assert.Equal(Vector3.Distance(new Vector3(-6, 0, -3), new Vector3(7, 0, 2)), path.Length, 3);
    }

    [Fact]
    public void Maze_path_threads_every_gap_without_touching_walls()
    {
        // Three walls across the arena, gaps alternating between the two sides.
        var walls = new[] { (x: -4f, gapSide: 1f), (x: 0f, gapSide: -1f), (x: 4f, gapSide: 1f) };
        var sources = new List<NavMeshBuildSource> { NavTestGeometry.Floor() };
        // Each wall is 16 m long on a 20 m floor and shifted 2 m away from its gap. For side = 1
        // it covers z from -10 to 6 and leaves a gap from 6 to 10, of which 6.5 to 9.5 remains
        // walkable after the radius is taken off.
        foreach (var (x, side) in walls) sources.Add(NavTestGeometry.Block(x, -side * 2, 1, 16));
        var q = new NavMeshQuery(NavTestGeometry.Build(sources.ToArray()));
        var path = new NavMeshPath();

        Assert.True(q.CalculatePath(new Vector3(-8, 0, 0), new Vector3(8, 0, 0), path));

        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        foreach (var (x, side) in walls)
            Assert.True(NavTestGeometry.ClearanceFromBox(path.Corners, x, -side * 2, 0.5f, 8) >= 0.45f);
        // Start, goal and at least one bend for each of the three walls.
        Assert.True(path.CornerCount >= 5);
    }

    [Theory]
    [InlineData(4f, NavMeshPathStatus.Complete)]    // about 27 degrees
    [InlineData(1.1f, NavMeshPathStatus.Partial)]   // about 61 degrees: too steep
    public void Ramp_to_a_platform_is_walkable_only_up_to_the_slope_limit(float run, NavMeshPathStatus expected)
    {
        // Platform 2 m high from x = run to run + 4; the ramp climbs to it from x = 0.
        var q = Query(
            NavTestGeometry.Floor(-10, 20),
            NavMeshBuildSource.Box(new Vector3(run + 2, 1, 0), Quaternion.Identity, new Vector3(4, 2, 6)),
            NavTestGeometry.Ramp(0, run, 2));
        var path = new NavMeshPath();
        // The goal lies on the platform top, past the ramp's end. The platform's sides are 2 m
        // high, so the ramp is the only way up.
        var goal = new Vector3(run + 2.5f, 2, 0);

        // True in both cases: a ramp that is too steep gives a partial path, not a failed call.
        Assert.True(q.CalculatePath(new Vector3(-5, 0, 0), goal, path));

        Assert.Equal(expected, path.Status);
        if (expected == NavMeshPathStatus.Complete)
        {
            Assert.Equal(2f, path.LastCorner.Y, 0.15f);
            Assert.Equal(goal.X, path.LastCorner.X, 0.01f);
        }
        else Assert.True(path.LastCorner.Y < 0.5f, "a partial path stays on the floor");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Heights_on_a_slope_follow_the_surface_not_the_top_of_each_cell(bool asTriangles)
    {
        // A 30 degree slope rising along +x from the floor at x = 0; true height is x * tan 30.
        float tan = MathF.Tan(30 * MathF.PI / 180);
        // Both forms have the same top surface, from height 0 at x = 0 to 3.46 at x = 6, so
        // triangles and boxes are held to the same height accuracy.
        NavMeshBuildSource slope = asTriangles
            ? NavMeshBuildSource.Triangles([new(0, 0, -3), new(0, 0, 3), new(6, 6 * tan, 3), new(6, 6 * tan, -3)], [0, 1, 2, 0, 2, 3])
            : NavTestGeometry.Ramp(0, 6, 6 * tan);
        var q = Query(NavTestGeometry.Floor(-10, 6), slope);

        foreach (float x in new[] { 1.3f, 2.6f, 4.1f })
        {
            // The query starts 0.3 m above the slope, so the nearest point may have a different x.
            // The height is therefore compared with the slope at hit.Position.X, not at x.
            Assert.True(q.SamplePosition(new Vector3(x, x * tan + 0.3f, 0), 1f, out NavMeshHit hit));
            // Across one 0.25 m cell the slope rises 0.14 m, so reporting the cell's top height
            // could miss by far more than the 0.03 m allowed.
            Assert.Equal(hit.Position.X * tan, hit.Position.Y, 0.03f);
        }
    }

    [Fact]
    public void Gap_is_not_crossed_and_the_partial_path_ends_at_the_near_edge()
    {
        // Two floors with a 1.5 m gap at x in (-0.75, 0.75).
        var q = Query(NavTestGeometry.Floor(-10, -0.75f), NavTestGeometry.Floor(0.75f, 10));
        var path = new NavMeshPath();

        // The goal is itself on walkable floor, but on the other island, so the call succeeds with
        // a path that stops short.
        Assert.True(q.CalculatePath(new Vector3(-6, 0, 2), new Vector3(6, 0, 3), path));

        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
        Vector3 end = path.LastCorner;
        Assert.InRange(end.X, -1.5f, -1.2f);            // edge pulled in by the agent radius
        Assert.Equal(3f, end.Z, 0.3f);                  // the point nearest the goal
        // IsReachable is stricter than CalculatePath: the same two points gave true above, but a
        // partial path does not count as reachable.
        Assert.False(q.IsReachable(new Vector3(-6, 0, 2), new Vector3(6, 0, 3), new NavMeshPath()));
    }

    [Fact]
    public void Goal_inside_an_enclosure_gives_the_closest_reachable_point()
    {
        // A closed pen of walls around (0, 0); the goal is in it, the start outside.
        var q = Query(NavTestGeometry.Floor(),
            NavTestGeometry.Block(0, 3, 6.5f, 0.5f), NavTestGeometry.Block(0, -3, 6.5f, 0.5f),
            NavTestGeometry.Block(3, 0, 0.5f, 6.5f), NavTestGeometry.Block(-3, 0, 0.5f, 6.5f));
        var path = new NavMeshPath();

        // The walls overlap at the corners, so the pen has no gap. Its inner floor is walkable out
        // to 2.25 m from the centre, so the goal is on the surface but cut off from the start.
        Assert.True(q.CalculatePath(new Vector3(-8, 0, 0), new Vector3(0, 0, 0), path));

        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
        // The middle of each outer side is equally near the goal, 3.75 m away. The checks below
        // expect the west one, which faces the start.
        Vector3 end = path.LastCorner;
        // Outside face of the west wall is at x = -3.25; the surface stops a radius before it.
        Assert.InRange(end.X, -4.1f, -3.7f);
        Assert.Equal(0f, end.Z, 0.3f);
    }

    [Theory]
    [InlineData(0f, 10f, 0f)]      // high above the floor
    [InlineData(40f, 0f, 0f)]      // far outside it
    [InlineData(0f, -3f, 0f)]      // under it
    public void Path_from_a_start_off_the_surface_is_invalid(float x, float y, float z)
    {
        var q = Query(NavTestGeometry.Floor());
        var path = new NavMeshPath();
        q.CalculatePath(new Vector3(-1, 0, 0), new Vector3(1, 0, 0), path);   // leave stale corners behind

        // A start off the surface makes the call return false, unlike an unreachable goal. The
        // path object must also be cleared, or a caller reusing it would follow corners from the
        // earlier query.
        Assert.False(q.CalculatePath(new Vector3(x, y, z), new Vector3(5, 0, 5), path));

        Assert.Equal(NavMeshPathStatus.Invalid, path.Status);
        Assert.Equal(0, path.CornerCount);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 2f, true, 0f, 1f)]        // straight above the floor
    [InlineData(0f, 3f, 0f, 2f, false, 0f, 0f)]       // too high for the radius
    [InlineData(12f, 0f, 0f, 3f, true, 9.5f, 2.5f)]   // beside the floor: the eroded edge is at 9.5
    [InlineData(12f, 0f, 0f, 2f, false, 0f, 0f)]
    [InlineData(0f, 0.5f, 0f, 0f, false, 0f, 0f)]     // zero radius off the surface
    public void SamplePosition_finds_the_nearest_point_only_within_the_radius(float x, float y, float z, float radius,
        bool found, float expectX, float expectDistance)
    {
        var q = Query(NavTestGeometry.Floor());

        bool hit = q.SamplePosition(new Vector3(x, y, z), radius, out NavMeshHit h);

        Assert.Equal(found, hit);
        // The Hit flag has to agree with the return value, on a miss as well.
        Assert.Equal(found, h.Hit);
        // On a miss expectX and expectDistance are only fillers, so the position is not checked.
        if (!found) return;
        Assert.Equal(0f, h.Position.Y, 0.01f);
        Assert.Equal(expectX, h.Position.X, 0.01f);
        Assert.Equal(expectDistance, h.Distance, 0.01f);
    }

    [Fact]
    public void SamplePosition_far_away_searches_the_whole_surface()
    {
        var q = Query(NavTestGeometry.Floor(-5, 5, -5, 5));

        // The 10 m floor is walkable up to x = 4.5, so the nearest point is 60 - 4.5 = 55.5 m
        // away, well inside the 100 m radius but many cells from the grid.
        Assert.True(q.SamplePosition(new Vector3(60, 0, 0), 100, out NavMeshHit h));

        Assert.Equal(4.5f, h.Position.X, 0.01f);
        Assert.Equal(55.5f, h.Distance, 0.05f);
    }

    [Fact]
    public void SamplePosition_picks_the_floor_level_nearest_in_height()
    {
        // A 3 m high deck over part of the floor: both levels are walkable.
        var q = Query(NavTestGeometry.Floor(),
            NavMeshBuildSource.Box(new Vector3(0, 3, 0), Quaternion.Identity, new Vector3(6, 0.2f, 6)));

        // The deck's underside is at 2.9 m, which leaves room for the 2 m agent below. From y =
        // 0.4 the floor is 0.4 m away and the deck top, at 3.1, is 2.7 m away; from y = 3.5 the
        // deck is the near one.
        Assert.True(q.SamplePosition(new Vector3(0, 0.4f, 0), 1, out NavMeshHit low));
        Assert.True(q.SamplePosition(new Vector3(0, 3.5f, 0), 1, out NavMeshHit high));

        Assert.Equal(0f, low.Position.Y, 0.01f);
        Assert.Equal(3.1f, high.Position.Y, 0.01f);
    }

    [Theory]
    [InlineData(5f, 0f, true)]      // through the block
    [InlineData(5f, 6f, false)]     // beside it
    public void Raycast_stops_at_the_first_edge_in_the_way(float toX, float toZ, bool blocked)
    {
        var q = Query(NavTestGeometry.Floor(), NavTestGeometry.Block(0, 0, 2, 2));

        // Raycast returns true when something stops it. The clear ray rises 0.6 in z per metre of
        // x, so it is already at z = 2.1 when it reaches x = -1.5, beyond the grown block's edge
        // at 1.5.
        bool hit = q.Raycast(new Vector3(-5, 0, 0), new Vector3(toX, 0, toZ), out NavMeshHit h);

        Assert.Equal(blocked, hit);
        if (blocked)
        {
            Assert.Equal(-1.5f, h.Position.X, 0.05f);   // the block's face less the radius
            // The normal points back towards the ray's start, out of the blocked side.
            Assert.Equal(new Vector3(-1, 0, 0), h.Normal);
            Assert.Equal(3.5f, h.Distance, 0.05f);
        }
        else Assert.Equal(new Vector3(toX, 0, toZ), h.Position);
    }

    [Fact]
    public void Triangle_walls_block_like_solid_boxes()
    {
        // Floor of two triangles and a thin vertical wall quad (no thickness at all) across x = 0 for |z| < 3.
        Vector3[] v =
        [
            new(-10, 0, -10), new(-10, 0, 10), new(10, 0, 10), new(10, 0, -10),
            new(0, 0, -3), new(0, 3, -3), new(0, 3, 3), new(0, 0, 3),
        ];
        // The first six indices are the floor and the last six the upright quad, all in one
        // triangle source, so walls and ground must be told apart by the triangles themselves.
        int[] idx = [0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7];
        var q = Query(NavMeshBuildSource.Triangles(v, idx));
        var path = new NavMeshPath();

        Assert.True(q.CalculatePath(new Vector3(-4, 0, 0), new Vector3(4, 0, 0), path));

        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        // A half size of 0 in x turns the footprint into a line, so a path cutting through the
        // wall would score a clearance near 0.
        Assert.True(NavTestGeometry.ClearanceFromBox(path.Corners, 0, 0, 0, 3) >= 0.45f);
    }

    [Fact]
    public void Low_step_is_climbed_and_a_high_one_is_not()
    {
        // The low block's west edge is at x = -5.5. Steps of 0.3 m and 0.6 m lie on either side of
        // the default climb limit.
        var q = Query(NavTestGeometry.Floor(),
            NavTestGeometry.Block(-4, 0, 3, 3, height: 0.3f),
            NavTestGeometry.Block(4, 0, 3, 3, height: 0.6f));
        var path = new NavMeshPath();
        // Both sides of the low step stay level up to its edge.
        Assert.True(q.SamplePosition(new Vector3(-5.6f, 0.1f, 0), 0.3f, out NavMeshHit below));
        // The two samples are 0.1 m either side of the edge. Unlike a wall, a climbable step does
        // not push the walkable area back by the radius, so both must hit, each at its own level's
        // height.
        Assert.True(q.SamplePosition(new Vector3(-5.4f, 0.4f, 0), 0.3f, out NavMeshHit above));
        Assert.Equal(0f, below.Position.Y, 0.001f);
        Assert.Equal(0.3f, above.Position.Y, 0.001f);

        Assert.True(q.CalculatePath(new Vector3(-8, 0, 0), new Vector3(-4, 0.3f, 0), path));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        // The high block's top is walkable but cannot be reached from the floor, so the path is
        // partial though the call returns true.
        Assert.True(q.CalculatePath(new Vector3(-8, 0, 0), new Vector3(4, 0.6f, 0), path));
        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
    }

    [Fact]
    public void Low_ceiling_is_not_walkable_under()
    {
        // A slab 1.5 m above the floor leaves less than the agent height beneath it.
        var q = Query(NavTestGeometry.Floor(),
            NavMeshBuildSource.Box(new Vector3(0, 1.6f, 0), Quaternion.Identity, new Vector3(4, 0.2f, 4)));

        // The slab's underside is at 1.5 m and its top at 1.7 m. The floor beyond it is at least 2
        // m away, so a 0.5 m search from the centre finds nothing, while the slab's own top is
        // walkable.
        Assert.False(q.SamplePosition(new Vector3(0, 0, 0), 0.5f, out _));
        Assert.True(q.SamplePosition(new Vector3(0, 1.8f, 0), 0.5f, out NavMeshHit top));
        Assert.Equal(1.7f, top.Position.Y, 0.01f);
    }

    [Fact]
    public void Rotated_boxes_are_rasterised_by_their_footprint()
    {
        // A 4 x 1 block turned 45 degrees: (1.2, 1.2) is inside its axis-aligned bounds (+-1.77) but 0.7 m clear of
        // its long side, so it stays walkable; the centre does not.
        var q = Query(NavTestGeometry.Floor(), NavTestGeometry.Block(0, 0, 4, 1, yawDeg: 45));

        // From the centre, the nearest walkable floor is 1 m off across the short side: 0.5 m of
        // half width plus the radius.
        Assert.False(q.SamplePosition(new Vector3(0, 0, 0), 0.3f, out _));
        // This point is 1.70 m from the centre along the short axis; taking off the half width and
        // the radius, 0.5 m each, leaves 0.7 m. The tiny search radius keeps a neighbouring spot
        // from standing in for the point asked about.
        Assert.True(q.SamplePosition(new Vector3(1.2f, 0, 1.2f), 0.05f, out _));
        Assert.False(q.SamplePosition(new Vector3(-1.2f, 0, 1.2f), 0.05f, out _));   // on the long axis, inside
    }

    [Fact]
    public void Bad_settings_fall_back_to_defaults_with_a_warning()
    {
        // Must exist before the build, because the warnings are logged while it runs.
        using var logs = new LogCapture();
        NavMeshData d = NavMeshBuilder.Build([NavTestGeometry.Floor()], new NavMeshBuildSettings { CellSize = -1, AgentHeight = float.NaN });
        Assert.Equal(0.25f, d.CellSize);
        Assert.Equal(2f, d.Settings.AgentHeight);
        Assert.False(d.IsEmpty);
        // One warning for each bad value, since each setting falls back on its own.
        Assert.Equal(2, logs.Of(Riposte.Engine.Core.LogLevel.Warning).Count(m => m.StartsWith("Navigation:", StringComparison.Ordinal)));
    }

    [Fact]
    public void Sources_with_broken_numbers_are_ignored()
    {
        var nan = new Vector3(float.NaN, 0, 0);
        // The bad sources cover a NaN centre, a NaN rotation, a triangle with a NaN corner and one
        // whose index 7 is past the three vertices.
        var q = Query(NavTestGeometry.Floor(),
            NavMeshBuildSource.Box(nan, Quaternion.Identity, Vector3.One),
            NavMeshBuildSource.Box(Vector3.Zero, new Quaternion(float.NaN, 0, 0, 1), Vector3.One),
            NavMeshBuildSource.Triangles([nan, Vector3.UnitX, Vector3.UnitZ], [0, 1, 2, 0, 1, 7]));
        var path = new NavMeshPath();

        Assert.True(q.CalculatePath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), path));
        Assert.Equal(2, path.CornerCount);
        // The bounds still fit the 20 m floor, so no bad source has stretched them or turned them
        // into NaN.
        Assert.Equal(20f, q.Data.BoundsMax.X - q.Data.BoundsMin.X, 1f);
    }

    [Theory]
    [InlineData(1e30f, 0f, 0f)]
    [InlineData(-1e30f, 5f, 1e30f)]
    [InlineData(float.MaxValue, 0f, float.MinValue)]
    [InlineData(float.NaN, 0f, 0f)]
    public void Queries_with_extreme_points_answer_without_failing(float x, float y, float z)
    {
        var q = Query(NavTestGeometry.Floor());
        var far = new Vector3(x, y, z);
        var path = new NavMeshPath();

        Assert.False(q.SamplePosition(far, 5, out _));
        Assert.False(q.CalculatePath(far, Vector3.Zero, path));
        // Checking x is enough, as y and z are finite in each case.
        bool finite = float.IsFinite(x);
        // A finite goal, however far, gives a partial path towards it; a NaN goal has no nearest
        // point and fails.
        Assert.Equal(finite, q.CalculatePath(Vector3.Zero, far, path));
        if (finite) Assert.Equal(NavMeshPathStatus.Partial, path.Status);
        // The result is not checked: the call only has to return without throwing.
        q.Raycast(Vector3.Zero, far, out _);
    }

    [Fact]
    public void Absurdly_large_geometry_gets_a_coarser_grid_with_a_warning()
    {
        using var logs = new LogCapture();
        // A strip 1e20 m long: at 0.25 m cells its grid would not even fit in an int.
        NavMeshData d = NavMeshBuilder.Build([NavMeshBuildSource.Box(new Vector3(0, -0.5f, 0), Quaternion.Identity, new Vector3(1e20f, 1, 1e15f))]);
        // The box covers 1e35 square metres, so with at most 4 million square cells each must be
        // about 1.6e14 m wide.
        Assert.True(d.CellSize > 1e10f);
        // Widened to long before multiplying, so an oversized grid cannot wrap round into the
        // allowed range.
        Assert.InRange((long)d.GridWidth * d.GridDepth, 1, 4_000_000);
        Assert.Single(logs.Of(Riposte.Engine.Core.LogLevel.Warning), m => m.StartsWith("Navigation:", StringComparison.Ordinal));
    }

    [Fact]
    public void Empty_input_gives_an_empty_surface_that_answers_every_query_with_no()
    {
        var q = new NavMeshQuery(NavMeshBuilder.Build([], null));
        var path = new NavMeshPath();

        Assert.True(q.Data.IsEmpty);
        Assert.False(q.CalculatePath(Vector3.Zero, Vector3.One, path));
        Assert.False(q.SamplePosition(Vector3.Zero, 100, out _));
        // True means blocked, so on an empty surface no ray counts as clear.
        Assert.True(q.Raycast(Vector3.Zero, Vector3.One, out _));
    }

    [Fact]
    public void Repeated_queries_do_not_allocate()
    {
        var q = Query(NavTestGeometry.Floor(), NavTestGeometry.Block(0, 0, 2, 6), NavTestGeometry.Block(4, 4, 2, 2));
        var path = new NavMeshPath();
        var a = new Vector3(-7, 0, 1);
        var b = new Vector3(7, 0, -1);
        // Uses the same end points as the measured loop, so the buffers reach the size that loop
        // needs. The wall lies between them, which forces a real search and not just a straight
        // line.
        for (int i = 0; i < 3; i++) q.CalculatePath(a, b, path);   // buffers grow to size

        long allocated = Allocations.Least(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                q.CalculatePath(a, b, path);
                q.SamplePosition(a, 2, out _);
                q.Raycast(a, b, out _);
            }
        });

        // Exactly zero, so one small allocation per query, even of an enumerator or a closure,
        // fails the test.
        Assert.Equal(0, allocated);
    }
}
