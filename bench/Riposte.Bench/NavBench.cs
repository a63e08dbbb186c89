/*
 * Times navigation mesh building and querying on generated geometry. Run first builds the box
 * arena repeatedly on its own, then updates it in the background of a stepping world, then builds
 * a hilly terrain mesh. The data from the very first arena build also serves the query part, where
 * random point pairs are drawn once and then reused for path and nearest-point queries. Fixed
 * seeds for the arena and the pairs give the same workload on each run.
 */
using System.Diagnostics;
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Navigation;

namespace Riposte.Bench;

/// <summary>Path queries and rebuilds on a 100 m x 100 m arena with 200 random boxes.</summary>
public static class NavBench
{
    public static void Run()
    {
        NavMeshBuildSource[] arena = Arena(seed: 7);
        var settings = NavMeshBuildSettings.Default;

        // Rebuild cost: worker time of a synchronous build, then the same through the background path of a world.
        NavMeshData data = NavMeshBuilder.Build(arena, settings);
        var builds = new double[10];
        // The build above has already run the code once, so these ten timings leave out first-call
        // cost. After sorting, index 5 is reported as the median.
        for (int i = 0; i < builds.Length; i++) builds[i] = NavMeshBuilder.Build(arena, settings).BuildMilliseconds;
        Array.Sort(builds);
        Console.WriteLine($"nav: arena 100x100 m, 200 boxes, cell {data.CellSize} m: {data.WalkableCellCount} cells, " +
                          $"{data.RegionCount} regions, {data.PortalCount} portals");
        Console.WriteLine($"nav: build (one thread)      median {builds[builds.Length / 2]:F1} ms, min {builds[0]:F1} ms, max {builds[^1]:F1} ms");

        using (var world = new World(new WorldOptions { Seed = 1 }))
        {
            var nav = NavigationSystem.Of(world);
            nav.Build(arena, settings);
            var asyncTimes = new double[5];
            for (int i = 0; i < asyncTimes.Length; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                NavMeshBuildOperation op = nav.UpdateAsync(arena);
                int frames = 0;
                while (!op.IsDone)
                {
                    // Frames keep running on the old surface meanwhile; a short sleep stands in for frame time.
                    world.Step(1f / 60f);
                    frames++;
                    // Completion is noticed only between steps, so a measured time can run past
                    // the real finish by up to one step and one sleep.
                    if (!op.IsDone) Thread.Sleep(1);
                }
                asyncTimes[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (i == asyncTimes.Length - 1)
                    Console.WriteLine($"nav: background update       worker {op.BuildMilliseconds:F1} ms, swapped after {frames} frames");
            }
            Array.Sort(asyncTimes);
            Console.WriteLine($"nav: background update       start to swap median {asyncTimes[2]:F1} ms (1 ms frames)");
        }

        // A generated terrain as one mesh: 100 x 100 m of 1 m quads (20 000 triangles) of rolling hills.
        NavMeshBuildSource terrain = Terrain(100, 1f);
        var terrainBuilds = new double[5];
        NavMeshData terrainData = NavMeshBuilder.Build([terrain], settings);
        for (int i = 0; i < terrainBuilds.Length; i++) terrainBuilds[i] = NavMeshBuilder.Build([terrain], settings).BuildMilliseconds;
        Array.Sort(terrainBuilds);
        Console.WriteLine($"nav: terrain mesh build       median {terrainBuilds[2]:F1} ms for {terrain.TriangleCount} triangles " +
                          $"({terrainData.WalkableCellCount} cells, {terrainData.RegionCount} regions)");

        // Queries between random surface points.
        var query = new NavMeshQuery(data);
        var rng = new Random(11);
        const int Pairs = 2000;
        var from = new Vector3[Pairs];
        var to = new Vector3[Pairs];
        for (int i = 0; i < Pairs; i++)
        {
            from[i] = RandomSurfacePoint(query, rng);
            to[i] = RandomSurfacePoint(query, rng);
        }
        var path = new NavMeshPath();
        int complete = 0, partial = 0, corners = 0;
        // This pass runs outside the clock: it counts outcomes for the query mix and exercises
        // each pair once before timing starts.
        for (int i = 0; i < Pairs; i++)
        {
            query.CalculatePath(from[i], to[i], path);
            if (path.Status == NavMeshPathStatus.Complete) complete++;
            else if (path.Status == NavMeshPathStatus.Partial) partial++;
            corners += path.CornerCount;
        }

        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        long count = 0;
        // The clock is checked once per batch of 2000 queries, which spreads its cost thin. The
        // last batch may run past two seconds, so the elapsed time is read again after the loop.
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < 2.0)
        {
            for (int i = 0; i < Pairs; i++) query.CalculatePath(from[i], to[i], path);
            count += Pairs;
        }
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        Console.WriteLine($"nav: path queries            {count / seconds:F0} per second ({seconds * 1e6 / count:F1} us each), " +
                          $"{(double)allocated / count:F2} B allocated per query");
        Console.WriteLine($"nav: query mix               {complete} complete, {partial} partial of {Pairs}; {corners / (double)Pairs:F1} corners on average");

        allocBefore = GC.GetAllocatedBytesForCurrentThread();
        start = Stopwatch.GetTimestamp();
        int samples = 0;
        for (int r = 0; r < 50; r++)
            for (int i = 0; i < Pairs; i++)
            {
                // The offset moves the query point about 1.28 m away, sqrt(0.49 + 1 + 0.16), well
                // inside the 3 m radius, so the search has some distance to cover yet something to
                // find.
                query.SamplePosition(to[i] + new Vector3(0.7f, 1f, -0.4f), 3f, out _);
                samples++;
            }
        seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        Console.WriteLine($"nav: SamplePosition (3 m)    {samples / seconds:F0} per second, {(double)allocated / samples:F2} B per query");
    }

