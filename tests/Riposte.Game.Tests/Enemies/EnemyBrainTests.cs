/*
 * Runs enemies in a simulated world and checks what their controller decides. A test builds an
 * EnemyArena, spawns an enemy at a chosen place and angle, advances time with Step, StepSeconds or
 * StepUntil, and then compares currentState by reference with the state objects the controller
 * holds. Settings that must be in place before the enemy first runs go into the callback given to
 * Spawn. The player's death and the pause are set through the static instances PlayerHealth.ins
 * and TimeManager.ins, not through the arena.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Navigation;
using Riposte.Engine.Physics;
using Riposte.Game.Enemies;
using Riposte.Game.Foundation;
using Riposte.Game.Player;

namespace Riposte.Game.Tests.Enemies;

public sealed class EnemyBrainTests
{
    static EnemyController Brain(GameObject e) => e.GetComponent<EnemyController>()!;

    [Fact]
    public void A_fresh_enemy_picks_a_wander_point_in_its_first_patrol_update_and_walks_there()
    {
        using var arena = new EnemyArena();
        GameObject enemy = arena.Spawn(new Vector3(20f, 0f, 20f));
        arena.Step(2);
        EnemyController ec = Brain(enemy);
        Assert.Same(ec.EP, ec.currentState);
        Assert.True(ec.agent!.HasPath);
        float d = Vector3.Distance(ec.agent.Destination, new Vector3(20f, 0f, 20f));
        Assert.InRange(d, 14f, 31f);
        Vector3 start = enemy.Transform.Position;
        arena.StepSeconds(1f);
        Assert.True(Vector3.Distance(enemy.Transform.Position, start) > 4f, "wandered off");
        Assert.True(ec.EP!.isMove);
    }

    [Fact]
    public void A_hit_from_behind_makes_it_search_at_the_next_decision()
    {
        using var arena = new EnemyArena();
        // Facing away from the player at the origin.
        GameObject enemy = arena.Spawn(new Vector3(0f, 0f, 12f), 0f, e => e.GetComponent<EnemyPatrol>()!.wanderSpeed = 0f);
        // Half a second in which the player could have been noticed. With isFinding still false
        // after it, the later change can be put down to the hit.
        arena.StepSeconds(0.5f);
        EnemyController ec = Brain(enemy);
        Assert.False(ec.EF!.isFinding);
        Assert.Same(ec.EP, ec.currentState);

        enemy.GetComponent<EnemyHealth>()!.TakeDamage(EnemyArena.Hit(enemy, false, 5f, AttackEnum.EntityBullet, arena.Player));
        Assert.True(ec.EF.isFinding);
        // TakeDamage raises isFinding at once, but the state is checked only after a step, because
        // the controller makes its decision there.
        arena.Step(1);
        Assert.Same(ec.EF, ec.currentState);
        Assert.Equal(1f, ec.agent!.StoppingDistance);
    }

    [Fact]
    public void Attack_range_left_at_zero_is_the_search_range_less_15()
    {
        using var arena = new EnemyArena();
        GameObject a = arena.Spawn(new Vector3(30f, 0f, 30f));
        // Both ranges are set here. 30 - 15 would give 15, so reading 12 later proves that a range
        // other than zero is left alone.
        GameObject b = arena.Spawn(new Vector3(-30f, 0f, 30f), 0f, e =>
        {
            e.GetComponent<EnemyFind>()!.findRange = 30f;
            e.GetComponent<EnemyAttackList>()!.attackRange = 12f;
        });
        arena.Step(1);
        // Nothing was set on this enemy, so 45 means a search range of 60 less 15.
        Assert.Equal(45f, a.GetComponent<EnemyAttackList>()!.attackRange);
        Assert.Equal(12f, b.GetComponent<EnemyAttackList>()!.attackRange);
        Assert.Equal(new[] { "DodgeAction", "DodgeShootAction" },
            a.GetComponent<EnemyAttackList>()!.attackActionList.Select(x => x.GetType().Name));
    }

    /// <summary>
    /// DodgeShootAction is held at -1 in all three rows, so the contest is between the other two.
    /// At 0 and 0 the dodge wins because the chase is added after it; at 0 and 1 the chase wins,
    /// and at 2 and 1 the dodge.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "DodgeAction")]
    [InlineData(0, 1, "ChaseAction")]
    [InlineData(2, 1, "DodgeAction")]
    public void The_runnable_action_of_highest_priority_runs_and_the_first_wins_a_tie(int dodge, int chase, string expected)
    {
        using var arena = new EnemyArena();
        GameObject enemy = arena.Spawn(new Vector3(0f, 0f, 15f), 180f, e =>
        {
            e.GetComponent<DodgeAction>()!._Priority = dodge;
            e.GetComponent<DodgeShootAction>()!._Priority = -1;
            e.AddComponent(new ChaseAction { _Priority = chase });
        });
        EnemyController ec = Brain(enemy);
        Assert.True(arena.StepUntil(() => ec.EA!.currentAction is not null, 60));
        var seen = new HashSet<string>();
        for (int i = 0; i < 90; i++)
        {
            arena.Step(1);
            // Frames without a current action are skipped, so a gap between two runs does not
            // count as a different action.
            if (ec.EA!.currentAction is { } a) seen.Add(a.GetType().Name);
        }
        Assert.Equal(new[] { expected }, seen);
    }

    [Fact]
    public void Sight_is_lost_behind_a_wall_and_kept_when_the_probe_hits_nothing()
    {
        var arena = new EnemyArena();
        using var _a = arena;
        // An attack range of 1 keeps the enemy, 15 units away, searching instead of attacking
        // while its sight is tested.
        GameObject enemy = arena.Spawn(new Vector3(0f, 0f, 15f), 180f, e => e.GetComponent<EnemyAttackList>()!.attackRange = 1f);
        EnemyFind ef = enemy.GetComponent<EnemyFind>()!;
        Assert.True(arena.StepUntil(() => ef.seePlayer, 30));
        Assert.True(ef.isFinding);

        // The body gone, the line from eye to camera meets nothing at all: what was known is kept.
        arena.Player.Transform.Find("Body")!.GameObject.SetActive(false);
        arena.StepSeconds(0.3f);
        Assert.True(ef.seePlayer);

        arena.Player.Transform.Find("Body")!.GameObject.SetActive(true);
        GameRun.Block("Wall", new Vector3(0f, 1.5f, 4f), new Vector3(6f, 3f, 0.3f));
        // The same wait as before now changes the result. That shows 0.3 s is enough for a new
        // probe, so the value above was really kept and not just read too early.
        arena.StepSeconds(0.3f);
        Assert.False(ef.seePlayer);
        // Awareness stays.
        Assert.True(ef.isFinding);
    }

    [Fact]
    public void A_player_out_of_reach_sends_the_chaser_to_the_last_corner_and_off_the_surface_keeps_the_destination()
    {
        // The player stands on a block with no way up.
        using var arena = new EnemyArena(a => GameRun.Block("Island", new Vector3(0f, 1.5f, 0f), new Vector3(6f, 3f, 6f)),
            playerAt: new Vector3(0f, 3f, 0f));
        GameObject enemy = arena.Spawn(new Vector3(0f, 0f, 20f), 0f, e =>
        {
            e.GetComponent<EnemyFind>()!.canPerspective = true;
            e.GetComponent<EnemyAttackList>()!.attackRange = 1f;
        });
        EnemyController ec = Brain(enemy);
        Assert.True(arena.StepUntil(() => ec.navPath.Status == NavMeshPathStatus.Partial, 60));
        Assert.Equal(ec.navPath.LastCorner, ec.agent!.Destination);
        // The corner lies on the floor beside the block, not on its top at y = 3. The block itself
        // reaches 3 units from the origin along X and Z.
        Assert.True(ec.agent.Destination.Y < 0.5f && Vector3.Distance(ec.agent.Destination, Vector3.Zero) < 6f);

        // Lifted off the surface, a new query fails and the destination stays.
        Vector3 before = ec.agent.Destination;
        TimeManager.ins!.Pause();
        enemy.Transform.Position = new Vector3(10f, 20f, 20f);
        arena.Step(1);
        // The timer is moved on by hand so that the direct call makes its query now. Without a
        // query, an unchanged destination would prove nothing.
        ec.navUpdateTimer = 1f;
        ec.SetDestinationToPlayer();
        Assert.Equal(before, ec.agent.Destination);
    }

    [Fact]
    public void An_enemy_standing_past_the_surface_edge_is_warped_onto_it_and_follows_its_path()
    {
        // The floor ends at x = 60; the surface stops an agent radius short of it.
        using var arena = new EnemyArena();
        GameObject enemy = arena.Spawn(new Vector3(59.85f, 0f, 10f), 0f, e => e.GetComponent<EnemyPatrol>()!.wanderSpeed = 4f);
        arena.Step(2);
        EnemyController ec = Brain(enemy);
        Assert.True(ec.agent!.SetDestination(new Vector3(55f, 0f, 25f)));
        ec.EP!.wait.timer = 0f;
        Assert.True(59.85f - ec.agent.NextPosition.X > 0.2f, $"agent at {ec.agent.NextPosition}");
        arena.StepSeconds(2f);
        // At 4 units a second, 2 s allow about 8 units, nearly all of them along Z. From z = 10 an
        // enemy that follows its path passes 15 with room to spare.
        Assert.True(enemy.Transform.Position.Z > 15f, $"stuck at {enemy.Transform.Position}");
    }

    [Fact]
    public void The_players_death_sends_every_enemy_back_to_patrol_unaware()
    {
        using var arena = new EnemyArena();
        GameObject[] enemies =
        {
            arena.Spawn(new Vector3(0f, 0f, 15f), 180f),
            arena.Spawn(new Vector3(20f, 0f, 10f), 0f, e => e.GetComponent<EnemyFind>()!.canPerspective = true),
        };
        // The first enemy faces the player. The second faces away and is given canPerspective, so
        // both become aware before the death.
        Assert.True(arena.StepUntil(() => enemies.All(e => Brain(e).EF!.isFinding), 60));
        PlayerHealth.ins!.isDead = true;
        arena.Step(1);
        foreach (GameObject e in enemies)
        {
            EnemyController ec = Brain(e);
            Assert.Same(ec.EP, ec.currentState);
            Assert.False(ec.EF!.seePlayer);
        }
        // Not even the see-through option finds a dead player again.
        arena.StepSeconds(0.5f);
        Assert.All(enemies, e => Assert.False(Brain(e).EF!.isFinding));
        Assert.All(enemies, e => Assert.Same(Brain(e).EP, Brain(e).currentState));
    }

    [Fact]
    public void A_dizzy_enemy_keeps_looking_but_neither_moves_nor_attacks()
    {
        using var arena = new EnemyArena();
        GameObject enemy = arena.Spawn(new Vector3(0f, 0f, 15f), 180f);
        EnemyController ec = Brain(enemy);
        Assert.True(arena.StepUntil(() => ReferenceEquals(ec.currentState, ec.EA), 60));
        ec.EH!.dizzyTimer = 1f;
        arena.Step(1);
        Vector3 at = enemy.Transform.Position;
        Assert.Same(ec.EF, ec.currentState);
        Assert.Null(ec.EA!.currentAction);
        arena.StepSeconds(0.8f);
        Assert.Same(ec.EF, ec.currentState);
        // Only X and Z are compared, so settling on the floor does not count as moving.
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(enemy.Transform.Position.X, enemy.Transform.Position.Z)) < 0.05f);
        Assert.True(enemy.GetComponentInChildren<EnemyUI>()!.dizzyEffect!.ActiveSelf);
        // 0.8 + 0.4 makes 1.2 s in all, more than the dizzyTimer of 1, so the attack must have
        // resumed.
        arena.StepSeconds(0.4f);
        Assert.Same(ec.EA, ec.currentState);
        Assert.False(enemy.GetComponentInChildren<EnemyUI>()!.dizzyEffect!.ActiveSelf);
    }

    [Fact]
    public void An_enemy_without_a_search_state_stays_in_patrol_even_when_hurt_dazed_or_the_player_dies()
    {
        using var arena = new EnemyArena();
        // This template leaves the controller without a search state. In other enemies a hit,
        // dizziness and the player's death all act on that state, so the three are tried here in
        // turn while it is null.
        GameObject enemy = arena.Spawn(new Vector3(0f, 0f, 15f), 180f, template: EnemyArena.BlindTemplate);
        arena.Step(2);
        EnemyController ec = Brain(enemy);
        Assert.Null(ec.EF);
        ec.EH!.TakeDamage(EnemyArena.Hit(enemy, false, 10f, AttackEnum.EntityBullet, arena.Player));
        arena.Step(3);
        Assert.Same(ec.EP, ec.currentState);
        ec.EH.dizzyTimer = 0.5f;
        arena.Step(3);
        Assert.Same(ec.EP, ec.currentState);
        PlayerHealth.ins!.isDead = true;
        arena.Step(3);
        Assert.Same(ec.EP, ec.currentState);
    }

    [Fact]
    public void An_overlapping_player_pushes_the_enemy_away()
    {
        using var arena = new EnemyArena();
        // 0.3 on both axes is about 0.42 from the player at the origin, so ending beyond 0.6 takes
        // a real push.
        GameObject enemy = arena.Spawn(new Vector3(0.3f, 0f, 0.3f), 0f, e => e.GetComponent<EnemyPatrol>()!.wanderSpeed = 0f);
        // The test player's box does not collide with the enemy's capsule here: only the push moves it.
        arena.Player.Transform.Find("Body")!.GameObject.SetActive(false);
        arena.StepSeconds(0.5f);
        Vector3 p = enemy.Transform.Position;
        Assert.True(new Vector2(p.X, p.Z).Length() > 0.6f, $"still at {p}");
        Assert.True(p.X > 0f && p.Z > 0f, "pushed away from the player");
    }
}
