using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Riposte.Engine;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Engine.Rendering;
using Riposte.Game;
using Riposte.Game.Content;
using Riposte.Game.Enemies;
using Riposte.Game.Foundation;
using Riposte.Game.Input;
using Riposte.Game.Player;
using Riposte.Game.Projectiles;
using JWorld = Jitter2.World;
using World = Riposte.Engine.Core.World;

namespace Riposte.Bench;

/// <summary>
/// The scene "StressArena": a flat floor, 40 riflemen and snipers aware of the player from the start (the see-through
/// option), the player kept alive, 300 bullets in flight (fired up into open sky, half the player's, half an enemy's)
/// and 100 dynamic crates, no spawner; headless. Then the same bodies (floor, crates, enemies, player) and each frame's
/// sweeps (one per bullet, one sight ray per enemy), the enemies walking in on the player, on the engine alone and on bare
/// Jitter2.
/// </summary>
public static class StressBench
{
    public const string SceneName = "StressArena";
    const int Enemies = 40, Bullets = 300, Props = 100, Warmup = 600, Frames = 1200;
    const float Dt = 1 / 60f, FixedDt = 0.02f;

    public static void Run()
    {
        Log.ToConsole = false;
        // A throwaway run first: 600 frames are about half a second, too short for the runtime to finish
        // recompiling the game's code, and the measured frames would time the compiler's early code.
        Arena(report: false);
        Arena(report: true);
        PhysicsOnly();
    }

    static void Arena(bool report)
    {
        using (var world = new World(new WorldOptions { Seed = 1 }))
        {
            SceneSources.RegisterAll(world, typeof(GameAssembly).Assembly);
            world.Scenes.Register(SceneName, Build);
            world.Scenes.LoadScene(SceneName);
            world.Step(Dt);
            DiificultyManager options = world.FindComponent<DiificultyManager>()!;
            options.perspectiveCheat = true;
            FireIntoSky(world);
            PlayerHealth health = PlayerHealth.ins!;
            var times = new double[Frames];
            var quiet = new List<long>();
            long allocated = 0;
            int spawnFrames = 0;
            for (int i = 0; i < Warmup + Frames; i++)
            {
                health.currentHealth = health.maxHealth;
                long before = world.ObjectsMade;
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                world.Step(Dt);
                long t1 = Stopwatch.GetTimestamp();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
                if (i < Warmup || !report) continue;
                times[i - Warmup] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
                allocated += bytes;
                // Frames in which nothing was made (no shot, number or effect) should cost nothing. Counting objects
                // would miss a frame whose hit effect replaced its bullet.
                if (world.ObjectsMade > before) spawnFrames++;
                else
                {
                    quiet.Add(bytes);
                    if (bytes > 0 && Environment.GetEnvironmentVariable("RIPOSTE_BENCH_QUIET") is not null) Console.WriteLine($"stress: quiet frame {i} allocated {bytes} B");
                }
            }
            if (!report) return;
            int aware = 0, alive = 0;
            foreach (GameObject e in EnemyManager.ins!.EnemyList)
            {
                if (!e.Alive()) continue;
                alive++;
                if (e.GetComponent<EnemyFind>() is { isFinding: true }) aware++;
            }
            int flying = world.FindComponents<BulletBase>().Count, near = 0;
            Vector3 at = PlayerInput.ins!.Player!.Transform.Position;
            foreach (GameObject e in EnemyManager.ins.EnemyList)
            {
                Vector3 d = e.Transform.Position - at;
                if (e.Alive() && new Vector2(d.X, d.Z).Length() < 10f) near++;
            }
            Array.Sort(times);
            quiet.Sort();
            Console.WriteLine($"stress: {SceneName} headless, {alive} enemies ({aware} aware, {near} crowding within 10 m of the player at the end, who stands {new Vector2(at.X, at.Z).Length():F1} m from the start), {flying} bullets in flight, {Props} crates, " +
                              $"{Frames} frames after {Warmup} warm-up");
            Console.WriteLine($"stress: frame median {times[Frames / 2]:F3} ms, p95 {times[Frames * 95 / 100]:F3} ms, max {times[^1]:F3} ms, " +
                              $"{allocated / (double)Frames:F1} B allocated per frame; {spawnFrames} frames spawned something, the other " +
                              $"{quiet.Count} allocated median {(quiet.Count > 0 ? quiet[quiet.Count / 2] : 0)} B, max {(quiet.Count > 0 ? quiet[^1] : 0)} B");
        }
    }

