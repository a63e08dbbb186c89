/*
 * Checks how the player loses health, how a hit fills a yellow pool that drains away, how a kill
 * pays that pool back, and how death is found. The tests build a flat GameRun, step it so that
 * PlayerHealth.ins can be read, send hits through TakeDamage and then count frames at 60 a second.
 * Hits and kills change health at once, while draining, cutting to the limits and death wait for a
 * frame step, so the number of steps between a call and its assert matters. EventManager and
 * PlayerHealth.ins are static and reach across runs, which is why some tests clean up or compare
 * two worlds.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Engine.Rendering;
using Riposte.Game.Enemies;
using Riposte.Game.Foundation;
using Riposte.Game.Player;
using Riposte.Game.Weapons;

namespace Riposte.Game.Tests.Player;

public sealed class PlayerHealthTests
{
    /// <summary>
    /// Reads the static instance afresh on each use, so after a second run is built it means that
    /// run's player. A test that needs the earlier player must keep its own reference.
    /// </summary>
    static PlayerHealth Health => PlayerHealth.ins ?? throw new InvalidOperationException("No player health.");

    static HitInfo Hit(float damage) => new() { damage = damage, attackType = AttackEnum.EntityBullet };

    /// <summary>
    /// Raises the death event directly, with no damage dealt to the enemy. PlayerHealth responds by
    /// adding what is left in the pool plus 20 to its health.
    /// </summary>
    static void KillEnemy(GameRun run)
    {
        var enemy = new GameObject("Enemy", run.World).AddComponent<EnemyHealth>();
        EventManager.SubmitEnemyDied(enemy, Hit(50f));
    }

    [Fact]
    public void A_hit_of_30_drains_half_its_pool_in_2_5_s_and_a_kill_turns_the_rest_into_health()
    {
        using var run = GameRun.Flat();
        run.Step(2);
        Health.TakeDamage(Hit(30f));
        Assert.Equal(70f, Health.currentHealth);
        Assert.Equal(30f, Health.yellowHealth.Value);
        Assert.Equal(30f, Health.maxYellowHealth);

        // 150 frames are 2.5 s. The pool loses a fifth of its peak per second, here 6, so 30 falls
        // to 15 while the peak stays at 30.
        run.Step(150);
        Assert.Equal(15f, Health.yellowHealth.Value, 2);
        Assert.Equal(30f, Health.maxYellowHealth);

        KillEnemy(run);
        Assert.Equal(70f + 15f + 20f, Health.currentHealth, 2);
        Assert.Equal(0f, Health.yellowHealth.Value);
        Assert.Equal(0f, Health.maxYellowHealth);
    }

    [Fact]
    public void A_second_hit_a_second_later_raises_the_peak_and_the_drain()
    {
        using var run = GameRun.Flat();
        run.Step(2);
        Health.TakeDamage(Hit(30f));
        run.Step(60);
        Assert.Equal(24f, Health.yellowHealth.Value, 2);

        // The new hit adds to what is left: 24 + 30 = 54 becomes the peak, and the drain rises
        // from 6 to 54 / 5 = 10.8 a second.
        Health.TakeDamage(Hit(30f));
        Assert.Equal(54f, Health.maxYellowHealth, 2);
        run.Step(60);
        Assert.Equal(54f - 10.8f, Health.yellowHealth.Value, 2);

        // Empty again: the peak resets with it.
        run.Step(300);
        Assert.Equal(0f, Health.yellowHealth.Value);
        Assert.Equal(0f, Health.maxYellowHealth);
        // Two hits of 30 leave 40. The drained pool is lost and does not come back as health.
        Assert.Equal(40f, Health.currentHealth);
    }

    [Fact]
    public void A_health_whose_world_was_dropped_ignores_the_deaths_of_another_world()
    {
        PlayerHealth dropped;
        // The block disposes the first run before the second is built, leaving a player that must
        // no longer react to the static event.
        using (var first = GameRun.Flat())
        {
            first.Step(2);
            dropped = Health;
        }
        using var run = GameRun.Flat();
        run.Step(2);
        Health.TakeDamage(Hit(30f));
        KillEnemy(run);
        // A death without an enemy must neither throw nor pay: the total below holds the 20 of a
        // single kill. The pool is still the full 30 because no frame passed since the hit.
        EventManager.SubmitEnemyDied(null!, Hit(10f));

        Assert.Equal(100f, dropped.currentHealth);
        Assert.Equal(70f + 30f + 20f, Health.currentHealth);
    }

    [Fact]
    public void Health_and_pool_are_cut_to_the_maximum_in_the_next_frame()
    {
        using var run = GameRun.Flat();
        run.Step(2);
        // 295 + 20 gives 315 with an empty pool. The excess over 300 stays until the next step
        // cuts it.
        Health.currentHealth = 295f;
        KillEnemy(run);
        Assert.Equal(315f, Health.currentHealth);
        run.Step();
        Assert.Equal(300f, Health.currentHealth);

        // A heal (negative damage) past the maximum, then a hit bigger than the maximum: the pool holds at most 300.
        Health.TakeDamage(Hit(-50f));
        Health.TakeDamage(Hit(400f));
        run.Step();
        Assert.Equal(0f, Health.currentHealth);
        // At a peak of 300 one frame's drain would be 1, so this tolerance also requires that the
        // pool still reads the full 300 after the step.
        Assert.Equal(300f, Health.yellowHealth.Value, 1);
    }

    /// <summary>
    /// Zero is the one silent case. A negative hit heals, 100 to 110, and is still felt.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(30f, true)]
    [InlineData(-10f, true)]
    public void Only_a_hit_with_damage_plays_the_hurt_sound_and_shakes_both_cameras(float damage, bool felt)
    {
        using var run = GameRun.Flat();
        run.Step(2);
        Assert.NotNull(Health.HurtClip);
        Health.TakeDamage(Hit(damage));

        Assert.Equal(felt, Health.HurtSource!.IsPlaying);
        var listeners = run.Root.GameObject.GetComponentsInChildren<ImpulseListener>();
        Assert.Equal(2, listeners.Count);
        // A step of zero seconds runs the listeners so that they can take up the impulse, with no
        // time passing.
        run.World.Step(0f);
        Assert.All(listeners, l => Assert.Equal(felt, l.IsShaking));
        Assert.Equal(100f - damage, Health.currentHealth);
    }

    /// <summary>
    /// Ordered comparisons with NaN are false, so a NaN that got into health would slip past a test
    /// such as health &lt;= 0. Refusal must leave both health and pool as they were.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_hit_that_is_not_a_number_is_refused_with_a_warning(float damage)
    {
        using var logs = new LogCapture();
        using var run = GameRun.Flat();
        run.Step(2);
        Health.TakeDamage(Hit(damage));
        run.Step();
        Assert.Equal(100f, Health.currentHealth);
        Assert.Equal(0f, Health.yellowHealth.Value);
        Assert.False(Health.isDead);
        Assert.Single(logs.Of(LogLevel.Warning), m => m.StartsWith("PlayerHealth:"));
    }

    [Fact]
    public void Exactly_zero_health_kills_once_turns_input_off_puts_the_weapon_away_and_stops_the_run()
    {
        using var run = GameRun.Flat();
        int deaths = 0;
        void Died(PlayerHealth _) => deaths++;
        // The event is static and outlives the run, so the handler is removed in the finally block
        // even when an assert fails.
        EventManager.PlayerDied += Died;
        try
        {
            run.Step(2);
            StubWeapon held = StandInWeapons.Hold(new GameObject("Gun").AddComponent<StubWeapon>());
            // Gives the body a sideways speed of 6, so that the zero read after death shows the
            // run was stopped.
            run.Body.Velocity = new Vector3(6f, 2f, 0f);
            Health.TakeDamage(Hit(100f));
            Assert.False(Health.isDead, "death is found by the next frame step");
            run.Step();
            Assert.True(Health.isDead);
            Assert.Equal(1, deaths);
            Assert.False(run.Input.canInput);
            Assert.False(held.GameObject.ActiveSelf);
            Assert.Equal(0f, run.HorizontalSpeed, 1);

            // A hit on the dead player must not raise a second death or push health to -10 during
            // the next 30 frames.
            Health.TakeDamage(Hit(10f));
            run.Step(30);
            Assert.Equal(1, deaths);
            Assert.Equal(0f, Health.currentHealth);
        }
        finally
        {
            EventManager.PlayerDied -= Died;
        }
    }

    [Fact]
    public void The_dead_body_tips_onto_its_back_and_then_stops_rewriting_its_rotation()
    {
        using var run = GameRun.Flat();
        run.Step(2);
        Health.TakeDamage(Hit(200f));
        run.Step(60);
        Assert.InRange(Health.PlayerRotationX, -90f, -88f);
        // A dot product above 0.95 puts the view within about 18 degrees of straight up.
        Assert.True(Vector3.Dot(run.World.FindWithTag(GameTags.MainCamera)!.Transform.Forward, Vector3.UnitY) > 0.95f, "the view looks at the sky");

        // Lying still, the root's transform changes only when a physics step syncs it (50 a second); a rotation
        // written every frame (which teleports the body) would change it in every frame as well.
        run.Step(120);
        int before = run.Root.Version;
        run.Step(120);
        // 120 frames are 2 s, which hold 100 physics steps, hence the upper bound.
        Assert.InRange(run.Root.Version - before, 0, 100);
        Assert.InRange(run.Root.Position.Y, CapsuleRadius - 0.05f, CapsuleRadius + 0.05f);
    }

    const float CapsuleRadius = Riposte.Game.Content.PlayerRig.CapsuleRadius;

    [Fact]
    public void While_paused_the_pool_holds_and_death_waits_for_the_resume()
    {
        using var run = GameRun.Flat();
        run.Step(2);
        Health.TakeDamage(Hit(40f));
        TimeManager.ins!.Pause();
        // Hits still land during the pause: 40 + 60 brings health to zero and the pool to 100. The
        // 60 paused frames then neither drain the pool nor declare death.
        Health.TakeDamage(Hit(60f));
        run.Step(60);
        Assert.Equal(100f, Health.yellowHealth.Value);
        Assert.False(Health.isDead);

        TimeManager.ins!.Resume();
        run.Step();
        Assert.True(Health.isDead);
    }

    [Fact]
    public void Counting_down_drains_health_until_death()
    {
        using var run = GameRun.Flat();
        run.Step(2);
        Health.isCountDown = true;
        Health.countDownRate = 50f;
        run.Step(60);
        Assert.Equal(50f, Health.currentHealth, 1);
        // 50 health at 50 a second needs 60 more frames; 70 leaves some slack.
        Assert.True(run.StepUntil(() => Health.isDead, 70));
    }
}
