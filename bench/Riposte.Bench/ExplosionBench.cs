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
using Riposte.Game.Foundation;
using Riposte.Game.Player;
using Riposte.Game.Projectiles;
using Riposte.Game.Props;
using Riposte.Game.Skills;
using JWorld = Jitter2.World;
using World = Riposte.Engine.Core.World;

namespace Riposte.Bench;

/// <summary>
/// Explosions, headless with the player rig, in an arena of its own: 60 barrels in six chains of ten and 40 crates
/// (100 intact destructibles), first steady with five live grenades lying about (long fuses), then a grenade every
/// 0.5 s bursting at the foot of a chain, which goes off barrel by barrel. Also one blast's overlap with 100 colliders in range, through the engine and through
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

    static Vector3 BarrelAt(int chain, int k) => new(-25f + chain * 10f, 0f, 10f + k * 2f);

    static void RunArena()
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        SceneSources.RegisterAll(world, typeof(GameAssembly).Assembly);
        var bombs = new List<ExplodeComponent>();
        world.Scenes.Register("BlastArena", _ =>
        {
            var floor = new GameObject("Floor") { IsStatic = true };
            floor.Transform.Position = new Vector3(0f, -0.5f, 20f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(120f, 1f, 120f);
            for (int c = 0; c < 6; c++)
                for (int k = 0; k < 10; k++)
                    PropTemplates.Place(PropTemplates.BarrelName, $"Barrel_{c}_{k}", BarrelAt(c, k));
            for (int i = 0; i < 40; i++)
                PropTemplates.Place(PropTemplates.CrateName, "Crate_" + i, new Vector3(-27f + i % 20 * 3f, 0f, i < 20 ? 5f : 34f));
            var start = new GameObject("Start");
            start.Transform.Position = new Vector3(0f, 0.02f, -20f);
            start.AddComponent(new InitialPlayer { PlayerAndUI = world.Scenes.Template(PlayerRig.TemplateName) });
        });
        world.Scenes.LoadScene("BlastArena");
        world.Step(Dt);
        foreach (ObjectBomb b in world.FindComponents<ObjectBomb>()) bombs.Add(b.EC);
        GameObject grenade = world.Scenes.Template(ThrowableTemplates.GrenadeName)!;
        var lying = new List<ThrowGrenade>();
        for (int i = 0; i < 5; i++)
        {
            var g = GameObject.Instantiate(grenade, new Vector3(-20f + i * 10f, 0.06f, -5f), Quaternion.Identity).GetComponent<ThrowGrenade>()!;
            g.EC.explodeCD.maxTime = 1000f;
            lying.Add(g);
        }
        for (int i = 0; i < Warm; i++) world.Step(Dt);

        var steady = new double[Steady];
        long steadyBytes = 0;
        var sw = new Stopwatch();
        for (int f = 0; f < Steady; f++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            world.Step(Dt);
            steady[f] = sw.Elapsed.TotalMilliseconds;
            steadyBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
        }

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
            sw.Restart();
            world.Step(Dt);
            all[f] = sw.Elapsed.TotalMilliseconds;
            int now = 0;
            for (int i = 0; i < bombs.Count; i++) if (bombs[i].hasExploded) now++;
            if (now > exploded) withBlast.Add(all[f]);
            exploded = now;
        }
        Console.WriteLine($"explosions: own arena (no StressArena on main): 60 barrels in 6 chains, 40 crates, player rig; {Steady} steady frames with {lying.Count} live grenades, then a grenade every 0.5 s for {BlastFrames} frames");
        Console.WriteLine($"explosions: steady   median {Median(steady):F3} ms  max {Max(steady):F3} ms  alloc/frame {steadyBytes / (double)Steady:F1} B");
        Console.WriteLine($"explosions: blasting median {Median(all):F3} ms  p95 {Percentile(all, 0.95):F3} ms  max {Max(all):F3} ms");
        Console.WriteLine($"explosions: frames with a blast: {withBlast.Count}, median {Median(withBlast.ToArray()):F3} ms  max {Max(withBlast.ToArray()):F3} ms  ({exploded} blasts in all)");
    }

    // ---- one blast's overlap ----

    const int Victims = 100, Repeats = 2000;
    const float Radius = 8f;

    static Vector3 VictimAt(int i) => new(i % 10 * 1.4f - 6.3f, 0.5f + i / 50 * 1.2f, i / 10 % 5 * 1.4f - 2.8f);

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
                far.Transform.Position = new Vector3(30f + i % 20 * 2f, 0.5f, i / 20 * 2f);
                far.AddComponent<BoxCollider>();
            }
        });
        world.Scenes.LoadScene("Victims");
        world.Step(Dt);
        Vector3 center = new(0f, 1f, 0f);
        var buffer = new Collider[128];

        int found = 0;
        for (int i = 0; i < 200; i++) found = Physics.OverlapSphereNonAlloc(center, Radius, buffer, GameLayers.NoCrashColLayer, QueryTriggers.Ignore);
        if (found != Victims) throw new InvalidOperationException($"overlap found {found} of {Victims}");
        var engine = new double[Repeats];
        long engineBytes = 0;
        var sw = new Stopwatch();
        for (int r = 0; r < Repeats; r++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            Physics.OverlapSphereNonAlloc(center, Radius, buffer, GameLayers.NoCrashColLayer, QueryTriggers.Ignore);
            engine[r] = sw.Elapsed.TotalMilliseconds;
            engineBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
        }

        var bare = new double[Repeats];
        using (var jw = new JWorld { SolveMode = SolveMode.Deterministic })
        {
            for (int i = 0; i < Victims; i++)
            {
                RigidBody b = jw.CreateRigidBody();
                b.Position = VictimAt(i);
                b.AffectedByGravity = false;
                b.AddShape(new BoxShape(0.6f));
            }
            for (int i = 0; i < 200; i++)
            {
                RigidBody b = jw.CreateRigidBody();
                b.MotionType = MotionType.Static;
                b.Position = new JVector(30f + i % 20 * 2f, 0.5f, i / 20 * 2f);
                b.AddShape(new BoxShape(1f));
            }
            jw.Step(Dt, multiThread: false);
            var sink = new Sink(new IDynamicTreeProxy[256]);
            var hits = new RigidBodyShape[128];
            for (int r = -200; r < Repeats; r++)
            {
                sw.Restart();
                int n = BareOverlap(jw, center, Radius, ref sink, hits);
                if (r >= 0) bare[r] = sw.Elapsed.TotalMilliseconds;
                if (n != Victims) throw new InvalidOperationException($"bare overlap found {n} of {Victims}");
            }
        }

        // The whole blast: overlap, falloff, 100 damage calls and 100 pushes (fresh sets each time, as each blast has).
        var whole = new double[Repeats / 4];
        long wholeBytes = 0;
        var self = new GameObject("Blast", world);
        self.Transform.Position = center;
        for (int r = -50; r < whole.Length; r++)
        {
            var ec = new ExplodeComponent { explodeRadius = Radius, damage = 100f, explodeForce = 10f };
            ec.Arm(self);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            ec.Explode();
            double ms = sw.Elapsed.TotalMilliseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            if (r >= 0) { whole[r] = ms; wholeBytes += bytes; }
        }
        double e = Median(engine), b2 = Median(bare);
        Console.WriteLine($"explosions: one blast's overlap, {Victims} colliders in range (200 more out of it), radius {Radius}, {Repeats} queries");
        Console.WriteLine($"explosions: overlap  engine {e * 1000:F1} us  jitter {b2 * 1000:F1} us  ratio {e / b2:F2}  engine alloc/query {engineBytes / (double)Repeats:F1} B");
        Console.WriteLine($"explosions: whole blast (overlap, falloff, damage, pushes) median {Median(whole) * 1000:F1} us  alloc/blast {wholeBytes / (double)whole.Length:F0} B (the two sets growing to 100; none per victim beyond that)");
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
            if (sink.Items[i] is not RigidBodyShape shape || shape.RigidBody.MotionType == MotionType.Static) continue;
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

    static double Median(double[] v)
    {
        if (v.Length == 0) return 0;
        var c = (double[])v.Clone();
        Array.Sort(c);
        return c[c.Length / 2];
    }

    static double Percentile(double[] v, double p)
    {
        var c = (double[])v.Clone();
        Array.Sort(c);
        return c[(int)Math.Min(c.Length - 1, c.Length * p)];
    }

    static double Max(double[] v) => v.Length == 0 ? 0 : v.Max();
}