    /// <summary>Where each enemy stands: a ring of 20 to 38 m round the player, riflemen and snipers in turn.</summary>
    static Vector3 EnemyAt(int i)
    {
        float a = i * MathF.Tau / Enemies, r = 20f + (i % 4) * 6f;
        return new Vector3(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r);
    }

    static Vector3 PropAt(int i) => new((i % 10 - 4.5f) * 3f + 50f, 0.5f, (i / 10 - 4.5f) * 3f);

    /// <summary>Builds the arena, then lets <paramref name="addContent"/> add to it before anything wakes (another bench's props).</summary>
    public static void Build(Scene scene, Action<Scene>? addContent)
    {
        Build(scene);
        addContent?.Invoke(scene);
    }

    static void Build(Scene scene)
    {
        World world = scene.World;
        var concrete = new Material { Name = "StressFloor", Color = new Color(0.6f, 0.6f, 0.62f, 1f) };
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.Transform.LocalScale = new Vector3(160f, 1f, 160f);
        floor.IsStatic = true;
        floor.AddComponent<MeshFilter>().Mesh = Mesh.Primitive(PrimitiveType.Box);
        floor.AddComponent<MeshRenderer>().SharedMaterial = concrete;
        floor.AddComponent<BoxCollider>();
        FightProps.Navigation();
        var start = new GameObject("Start");
        start.AddComponent(new InitialPlayer { PlayerAndUI = world.Scenes.Template(PlayerRig.TemplateName) });

        var crate = new Material { Name = "StressCrate", Color = new Color(0.7f, 0.5f, 0.28f, 1f) };
        for (int i = 0; i < Props; i++)
        {
            var go = new GameObject("Crate" + i);
            go.Transform.Position = PropAt(i);
            go.AddComponent<MeshFilter>().Mesh = Mesh.Primitive(PrimitiveType.Box);
            go.AddComponent<MeshRenderer>().SharedMaterial = crate;
            go.AddComponent<BoxCollider>();
            go.AddComponent<Riposte.Engine.Physics.Rigidbody>().Mass = 10f;
        }
        GameObject rifleman = world.Scenes.Template(EnemyTemplates.Rifleman)!, sniper = world.Scenes.Template(EnemyTemplates.Sniper)!;
        for (int i = 0; i < Enemies; i++)
        {
            Vector3 at = EnemyAt(i);
            world.Instantiate(i % 2 == 0 ? rifleman : sniper, at, MathUtil.LookRotation(-Vector3.Normalize(at)));
        }
    }

    /// <summary>300 bullets climbing slowly into empty sky from round the player, living past the measured frames.</summary>
    static void FireIntoSky(World world)
    {
        GameObject player = PlayerInput.ins!.Player!;
        GameObject enemy = EnemyManager.ins!.EnemyList[0];
        GameObject mine = world.Scenes.Template(ProjectileTemplates.CommonBulletName)!;
        GameObject theirs = world.Scenes.Template(ProjectileTemplates.EnemyBulletName)!;
        var rng = new Random(3);
        for (int i = 0; i < Bullets; i++)
        {
            bool own = (i & 1) == 0;
            Vector3 from = new(rng.NextSingle() * 40f - 20f, 3f, rng.NextSingle() * 40f - 20f);
            Vector3 dir = Vector3.Normalize(new Vector3(rng.NextSingle() * 0.2f - 0.1f, 1f, rng.NextSingle() * 0.2f - 0.1f));
            GameObject copy = GameObject.Instantiate(own ? mine : theirs, from, MathUtil.LookRotation(dir));
            var b = copy.GetComponent<BulletBase>()!;
            b.existTime = 600f;
            b.SetBulletData(new AmmoData(20f, 5f, 0f), own ? player : enemy, from);
        }
    }

    // ---- the same bodies and sweeps, engine alone and bare Jitter2 ----