    /// <summary>
    /// Draws a point at height 0 in the 100 m square and snaps it to the mesh within 1 m, drawing
    /// again when no surface is that near. After 100 misses it returns the origin, which need not
    /// lie on the mesh.
    /// </summary>
    static Vector3 RandomSurfacePoint(NavMeshQuery q, Random rng)
    {
        for (int attempt = 0; attempt < 100; attempt++)
        {
            var p = new Vector3((float)rng.NextDouble() * 100 - 50, 0, (float)rng.NextDouble() * 100 - 50);
            if (q.SamplePosition(p, 1f, out NavMeshHit hit)) return hit.Position;
        }
        return Vector3.Zero;
    }

    static NavMeshBuildSource Terrain(int size, float step)
    {
        // One more vertex than quads per side: size 100 and step 1 give n = 101, so 10201 vertices
        // and 100 * 100 * 2 = 20000 triangles.
        int n = (int)(size / step) + 1;
        var v = new Vector3[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                float wx = x * step - size / 2f, wz = z * step - size / 2f;
                v[z * n + x] = new Vector3(wx, 2f * MathF.Sin(wx * 0.15f) * MathF.Cos(wz * 0.12f), wz);
            }
        var idx = new int[(n - 1) * (n - 1) * 6];
        int k = 0;
        for (int z = 0; z < n - 1; z++)
            for (int x = 0; x < n - 1; x++)
            {
                int a = z * n + x;
                // Vertex a + n is the neighbour one row further in z. For the first quad, a = 0
                // and n = 101 give triangles 0, 101, 102 and 0, 102, 1. Both wind the same way,
                // with normals pointing up by the right-hand rule.
                idx[k++] = a; idx[k++] = a + n; idx[k++] = a + n + 1;
                idx[k++] = a; idx[k++] = a + n + 1; idx[k++] = a + 1;
            }
        return NavMeshBuildSource.Triangles(v, idx);
    }

    /// <summary>The benchmark arena: a 100 m floor and 200 boxes of 1 to 6 m, some turned, a few low enough to climb.</summary>
    public static NavMeshBuildSource[] Arena(int seed)
    {
        var rng = new Random(seed);
        var list = new List<NavMeshBuildSource>
        {
            NavMeshBuildSource.Box(new Vector3(0, -0.5f, 0), Quaternion.Identity, new Vector3(100, 1, 100)),
        };
        for (int i = 0; i < 200; i++)
        {
            // The order of draws defines the arena: adding, removing or moving a call to rng
            // shifts the values for the boxes that follow, even with the same seed.
            float sx = 1 + (float)rng.NextDouble() * 5, sz = 1 + (float)rng.NextDouble() * 5;
            float h = rng.Next(10) == 0 ? 0.3f : 1 + (float)rng.NextDouble() * 3;
            float x = (float)rng.NextDouble() * 94 - 47, z = (float)rng.NextDouble() * 94 - 47;
            float yaw = rng.Next(3) == 0 ? (float)rng.NextDouble() * MathF.PI : 0;
            // Half the height as the centre puts the underside at y = 0, which is the top of the
            // floor box (centre -0.5, height 1).
            list.Add(NavMeshBuildSource.Box(new Vector3(x, h / 2, z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw), new Vector3(sx, h, sz)));
        }
        return list.ToArray();
    }
}
