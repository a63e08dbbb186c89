/*
 * Checks the physics side of GameLayers: the line-of-sight sweep, the query options set at
 * start-up and the closest-point helper, together with enemy tags and DontDestroy. Most tests
 * place blocks in a fresh world, take one step and then query. World options belong to a world, so
 * they have to be set for each new one.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Game.Foundation;

namespace Riposte.Game.Tests.Foundation;

public sealed class GameLayersQueryTests
{
    /// <summary>
    /// Sets up a world with the game's own query options, which the sweeps below rely on. The
    /// caller disposes it.
    /// </summary>
    static World WorldWithQueryOptions()
    {
        var world = new World();
        GameLayers.InitPhysicsQuery(world);
        return world;
    }

    /// <summary>
    /// The block is 1 m wide and centred at gap + 0.5, so its face is at x = gap. Being blocked at
    /// 0.04 but not at 0.06 puts the half-width of the sweep between those values.
    /// </summary>
    [Theory]
    [InlineData(0.04f, true)]
    [InlineData(0.06f, false)]
    [InlineData(0.2f, false)]
    public void Thin_sweep_is_blocked_by_a_wall_grazing_the_line(float gap, bool blocked)
    {
        using var world = WorldWithQueryOptions();
        // A wall whose face runs parallel to the line of sight, `gap` beside it.
        GameRun.Block("Wall", new Vector3(gap + 0.5f, 0f, 5f), new Vector3(1f, 4f, 2f));
        world.Step(0.02f);

        RaycastHit hit = GameLayers.DetectBarrier(Vector3.Zero, new Vector3(0f, 0f, 10f));
        Assert.Equal(blocked, hit.Collider is not null);
    }

    [Fact]
    public void Trigger_volume_never_blocks_the_view_and_the_target_is_reported()
    {
        using var world = WorldWithQueryOptions();
        GameRun.Block("Trigger", new Vector3(0f, 0f, 4f), new Vector3(3f, 3f, 1f), trigger: true);
        // The sweep ends at the target's centre and so meets its near face at z = 9.5. Getting the
        // target back shows that the trigger at z = 4 was passed through.
        var target = GameRun.Block("Target", new Vector3(0f, 0f, 10f), new Vector3(1f, 1f, 1f));
        world.Step(0.02f);

        RaycastHit hit = GameLayers.DetectBarrier(Vector3.Zero, new Vector3(0f, 0f, 10f));
        Assert.Same(target, hit.Collider.GameObject);
    }

    [Fact]
    public void Parry_volumes_are_outside_the_default_line_of_sight()
    {
        GameLayers.DefineLayers();
        using var world = WorldWithQueryOptions();
        GameRun.Block("Parry", new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 0.5f), GameLayers.Layer(GameLayers.EnemyCrashCol));
        world.Step(0.02f);

        Assert.Null(GameLayers.DetectBarrier(Vector3.Zero, new Vector3(0f, 0f, 10f)).Collider);
        // The same block on the same line is found once the mask includes its layer, so the miss
        // above comes from the default mask and not from the placement.
        Assert.NotNull(GameLayers.DetectBarrier(Vector3.Zero, new Vector3(0f, 0f, 10f), GameLayers.PlayerBulletHitLayer).Collider);
    }

    [Fact]
    public void Start_up_options_skip_triggers_and_hit_back_faces()
    {
        using var world = new World();
        // Both options start out opposite to the expected result, so the checks cannot pass on
        // engine defaults.
        world.Physics.QueriesHitTriggers = true;
        world.Physics.QueriesHitBackfaces = false;
        GameLayers.InitPhysicsQuery(world);
        Assert.False(world.Physics.QueriesHitTriggers);
        Assert.True(world.Physics.QueriesHitBackfaces);
        int mesh = GameLayers.Layer(GameLayers.PlayerMesh);
        Assert.True(world.Physics.GetIgnoreLayerCollision(mesh, 0));
        Assert.True(world.Physics.GetIgnoreLayerCollision(GameLayers.Layer(GameLayers.PlayerCol), GameLayers.Layer(GameLayers.PlayerBody)));
        // A control pair: the player's collider still collides with enemy bodies, so the ignore
        // rules are not blanket ones.
        Assert.False(world.Physics.GetIgnoreLayerCollision(GameLayers.Layer(GameLayers.PlayerCol), GameLayers.Layer(GameLayers.EnemyBody)));
    }

    [Fact]
    public void Closest_point_is_exact_for_primitives_and_the_bounds_for_meshes()
    {
        using var world = WorldWithQueryOptions();
        var self = new GameObject("Self");
        self.Transform.Position = new Vector3(3f, 3f, 0f);
        var ball = new GameObject("Ball").AddComponent<SphereCollider>();
        var mesh = new GameObject("Mesh").AddComponent<MeshCollider>();
        // The triangle fills only the lower left half of its 2 by 2 bounds. Its nearest point to
        // (3, 3, 0) would be the origin, so an answer of (1, 1, 0) can only come from the corner
        // of the bounds.
        mesh.SetMesh(new[] { new Vector3(-1, -1, 0), new Vector3(1, -1, 0), new Vector3(-1, 1, 0) }, new[] { 0, 1, 2 });
        world.Step(0.02f);

        Vector3 onBall = GameLayers.GetClosestPoint(ball, self.Transform);
        // The ball sits at the origin, so a point on its surface is one radius, 0.5, away from it.
        Assert.Equal(0.5f, onBall.Length(), 3);
        Assert.Equal(new Vector3(1f, 1f, 0f), GameLayers.GetClosestPoint(mesh, self.Transform));
    }

    [Theory]
    [InlineData("EnemyBody", true)]
    [InlineData("EnemyHead", true)]
    [InlineData("PlayerBody", false)]
    [InlineData("Untagged", false)]
    public void Enemy_parts_are_told_by_tag(string tag, bool enemy)
    {
        using var world = new World();
        var part = new GameObject("Part") { Tag = tag }.AddComponent<BoxCollider>();
        Assert.Equal(enemy, GameTags.IsEnemyTag(part));
    }

    [Fact]
    public void DontDestroy_keeps_its_object_across_a_load()
    {
        using var world = new World();
        world.Scenes.Register("A", _ => new GameObject("Kept").AddComponent<DontDestroy>());
        world.Scenes.Register("B", _ => { });
        world.Scenes.LoadScene("A");
        world.Step(0.02f);
        // Loading B removes what belongs to A, so the object is found afterwards only because
        // DontDestroy took it out of that scene.
        world.Scenes.LoadScene("B");
        Assert.NotNull(world.Find("Kept"));
    }
}