    static void PhysicsOnly()
    {
        EngineBodies(Warmup / 2, out _, out _);
        BareBodies(Warmup / 2, out _, out _);
        EngineBodies(Frames, out double[] eng, out long engBytes);
        BareBodies(Frames, out double[] bare, out long bareBytes);
        double e = PhysicsBench.Median(eng), b = PhysicsBench.Median(bare);
        Console.WriteLine($"stress: physics alone, {Props} crates + {Enemies} enemy bodies + the player, {Bullets} sweeps + {Enemies} rays per frame, " +
                          $"{Frames} frames: engine {e:F3} ms, jitter {b:F3} ms (medians), ratio {e / b:F2}; " +
                          $"alloc/frame engine {engBytes / (double)Frames:F1} B, jitter {bareBytes / (double)Frames:F1} B");
    }

    static Vector3 BulletAt(int i, int frame) => new((i % 20 - 10f) * 2f, 3f + frame * 0.01f % 50f, (i / 20 - 7f) * 2f);

    /// <summary>A frame's walk toward the player at the origin, as the aware enemies close in, up to arm's length:
    /// the crowd round the player that the game run ends in.</summary>
    static Vector3 Approach(Vector3 p)
    {
        var flat = new Vector3(p.X, 0f, p.Z);
        float d = flat.Length();
        return d > 1.2f ? -flat / d * (3f * Dt) : Vector3.Zero;
    }

