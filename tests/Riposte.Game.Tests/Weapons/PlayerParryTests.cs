/*
 * Checks how the player's parry box answers hits, and that a knife slash opens it in time. The
 * first class mostly builds a HitInfo by hand and passes it straight to the box's TakeDamage, then
 * reads the results: the returned bullet, the score queue, the log, the crash event and the time
 * scale. Setup, Shooter and BoxHit make the scene in that order, and Returned finds the bullets
 * now owned by the player. The second class runs the full rig, with mouse input against a turret's
 * own shots. Time scale and events are static, so each test disposes its world and takes its
 * handlers off again.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Game.Content;
using Riposte.Game.Enemies;
using Riposte.Game.Foundation;
using Riposte.Game.Projectiles;
using Riposte.Game.Tests.Enemies;
using Riposte.Game.Weapons;
using Riposte.Game.Tests;

namespace Riposte.Game.Tests.Weapons;

/// <summary>The player's parry box sending enemy bullets back: an arena player with a box in front of the eye.</summary>
public sealed class PlayerParryTests
{
    /// <summary>
    /// Parents the box to the camera, so it turns with the eye, and steps twice so that its
    /// components are running before a hit arrives. The caller owns the arena and must dispose it.
    /// With realBullet the arena is built with bullet: false, for the test that fires the game's
    /// own enemy bullet.
    /// </summary>
    static (EnemyArena arena, PlayerCrashCol box) Setup(bool realBullet = false)
    {
        var arena = new EnemyArena(bullet: !realBullet);
        var go = new GameObject("PlayerCrashCol");
        go.Transform.SetParent(arena.PlayerCamera.Transform, false);
        go.Transform.LocalPosition = new Vector3(0f, 0f, 0.9f);
        go.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 1.2f, 0.4f);
        PlayerCrashCol box = go.AddComponent<PlayerCrashCol>();
        arena.Step(2);
        return (arena, box);
    }

    /// <summary>A still enemy 10 m ahead facing the player, its brain off so it never fires by itself.</summary>
    static GameObject Shooter(EnemyArena arena)
    {
        // The brain goes off in the spawn callback, before the step below, so the enemy gets no
        // frame in which to act. The yaw of 180 turns it back towards the player at the origin.
        GameObject enemy = arena.Spawn(new Vector3(0f, 0f, 10f), 180f, e => e.GetComponent<EnemyController>()!.Enabled = false);
        arena.Step();
        return enemy;
    }

    /// <summary>
    /// Spawns a bullet and describes its hit without any physics. The 0.2 in hitPos is half the
    /// box's depth of 0.4, which puts the hit on the face towards the enemy. The spawned bullet is
    /// given no owner here, so Returned doesn't count it.
    /// </summary>
    static HitInfo BoxHit(EnemyArena arena, PlayerCrashCol box, float damage, GameObject? shooter,
        AttackEnum type = AttackEnum.EntityBullet, string template = EnemyArena.BulletTemplate)
    {
        GameObject bullet = arena.World.Instantiate(arena.World.Scenes.Template(template)!);
        return new HitInfo
        {
            damage = damage, target = box.GameObject, shooter = shooter, attackType = type,
            hitPos = box.Transform.Position + new Vector3(0f, 0f, 0.2f), bullet = bullet,
        };
    }

    /// <summary>
    /// Compares owners by reference: a reflected copy carries the player as its resource, whoever
    /// fired the incoming bullet.
    /// </summary>
    static List<BulletBase> Returned(EnemyArena arena) =>
        arena.World.FindComponents<BulletBase>().Where(b => ReferenceEquals(b.resource, arena.Player)).ToList();

    /// <summary>
    /// The returned damage is the larger of the bullet's own and 100: 20 is raised to 100, while
    /// 150 stays 150.
    /// </summary>
    [Theory]
    [InlineData(20f, 100f)]
    [InlineData(150f, 150f)]
    public void A_parried_bullet_flies_back_at_its_shooter_with_at_least_the_box_damage_and_pays_66(float damage, float back)
    {
        var (arena, box) = Setup();
        using var _ = arena;
        GameObject enemy = Shooter(arena);
        // Opened after the setup, so the log assertions see only what the parry writes.
        using var log = new LogCapture();
        HitInfo hit = BoxHit(arena, box, damage, enemy);
        ((IHittable)box).TakeDamage(hit);

        BulletBase copy = Assert.Single(Returned(arena));
        Assert.Equal(back, copy.A.damage);
        Assert.Equal(1000f, copy.A.speed);
        Assert.Equal(10f, copy.A.force);
        Assert.Equal(hit.hitPos, copy.StartPos);
        // The aim is at the enemy's MyCenter, not at its transform. A dot product above 0.9999
        // allows less than one degree of error.
        Vector3 toCentre = Vector3.Normalize(enemy.GetComponent<EnemyHealth>()!.MyCenter!.Transform.Position - hit.hitPos);
        Assert.True(Vector3.Dot(copy.Transform.Forward, toCentre) > 0.9999f);
        Assert.Equal(1000f, copy.GetComponent<Rigidbody>()!.Velocity.Length(), 1);
        var award = Assert.Single(arena.Score.scoreQueue);
        Assert.Equal((66, "弹反子弹"), (award.score, award.text));
        Assert.Equal(new Riposte.Engine.Rendering.Color(1f, 235f / 255f, 4f / 255f, 1f), award.color);
        Assert.Contains("玩家弹反框触发", log.Of(LogLevel.Info));
        Assert.DoesNotContain("缺少弹反目标", log.Of(LogLevel.Info));
    }

    /// <summary>
    /// The slowdown has to be timed in real seconds: 0.2 s is 12 frames at 60 per second, so it
    /// still holds after 11 and is over after 13. Counted in scaled time it would last five times
    /// as long.
    /// </summary>
    [Fact]
    public void A_parry_clangs_time_down_to_a_fifth_for_a_fifth_of_a_real_second()
    {
        var (arena, box) = Setup();
        using var _ = arena;
        int crashed = 0;
        Action count = () => crashed++;
        // The event is static and would keep the handler beyond this test, hence the removal in
        // finally.
        EventManager.BulletCrashed += count;
        try
        {
            ((IHittable)box).TakeDamage(BoxHit(arena, box, 20f, null));
            Assert.Equal(1, crashed);
            Assert.Equal(0.2f, Time.TimeScale);
            arena.Step(11);
            Assert.Equal(0.2f, Time.TimeScale);
            arena.Step(2);
            Assert.Equal(1f, Time.TimeScale);
        }
        finally
        {
            EventManager.BulletCrashed -= count;
        }
    }

    /// <summary>
    /// The ways a shooter can be useless as a target. None passes null, while the others pass a
    /// reference that isn't null but can't be aimed at.
    /// </summary>
    public enum Shooterless { None, Destroyed, Dead, NoCentre }

    [Theory]
    [InlineData(Shooterless.None)]
    [InlineData(Shooterless.Destroyed)]
    [InlineData(Shooterless.Dead)]
    [InlineData(Shooterless.NoCentre)]
    public void A_bullet_whose_shooter_is_gone_dead_or_without_a_centre_goes_along_the_box(Shooterless kind)
    {
        var (arena, box) = Setup();
        using var _ = arena;
        GameObject enemy = Shooter(arena);
        EnemyHealth health = enemy.GetComponent<EnemyHealth>()!;
        switch (kind)
        {
            case Shooterless.Destroyed:
                // The step lets the destruction take effect before the hit, so the box meets a
                // destroyed object instead of a null.
                GameObject.Destroy(enemy);
                arena.Step();
                break;
            case Shooterless.Dead:
                // Only the flag is set, so the enemy and its centre still exist and isDead alone
                // must rule it out.
                health.isDead = true;
                break;
            case Shooterless.NoCentre:
                // Here the enemy itself lives on and only its aiming point is gone.
                GameObject.Destroy(health.MyCenter!);
                arena.Step();
                break;
        }
        using var log = new LogCapture();
        ((IHittable)box).TakeDamage(BoxHit(arena, box, 20f, kind == Shooterless.None ? null : enemy));

        Assert.Contains("缺少弹反目标", log.Of(LogLevel.Info));
        BulletBase copy = Assert.Single(Returned(arena));
        // Without a target the copy takes the box's forward direction, and the parry is still
        // paid.
        Assert.True(Vector3.Dot(copy.Transform.Forward, box.Transform.Forward) > 0.9999f);
        Assert.Single(arena.Score.scoreQueue);
    }

    /// <summary>
    /// The first three rows change the attack type and keep the enemy as shooter; the last keeps
    /// the plain bullet but makes the player its shooter. Either condition alone must stop the
    /// parry.
    /// </summary>
    [Theory]
    [InlineData(AttackEnum.Laser, false)]
    [InlineData(AttackEnum.Boom, false)]
    [InlineData(AttackEnum.Knife, false)]
    [InlineData(AttackEnum.EntityBullet, true)]
    public void Only_enemy_plain_bullets_are_parried(AttackEnum type, bool byPlayer)
    {
        var (arena, box) = Setup();
        using var _ = arena;
        GameObject enemy = Shooter(arena);
        int crashed = 0;
        Action count = () => crashed++;
        EventManager.BulletCrashed += count;
        try
        {
            ((IHittable)box).TakeDamage(BoxHit(arena, box, 20f, byPlayer ? arena.Player : enemy, type));
            // A refused hit leaves no trace: no copy, no award, no event and normal time.
            Assert.Empty(Returned(arena));
            Assert.Empty(arena.Score.scoreQueue);
            Assert.Equal(0, crashed);
            Assert.Equal(1f, Time.TimeScale);
        }
        finally
        {
            EventManager.BulletCrashed -= count;
        }
    }

    [Fact]
    public void A_hit_without_a_projectile_warns_yet_still_pays_and_clangs()
    {
        var (arena, box) = Setup();
        using var _ = arena;
        using var log = new LogCapture();
        HitInfo hit = BoxHit(arena, box, 20f, Shooter(arena));
        // Cleared after BoxHit has filled in the rest, so the missing bullet is the only
        // difference from a normal parry.
        hit.bullet = null;
        ((IHittable)box).TakeDamage(hit);
        Assert.Contains("当前缺少预制体", log.Of(LogLevel.Warning));
        Assert.Empty(Returned(arena));
        Assert.Single(arena.Score.scoreQueue);
        Assert.Equal(0.2f, Time.TimeScale);
    }

    [Fact]
    public void A_real_enemy_bullet_on_the_open_box_comes_back_and_kills_its_shooter_but_a_second_reflection_dies_at_birth()
    {
        var (arena, box) = Setup(realBullet: true);
        using var _ = arena;
        GameObject enemy = Shooter(arena);
        // Keeps the box open while the shot is on its way, as no knife slash opens it here.
        box.crashTime = 5f;
        arena.Step();
        // Starts the shot 1.6 m up and 0.8 m in front of the enemy, on the side of the player.
        Vector3 from = enemy.Transform.Position + new Vector3(0f, 1.6f, -0.8f);
        Vector3 dir = Vector3.Normalize(box.Transform.Position - from);
        GameObject shot = arena.World.Instantiate(arena.World.Scenes.Template(ProjectileTemplates.EnemyBulletName)!, from, MathUtil.LookRotation(dir));
        shot.GetComponent<BulletBase>()!.SetBulletData(new AmmoData(20f, 200f, 0f), enemy, from);

        EnemyHealth health = enemy.GetComponent<EnemyHealth>()!;
        Assert.True(arena.StepUntil(() => health.isDead, 120), $"the shooter still has {health.health}");
        // Unhurt, and healed by the kill.
        Assert.Equal(120f, arena.Player.GetComponent<Riposte.Game.Player.PlayerHealth>()!.currentHealth);
        // The parry's 66, then the body kill's 100, both the player's.
        arena.StepSeconds(1f);
        Assert.Equal(166f, arena.Score.currentScore);

        // A copy of the reflected copy (a shield sending it back, then the box again) is gone before it flies.
        GameObject reflected = arena.World.Instantiate(arena.World.Scenes.Template(ProjectileTemplates.EnemyBulletName)!);
        // Each Instantiate adds a clone mark to the name: reflected has one, twice has two, and
        // the copy the box makes has three. That count picks it out from any earlier returned
        // bullet.
        GameObject twice = arena.World.Instantiate(reflected);
        ((IHittable)box).TakeDamage(new HitInfo
        {
            damage = 20f, target = box.GameObject, attackType = AttackEnum.EntityBullet,
            hitPos = box.Transform.Position, bullet = twice,
        });
        BulletBase third = Returned(arena).Single(b => BulletBase.CountClones(b.Name) == 3);
        arena.Step();
        // Accepts both stages of removal, since the object may be waiting for its destruction or
        // already be gone.
        Assert.True(third.GameObject.DestroyPending || third.GameObject.IsDestroyed);
    }
}

/// <summary>The whole parry in play: the real rig's knife slash against the real turret's shots.</summary>
public sealed class KnifeParryTests
{
    [Fact]
    public void A_knife_slash_as_the_turrets_shot_arrives_sends_it_back_and_breaks_the_turret()
    {
        using var run = GameRun.Flat(w => FightProps.Navigation());
        run.Step(2);
        var health = Riposte.Game.Player.PlayerHealth.ins!;
        GameObject turret = run.World.Instantiate(run.World.Scenes.Template(EnemyTemplates.Turret)!, new Vector3(0f, 0f, 14f),
            MathUtil.Euler(0f, 180f, 0f));
        EnemyHealth th = turret.GetComponent<EnemyHealth>()!;
        Vector3 eye = run.World.FindWithTag(GameTags.MainCamera)!.Transform.Position;
        bool slashed = false;
        // Gives the turret at most 20 seconds at 60 frames each, and ends early once it dies.
        for (int i = 0; i < 60 * 20 && !th.isDead; i++)
        {
            run.Step();
            // One slash only: afterwards the loop just steps while the returned shot flies.
            if (slashed) continue;
            // The turret's slow shot (40 m/s) 5 m off: press, release next frame (the tap slashes), and the box is open
            // from the frame after.
            foreach (BulletBase b in run.World.FindComponents<BulletBase>())
                if (ReferenceEquals(b.resource, turret) && Vector3.Distance(b.Transform.Position, eye) < 5f)
                {
                    // At 40 m/s the last 5 m take 0.125 s, about seven frames, which leaves room
                    // for the press, the release and the box opening. The release is only queued
                    // here and is read in the loop's next step.
                    run.World.Input.Enqueue(Riposte.Engine.Input.InputEvent.MouseDown(Riposte.Engine.Input.MouseButton.Right));
                    run.Step();
                    run.World.Input.Enqueue(Riposte.Engine.Input.InputEvent.MouseUp(Riposte.Engine.Input.MouseButton.Right));
                    slashed = true;
                    break;
                }
        }
        Assert.True(slashed, "the turret never fired");
        Assert.True(run.StepUntil(() => th.isDead, 60), $"the turret has {th.health} left");
        // Unhurt, healed 20 by the kill; paid 66 for the parry and 100 for the kill once the texts have run.
        Assert.Equal(120f, health.currentHealth);
        // The kill is seen before its award has been added to the score, so the queue needs these
        // frames to empty.
        run.Step(60);
        Assert.Equal(166f, Riposte.Game.Scoring.ScoreManager.ins!.currentScore);
    }
}
