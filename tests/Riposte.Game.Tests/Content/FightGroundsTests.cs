/*
 * Loads the two fighting scenes whole and checks their layout and their enemy spawners. Positions
 * are measured against the scenes' own constants, and raycasts and navigation queries prove that
 * lanes are open, walls are closed and platforms can be reached. Spawners are checked by stepping
 * simulated time to just before or just after a batch is due. Physics and NavMesh are queried
 * through static calls, so a test has to load its scene and keep that run alive before it asks
 * them anything.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Navigation;
using Riposte.Engine.Physics;
using Riposte.Game.Content;
using Riposte.Game.Enemies;
using Riposte.Game.Foundation;
using Riposte.Game.Props;
using Riposte.Game.Weapons;

namespace Riposte.Game.Tests.Content;

/// <summary>Where the enemies live in the two fighting scenes.</summary>
public sealed class FightGroundsTests
{
    /// <summary>
    /// The caller owns the returned run and has to dispose it. The two steps after loading let the
    /// scene's objects start, so target posts already hold their enemies when a test looks.
    /// </summary>
    static GameRun Load(string scene)
    {
        var run = new GameRun();
        run.World.Scenes.LoadScene(scene);
        run.Step(2);
        return run;
    }

    /// <summary>
    /// The order of the names is kept, so comparing the result with a spawner's list checks the
    /// order too. An unknown name would give a null entry and fail that comparison.
    /// </summary>
    static GameObject[] Templates(GameRun run, params string[] names) => names.Select(n => run.World.Scenes.Template(n)!).ToArray();

    static List<T> Under<T>(GameObject root) where T : Component => root.GetComponentsInChildren<T>().ToList();

    [Fact]
    public void The_training_ground_keeps_a_dummy_at_each_range_distance_a_turret_in_its_lane_and_a_shield_in_its_bay()
    {
        using var run = Load(TrainingGround.SceneName);
        for (int i = 0; i < TrainingGround.RangeDistances.Length; i++)
        {
            // The post's name is built from the rounded distance, so 25 gives DummyPost_25m; the
            // invariant culture keeps the name the same on every machine.
            string tag = TrainingGround.RangeDistances[i].ToString("F0", System.Globalization.CultureInfo.InvariantCulture);
            var post = run.World.Find($"DummyPost_{tag}m")!.GetComponent<TargetSpawner>()!;
            GameObject dummy = post.currentEnemy!;
            Assert.Same(run.World.Scenes.Template(EnemyTemplates.TrainingDummy), post.enemyTemplate);
            Assert.True(dummy.Alive());
            // Range distances count from the firing line and not from the world's origin, so
            // moving the line has to move the dummies with it.
            Assert.Equal(TrainingGround.FiringLineZ + TrainingGround.RangeDistances[i], dummy.Transform.Position.Z, 2);
            // It faces the firing line.
            Assert.True(Vector3.Dot(dummy.Transform.Forward, -Vector3.UnitZ) > 0.99f);
        }
        GameObject turret = run.World.Find("TurretPost")!.GetComponent<TargetSpawner>()!.currentEnemy!;
        Vector3 t = turret.Transform.Position;
        Assert.InRange(t.X, TrainingGround.LaneX - TrainingGround.LaneHalfWidth, TrainingGround.LaneX + TrainingGround.LaneHalfWidth);
        Assert.InRange(t.Z, TrainingGround.LaneStartZ, TrainingGround.LaneEndZ);
        // Down the lane there is nothing between the turret and its open end; to the side, a wall.
        Vector3 gun = t + new Vector3(0f, 1f, -1f);
        // The ray starts a metre above the turret's feet and a metre in front of it, and stops
        // short of the full lane length, so that it tests the lane and not what lies past its end.
        Assert.False(Physics.Raycast(gun, -Vector3.UnitZ, TrainingGround.LaneEndZ - TrainingGround.LaneStartZ - 3f, GameLayers.NoEnemyLayer));
        // The full lane width is enough reach: from the middle the wall is half of that away, and
        // from the far edge the whole of it.
        Assert.True(Physics.Raycast(gun, Vector3.UnitX, 2f * TrainingGround.LaneHalfWidth, GameLayers.NoEnemyLayer));
        GameObject shield = run.World.Find("ShieldPost")!.GetComponent<TargetSpawner>()!.currentEnemy!;
        Assert.NotNull(shield.GetComponentInChildren<EnemyCrashCol>());
        // Three sides must have a wall within 10 m. The +X side is left out of the check, so a
        // change there goes unnoticed by this test.
        foreach (Vector3 d in new[] { Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitX })
            Assert.True(Physics.Raycast(shield.Transform.Position + new Vector3(0f, 1f, 0f), d, 10f, GameLayers.NoEnemyLayer), $"the bay is open to {d}");

        // Each stands on the walkable surface.
        foreach (GameObject e in new[] { turret, shield })
            Assert.True(NavMesh.SamplePosition(e.Transform.Position, 0.5f, out _));
    }

    [Fact]
    public void The_yard_console_starts_off_and_switches_riflemen_and_snipers_2_every_10_s()
    {
        using var run = Load(TrainingGround.SceneName);
        var panel = run.World.Find(TrainingGround.PanelName)!.GetComponent<ControlPanel>()!;
        // Assert.Single also returns the element, so this both proves that the console drives one
        // spawner and fetches it, although that spawner is still inactive.
        CreateEnemyPoint yard = Assert.Single(panel.CreatePoints).GetComponent<CreateEnemyPoint>()!;
        Assert.Equal(TrainingGround.YardSpawnerName, yard.Name);
        Assert.Equal(2, yard.spawnCountPerBatch);
        Assert.Equal(10f, yard.create.maxTime);
        Assert.Equal(Templates(run, EnemyTemplates.Rifleman, EnemyTemplates.Sniper), yard.EnemyTemplates);
        Assert.False(yard.GameObject.ActiveSelf);
        Assert.Equal("刷新 [No]", panel.txt!.Value);

        ((ICanInteract)panel).OnInteract();
        run.Step();
        Assert.True(yard.GameObject.ActiveInHierarchy);
        Assert.Equal("刷新 [Yes]", panel.txt.Value);
        // At 60 steps a second this is about 630 steps. The half second past the 10 s interval
        // absorbs rounding, and the second batch is not due until 20 s, so exactly one batch of 2
        // has come.
        run.Step((int)(10.5f / GameRun.Dt));
        List<EnemyHealth> arrived = Under<EnemyHealth>(yard.GameObject);
        Assert.Equal(2, arrived.Count);
        Vector3 player = run.Root.Position;
        // Heights are zeroed on both sides, so only the distance over the ground counts.
        foreach (EnemyHealth e in arrived)
            Assert.InRange(Vector3.Distance(e.Transform.Position with { Y = 0f }, player with { Y = 0f }), 4.9f, 50.1f);

        // Off again: the yard's enemies hide with it.
        ((ICanInteract)panel).OnInteract();
        // The enemies are children of the spawner's object, so switching it off deactivates them
        // in the hierarchy without destroying them.
        run.Step();
        Assert.All(arrived, e => Assert.False(e.GameObject.ActiveInHierarchy));
    }

    [Fact]
    public void The_yard_console_is_used_from_the_firing_line()
    {
        using var run = Load(TrainingGround.SceneName);
        // The player stands a metre past the line, turned to the side by the yaw of 90; the steps
        // after it let the rig pick its interaction target.
        run.Place(new Vector3(2f, 0.05f, TrainingGround.FiringLineZ + 1f), yaw: 90f);
        run.Step(3);
        var sign = run.World.FindComponent<Riposte.Game.Player.PlayerSign>()!;
        Assert.Same(run.World.Find(TrainingGround.PanelName)!.GetComponent<ControlPanel>(), sign.currentICI);
    }

    [Fact]
    public void The_arena_city_start_faces_30_m_of_open_square_inside_a_fence_with_the_guns_beside_it()
    {
        using var run = Load(ArenaCity.SceneName);
        Assert.Equal(ArenaCity.StartPoint.X, run.Root.Position.X, 2);
        Assert.Equal(ArenaCity.StartPoint.Z, run.Root.Position.Z, 2);
        Assert.True(Vector3.Dot(run.World.FindWithTag(GameTags.MainCamera)!.Transform.Forward, Vector3.UnitZ) > 0.99f);
        // The rays start around the player, so the player's own layer is masked out to keep the
        // rig from counting as an obstacle.
        int mask = ~GameLayers.PlayerLayer;
        // A grid of parallel rays, 0.5 m apart across and 0.7 m apart in height, covers the view
        // ahead. Triggers count as obstacles too.
        for (float x = -ArenaCity.ClearHalfWidth; x <= ArenaCity.ClearHalfWidth; x += 0.5f)
            for (float y = 0.3f; y <= 2.4f; y += 0.7f)
                Assert.False(Physics.Raycast(new Vector3(x, y, ArenaCity.StartPoint.Z + 0.5f), Vector3.UnitZ, 30f, mask, QueryTriggers.Collide),
                    $"something ahead at x {x}, y {y}");
        // Just under the fence's top, along the south and east fences: 30 m to each corner's fence.
        float top = ArenaCity.FenceHeight - 0.2f, edge = ArenaCity.Half - 2f;
        // Each ray runs from the middle of a side, 2 m inside its fence, towards a corner. The
        // distance to the crossing fence is therefore Half, and the reach of 40 m leaves room to
        // report a misplaced fence by its distance.
        foreach ((Vector3 from, Vector3 d) in new[]
        {
            (new Vector3(0f, top, -edge), Vector3.UnitX), (new Vector3(0f, top, -edge), -Vector3.UnitX),
            (new Vector3(edge, top, 0f), Vector3.UnitZ), (new Vector3(edge, top, 0f), -Vector3.UnitZ),
        })
        {
            Assert.True(Physics.Raycast(from, d, out RaycastHit hit, 40f, mask), $"no fence along {d}");
            Assert.Equal(ArenaCity.Half, hit.Distance, 1);
        }
        // Seven guns on the tables and the rocket launcher beside the right one.
        var pickups = run.World.FindComponents<PickWeaponModel>();
        Assert.Equal(8, pickups.Count);
        Assert.All(pickups, p => Assert.True(Vector3.Distance(p.Transform.Position, run.Root.Position) < 8f));
    }

    [Fact]
    public void The_arena_city_platforms_are_walkable_from_the_square_and_waves_of_three_come_every_6_s()
    {
        using var run = Load(ArenaCity.SceneName);
        var path = new NavMeshPath();
        foreach (Vector3 c in ArenaCity.PlatformCenters)
        {
            Assert.True(NavMesh.CalculatePath(new Vector3(0f, 0f, 0f), c + new Vector3(0f, ArenaCity.PlatformHeight, 0f), path));
            // A path can be found and still end short of its target, so the status has to be
            // Complete as well.
            Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        }
        CreateEnemyPoint point = run.World.FindComponent<CreateEnemyPoint>()!;
        Assert.Equal(Templates(run, EnemyTemplates.Rifleman, EnemyTemplates.Sniper, EnemyTemplates.ShieldEnemy), point.EnemyTemplates);
        Assert.Equal(3, point.spawnCountPerBatch);
        Assert.Equal(6f, point.create.maxTime);
        // Two probes bracket the 6 s interval: nothing may have come by 5.5 s, and at about 6.5 s
        // exactly one wave of 3 is there.
        run.Step((int)(5.5f / GameRun.Dt));
        Assert.Empty(Under<EnemyHealth>(point.GameObject));
        run.Step((int)(1f / GameRun.Dt));
        Assert.Equal(3, Under<EnemyHealth>(point.GameObject).Count);
    }

    [Fact]
    public void A_missing_enemy_template_is_one_warning_and_the_spawner_goes_on_with_the_rest()
    {
        using var run = new GameRun();
        using var log = new LogCapture();
        // Registering only stores the builder; it runs in LoadScene, when the log capture is
        // already open and can see its warning.
        run.World.Scenes.Register("Bare", _ => FightProps.Spawner(run.World, "Bare", "Point", Vector3.Zero, 1, 1f, true,
            EnemyTemplates.Rifleman, "NoSuchEnemy", "NoSuchEither"));
        run.World.Scenes.LoadScene("Bare");
        run.Step();
        // The whole list of warnings is compared, so one warning per missing name, or any
        // unrelated warning, would fail.
        Assert.Equal(new[] { "Bare: no templates NoSuchEnemy, NoSuchEither; built without them." }, log.Of(LogLevel.Warning));
        Assert.Single(run.World.FindComponent<CreateEnemyPoint>()!.EnemyTemplates);
    }
}