    static void EngineBodies(int frames, out double[] ms, out long bytes)
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        world.Time.FixedDeltaTime = FixedDt;
        var floor = new GameObject("Floor", world);
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(160f, 1f, 160f);
        for (int i = 0; i < Props; i++)
        {
            var go = new GameObject("Crate", world);
            go.Transform.Position = PropAt(i);
            go.AddComponent<BoxCollider>();
            go.AddComponent<Riposte.Engine.Physics.Rigidbody>().Mass = 10f;
        }
        var enemies = new GameObject[Enemies];
        for (int i = 0; i < Enemies; i++)
        {
            var go = new GameObject("Enemy", world);
            go.Transform.Position = EnemyAt(i);
            var rb = go.AddComponent<Riposte.Engine.Physics.Rigidbody>();
            rb.Mass = 3f;
            rb.FreezeRotation = true;
            // As the enemy controller sets them up.
            rb.ContinuousDetection = true;
            var body = new GameObject("Body", world);
            body.Transform.SetParent(go.Transform, false);
            var c = body.AddComponent<CapsuleCollider>();
            c.Radius = 0.4f;
            c.Height = 1.6f;
            c.Center = new Vector3(0f, 0.8f, 0f);
            var head = new GameObject("Head", world);
            head.Transform.SetParent(go.Transform, false);
            head.Transform.LocalPosition = new Vector3(0f, 1.85f, 0f);
            head.AddComponent<SphereCollider>().Radius = 0.25f;
            enemies[i] = go;
        }
        var player = new GameObject("Player", world);
        var prb = player.AddComponent<Riposte.Engine.Physics.Rigidbody>();
        prb.FreezeRotation = true;
        prb.ContinuousDetection = true;   // as the rig sets it
        var pc = player.AddComponent<CapsuleCollider>();
        pc.Radius = 0.4f;
        pc.Height = 1.8f;
        pc.Center = new Vector3(0f, 0.9f, 0f);
        PhysicsWorld physics = world.Physics;
        // A query makes the bodies now, as the bare side makes its own before its loop, so neither times that.
        physics.Raycast(Vector3.Zero, Vector3.UnitY, out _, 0.01f);
        ms = new double[frames];
        bytes = 0;
        for (int f = 0; f < frames; f++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            // The enemies walk as the game moves them: a transform write each frame.
            for (int i = 0; i < Enemies; i++)
            {
                Transform t = enemies[i].Transform;
                t.SetPositionAndRotation(t.Position + Approach(t.Position), MathUtil.Euler(0f, f * 0.5f + i, 0f));
            }
            world.Step(Dt);
            int hits = 0;
            for (int i = 0; i < Bullets; i++)
                if (physics.SphereCast(BulletAt(i, f), 0.1f, Vector3.UnitY, out RaycastHit _, 5f * Dt + 0.05f)) hits++;
            Vector3 eye = new(0f, 1.6f, 0f);
            for (int i = 0; i < Enemies; i++)
            {
                Vector3 from = enemies[i].Transform.Position + new Vector3(0f, 1.6f, 0f);
                if (physics.Raycast(from, Vector3.Normalize(eye - from), out RaycastHit _, 60f)) hits++;
            }
            ms[f] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            if (hits == 0) throw new InvalidOperationException("stress queries hit nothing");
        }
    }

    static void BareBodies(int frames, out double[] ms, out long bytes)
    {
        using var world = new JWorld { SolveMode = SolveMode.Deterministic };
        RigidBody floor = world.CreateRigidBody();
        floor.MotionType = MotionType.Static;
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.AddShape(new BoxShape(160f, 1f, 160f));
        for (int i = 0; i < Props; i++)
        {
            RigidBody b = world.CreateRigidBody();
            b.Position = PropAt(i);
            b.AddShape(new BoxShape(1f));
            b.SetMassInertia(10f);
        }
        var enemies = new RigidBody[Enemies];
        for (int i = 0; i < Enemies; i++)
        {
            RigidBody b = world.CreateRigidBody();
            b.Position = EnemyAt(i);
            b.AddShape(new TransformedShape(new CapsuleShape(0.4f, 0.8f), new JVector(0f, 0.8f, 0f)));
            b.AddShape(new TransformedShape(new SphereShape(0.25f), new JVector(0f, 1.85f, 0f)));
            b.SetMassInertia(3f);
            b.AllowedMotion = MotionAxes.Linear;
            enemies[i] = b;
        }
        RigidBody player = world.CreateRigidBody();
        player.AddShape(new TransformedShape(new CapsuleShape(0.4f, 1f), new JVector(0f, 0.9f, 0f)));
        player.AllowedMotion = MotionAxes.Linear;
        // The engine's rule for bodies that ask for continuous detection: only in steps that move them far enough to
        // tunnel (their rotation is frozen, so speed alone; the thinnest shapes are the head and the player's capsule).
        (RigidBody Body, float Width)[] continuous = new (RigidBody, float)[Enemies + 1];
        for (int i = 0; i < Enemies; i++) continuous[i] = (enemies[i], 0.5f);
        continuous[Enemies] = (player, 0.8f);
        DynamicTree tree = world.DynamicTree;
        DynamicTree.RayCastFilterPre rayPre = static p => p is RigidBodyShape;
        DynamicTree.SweepCastFilterPre sweepPre = static p => p is RigidBodyShape;
        // As the engine's queries: a ray or sphere skips what it starts in (an enemy's eye is in its own head).
        DynamicTree.RayCastFilterPost rayPost = static r => r.Lambda > 0f;
        DynamicTree.SweepCastFilterPost sweepPost = static r => r.Lambda > 0f;
        ms = new double[frames];
        bytes = 0;
        // Two physics steps every three frames, as 0.02 s steps fall in 1/60 s frames.
        double accumulated = 0;
        for (int f = 0; f < frames; f++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < Enemies; i++)
            {
                // The engine's nudge of a body whose rotation is frozen: the new pose and its shapes in the tree, the
                // contacts kept for the next step to check.
                RigidBody b = enemies[i];
                b.Data.Position = b.Position + Approach(b.Position);
                b.Data.Orientation = MathUtil.Euler(0f, f * 0.5f + i, 0f);
                for (int k = 0; k < b.Shapes.Count; k++) tree.Update(b.Shapes[k], FixedDt);
                if (!b.IsActive) b.SetActivationState(true);
            }
            accumulated += Dt;
            while (accumulated >= FixedDt - 1e-6)
            {
                foreach ((RigidBody b, float width) in continuous)
                    b.EnableCcd = b.Velocity.Length() * FixedDt > PhysicsWorld.TunnelFraction * width;
                world.Step(FixedDt, multiThread: false);
                accumulated -= FixedDt;
            }
            int hits = 0;
            for (int i = 0; i < Bullets; i++)
            {
                JVector o = BulletAt(i, f);
                if (tree.SweepCastSphere(0.1f + PhysicsWorld.SweepSkin, o, JVector.UnitY, 5f * Dt + 0.05f, sweepPre, sweepPost, out _, out _, out _, out _, out _)) hits++;
            }
            var eye = new JVector(0f, 1.6f, 0f);
            for (int i = 0; i < Enemies; i++)
            {
                JVector from = enemies[i].Position + new JVector(0f, 1.6f, 0f);
                JVector d = eye - from;
                d = JVector.Normalize(d);
                if (tree.RayCast(from, d, 60f, rayPre, rayPost, out _, out _, out _)) hits++;
            }
            ms[f] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            if (hits == 0) throw new InvalidOperationException("stress queries hit nothing");
        }
    }
}
