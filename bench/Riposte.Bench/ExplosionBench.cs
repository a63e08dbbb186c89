using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Riposte.Engine;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Game;
using Riposte.Game.Content;
using Riposte.Game.Enemies;
using Riposte.Game.Foundation;
using Riposte.Game.Player;
using Riposte.Game.Projectiles;
using Riposte.Game.Props;
using Riposte.Game.Skills;
using JWorld = Jitter2.World;
using World = Riposte.Engine.Core.World;

namespace Riposte.Bench;

/// <summary>
/// Explosions, headless, on the stress bench's StressArena with 60 barrels in six chains of ten and 40 wooden crates added
/// (100 intact destructibles), first steady with five live grenades lying about (long fuses), then a grenade every
/// 0.5 s bursting at the foot of a chain, which goes off barrel by barrel; the arena without them beside it. Also one blast's overlap with 100 colliders in range, through the engine and through
/// bare Jitter2 (tree query plus the exact sphere test), and the whole blast (damage, pushes) beside it.
/// </summary>
public static class ExplosionBench
{
    const int Steady = 600, Warm = 120, BlastFrames = 1800;
    const float Dt = 1f / 60f;

    public static void Run()
    {
        Log.ToConsole = false;
        RunArena();
        RunOverlap();
    }

    // South of the enemies' ring (20 to 38 m round the player at the origin), so their fire at the player passes clear.
    static Vector3 BarrelAt(int chain, int k) => new(-25f + chain * 10f, 0f, -70f + k * 2f);

    static void AddDestructibles(Scene _)
    {
        for (int c = 0; c < 6; c++)
            for (int k = 0; k < 10; k++)
                PropTemplates.Place(PropTemplates.BarrelName, $"Barrel_{c}_{k}", BarrelAt(c, k));
        for (int i = 0; i < 40; i++)
            PropTemplates.Place(PropTemplates.CrateName, "WoodCrate_" + i, new Vector3(-27f + i % 20 * 3f, 0f, i < 20 ? -75f : -46f));
    }

    /// <summary>StressArena as the stress bench builds it (its 40 enemies aware, its 100 plain crates), with or without
    /// the destructibles; one frame stepped, the player kept alive from then on.</summary>
    static World Arena(bool destructibles)
    {
        var world = new World(new WorldOptions { Seed = 1 });
        SceneSources.RegisterAll(world, typeof(GameAssembly).Assembly);
        world.Scenes.Register(StressBench.SceneName, scene => StressBench.Build(scene, destructibles ? AddDestructibles : null));
        world.Scenes.LoadScene(StressBench.SceneName);
        world.Step(Dt);
        world.FindComponent<DiificultyManager>()!.perspectiveCheat = true;
        return world;
    }

    /// <summary>One frame, timed; <paramref name="quiet"/> gets its bytes when it spawned nothing (shots, numbers, effects).</summary>
    static double Frame(World world, PlayerHealth health, List<long>? quiet)
    {
        health.currentHealth = health.maxHealth;
        long before = world.ObjectsMade;
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        world.Step(Dt);
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
        // Counting standing objects would miss a frame where an effect replaced what it came from.
        if (quiet is not null && world.ObjectsMade == before) quiet.Add(bytes);
        return ms;
    }

