/*
 * Measures frame time and managed bytes for projectiles in one headless world that its stages
 * share. Run loads the range that BuildRange lays out, keeps the bullet list topped up while
 * timing world steps, then hands the same world to FlightOnly and lastly to ShotCost for four
 * projectile templates. The order matters: FlightOnly destroys the bullets Run left behind, and
 * ShotCost steps the world until earlier shots are gone. Byte counts come from the current
 * thread's allocation counter, so work done on another thread is not in them.
 */
using System.Diagnostics;
using System.Numerics;
using Riposte.Engine;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Engine.Rendering;
using Riposte.Game;
using Riposte.Game.Content;
using Riposte.Game.Foundation;
using Riposte.Game.Input;
using Riposte.Game.Player;
using Riposte.Game.Projectiles;

namespace Riposte.Bench;

/// <summary>
/// 300 live bullets sweeping every frame over a shooting range (walls at 10, 25 and 50 m with gaps, pushable crates, a
/// backstop at 150 m), headless with the player rig. Half are the player's (tracers), half an enemy's (trails); every
/// bullet that hits is replaced at once, so the frame also pays for shots, sparks and holes.
/// </summary>
public static class BulletBench
{
    /// <summary>
    /// The first 300 frames are run but not recorded; the arrays and per-frame averages are sized
    /// by the 1200 that follow.
    /// </summary>
    const int Live = 300, Warmup = 300, Frames = 1200;
    const float Speed = 120f;

    public static void Run()
    {
        Log.ToConsole = false;
        using var world = new World(new WorldOptions { Seed = 1 });
        SceneSources.RegisterAll(world, typeof(GameAssembly).Assembly);
        world.Scenes.Register("BulletRange", BuildRange);
        world.Scenes.LoadScene("BulletRange");
        // The step comes before the lookups below because the player comes from the scene's
        // InitialPlayer, and PlayerInput.ins and its Player are dereferenced without a null check.
        world.Step(1 / 60f);

        GameObject player = PlayerInput.ins!.Player!;
        GameObject enemy = world.Find("Gunner")!;
        GameObject playerBullet = world.Scenes.Template(ProjectileTemplates.CommonBulletName)!;
        GameObject enemyBullet = world.Scenes.Template(ProjectileTemplates.EnemyBulletName)!;
        // A fixed seed repeats the same sequence of spread values in every run.
        var rng = new Random(7);
        var live = new List<BulletBase>(Live);
        long shots = 0;

        var times = new double[Frames];
        long allocated = 0, shotsMeasured = 0;
        for (int i = 0; i < Warmup + Frames; i++)
        {
            // Both counters are read before the pruning and refilling, so a frame's figures cover
            // list upkeep and spawning as well as the world step.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            long before = shots;
            // Runs backwards because RemoveAt shifts later entries down; going forwards would skip
            // the one after each removal. A bullet counts as spent once its destruction is
            // pending, so its replacement is fired in the same frame.
            for (int k = live.Count - 1; k >= 0; k--)
                if (live[k].GameObject.DestroyPending || live[k].GameObject.IsDestroyed) live.RemoveAt(k);
            while (live.Count < Live)
            {
                // Parity of the running shot count alternates the shooter, so shots split evenly:
                // the first frame fires 300, 150 from each. The mix still in flight can drift from
                // half if one kind lasts longer.
                bool mine = (shots & 1) == 0;
                Vector3 from = mine ? new Vector3(0f, 1.5f, 1f) : new Vector3(-6f, 1.5f, 1f);
                // Before normalising, x lies in -0.25 to 0.25 and y in -0.02 to 0.04 per metre
                // forward. On a straight line from 1.5 m up, a shot reaches the 50 m row between
                // about 0.5 and 3.5 m high, so a few clear the 3 m walls.
                Vector3 dir = Vector3.Normalize(new Vector3(rng.NextSingle() * 0.5f - 0.25f, rng.NextSingle() * 0.06f - 0.02f, 1f));
                GameObject copy = GameObject.Instantiate(mine ? playerBullet : enemyBullet, from, MathUtil.LookRotation(dir));
                var b = copy.GetComponent<BulletBase>()!;
                b.SetBulletData(new AmmoData(20f, Speed, 2f), mine ? player : enemy, from);
                live.Add(b);
                shots++;
            }
            world.Step(1 / 60f);
            long t1 = Stopwatch.GetTimestamp();
            // Time was already taken in t1, so this bookkeeping stays out of it. Subtracting the
            // count from before the refill leaves warm-up shots out of the per-shot average.
            if (i >= Warmup)
            {
                times[i - Warmup] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
                allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
                shotsMeasured += shots - before;
            }
        }
        // The report indexes into sorted times: entry 600 of 1200 is the median and entry 1140 the
        // 95th percentile.
        Array.Sort(times);

        // A frame with the same 300 in flight and nothing spawned or hit: the sweeps, tracers and trails alone.
        long flightBytes = FlightOnly(world, playerBullet, enemyBullet, player, enemy, out double flightMs);

        Console.WriteLine($"bullets: {Live} live bullets at {Speed} m/s over a range, half the player's, half an enemy's, " +
                          $"{Frames} frames after {Warmup} warm-up");
        Console.WriteLine($"bullets: frame median {times[Frames / 2]:F3} ms, p95 {times[Frames * 95 / 100]:F3} ms, max {times[^1]:F3} ms, " +
                          $"{allocated / (double)Frames:F1} B allocated per frame, {shotsMeasured / (double)Frames:F1} shots per frame, " +
                          $"{allocated / (double)Math.Max(1, shotsMeasured):F0} B per shot (spawn, flight, hit, spark, hole)");
        Console.WriteLine($"bullets: in flight only (no spawns, no hits) frame median {flightMs:F3} ms, {flightBytes / 120.0:F1} B per frame");
        // These calls run while the string is being built, one after another in the same world.
        // Each makes 12 rounds of 800 steps, so this line alone steps the world 38,400 times.
        Console.WriteLine($"bullets: one shot at a wall 12 m off, whole life (spawn, flight, hit, effects, clean-up): " +
                          $"player bullet {ShotCost(world, ProjectileTemplates.CommonBulletName, player)} B, " +
                          $"enemy bullet {ShotCost(world, ProjectileTemplates.EnemyBulletName, enemy)} B, " +
                          $"laser {ShotCost(world, ProjectileTemplates.LaserBulletName, player)} B, " +
                          $"knife blade {ShotCost(world, ProjectileTemplates.KnifeBladeName, player)} B");
    }

