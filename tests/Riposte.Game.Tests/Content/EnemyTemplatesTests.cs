/*
 * Checks the enemy kinds the game builds from named templates, at two depths. The tests on
 * EnemyArena spawn an enemy in a small test world and read its components, state changes and
 * TestBullet shots. The tests on GameRun place the same templates in front of the real player rig
 * and follow the real projectiles. Each test steps its world after spawning and before asserting,
 * and owns that world through a using declaration, so none depends on another.
 */
using System.Numerics;
using Riposte.Engine.Animation;
using Riposte.Engine.Core;
using Riposte.Engine.Navigation;
using Riposte.Engine.Physics;
using Riposte.Game.Content;
using Riposte.Game.Enemies;
using Riposte.Game.Foundation;
using Riposte.Game.Player;
using Riposte.Game.Tests.Enemies;
using Riposte.Game.Weapons;

namespace Riposte.Game.Tests.Content;

public sealed class EnemyTemplatesTests
{
    /// <summary>
    /// Each row is the whole expected tuning of one kind, in the order of the method's parameters.
    /// The numbers are compared exactly, so a balance change to a template has to be repeated in
    /// its row.
    /// </summary>
    [Theory]
    [InlineData(EnemyTemplates.Rifleman, "步枪兵", 100f, "DodgeAction,DodgeShootAction", 3, 8f, 400f, 0f, 1.5f, 5f, 60f)]
    [InlineData(EnemyTemplates.Sniper, "狙击手", 80f, "ChaseAction,DodgeShootAction", 1, 35f, 1200f, 5f, 3f, 0f, 90f)]
    [InlineData(EnemyTemplates.ShieldEnemy, "盾兵", 150f, "ChaseAction,DodgeShootAction", 2, 10f, 400f, 0f, 2f, 0f, 60f)]
    [InlineData(EnemyTemplates.Turret, "炮台", 100f, "DodgeShootAction", 1, 5f, 40f, 0f, 1.5f, 0f, 60f)]
    public void Each_kind_carries_its_brain_actions_and_values(string template, string logName, float health, string actions,
        int shootNum, float damage, float speed, float force, float cooldown, float dodgeSpeed, float findRange)
    {
        using var arena = new EnemyArena();
        GameObject enemy = arena.Spawn(new Vector3(0f, 0f, 30f), 0f, template: template);
        // The steps let the spawned components start, so the references and the animator state
        // read below have been set up.
        arena.Step(2);
        Assert.Equal(logName + "(Clone)", enemy.Name);
        var eh = enemy.GetComponent<EnemyHealth>()!;
        Assert.Equal(health, eh.health);
        Assert.NotNull(eh.MyHead);
        Assert.Equal("中心", eh.MyCenter!.Name);
        // The number of corpse pieces may differ between kinds, so only a range from 2 to 5 is
        // held.
        Assert.InRange(eh.RagdollTemplates!.Count, 2, 5);
        Assert.Equal(3f, enemy.GetComponent<Rigidbody>()!.Mass);
        var agent = enemy.GetComponent<NavMeshAgent>()!;
        Assert.Equal((0.5f, 2f, false, false), (agent.Radius, agent.Height, agent.UpdatePosition, agent.UpdateRotation));
        // Joining the type names in list order checks both which actions the kind has and their
        // order; an extra, missing or swapped action changes the string.
        Assert.Equal(actions, string.Join(",", enemy.GetComponent<EnemyAttackList>()!.attackActionList.Select(a => a.GetType().Name)));
        var shoot = enemy.GetComponent<DodgeShootAction>()!;
        Assert.Equal(1, shoot.priority);
        // Comparing tuples puts all six values into one failure message, where separate asserts
        // would stop at the first difference.
        Assert.Equal((shootNum, damage, speed, force, cooldown, dodgeSpeed),
            (shoot.shootNum, shoot.bulletData.damage, shoot.bulletData.speed, shoot.bulletData.force, shoot.CD.maxTime, shoot.dodgeSpeed));
        Assert.Equal(findRange, enemy.GetComponent<EnemyFind>()!.findRange);
        Assert.NotNull(shoot.GunRay);
        // The shot must refer to the very object registered under the arena's bullet name; an
        // equal copy would fail.
        Assert.Same(arena.World.Scenes.Template(EnemyArena.BulletTemplate), shoot.BulletTemplate);
        var ui = enemy.GetComponentInChildren<EnemyUI>()!;
        Assert.NotNull(ui.redBar);
        Assert.NotNull(ui.yellowBar);
        Assert.NotNull(ui.Eye);
        Assert.NotNull(ui.DamageNumberTemplate);
        Animator anim = enemy.GetComponent<EnemyController>()!.anim!;
        // The comparison is ordered, so the same four parameters declared in another order fail as
        // well.
        Assert.Equal(new[] { "Run", "Dodge", "X", "Y" }, anim.Parameters);
        Assert.Equal("idle_relaxed", anim.GetCurrentStateInfo().Name);
        if (template == EnemyTemplates.ShieldEnemy)
        {
            EnemyCrashCol shield = enemy.GetComponentInChildren<EnemyCrashCol>()!;
            Assert.Equal(150f, shield.health);
            Assert.Equal(GameTags.Untagged, shield.GameObject.Tag);
        }
        // A turret keeps the patrol and find components of the other kinds; zero speeds in both,
        // with no ChaseAction in its row, are what hold it at its post.
        if (template == EnemyTemplates.Turret)
            Assert.Equal((0f, 0f), (enemy.GetComponent<EnemyPatrol>()!.wanderSpeed, enemy.GetComponent<EnemyFind>()!.chaseSpeed));
    }

