/*
 * Checks the enemy's dodge-and-shoot action from cooldown through telegraph to the shot, in an
 * EnemyArena with the player at the origin and the enemy 15 m away, turned toward it. The tests
 * step the arena frame by frame until the action reports charging, then watch its flags, the
 * warning icon and the bullets in the scene. Timings are compared as frame counts with a few
 * frames of tolerance. Walls added in the middle of a telegraph show which loss of sight cancels
 * it.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Game.Enemies;

namespace Riposte.Game.Tests.Enemies;

public sealed class DodgeShootTests
{
    static List<TestBullet> Bullets(EnemyArena arena) => arena.World.FindComponents<TestBullet>();

    /// <summary>Steps until the enemy first has a clear shot in its attack state; the frames it took.</summary>
    static void UntilClearShot(EnemyArena arena, EnemyController ec, DodgeShootAction shoot) =>
        Assert.True(arena.StepUntil(() => ReferenceEquals(ec.currentState, ec.EA) && shoot.canShootTime > 0f, 120), "never a clear shot");

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.6f)]
    public void After_one_to_one_and_a_third_seconds_of_clear_shot_it_telegraphs_fires_once_and_stays_committed(float warning)
    {
        // The warning time is static and so shared with other enemies and tests; the finally block
        // puts 0.5 back even when an assertion fails.
        EnemyAttackList.warningTime = warning;
        try
        {
            using var arena = new EnemyArena();
            GameObject enemy = arena.Spawn(new Vector3(0f, 0f, 15f), 180f);
            EnemyController ec = enemy.GetComponent<EnemyController>()!;
            DodgeShootAction shoot = enemy.GetComponent<DodgeShootAction>()!;
            EnemyUI ui = enemy.GetComponentInChildren<EnemyUI>()!;
            UntilClearShot(arena, ec, shoot);
            float cooldown = shoot.CD.timer;
            Assert.InRange(cooldown, 1f, 1.3f);

            // Strafing (the lower action) until the cooldown has run out under a clear shot.
            int frames = 0;
            // The limit of 200 frames is over 3 s, so the longest accepted cooldown of 1.3 s (78
            // frames) fits with room to spare.
            while (!shoot.isCharging && frames < 200)
            {
                Assert.False(ui.fireWarning!.ActiveSelf);
                if (ec.EA!.currentAction is not null) Assert.IsType<DodgeAction>(ec.EA.currentAction);
                arena.Step(1);
                frames++;
            }
            // A cooldown of 1.2 s is 72 frames, for which 70 to 75 are accepted.
            Assert.InRange(frames * EnemyArena.Dt, cooldown - 2 * EnemyArena.Dt, cooldown + 3 * EnemyArena.Dt);
            Assert.Same(shoot, ec.EA!.currentAction);
            Assert.True(shoot.isExecuting);

            int charging = 0;
            while (shoot.isCharging)
            {
                arena.Step(1);
                // The step that ends the charge may also hide the warning, so the icon has to show
                // just while the charge is still on.
                Assert.True(ui.fireWarning!.ActiveSelf || !shoot.isCharging);
                if (shoot.isCharging) Assert.Empty(Bullets(arena));
                charging++;
            }
            // For 0.5 s (30 frames) 29 to 32 are accepted, for 0.6 s (36 frames) 35 to 38.
            Assert.InRange(charging * EnemyArena.Dt, warning - EnemyArena.Dt, warning + 2 * EnemyArena.Dt);

            TestBullet bullet = Assert.Single(Bullets(arena));
            Assert.Equal(10f, bullet.A.damage);
            Assert.Equal(400f, bullet.A.speed);
            Assert.Same(enemy, bullet.resource);
            Assert.Equal(shoot.GunRay!.Position, bullet.StartPos);
            Vector3 v = bullet.GetComponent<Riposte.Engine.Physics.Rigidbody>()!.Velocity;
            Assert.Equal(400f, v.Length(), 1);
            // A dot product above 0.99 keeps the flight within about 8 degrees of the line to the
            // player's body.
            Assert.True(Vector3.Dot(Vector3.Normalize(v), Vector3.Normalize(arena.Input.PlayerBody - bullet.StartPos)) > 0.99f);

            // Committed 0.1 s after the shot, then control goes back and a fresh cooldown runs.
            Assert.True(shoot.isExecuting);
            // StepSeconds rounds 7.2 frames up to 8, which is past the 6 frames of the commitment.
            arena.StepSeconds(0.12f);
            Assert.False(shoot.isExecuting);
            Assert.Null(shoot.fireCor);
            arena.Step(1);
            Assert.IsType<DodgeAction>(ec.EA.currentAction);
            // The lower bound lies under 1 s because part of the new cooldown may already have
            // run.
            Assert.InRange(shoot.CD.timer, 0.8f, 1.3f);
            Assert.Single(Bullets(arena));
        }
        finally
        {
            EnemyAttackList.warningTime = 0.5f;
        }
    }

    [Fact]
    public void Losing_sight_cancels_a_started_telegraph_and_nothing_is_fired()
    {
        // With its speeds at zero the enemy stays at x = 0, so the wall put up later is sure to
        // stand between it and the player.
        using var arena = new EnemyArena();
        GameObject enemy = arena.Spawn(new Vector3(0f, 0f, 15f), 180f, e =>
        {
            var s = e.GetComponent<DodgeShootAction>()!;
            s.dodgeSpeed = 0f;
            e.GetComponent<DodgeAction>()!.moveSpeed = 0f;
            e.GetComponent<EnemyFind>()!.chaseSpeed = 0f;
        });
        EnemyController ec = enemy.GetComponent<EnemyController>()!;
        DodgeShootAction shoot = enemy.GetComponent<DodgeShootAction>()!;
        Assert.True(arena.StepUntil(() => shoot.isCharging, 200));
        // Five frames here and at most 12 in the next wait make 17, short of the 30 frames of a
        // 0.5 s telegraph: the state has to change before the shot is due.
        arena.Step(5);
        GameRun.Block("Wall", new Vector3(0f, 1.5f, 5f), new Vector3(8f, 3f, 0.3f));
        Assert.True(arena.StepUntil(() => !ReferenceEquals(ec.currentState, ec.EA), 12), "still attacking");
        Assert.False(shoot.isCharging);
        Assert.False(shoot.isExecuting);
        Assert.Null(shoot.fireCor);
        // Longer than the rest of the telegraph, so a shot that was still pending would show up
        // here.
        arena.StepSeconds(1f);
        Assert.Empty(Bullets(arena));
        Assert.False(enemy.GetComponentInChildren<EnemyUI>()!.fireWarning!.ActiveSelf);
    }

    [Fact]
    public void Cover_in_front_of_the_muzzle_only_does_not_stop_a_started_telegraph()
    {
        // At z = 3 the line from the muzzle is about 1.32 m high and hits the 1.4 m block, while
        // the line from the eyes passes over it at about 1.63 m.
        using var arena = new EnemyArena();
        GameObject enemy = arena.Spawn(new Vector3(0f, 0f, 15f), 180f, e =>
        {
            e.GetComponent<DodgeShootAction>()!.dodgeSpeed = 0f;
            e.GetComponent<DodgeAction>()!.moveSpeed = 0f;
        });
        DodgeShootAction shoot = enemy.GetComponent<DodgeShootAction>()!;
        Assert.True(arena.StepUntil(() => shoot.isCharging, 200));
        // Low cover: blocks the line from the muzzle (1.4 m) to the aim point (1.3 m), not the eyes (1.75 m to 1.6 m).
        GameRun.Block("Low", new Vector3(0f, 0.7f, 3f), new Vector3(8f, 1.4f, 0.3f));
        Assert.True(arena.StepUntil(() => Bullets(arena).Count == 1, 40), "the telegraph was dropped");
    }

    [Fact]
    public void Standing_shooters_play_fire_for_each_shot_of_the_burst()
    {
        using var arena = new EnemyArena();
        GameObject enemy = arena.Spawn(new Vector3(0f, 0f, 15f), 180f, e =>
        {
            var s = e.GetComponent<DodgeShootAction>()!;
            s.dodgeSpeed = 0f;
            s.shootNum = 3;
            s.fireInterval = 0.12f;
            e.GetComponent<DodgeAction>()!._Priority = -1;
        });
        DodgeShootAction shoot = enemy.GetComponent<DodgeShootAction>()!;
        Assert.True(arena.StepUntil(() => shoot.isCharging, 200));
        // Taken when the telegraph starts, so movement before that does not count.
        Vector3 at = enemy.Transform.Position;
        // Execution covers the telegraph (0.5 s), three shots 0.12 s apart and the 0.1 s
        // commitment: under 1 s, within the 2 s allowed here.
        Assert.True(arena.StepUntil(() => !shoot.isExecuting, 120));
        Assert.Equal(3, Bullets(arena).Count);
        Assert.True(Vector3.Distance(at, enemy.Transform.Position) < 0.05f, "a standing shooter moved");
    }
}