    /// <summary>Bytes one projectile costs from its spawn until it and everything it left are gone (median of 9).</summary>
    static long ShotCost(World world, string template, GameObject shooter)
    {
        GameObject t = world.Scenes.Template(template)!;
        GameObject wall = world.Find("Wall50_0")!;
        // Wall50_0 stands at (4, 1.5, 50), so the shot starts at (4, 1.5, 38), beyond the row of
        // crates set out at z = 35.
        Vector3 target = wall.Transform.Position - new Vector3(0f, 0f, 12f);
        var costs = new long[9];
        // Rounds -3 to -1 run in full but are not stored, which keeps first-use allocations out of
        // the nine costs.
        for (int n = -3; n < costs.Length; n++)
        {
            for (int i = 0; i < 400; i++) world.Step(1 / 60f);   // everything earlier has gone
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            GameObject copy = GameObject.Instantiate(t, target, Quaternion.Identity);
            // A blade reaches only its reach: swing it at the wall from close by.
            if (template == ProjectileTemplates.KnifeBladeName) copy.Transform.Position = wall.Transform.Position - new Vector3(0f, 0f, 1.5f);
            // The start position is read back from the copy, so a blade passes on its moved
            // position, 1.5 m from the wall, and not the 12 m one.
            copy.GetComponent<BulletBase>()!.SetBulletData(new AmmoData(20f, template == ProjectileTemplates.KnifeBladeName ? 2f : 300f, 2f),
                shooter, copy.Transform.Position);
            // 400 steps are about 6.7 s of game time. Whatever the world itself allocates during
            // them is counted in the projectile's cost too.
            for (int i = 0; i < 400; i++) world.Step(1 / 60f);
            if (n >= 0) costs[n] = GC.GetAllocatedBytesForCurrentThread() - a0;
        }
        Array.Sort(costs);
        return costs[costs.Length / 2];
    }

