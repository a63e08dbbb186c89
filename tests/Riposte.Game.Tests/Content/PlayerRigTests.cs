/*
 * Checks the player rig on live runs rather than on a built template. Each test makes its own flat
 * run and steps it twice before reading anything, so that start-up code has run and the rig's
 * objects are in place. From there it looks from the rig's root downward, or across the whole
 * world when it must show that no extra copy exists elsewhere.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Engine.Rendering;
using Riposte.Game.Content;
using Riposte.Game.Foundation;
using Riposte.Game.Player;

namespace Riposte.Game.Tests.Content;

public sealed class PlayerRigTests
{
    [Fact]
    public void The_one_hit_collider_is_the_Body_child_and_it_holds_the_eye_and_the_aim_point()
    {
        using var run = GameRun.Flat();
        run.Step(2);
        GameObject root = run.Root.GameObject;
        // Colliders that are disabled or sit on inactive objects are filtered out, so the rig may
        // carry more as long as one alone is live.
        var live = root.GetComponentsInChildren<Collider>().Where(c => c.Enabled && c.GameObject.ActiveInHierarchy).ToList();

        Collider body = Assert.Single(live);
        Assert.Equal(PlayerRig.BodyName, body.GameObject.Name);
        Assert.Same(root.Transform, body.Transform.Parent);
        Assert.Equal(GameTags.PlayerBody, body.GameObject.Tag);
        Assert.Equal(GameLayers.Layer(GameLayers.PlayerBody), body.GameObject.Layer);
        Assert.Same(run.Body, body.AttachedRigidbody);
        Assert.Null(root.GetComponent<Collider>());
        Assert.Single(run.World.FindAllWithTag(GameTags.PlayerBody));

        Vector3 eye = run.World.FindWithTag(GameTags.MainCamera)!.Transform.Position;
        // A point inside the collider is its own closest point, so a distance near zero means it
        // is contained.
        foreach (Vector3 p in new[] { eye, run.Input.PlayerBody })
            Assert.True(Vector3.Distance(body.ClosestPoint(p), p) < 1e-4f, $"{p} is outside the hit collider");
    }

    [Fact]
    public void An_enemy_line_of_sight_ends_on_the_collider_tagged_PlayerBody()
    {
        using var run = GameRun.Flat();
        run.Step(2);
        Vector3 enemyEye = new(3f, 1.7f, 12f);
        RaycastHit hit = GameLayers.DetectBarrier(enemyEye, run.Input.PlayerBody, GameLayers.NoEnemyLayer);
        Assert.NotNull(hit.Collider);
        Assert.Equal(GameTags.PlayerBody, hit.Collider.Tag);
    }

    [Fact]
    public void Both_cameras_listen_for_shakes_and_the_bare_arms_are_gone()
    {
        using var run = GameRun.Flat();
        run.Step(2);
        // The view's cameras; the enemy's-eye camera draws into the HUD's picture and does not shake.
        var cameras = run.Root.GameObject.GetComponentsInChildren<Camera>().Where(c => c.TargetTexture is null).ToList();
        Assert.Equal(2, cameras.Count);
        Assert.All(cameras, c => Assert.NotNull(c.GetComponent<ImpulseListener>()));
        Assert.Null(run.World.Find("Arms"));

        // The health's shake source is on the root and feeds those listeners, adding no third one.
        Assert.NotNull(run.Root.GameObject.GetComponent<ImpulseSource>());
        // The hit comes before the count, which spans the whole world, so a listener added on
        // damage outside the rig would show up too.
        PlayerHealth.ins!.TakeDamage(new HitInfo { damage = 5f });
        Assert.Equal(2, run.World.FindComponents<ImpulseListener>().Count);
    }

    [Fact]
    public void The_rig_managers_register_enemies_and_apply_the_enemy_options()
    {
        using var run = GameRun.Flat();
        run.Step(2);
        GameObject managers = run.Root.Find("Managers")!.GameObject;
        var registry = managers.GetComponent<Riposte.Game.Enemies.EnemyManager>()!;
        var options = managers.GetComponent<Riposte.Game.Enemies.DiificultyManager>()!;
        Assert.Same(registry, Riposte.Game.Enemies.EnemyManager.ins);
        GameObject enemy = run.World.Instantiate(run.World.Scenes.Template(EnemyTemplates.Rifleman)!, new Vector3(0f, 0f, 20f), Quaternion.Identity);
        // The option is switched on after the enemy exists, so the next two steps must both
        // register the enemy and carry the flag to it.
        options.perspectiveCheat = true;
        run.Step(2);
        Assert.Contains(enemy, registry.EnemyList);
        Assert.True(enemy.GetComponent<Riposte.Game.Enemies.EnemyController>()!.EF!.canPerspective);
    }
}
