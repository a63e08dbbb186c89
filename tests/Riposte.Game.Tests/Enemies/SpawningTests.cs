/*
 * Exercises enemy spawning in a simulated arena: batches from a spawn point, the sampling of spawn
 * positions, the respawn of a training target, and the options and navigation surface that enemies
 * depend on. Each test builds its own EnemyArena and moves time on by hand with Step (frames) or
 * StepSeconds, so nothing happens between those calls except what a direct call does at once.
 * Components usually need a first step before their state can be read. Timers are often preset
 * just short of firing, which keeps the simulated time short.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Navigation;
using Riposte.Game.Enemies;
using Riposte.Game.Foundation;

namespace Riposte.Game.Tests.Enemies;

public sealed class SpawningTests
{
    [Fact]
    public void A_batch_comes_while_below_the_cap_and_may_pass_it()
    {
        using var arena = new EnemyArena();
        arena.Step(1);
        for (int i = 0; i < 14; i++) arena.Manager.AddEnemy(new GameObject("Stand-in" + i));
        var point = new GameObject("Spawner").AddComponent(new CreateEnemyPoint());
        point.EnemyTemplates.Add(arena.World.Scenes.Template(EnemyArena.EnemyTemplate)!);
        // With 9.5 s already on the clock, the one second stepped next completes a single period.
        point.create.timer = 9.5f;
        arena.StepSeconds(1f);
        Assert.Equal(16, arena.Manager.EnemyList.Count);
        GameObject spawned = arena.Manager.EnemyList[15];
        Assert.Same(point.Transform, spawned.Transform.Parent);
        // Only the horizontal distance counts. The range allows 1 m of slack around a ring of 5 to
        // 50 m about the spawner at the origin.
        float d = Vector2.Distance(new Vector2(spawned.Transform.Position.X, spawned.Transform.Position.Z), Vector2.Zero);
        Assert.InRange(d, 4f, 51f);
        // At the cap the clock stops: no batch in the next 12 s.
        arena.StepSeconds(12f);
        Assert.Equal(16, arena.Manager.EnemyList.Count);
    }

    [Fact]
    public void Dead_enemies_leave_the_registry_and_a_hidden_spawner_hides_its_enemies_and_stops()
    {
        using var arena = new EnemyArena();
        arena.Step(1);
        var point = new GameObject("Spawner").AddComponent(new CreateEnemyPoint { spawnCountPerBatch = 3 });
        point.EnemyTemplates.Add(arena.World.Scenes.Template(EnemyArena.EnemyTemplate)!);
        point.create.timer = 9.9f;
        arena.StepSeconds(0.5f);
        Assert.Equal(3, arena.Manager.EnemyList.Count);
        GameObject first = arena.Manager.EnemyList[0];
        first.GetComponent<EnemyHealth>()!.TakeDamage(EnemyArena.Hit(first, false, 500f, AttackEnum.Knife, arena.Player));
        // The kill does not have to shorten the list at once; the registry is given 0.2 s to drop
        // the dead enemy.
        arena.StepSeconds(0.2f);
        Assert.Equal(2, arena.Manager.EnemyList.Count);

        // Spawned enemies are children of the spawner, so deactivating it makes them unusable too.
        // They stay registered, though: the count is still 2 after 12 s, which also shows that no
        // new batch came.
        point.GameObject.SetActive(false);
        Assert.All(arena.Manager.EnemyList, e => Assert.False(EnemyManager.IsUsable(e)));
        arena.StepSeconds(12f);
        Assert.Equal(2, arena.Manager.EnemyList.Count);
    }

    /// <summary>
    /// The wall is 1 m thick and centred on x = 10.5, so its near face is at x = 10 and the tested
    /// point lies fromWall metres in front of it. A gap of 0.75 still touches and 0.9 does not,
    /// which places the reach of the body sphere between the two.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.75f, true)]
    [InlineData(0.9f, false)]
    [InlineData(3f, false)]
    public void A_point_whose_body_sphere_touches_a_wall_is_solid(float fromWall, bool solid)
    {
        using var arena = new EnemyArena(a => GameRun.Block("Wall", new Vector3(10.5f, 1.5f, 0f), new Vector3(1f, 3f, 10f)));
        arena.Step(1);
        Assert.Equal(solid, EnemyTransmit.IsPositionInsideSolid(new Vector3(10f - fromWall, 0f, 0f)));
    }

    [Fact]
    public void Sampled_spawn_points_are_on_the_surface_and_clear_of_walls()
    {
        // Pillars 1.5 m wide stand every 6 m, leaving lanes of 4.5 m, with the centre kept free.
        // They are handed to the arena as its setup so that they are there before the first step.
        using var arena = new EnemyArena(a =>
        {
            for (int x = -30; x <= 30; x += 6)
                for (int z = -30; z <= 30; z += 6)
                    if (x != 0 || z != 0) GameRun.Block($"Pillar{x},{z}", new Vector3(x, 1.5f, z), new Vector3(1.5f, 3f, 1.5f));
        });
        arena.Step(1);
        int found = 0;
        for (int i = 0; i < 200; i++)
        {
            // A sample may fail, for instance on a blocked spot, and is then skipped. The count
            // after the loop keeps the test from passing when hardly any sample succeeds.
            if (!CreateEnemyPoint.TrySampleSpawnPoint(Vector3.Zero, 50f, 5f, out Vector3 p)) continue;
            found++;
            Assert.False(EnemyTransmit.IsPositionInsideSolid(p));
            // The 5 cm search radius makes this a test of lying on the surface, not merely near
            // it.
            Assert.True(NavMesh.SamplePosition(p, out NavMeshHit hit, 0.05f, NavMesh.AllAreas), $"{p} off the surface");
        }
        Assert.True(found > 100, $"only {found} of 200");
    }

    [Fact]
    public void A_training_target_killed_while_paused_returns_after_three_real_seconds()
    {
        using var arena = new EnemyArena();
        var spawner = new GameObject("TargetSpawner");
        // A yaw of 90 degrees turns local +Z into world +X, so the offset (0, 0, 2) from (0, 0,
        // 20) ends at (2, 0, 20).
        spawner.Transform.SetPositionAndRotation(new Vector3(0f, 0f, 20f), Engine.Core.MathUtil.Euler(0f, 90f, 0f));
        var ts = spawner.AddComponent(new TargetSpawner
        {
            enemyTemplate = arena.World.Scenes.Template(EnemyArena.EnemyTemplate),
            spawnOffset = new Vector3(0f, 0f, 2f),
        });
        arena.Step(2);
        GameObject first = ts.currentEnemy!;
        // The offset turns with the spawner.
        Assert.True(Vector3.Distance(new Vector3(2f, 0f, 20f), first.Transform.Position) < 0.3f, $"at {first.Transform.Position}");

        TimeManager.ins!.Pause();
        first.GetComponent<EnemyHealth>()!.TakeDamage(EnemyArena.Hit(first, true, 500f, AttackEnum.EntityBullet, arena.Player));
        // The spawner lets go of its target within the damage call itself; no step has run yet.
        Assert.Null(ts.currentEnemy);
        // The pause holds scaled time at zero, so the respawn can only come from a real-time wait:
        // nothing at 2.9 s, a new target by 3.1 s.
        arena.StepSeconds(2.9f);
        Assert.Null(ts.currentEnemy);
        arena.StepSeconds(0.2f);
        Assert.NotNull(ts.currentEnemy);
        Assert.NotSame(first, ts.currentEnemy);
    }

    [Fact]
    public void A_spawner_without_a_target_says_so_on_each_attempt()
    {
        using var arena = new EnemyArena();
        // Opened before the spawner exists, so that the attempt made during the first step is
        // captured too. That one and the explicit SpawnEnemy call make the two errors expected.
        using var log = new LogCapture();
        var ts = new GameObject("Range10").AddComponent(new TargetSpawner());
        arena.Step(1);
        ts.SpawnEnemy();
        Assert.Equal(2, log.Of(LogLevel.Error).Count(l => l == "[TargetSpawner] Range10 未设置 enemyTemplate，无法生成训练目标"));
    }

    /// <summary>
    /// Switching on turns 30 of 100 into 200 of 200. Switching off halves the maximum to 100 and
    /// only cuts health above it: 200 becomes 100, while 80 stays 80.
    /// </summary>
    [Theory]
    [InlineData(30f, 100f, true, 200f, 200f)]
    [InlineData(200f, 200f, false, 100f, 100f)]
    [InlineData(80f, 200f, false, 80f, 100f)]
    public void Health_doubling_doubles_and_refills_and_halving_keeps_health_within(float health, float max, bool on,
        float healthAfter, float maxAfter)
    {
        using var arena = new EnemyArena();
        GameObject enemy = arena.Spawn(new Vector3(0f, 0f, 20f));
        var options = new GameObject("Options").AddComponent(new DiificultyManager());
        arena.Step(2);
        var eh = enemy.GetComponent<EnemyHealth>()!;
        eh.maxHealth = max;
        eh.health = health;
        // The enemy's flag is set opposite to the option, so the next frame sees a difference and
        // applies the change. The values are written after two frames so that start-up cannot
        // overwrite them.
        eh.isHealthDoubled = !on;
        options.healthDouble = on;
        arena.Step(1);
        Assert.Equal(healthAfter, eh.health);
        Assert.Equal(maxAfter, eh.maxHealth);
        Assert.Equal(on, eh.isHealthDoubled);
    }

    [Fact]
    public void The_see_through_option_reaches_enemies_spawned_later()
    {
        using var arena = new EnemyArena();
        var options = new GameObject("Options").AddComponent(new DiificultyManager { perspectiveCheat = true });
        arena.Step(1);
        // Behind a wall and facing away: only the option can make it aware.
        GameRun.Block("Wall", new Vector3(0f, 1.5f, 8f), new Vector3(10f, 3f, 0.3f));
        GameObject enemy = arena.Spawn(new Vector3(0f, 0f, 20f), 0f);
        arena.Step(3);
        Assert.True(enemy.GetComponent<EnemyFind>()!.canPerspective);
        Assert.True(enemy.GetComponent<EnemyFind>()!.isFinding);
        // Clearing the option also reaches an enemy that is already alive, within one frame.
        options.perspectiveCheat = false;
        arena.Step(1);
        Assert.False(enemy.GetComponent<EnemyFind>()!.canPerspective);
    }

    [Fact]
    public void The_navigation_manager_builds_at_start_and_rebuilds_or_updates_on_request()
    {
        using var arena = new EnemyArena();
        arena.Step(1);
        Assert.True(NavMesh.HasSurface);
        var nav = arena.World.Find("Navigation")!.GetComponent<NavManager>()!;
        // The capture starts after the first step, which keeps the start message of the initial
        // build out of the exact comparison below.
        using var log = new LogCapture();
        nav.reBake = true;
        nav.reUpdate = true;
        arena.Step(1);
        Assert.Equal(new[] { "开始异步Build NavMesh...", "开始异步Update NavMesh..." }, log.Of(LogLevel.Info));
        // The requests are one-shot: the manager clears both flags in the frame that takes them
        // up.
        Assert.False(nav.reBake || nav.reUpdate);
        // The update builds on the thread pool: give it real time, the frames are fast.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The 20 s limit lets a stuck update end in the assertion below, which prints the log,
        // instead of hanging the run.
        while (!log.Of(LogLevel.Info).Contains("异步Update NavMesh完成") && clock.Elapsed.TotalSeconds < 20)
        {
            arena.Step(1);
            Thread.Sleep(2);
        }
        Assert.True(log.Of(LogLevel.Info).Contains("异步Update NavMesh完成"), string.Join(" | ", log.Of(LogLevel.Info)));
        Assert.Contains("异步Build NavMesh完成", log.Of(LogLevel.Info));
        // The build must report completion before the update does, as the two were requested in
        // that order.
        Assert.Equal("异步Update NavMesh完成", log.Of(LogLevel.Info).Last());
    }
}