    [Fact]
    public void A_rifleman_notices_chases_and_fires_its_burst_at_the_player()
    {
        using var arena = new EnemyArena();
        // In sight but beyond attack range: it has to close in first.
        GameObject enemy = arena.Spawn(new Vector3(0f, 0f, 55f), 180f, template: EnemyTemplates.Rifleman);
        EnemyController ec = enemy.GetComponent<EnemyController>()!;
        Assert.True(arena.StepUntil(() => ec.EF!.isFinding, 30), "never noticed");
        // The states are the components themselves, so identity tells which is current. Noticing
        // sets a flag first, and the switch to the find state may follow some steps later.
        Assert.True(arena.StepUntil(() => ReferenceEquals(ec.currentState, ec.EF), 5));
        Assert.True(arena.StepUntil(() => ReferenceEquals(ec.currentState, ec.EA), 180), $"never in range: {enemy.Transform.Position}");
        // From its start at 55 this proves more than 9 m of approach before the attack state was
        // entered.
        Assert.True(enemy.Transform.Position.Z < 46f);
        // Either flag will do, because the rifleman's first attack action may be the dodge or the
        // dodging shot.
        Assert.True(ec.anim!.GetBool("Run") || ec.anim.GetBool("Dodge"));

        // All three bullets must exist at the same moment, matching the shootNum of 3 in the
        // rifleman's row above.
        Assert.True(arena.StepUntil(() => arena.World.FindComponents<TestBullet>().Count == 3, 240), "no burst");
        foreach (TestBullet b in arena.World.FindComponents<TestBullet>())
        {
            Assert.Equal(8f, b.A.damage);
            Assert.Same(enemy, b.resource);
        }
    }