    static void RunArena()
    {
        // A throwaway run first, so neither measured one pays for compiling the game's code.
        using (World world = Arena(destructibles: false))
            for (int i = 0; i < Warm + Steady + BlastFrames; i++) Frame(world, PlayerHealth.ins!, null);

        // The arena alone over the same frames, for what the destructibles and blasts add to it.
        var bare = new double[Steady];
        var bareBlasting = new double[BlastFrames];
        var bareQuiet = new List<long>(Steady);
        using (World world = Arena(destructibles: false))
        {
            PlayerHealth health = PlayerHealth.ins!;
            for (int i = 0; i < Warm; i++) Frame(world, health, null);
            for (int f = 0; f < Steady; f++) bare[f] = Frame(world, health, bareQuiet);
            for (int f = 0; f < BlastFrames; f++) bareBlasting[f] = Frame(world, health, null);
        }
        bareQuiet.Sort();

        using (World world = Arena(destructibles: true))
        {
            PlayerHealth health = PlayerHealth.ins!;
            var bombs = new List<ExplodeComponent>();
            foreach (ObjectBomb b in world.FindComponents<ObjectBomb>()) bombs.Add(b.EC);
            GameObject grenade = world.Scenes.Template(ThrowableTemplates.GrenadeName)!;
            var lying = new List<ThrowGrenade>();
            for (int i = 0; i < 5; i++)
            {
                var g = GameObject.Instantiate(grenade, new Vector3(-20f + i * 10f, 0.06f, -50f), Quaternion.Identity).GetComponent<ThrowGrenade>()!;
                g.EC.explodeCD.maxTime = 1000f;
                lying.Add(g);
            }
            for (int i = 0; i < Warm; i++) Frame(world, health, null);

            var steady = new double[Steady];
            var quiet = new List<long>(Steady);
            for (int f = 0; f < Steady; f++) steady[f] = Frame(world, health, quiet);
            int intact = world.FindComponents<ObjectHealth>().Count;

            var all = new double[BlastFrames];
            var withBlast = new List<double>();
            int exploded = 0, blasts = 0;
            for (int f = 0; f < BlastFrames; f++)
            {
                // A grenade bursting at the foot of the next chain (or in the open once the barrels are gone).
                if (f % 30 == 0)
                {
                    int c = blasts++ % 6;
                    Vector3 at = BarrelAt(c, 0) + new Vector3(0f, 0.06f, -1.2f);
                    var g = GameObject.Instantiate(grenade, at, Quaternion.Identity).GetComponent<ThrowGrenade>()!;
                    g.EC.explodeCD.maxTime = 0.05f;
                    bombs.Add(g.EC);
                }
                all[f] = Frame(world, health, null);
                int now = 0;
                for (int i = 0; i < bombs.Count; i++) if (bombs[i].hasExploded) now++;
                if (now > exploded) withBlast.Add(all[f]);
                exploded = now;
            }
            quiet.Sort();
            double[] blastFrames = withBlast.ToArray();
            Console.WriteLine($"explosions: {StressBench.SceneName} (40 aware enemies, 100 plain crates) with 60 barrels in 6 chains and 40 wooden crates " +
                              $"({intact} intact destructibles), {lying.Count} live grenades lying; {Steady} steady frames, then a grenade every 0.5 s for {BlastFrames} frames");
            Console.WriteLine($"explosions: steady               median {PhysicsBench.Median(steady):F3} ms  p95 {Percentile(steady, 0.95):F3} ms  max {Max(steady):F3} ms  " +
                              $"{Quiet(quiet)}; the arena alone {PhysicsBench.Median(bare):F3} ms, {Quiet(bareQuiet)}");
            Console.WriteLine($"explosions: blasting             median {PhysicsBench.Median(all):F3} ms  p95 {Percentile(all, 0.95):F3} ms  max {Max(all):F3} ms  " +
                              $"(the arena alone {PhysicsBench.Median(bareBlasting):F3} ms, p95 {Percentile(bareBlasting, 0.95):F3} ms)");
            Console.WriteLine($"explosions: frames with a blast  median {PhysicsBench.Median(blastFrames):F3} ms  p95 {Percentile(blastFrames, 0.95):F3} ms  max {Max(blastFrames):F3} ms  " +
                              $"({blastFrames.Length} frames, {exploded} blasts in all)");
        }
    }

    static string Quiet(List<long> sorted) =>
        $"{sorted.Count} frames spawned nothing: median {(sorted.Count > 0 ? sorted[sorted.Count / 2] : 0)} B, max {(sorted.Count > 0 ? sorted[^1] : 0)} B";

    // ---- one blast's overlap ----

    const int Victims = 100, Blocks = 20, PerBlock = 200, WholeBlasts = 500;
    const float Radius = 8f;

    static Vector3 VictimAt(int i) => new(i % 10 * 1.4f - 6.3f, 0.5f + i / 50 * 1.2f, i / 10 % 5 * 1.4f - 2.8f);
    static Vector3 FarAt(int i) => new(30f + i % 20 * 2f, 0.5f, i / 20 * 2f);

    /// <summary>The same query both ways: 100 boxes of 0.6 m on bodies in range, 200 static 1 m boxes out of it, one
    /// sphere of radius 8 (the tree query, then the exact sphere test on each candidate). The bare side's boxes are the
    /// engine's own box shape class (Jitter's box, plus a field): the exact test's code is shared by both sides, and
    /// the runtime tunes it for the shape type it met first, which would otherwise favour one side. Blocks of each alternate, warm,
    /// so both see the same machine load; the ratio is of the medians of every query.</summary>
    static void RunOverlap()
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        world.Scenes.Register("Victims", _ =>
        {
            for (int i = 0; i < Victims; i++)
            {
                var go = new GameObject("Victim" + i);
                go.Transform.Position = VictimAt(i);
                go.AddComponent<BoxCollider>().Size = new Vector3(0.6f);
                go.AddComponent<Rigidbody>().UseGravity = false;
                go.AddComponent<Dummy>();
            }
            // Out of range, so the query has something to skip.
            for (int i = 0; i < 200; i++)
            {
                var far = new GameObject("Far" + i);
                far.Transform.Position = FarAt(i);
                far.AddComponent<BoxCollider>();
            }
        });
        world.Scenes.LoadScene("Victims");
        world.Step(Dt);
        Vector3 center = new(0f, 1f, 0f);
        var buffer = new Collider[128];