    /// <summary>
    /// Returns the bytes allocated over 120 steps and gives the median step time through medianMs.
    /// The caller divides the bytes by a literal 120, so that number must change together with the
    /// length of the times array here.
    /// </summary>
    static long FlightOnly(World world, GameObject playerBullet, GameObject enemyBullet, GameObject player, GameObject enemy,
        out double medianMs)
    {
        // Clear the range and fire upward into open sky, where nothing is hit for seconds.
        var all = new List<BulletBase>();
        world.FindComponents(all);
        foreach (BulletBase b in all) GameObject.Destroy(b.GameObject);
        // One step lets the destroyed bullets leave the world before the new ones are fired.
        world.Step(1 / 60f);
        var rng = new Random(3);
        for (int i = 0; i < Live; i++)
        {
            bool mine = (i & 1) == 0;
            Vector3 from = new(rng.NextSingle() * 20f - 10f, 2f, 1f);
            // Upward is the main part of the direction, with 0.3 forward and at most 0.1 sideways,
            // which carries the bullets over the 3 m walls.
            Vector3 dir = Vector3.Normalize(new Vector3(rng.NextSingle() * 0.2f - 0.1f, 1f, 0.3f));
            GameObject copy = GameObject.Instantiate(mine ? playerBullet : enemyBullet, from, MathUtil.LookRotation(dir));
            copy.GetComponent<BulletBase>()!.SetBulletData(new AmmoData(20f, 40f, 2f), mine ? player : enemy, from);
        }
        // One second passes unmeasured, so the cost of spawning and the first frames of flight
        // stay out of the figures.
        for (int i = 0; i < 60; i++) world.Step(1 / 60f);
        var times = new double[120];
        // Read after the times array is allocated, so the benchmark's own buffer is not counted.
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < times.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Step(1 / 60f);
            times[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
        Array.Sort(times);
        medianMs = times[times.Length / 2];
        return bytes;
    }

    /// <summary>
    /// Scene builder registered as BulletRange. Run and ShotCost look up Gunner and Wall50_0 by the
    /// names given here, so renaming either breaks them.
    /// </summary>
    static void BuildRange(Scene scene)
    {
        World world = scene.World;
        var concrete = new Material { Name = "RangeWall", Color = new Color(0.6f, 0.6f, 0.62f, 1f) };
        // Centred half a metre down and 1 m thick, so its top is at y = 0; it runs from z = -10 to
        // 160, past the backstop.
        Block("Floor", new Vector3(0f, -0.5f, 75f), new Vector3(60f, 1f, 170f), concrete);
        Block("Backstop", new Vector3(0f, 5f, 150f), new Vector3(100f, 10f, 1f), concrete);
        float[] distances = { 10f, 25f, 50f };
        // Walls are 2.5 m wide and 6 m apart, leaving 3.5 m gaps. Each row is shifted 2 m from the
        // one before, so a gap in the first row has walls of the later rows behind it.
        for (int w = 0; w < distances.Length; w++)
            for (int x = -2; x <= 2; x++)
                Block($"Wall{distances[w]}_{x}", new Vector3(x * 6f + w * 2f, 1.5f, distances[w]), new Vector3(2.5f, 3f, 0.3f), concrete);
        for (int i = 0; i < 8; i++)
        {
            var crate = Block($"Crate{i}", new Vector3(-10f + i * 3f, 0.5f, 35f), Vector3.One, concrete);
            // Of the blocks, the crates alone get a Rigidbody, which is what lets hits push them.
            crate.AddComponent<Rigidbody>().Mass = 20f;
        }
        // An empty object that serves only as the enemy shooter; enemy bullets start 1.5 m above
        // and 1 m in front of it.
        var gunner = new GameObject("Gunner");
        gunner.Transform.Position = new Vector3(-6f, 0f, 0f);
        var start = new GameObject("Start");
        start.AddComponent(new InitialPlayer { PlayerAndUI = world.Scenes.Template(PlayerRig.TemplateName) });
    }

    /// <summary>
    /// Mesh and collider keep their default size, and the transform's scale gives the block its
    /// dimensions. The object is returned so that the caller can add to it.
    /// </summary>
    static GameObject Block(string name, Vector3 center, Vector3 size, Material material)
    {
        var go = new GameObject(name);
        go.Transform.Position = center;
        go.Transform.LocalScale = size;
        go.AddComponent<MeshFilter>().Mesh = Mesh.Primitive(PrimitiveType.Box);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        go.AddComponent<BoxCollider>();
        return go;
    }
}
