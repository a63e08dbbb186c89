/*
 * Checks how an EnemyCrashCol shield takes hits in place of its enemy, wears down, breaks and
 * returns the player's plain bullets. EnemyCrashColTests mounts a shield on a spawned enemy and
 * passes hand-made HitInfo values straight to TakeDamage, with no bullet in flight.
 * ShieldReflectionTests fires a real bullet at the shield enemy's template and follows the whole
 * path. A returned bullet is recognised by its resource, which is the enemy and no longer the
 * player.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Game.Enemies;
using Riposte.Game.Foundation;
using Riposte.Game.Tests.Enemies;
using Riposte.Game.Weapons;

namespace Riposte.Game.Tests.Weapons;

public sealed class EnemyCrashColTests
{
    /// <summary>
    /// The enemy stands at z = 10 turned by 180 degrees, so the shield at local z 0.7 is on the
    /// player's side. It is added in the spawn callback, before the two steps that follow. The
    /// caller owns the returned arena and must dispose it.
    /// </summary>
    static (EnemyArena, GameObject enemy, EnemyCrashCol shield) Setup(float shieldHealth = 100f)
    {
        var arena = new EnemyArena();
        GameObject enemy = arena.Spawn(new Vector3(0f, 0f, 10f), 180f, e =>
        {
            var box = new GameObject("Shield");
            box.Transform.SetParent(e.Transform, false);
            box.Transform.LocalPosition = new Vector3(0f, 1f, 0.7f);
            box.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 1.8f, 0.15f);
            box.AddComponent(new EnemyCrashCol { health = shieldHealth });
        });
        arena.Step(2);
        return (arena, enemy, enemy.GetComponentInChildren<EnemyCrashCol>()!);
    }

    /// <summary>
    /// Each call puts one TestBullet of its own into the world, so the tests count 1 when nothing
    /// came back and 2 when something did. The hit point lies 0.1 from the shield's centre towards
    /// the player.
    /// </summary>
    static HitInfo ShieldHit(EnemyArena arena, GameObject shield, float damage, AttackEnum type, GameObject? shooter)
    {
        GameObject bullet = arena.World.Instantiate(arena.World.Scenes.Template(EnemyArena.BulletTemplate)!);
        return new HitInfo
        {
            damage = damage, target = shield, shooter = shooter, attackType = type,
            hitPos = shield.Transform.Position - new Vector3(0f, 0f, 0.1f), bullet = bullet,
        };
    }

    [Fact]
    public void A_player_bullet_on_a_shield_wears_it_and_comes_back_at_a_third_and_the_enemy_shows_a_harmless_hit()
    {
        var (arena, enemy, shield) = Setup();
        using var _a = arena;
        // Setup assigned neither the layer nor the owner; the shield found both itself.
        Assert.Equal(GameLayers.Layer(GameLayers.EnemyCrashCol), shield.GameObject.Layer);
        Assert.Same(enemy, shield.belongToRoot);
        var seen = new List<float>();
        // The filter keeps hits on other enemies out. EnemyDamaged is static and outlives the
        // arena, so the finally block removes the handler even when an assertion fails.
        Action<EnemyHealth, HitInfo> record = (eh, h) => { if (eh.GameObject == enemy) seen.Add(h.damage); };
        EventManager.EnemyDamaged += record;
        try
        {
            using var log = new LogCapture();
            HitInfo hit = ShieldHit(arena, shield.GameObject, 30f, AttackEnum.EntityBullet, arena.Player);
            shield.TakeDamage(hit);

            Assert.Equal(70f, shield.health);
            // One event with damage 0: listeners can show a hit while the enemy keeps its full 100
            // health.
            Assert.Equal(new[] { 0f }, seen);
            Assert.Equal(100f, enemy.GetComponent<EnemyHealth>()!.health);
            TestBullet back = arena.World.FindComponents<TestBullet>().Single(b => b.resource == enemy);
            // A third of the incoming 30.
            Assert.Equal(10f, back.A.damage, 4);
            Assert.Equal(300f, back.A.speed);
            Assert.Equal(0f, back.A.force);
            Assert.Equal(hit.hitPos, back.StartPos);
            Vector3 v = back.GetComponent<Rigidbody>()!.Velocity;
            Assert.Equal(300f, v.Length(), 1);
            // A dot product above 0.999 means within about 2.6 degrees of the line from the hit
            // point to the player's body.
            Assert.True(Vector3.Dot(Vector3.Normalize(v), Vector3.Normalize(arena.Input.PlayerBody - hit.hitPos)) > 0.999f);
            Assert.Contains(enemy.Name + "反弹玩家子弹", log.Of(LogLevel.Info));
            Assert.Contains("敌人弹反框触发", log.Of(LogLevel.Info));
            // The player's hit marker reacts, but no score is paid for a shield.
            Assert.Equal(0f, arena.Feedback.whiteImgAlpha);
            Assert.Empty(arena.Score.scoreQueue);
        }
        finally
        {
            EventManager.EnemyDamaged -= record;
        }
    }

    /// <summary>
    /// The player's laser and blast, and a plain bullet fired by the enemy itself, each wear the
    /// shield from 100 to 70, but none is returned: it takes both the player as shooter and the
    /// EntityBullet type.
    /// </summary>
    [Theory]
    [InlineData(AttackEnum.Laser, true)]
    [InlineData(AttackEnum.Boom, true)]
    [InlineData(AttackEnum.EntityBullet, false)]
    public void Only_the_players_plain_bullets_are_sent_back(AttackEnum type, bool byPlayer)
    {
        var (arena, enemy, shield) = Setup();
        using var _a = arena;
        GameObject shooter = byPlayer ? arena.Player : enemy;
        shield.TakeDamage(ShieldHit(arena, shield.GameObject, 30f, type, shooter));
        Assert.Equal(70f, shield.health);
        Assert.Single(arena.World.FindComponents<TestBullet>());
    }

    [Fact]
    public void The_breaking_hit_is_still_sent_back_and_a_hit_without_a_projectile_warns()
    {
        // 20 health against 30 damage, so the first hit breaks the shield.
        var (arena, enemy, shield) = Setup(shieldHealth: 20f);
        using var _a = arena;
        using var log = new LogCapture();
        HitInfo hit = ShieldHit(arena, shield.GameObject, 30f, AttackEnum.EntityBullet, arena.Player);
        shield.TakeDamage(hit);
        Assert.Contains("Shield被摧毁", log.Of(LogLevel.Info));
        // No frame has run since the hit, so the destruction is still pending.
        Assert.True(shield.GameObject.DestroyPending);
        // The incoming bullet and the returned one: breaking does not cancel the return.
        Assert.Equal(2, arena.World.FindComponents<TestBullet>().Count);

        // The same hit without its bullet leaves nothing to send back, which must end in a warning
        // and not an exception.
        hit.bullet = null;
        shield.TakeDamage(hit);
        Assert.Contains("当前缺少EnemyBullet预制体", log.Of(LogLevel.Warning));
    }
}

public sealed class ShieldReflectionTests
{
    [Fact]
    public void A_real_player_bullet_on_the_shield_enemys_slab_comes_back_at_the_player()
    {
        using var arena = new EnemyArena();
        // A wander speed of 0 keeps the enemy in place, so the aim worked out below stays true.
        GameObject enemy = arena.Spawn(new Vector3(0f, 0f, 8f), 180f, e => e.GetComponent<EnemyPatrol>()!.wanderSpeed = 0f,
            template: Riposte.Game.Content.EnemyTemplates.ShieldEnemy);
        arena.Step(2);
        EnemyCrashCol shield = enemy.GetComponentInChildren<EnemyCrashCol>()!;
        Vector3 from = arena.PlayerCamera.Transform.Position + new Vector3(0f, -0.5f, 0.6f);
        // Aimed once at the shield's centre, from a point just below and ahead of the camera.
        Vector3 dir = Vector3.Normalize(shield.Transform.Position - from);
        GameObject shot = arena.World.Instantiate(arena.World.Scenes.Template(Riposte.Game.Content.ProjectileTemplates.CommonBulletName)!,
            from, Riposte.Engine.Core.MathUtil.LookRotation(dir));
        shot.GetComponent<Riposte.Game.Projectiles.BulletBase>()!.SetBulletData(new AmmoData(30f, 400f, 0f), arena.Player, from);

        Assert.True(arena.StepUntil(() => shot.IsDestroyed, 30), "the shot never landed");
        // The slab (150) took the hit; the enemy behind it did not.
        Assert.Equal(120f, shield.health);
        // Shield and enemy both start at 150, so each is checked: 150 - 30 = 120 for the slab, and
        // the enemy untouched.
        Assert.Equal(150f, enemy.GetComponent<EnemyHealth>()!.health);
        // The shot that landed is destroyed, which leaves the returned bullet as the single live
        // one.
        var back = arena.World.FindComponents<Riposte.Game.Projectiles.BulletBase>().Single(b => !b.GameObject.IsDestroyed);
        Assert.Same(enemy, back.resource);
        Assert.Equal(10f, back.A.damage, 3);
        // Looser than in the direct test, about 18 degrees, and measured from wherever the bullet
        // is by now.
        Assert.True(Vector3.Dot(back.Transform.Forward, Vector3.Normalize(arena.Input.PlayerBody - back.Transform.Position)) > 0.95f);
    }
}