        using var jw = new JWorld { SolveMode = SolveMode.Deterministic };
        for (int i = 0; i < Victims; i++)
        {
            RigidBody b = jw.CreateRigidBody();
            b.Position = VictimAt(i);
            b.AffectedByGravity = false;
            b.AddShape(new BoxColliderShape(null!, new JVector(0.6f)));
        }
        for (int i = 0; i < 200; i++)
        {
            RigidBody b = jw.CreateRigidBody();
            b.MotionType = MotionType.Static;
            b.Position = FarAt(i);
            b.AddShape(new BoxColliderShape(null!, new JVector(1f)));
        }
        jw.Step(Dt, multiThread: false);
        var sink = new Sink(new IDynamicTreeProxy[256]);
        var hits = new RigidBodyShape[128];

        var engine = new List<double>(Blocks * PerBlock);
        var bare = new List<double>(Blocks * PerBlock);
        var blockRatios = new List<double>(Blocks);
        var blockEngine = new List<double>(PerBlock);
        var blockBare = new List<double>(PerBlock);
        long engineBytes = 0;
        void Block(bool keep)
        {
            blockEngine.Clear();
            blockBare.Clear();
            for (int r = 0; r < PerBlock; r++)
            {
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                int n = Physics.OverlapSphereNonAlloc(center, Radius, buffer, GameLayers.NoCrashColLayer, QueryTriggers.Ignore);
                double us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
                if (n != Victims) throw new InvalidOperationException($"overlap found {n} of {Victims}");
                blockEngine.Add(us);
                if (keep) engineBytes += bytes;
            }
            for (int r = 0; r < PerBlock; r++)
            {
                long t0 = Stopwatch.GetTimestamp();
                int n = BareOverlap(jw, center, Radius, ref sink, hits);
                double us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                if (n != Victims) throw new InvalidOperationException($"bare overlap found {n} of {Victims}");
                blockBare.Add(us);
            }
            if (!keep) return;
            engine.AddRange(blockEngine);
            bare.AddRange(blockBare);
            blockRatios.Add(WindowBench.Median(blockEngine) / WindowBench.Median(blockBare));
        }
        // Warm-up blocks for a second and a half: the runtime recompiles hot code a while after it first runs, and
        // measured blocks before that would time the first compilation of one side against the final one of the other.
        long warmUntil = Stopwatch.GetTimestamp() + (long)(1.5 * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < warmUntil) Block(keep: false);
        for (int block = 0; block < Blocks; block++) Block(keep: true);

        // The whole blast: overlap, falloff, 100 damage calls and 100 pushes, a fresh blast each time.
        var whole = new double[WholeBlasts];
        long wholeBytes = 0;
        var self = new GameObject("Blast", world);
        self.Transform.Position = center;
        for (int r = -50; r < whole.Length; r++)
        {
            var ec = new ExplodeComponent { explodeRadius = Radius, damage = 100f, explodeForce = 10f };
            ec.Arm(self);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            ec.Explode();
            double us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            if (r >= 0) { whole[r] = us; wholeBytes += bytes; }
        }
        double e = WindowBench.Median(engine), b2 = WindowBench.Median(bare);
        blockRatios.Sort();
        int q = Blocks * PerBlock;
        Console.WriteLine($"explosions: one blast's overlap, {Victims} colliders in range (200 more out of it), radius {Radius}, {Blocks} blocks of {PerBlock} queries each way");
        Console.WriteLine($"explosions: overlap  engine {e:F1} us  jitter {b2:F1} us  ratio {e / b2:F2} (blocks {blockRatios[0]:F2} to {blockRatios[^1]:F2})  " +
                          $"engine alloc/query {engineBytes / (double)q:F1} B");
        Console.WriteLine($"explosions: whole blast (overlap, falloff, damage, pushes) median {PhysicsBench.Median(whole):F1} us  alloc/blast {wholeBytes / (double)whole.Length:F0} B");
    }

    static int BareOverlap(JWorld jw, JVector c, float radius, ref Sink sink, RigidBodyShape[] hits)
    {
        sink.Count = 0;
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        jw.DynamicTree.Query(ref sink, box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        JQuaternion identity = JQuaternion.Identity;
        int count = 0;
        for (int i = 0; i < sink.Count; i++)
        {
            if (sink.Items[i] is not RigidBodyShape shape) continue;
            if (!NarrowPhase.Overlap(sphere, shape, identity, shape.RigidBody.Orientation, c, shape.RigidBody.Position)) continue;
            hits[count++] = shape;
        }
        return count;
    }

    struct Sink(IDynamicTreeProxy[] items) : ISink<IDynamicTreeProxy>
    {
        public IDynamicTreeProxy[] Items = items;
        public int Count;

        public void Add(in IDynamicTreeProxy item)
        {
            if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
            Items[Count++] = item;
        }
    }

    sealed class Dummy : Component, IHittable
    {
        public float taken;
        public void TakeDamage(HitInfo hit) => taken += hit.damage;
        public GameObject HittedObj => GameObject;
    }

    static double Percentile(double[] v, double p)
    {
        if (v.Length == 0) return 0;
        var c = (double[])v.Clone();
        Array.Sort(c);
        return c[(int)Math.Min(c.Length - 1, c.Length * p)];
    }

    static double Max(double[] v) => v.Length == 0 ? 0 : v.Max();
}
