/*
 * Runs one workload twice, once through the engine and once on a plain Jitter2 world, to show the
 * engine's overhead as a ratio. Run draws one set of origins and directions, passes it to
 * RunEngine and RunBare for a discarded warm-up and then for the measured pass, and prints medians
 * of both. The two methods mirror each other in scene, frame layout and timing, so a change to one
 * has to be made in the other or the ratio loses its meaning. In the shared query arrays the first
 * Rays entries are ray casts and the rest sphere casts.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using JWorld = Jitter2.World;
using World = Riposte.Engine.Core.World;

namespace Riposte.Bench;

/// <summary>
/// 500 boxes settling on a floor plus 5,000 ray casts and 5,000 sphere casts per frame, through the engine
/// (World.Step, Physics.Raycast/SphereCast) and the same work on a bare Jitter2 world, one physics step per frame.
/// </summary>
public static class PhysicsBench
{
    const int Frames = 600, WarmFrames = 300, Rays = 5000, Sweeps = 5000;
    const float Dt = 0.02f, Reach = 100f, SweepRadius = 0.2f;

    public static void Run()
    {
        Log.ToConsole = false;
        MakeQueries(out Vector3[] origins, out Vector3[] dirs);

        // Warm-up on throw-away worlds so both sides run jitted code.
        RunEngine(origins, dirs, WarmFrames, out _, out _, out _, out _, out _);
        RunBare(origins, dirs, WarmFrames, out _, out _, out _, out _, out _);

        RunEngine(origins, dirs, Frames, out double[] engStep, out double[] engQuery, out double[] engRay, out long engStepBytes, out long engQueryBytes);
        RunBare(origins, dirs, Frames, out double[] bareStep, out double[] bareQuery, out double[] bareRay, out long bareStepBytes, out long bareQueryBytes);

        double es = Median(engStep), eq = Median(engQuery), et = MedianSum(engStep, engQuery);
        double bs = Median(bareStep), bq = Median(bareQuery), bt = MedianSum(bareStep, bareQuery);
        Console.WriteLine($"physics: 500 boxes settling, {Rays} rays + {Sweeps} sphere casts per frame, {Frames} frames after warm-up");
        // Integer division gives 300, the number of frames (index 300 to 599) whose bytes the runs
        // add up. Frames has to stay even, or the divisor no longer matches that count.
        const double half = Frames / 2;
        Console.WriteLine($"physics: engine  step {es,6:F3} ms  queries {eq,6:F3} ms  frame {et,6:F3} ms (medians)" +
                          $"  settling steps (frames 0-99) mean {Mean(engStep, 100):F3} ms" +
                          $"  alloc/frame (2nd half) step {engStepBytes / half:F1} B  queries {engQueryBytes / half:F1} B");
        Console.WriteLine($"physics: jitter  step {bs,6:F3} ms  queries {bq,6:F3} ms  frame {bt,6:F3} ms (medians)" +
                          $"  settling steps (frames 0-99) mean {Mean(bareStep, 100):F3} ms" +
                          $"  alloc/frame (2nd half) step {bareStepBytes / half:F1} B  queries {bareQueryBytes / half:F1} B");
        Console.WriteLine($"physics: rays alone  engine {Median(engRay):F3} ms  jitter {Median(bareRay):F3} ms  ratio {Median(engRay) / Median(bareRay):F2}");
        Console.WriteLine($"physics: ratio engine/jitter  step {es / bs:F2}  queries {eq / bq:F2}  frame {et / bt:F2}");
    }

    static void MakeQueries(out Vector3[] origins, out Vector3[] dirs)
    {
        var rng = new Random(12345);
        origins = new Vector3[Rays + Sweeps];
        dirs = new Vector3[Rays + Sweeps];
        for (int i = 0; i < origins.Length; i++)
        {
            origins[i] = new Vector3(rng.NextSingle() * 16f - 1.5f, 15f, rng.NextSingle() * 16f - 1.5f);
            // The -2 outweighs sideways parts of at most 0.5, so every cast heads down. On the way
            // to the floor it drifts at most 15 * 0.5 / 2 = 3.75 m per axis, and the floor is 60 m
            // wide, so a cast that misses the boxes still meets the floor within Reach.
            dirs[i] = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, -2f, rng.NextSingle() - 0.5f));
        }
    }

    /// <summary>
    /// Lays out 10 by 10 boxes in five layers. Box 237 is in layer 2, row 3, column 7, at (10.5,
    /// 2.75, 4.5). Layers are 1.1 m apart for 1 m boxes, so the boxes begin with small gaps and
    /// have to settle.
    /// </summary>
    static Vector3 BoxStart(int i) => new(i % 10 * 1.5f, 0.55f + i / 100 * 1.1f, i / 10 % 10 * 1.5f);

    static void RunEngine(Vector3[] origins, Vector3[] dirs, int frames, out double[] stepMs, out double[] queryMs,
        out double[] rayMs, out long stepBytes, out long queryBytes)
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        // The fixed step equals the frame length, so that one world step holds one physics step,
        // as in RunBare.
        world.Time.FixedDeltaTime = Dt;
        var floor = new GameObject("Floor", world);
        floor.Transform.Position = new Vector3(7, -0.5f, 7);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
        for (int i = 0; i < 500; i++)
        {
            var box = new GameObject("Box", world);
            box.Transform.Position = BoxStart(i);
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>();
        }
        PhysicsWorld physics = world.Physics;
        stepMs = new double[frames];
        queryMs = new double[frames];
        rayMs = new double[frames];
        stepBytes = queryBytes = 0;
        var sw = new Stopwatch();
        for (int f = 0; f < frames; f++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            world.Step(Dt);
            stepMs[f] = sw.Elapsed.TotalMilliseconds;
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            int hits = 0;
            for (int i = 0; i < Rays; i++)
                if (physics.Raycast(origins[i], dirs[i], out RaycastHit _, Reach)) hits++;
            // The stopwatch is not restarted here, so rayMs is a running total and queryMs below
            // holds rays plus sphere casts.
            rayMs[f] = sw.Elapsed.TotalMilliseconds;
            for (int i = Rays; i < Rays + Sweeps; i++)
                if (physics.SphereCast(origins[i], SweepRadius, dirs[i], out RaycastHit _, Reach)) hits++;
            queryMs[f] = sw.Elapsed.TotalMilliseconds;
            long b2 = GC.GetAllocatedBytesForCurrentThread();
            // Only the second half counts, which keeps allocation from the first frames, when the
            // boxes are still falling, out of the average.
            if (f >= frames / 2) { stepBytes += b1 - b0; queryBytes += b2 - b1; }
            if (hits == 0) throw new InvalidOperationException("bench queries hit nothing");
        }
    }

    static void RunBare(Vector3[] origins, Vector3[] dirs, int frames, out double[] stepMs, out double[] queryMs,
        out double[] rayMs, out long stepBytes, out long queryBytes)
    {
        using var world = new JWorld { SolveMode = SolveMode.Deterministic };
        RigidBody floor = world.CreateRigidBody();
        floor.MotionType = MotionType.Static;
        floor.Position = new JVector(7, -0.5f, 7);
        floor.AddShape(new BoxShape(60, 1, 60));
        for (int i = 0; i < 500; i++)
        {
            RigidBody b = world.CreateRigidBody();
            b.Position = BoxStart(i);
            b.AddShape(new BoxShape(1f));
            // The angular value is 0.05 * 0.02 = 0.001, so it depends on Dt and has to change with
            // it.
            b.Damping = (0f, 0.001f);   // the engine's defaults at this step (no drag, angular drag 0.05/s)
        }
        DynamicTree tree = world.DynamicTree;
        // Both filters are held in locals and capture nothing, so the casts reuse one delegate
        // each instead of allocating per call. They let through only proxies that are shapes of
        // rigid bodies.
        DynamicTree.RayCastFilterPre rayPre = static p => p is RigidBodyShape;
        DynamicTree.SweepCastFilterPre sweepPre = static p => p is RigidBodyShape;
        stepMs = new double[frames];
        queryMs = new double[frames];
        rayMs = new double[frames];
        stepBytes = queryBytes = 0;
        var sw = new Stopwatch();
        for (int f = 0; f < frames; f++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            world.Step(Dt, multiThread: false);
            stepMs[f] = sw.Elapsed.TotalMilliseconds;
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            int hits = 0;
            for (int i = 0; i < Rays; i++)
                if (tree.RayCast(origins[i], dirs[i], Reach, rayPre, null, out _, out _, out _)) hits++;
            rayMs[f] = sw.Elapsed.TotalMilliseconds;
            for (int i = Rays; i < Rays + Sweeps; i++)
            {
                JVector o = origins[i], d = dirs[i];
                if (tree.SweepCastSphere(SweepRadius, o, d, Reach, sweepPre, null, out _, out _, out _, out _, out _)) hits++;
            }
            queryMs[f] = sw.Elapsed.TotalMilliseconds;
            long b2 = GC.GetAllocatedBytesForCurrentThread();
            if (f >= frames / 2) { stepBytes += b1 - b0; queryBytes += b2 - b1; }
            if (hits == 0) throw new InvalidOperationException("bench queries hit nothing");
        }
    }

    /// <summary>
    /// Sorts a copy, because Run still needs the frame order afterwards to average the first 100
    /// steps. An empty array gives 0, and an even length gives the upper middle value, index 300 of
    /// 600.
    /// </summary>
    internal static double Median(double[] values)
    {
        if (values.Length == 0) return 0;
        var copy = (double[])values.Clone();
        Array.Sort(copy);
        return copy[copy.Length / 2];
    }

    static double Mean(double[] values, int count)
    {
        double sum = 0;
        for (int i = 0; i < count; i++) sum += values[i];
        return sum / count;
    }

    /// <summary>
    /// Adds frame by frame before taking the median, which is not the same as adding two medians:
    /// {1, 2, 9} and {9, 2, 1} give sums 10, 4, 10 and median 10, while their medians add up to 4.
    /// </summary>
    static double MedianSum(double[] a, double[] b)
    {
        var sum = new double[a.Length];
        for (int i = 0; i < a.Length; i++) sum[i] = a[i] + b[i];
        return Median(sum);
    }
}
