using System.Numerics;
using Riposte.Engine.Navigation;

namespace Riposte.Engine.Tests.Navigation;

/// <summary>Paths on a cluttered arena measured against a plain 8-way cell search over the same surface.</summary>
public sealed class NavMeshPathQualityTests
{
    [Fact]
    public void Paths_are_no_longer_than_the_cell_grid_allows_and_never_shorter_than_possible()
    {
        var rng = new Random(3);
        var sources = new List<NavMeshBuildSource> { NavTestGeometry.Floor(-20, 20, -20, 20) };
        for (int i = 0; i < 40; i++)
            sources.Add(NavTestGeometry.Block((float)rng.NextDouble() * 36 - 18, (float)rng.NextDouble() * 36 - 18,
                1 + (float)rng.NextDouble() * 4, 1 + (float)rng.NextDouble() * 4, yawDeg: rng.Next(2) * 30));
        NavMeshData data = NavMeshBuilder.Build(sources.ToArray());
        var q = new NavMeshQuery(data);
        var path = new NavMeshPath();
        int compared = 0;
        float ratioSum = 0;

        for (int i = 0; i < 60; i++)
        {
            Vector3 a = RandomPoint(q, rng), b = RandomPoint(q, rng);
            Assert.True(q.CalculatePath(a, b, path));
            float grid = GridDistance(data, q, a, b);
            if (float.IsPositiveInfinity(grid))
            {
                Assert.Equal(NavMeshPathStatus.Partial, path.Status);
                continue;
            }
            Assert.Equal(NavMeshPathStatus.Complete, path.Status);
            // An 8-way cell path is at most 8.3% longer than the true shortest, plus a cell or two at its ends.
            Assert.True(path.Length >= grid / 1.083f - 2 * data.CellSize, $"path {path.Length:F2} m shorter than possible ({grid:F2} m on the grid)");
            // The grid measures between cell centres, so allow the two end cells on top of the ratio.
            float slack = 2 * data.CellSize * MathF.Sqrt(2);
            Assert.True(path.Length <= grid * 1.05f + slack, $"path {path.Length:F2} m against {grid:F2} m on the grid");
            ratioSum += path.Length / MathF.Max(grid, 1f);
            compared++;
        }
        Assert.True(compared > 40);
        // Any-angle paths beat 8-way grid paths on average; a poor choice of corridors shows up here first.
        Assert.True(ratioSum / compared < 0.99f, $"paths average {ratioSum / compared:F3} of the grid length");
    }

    static Vector3 RandomPoint(NavMeshQuery q, Random rng)
    {
        while (true)
        {
            var p = new Vector3((float)rng.NextDouble() * 38 - 19, 0, (float)rng.NextDouble() * 38 - 19);
            if (q.SamplePosition(p, 0.3f, out NavMeshHit hit)) return hit.Position;
        }
    }

    /// <summary>Dijkstra over walkable cells, 8-way (a diagonal needs both side steps), between cell centres.</summary>
    static float GridDistance(NavMeshData d, NavMeshQuery q, Vector3 a, Vector3 b)
    {
        int sa = SpanAt(q, a), sb = SpanAt(q, b);
        int n = d.SpanY.Length;
        var dist = new float[n];
        Array.Fill(dist, float.PositiveInfinity);
        var open = new PriorityQueue<int, float>();
        dist[sa] = 0;
        open.Enqueue(sa, 0);
        float cs = d.CellSize, diag = cs * MathF.Sqrt(2);
        while (open.TryDequeue(out int s, out float ds))
        {
            if (ds > dist[s]) continue;
            if (s == sb) break;
            for (int dir = 0; dir < 4; dir++)
            {
                int t = d.SpanCon[s * 4 + dir];
                if (t < 0) continue;
                Relax(t, ds + cs);
                int side = d.SpanCon[s * 4 + ((dir + 1) & 3)];
                int corner = t >= 0 ? d.SpanCon[t * 4 + ((dir + 1) & 3)] : -1;
                if (side >= 0 && corner >= 0 && d.SpanCon[side * 4 + dir] == corner) Relax(corner, ds + diag);
            }
        }
        return dist[sb];

        void Relax(int t, float v)
        {
            if (v >= dist[t]) return;
            dist[t] = v;
            open.Enqueue(t, v);
        }
    }

    static int SpanAt(NavMeshQuery q, Vector3 p)
    {
        Assert.True(q.FindNearest(p, 0.1f, 0.5f, out int span, out _), $"no cell under {p}");
        return span;
    }
}