    [Fact]
    public void The_training_dummy_has_health_and_a_meter_but_no_brain_and_breaks_into_pieces()
    {
        using var arena = new EnemyArena();
        GameObject dummy = arena.World.Instantiate(arena.World.Scenes.Template(EnemyTemplates.TrainingDummy)!, new Vector3(0f, 0f, 10f), Quaternion.Identity);
        arena.Step(2);
        Assert.Null(dummy.GetComponent<EnemyController>());
        Assert.Null(dummy.GetComponent<NavMeshAgent>());
        Assert.True(dummy.GetComponent<Rigidbody>()!.IsKinematic);
        var eh = dummy.GetComponent<EnemyHealth>()!;
        Assert.Equal(500f, eh.health);
        var meter = dummy.GetComponent<EnemyHealthDamageRecord>()!;
        // The meter already shows its zero totals before any hit, so the text is set at start and
        // not by the first damage.
        Assert.Equal("总伤害：0.0\n单次伤害：0.0\n每秒伤害：0.0", meter.damageTextPanel!.Value);
        Assert.Null(dummy.GetComponentInChildren<EnemyUI>()!.Eye);

        // The hit is nominally 250 against 500 health, yet the dummy must be gone afterwards, so
        // this kind of hit has to count for at least double.
        eh.TakeDamage(EnemyArena.Hit(dummy, true, 250f, AttackEnum.EntityBullet, arena.Player));
        arena.StepSeconds(0.1f);
        Assert.True(dummy.IsDestroyed);
        // The pieces are clones named after their templates, and the three counts are summed: one
        // of each gives 1 + 1 + 1 = 3.
        Assert.Equal(3, EnemyArena.Named(arena.World, EnemyTemplates.TrainingDummy + "Corpse0(Clone)").Count +
                        EnemyArena.Named(arena.World, EnemyTemplates.TrainingDummy + "Corpse1(Clone)").Count +
                        EnemyArena.Named(arena.World, EnemyTemplates.TrainingDummy + "Corpse2(Clone)").Count);
    }

    [Fact]
    public void A_rifleman_finds_and_shoots_the_real_player_rig()
    {
        // The flat world gets its own navigation object here, which the rifleman's NavMeshAgent
        // needs to move on.
        using var run = GameRun.Flat(w =>
        {
            var nav = new GameObject("Navigation");
            nav.AddComponent<NavMeshSurface>();
            nav.AddComponent<NavManager>();
        });
        run.Step(2);
        PlayerHealth player = Riposte.Game.Player.PlayerHealth.ins!;
        // Read before the enemy exists, so the difference taken later holds only what was lost
        // after it arrived.
        float before = player.currentHealth;
        GameObject enemy = run.World.Instantiate(run.World.Scenes.Template(EnemyTemplates.Rifleman)!, new Vector3(0f, 0f, 30f),
            MathUtil.Euler(0f, 180f, 0f));
        EnemyController ec = enemy.GetComponent<EnemyController>()!;
        Assert.True(run.StepUntil(() => ec.EF!.seePlayer, 30), "the rig's body is not seen");
        Assert.True(run.StepUntil(() => player.currentHealth < before, 400), "never hurt");
        // A burst of 8s: the loss is a whole number of hits.
        float lost = before - player.currentHealth;
        // The remainder is rounded to three decimals: one hit loses 8 and two lose 16, both
        // leaving 0, while a loss of 12 would leave 4 and fail.
        Assert.Equal(0f, lost % 8f, 3);
    }

    [Theory]
    [InlineData(EnemyTemplates.Sniper, "RedTrail")]
    [InlineData(EnemyTemplates.Rifleman, "YellowTrail")]
    [InlineData(EnemyTemplates.Turret, "YellowTrail")]
    public void A_kinds_real_bullet_trails_red_only_when_fast(string template, string trail)
    {
        using var run = GameRun.Flat();
        run.Step(2);
        GameObject enemy = run.World.Instantiate(run.World.Scenes.Template(template)!, new Vector3(0f, 0f, 30f), MathUtil.Euler(0f, 180f, 0f));
        run.Step();
        // Firing directly skips sight, range and cooldown, so this test needs no navigation
        // object. By the first table the sniper's bullet flies at 1200, the others at 400 and 40.
        enemy.GetComponent<DodgeShootAction>()!.ShootOneAmmo();
        run.Step();
        // Single throws unless exactly one projectile names this enemy as its source, so another
        // shooter's bullet can't be picked up by mistake.
        var shot = run.World.FindComponents<Riposte.Game.Projectiles.BulletTrialScript>().Single(b => ReferenceEquals(b.BB!.resource, enemy));
        Assert.True(shot.Trail!.Enabled);
        Assert.Equal(trail, shot.Trail.SharedMaterial!.Name);
    }
}
