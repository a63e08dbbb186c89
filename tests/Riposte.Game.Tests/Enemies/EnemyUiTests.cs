/*
 * Checks what the player sees of an enemy: the health bar and state eye of EnemyUI, the damage
 * meter, the camera placed at an enemy's head, and the floating damage numbers. Each test changes
 * the enemy through a hit, a field or its removal, steps the arena so that the display can follow,
 * and then reads the display's values. Timing matters, since several of them trail, refresh at
 * intervals or expire.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;
using Riposte.Engine.UI;
using Riposte.Game.Enemies;
using Riposte.Game.Foundation;
using Riposte.Game.Hud;

namespace Riposte.Game.Tests.Enemies;

public sealed class EnemyUiTests
{
    [Fact]
    public void The_yellow_bar_trails_a_falling_red_fill_and_jumps_up_with_a_rising_one()
    {
        using var arena = new EnemyArena();
        GameObject enemy = arena.Spawn(new Vector3(0f, 0f, 20f), 180f);
        arena.Step(2);
        EnemyUI ui = enemy.GetComponentInChildren<EnemyUI>()!;
        var eh = enemy.GetComponent<EnemyHealth>()!;
        eh.TakeDamage(EnemyArena.Hit(enemy, false, 50f, AttackEnum.EntityBullet, arena.Player));
        arena.Step(1);
        Assert.Equal(0.5f, ui.redBar!.FillAmount, 4);
        Assert.True(ui.yellowBar!.FillAmount > 0.9f);
        arena.StepSeconds(0.3f);
        Assert.InRange(ui.yellowBar.FillAmount, 0.52f, 0.85f);
        arena.StepSeconds(1.5f);
        Assert.Equal(0.5f, ui.yellowBar.FillAmount, 2);

        // Health is raised directly, without a hit. A rising yellow bar must match the red one
        // after a single step, while the falling one above still trailed after 0.3 s.
        eh.health = 90f;
        arena.Step(1);
        Assert.Equal(0.9f, ui.redBar.FillAmount, 4);
        Assert.Equal(0.9f, ui.yellowBar.FillAmount, 4);
    }

    [Fact]
    public void The_eye_shows_the_state_and_the_bar_faces_the_camera()
    {
        using var arena = new EnemyArena();
        // Out of sight range at first.
        GameObject enemy = arena.Spawn(new Vector3(0f, 0f, 50f), 180f, e => e.GetComponent<EnemyAttackList>()!.attackRange = 45f);
        arena.Step(2);
        EnemyUI ui = enemy.GetComponentInChildren<EnemyUI>()!;
        EnemyController ec = enemy.GetComponent<EnemyController>()!;
        Assert.Equal(new Color(0f, 1f, 0f, 1f), ui.Eye!.Color);

        // Awareness is set by hand. At 50 units the enemy is still outside its attack range of 45,
        // so the search state can be seen before it closes in.
        ec.EF!.isFinding = true;
        arena.Step(1);
        Assert.Same(ec.EF, ec.currentState);
        Assert.Equal(new Color(1f, 0.92156863f, 0.015686275f, 1f), ui.Eye.Color);

        Assert.True(arena.StepUntil(() => ReferenceEquals(ec.currentState, ec.EA), 240), "never attacked");
        // One more step gives the display time to follow a state that has only just changed.
        arena.Step(1);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), ui.Eye.Color);

        Vector3 toCamera = Vector3.Normalize(arena.PlayerCamera.Transform.Position - ui.Transform.Position);
        Assert.True(Vector3.Dot(ui.Transform.Forward, toCamera) > 0.99f);
    }

    [Fact]
    public void The_meter_sums_hits_reads_zero_rate_at_first_and_resets_five_seconds_after_the_last_hit()
    {
        using var arena = new EnemyArena();
        GameObject enemy = arena.Spawn(new Vector3(0f, 0f, 20f), 180f, e =>
        {
            // The two hits add up to 60, so 500 health keeps the enemy far from death while the
            // meter is read.
            e.GetComponent<EnemyHealth>()!.maxHealth = 500f;
            var text = UiFactory.Text(e.GetComponentInChildren<EnemyUI>()!.Transform, "Meter", "");
            text.GameObject.SetActive(false);
            e.AddComponent<EnemyHealthDamageRecord>();
        });
        arena.Step(2);
        var meter = enemy.GetComponent<EnemyHealthDamageRecord>()!;
        Assert.Equal("Meter", meter.damageTextPanel!.Name);
        Assert.Equal("总伤害：0.0\n单次伤害：0.0\n每秒伤害：0.0", meter.damageTextPanel.Value);

        var eh = enemy.GetComponent<EnemyHealth>()!;
        eh.TakeDamage(EnemyArena.Hit(enemy, true, 25f, AttackEnum.EntityBullet, arena.Player));
        arena.Step(1);
        // The first frame of a run has no rate yet.
        Assert.Equal("总伤害：50.0\n单次伤害：50.0\n每秒伤害：0.0", meter.resultText);
        // The rate drifts every frame; the text follows it ten times a second.
        int version = meter.damageTextPanel.Version;
        arena.StepSeconds(1f);
        Assert.InRange(meter.damageTextPanel.Version - version, 8, 11);
        eh.TakeDamage(EnemyArena.Hit(enemy, false, 10f, AttackEnum.EntityBullet, arena.Player));
        arena.Step(1);
        Assert.StartsWith("总伤害：60.0\n单次伤害：10.0\n每秒伤害：", meter.resultText);
        // The rate follows the last full-width colon, so splitting there and taking the final part
        // isolates it.
        float rate = float.Parse(meter.resultText.Split('：')[^1], System.Globalization.CultureInfo.InvariantCulture);
        // 60 damage over slightly more than one second gives nearly 60 a second; the lower bound
        // of 55 allows for about 1.09 s.
        Assert.InRange(rate, 55f, 62f);

        arena.StepSeconds(4.8f);
        Assert.Equal(60f, meter.sumDamage);
        // Brings the time since the second hit to about 5.2 s, past the limit of five. The check
        // at 4.8 s shows that the total is held until then.
        arena.StepSeconds(0.4f);
        Assert.Equal(0f, meter.sumDamage);
        Assert.Equal(0f, meter.DPSTimer);
        arena.Step(1);
        Assert.Equal("总伤害：0.0\n单次伤害：0.0\n每秒伤害：0.0", meter.damageTextPanel.Value);
    }

    [Fact]
    public void The_enemys_eye_camera_follows_the_nearest_live_enemy_and_is_off_without_one()
    {
        using var arena = new EnemyArena();
        var camObject = new GameObject("EnemyEye");
        Camera cam = camObject.AddComponent<Camera>();
        var tps = camObject.AddComponent<TPSCamera>();
        arena.Step(2);
        Assert.False(cam.Enabled);

        GameObject near = arena.Spawn(new Vector3(0f, 0f, 12f), 180f, e => e.GetComponent<EnemyPatrol>()!.wanderSpeed = 0f);
        GameObject far = arena.Spawn(new Vector3(0f, 0f, -30f), 0f, e => e.GetComponent<EnemyPatrol>()!.wanderSpeed = 0f);
        arena.Step(2);
        Assert.True(cam.Enabled);
        Assert.Same(near, tps.cloestEnemy);
        Assert.True(Vector3.Distance(near.GetComponent<EnemyHealth>()!.MyHead!.Transform.Position, camObject.Transform.Position) < 0.05f);

        // Killed: gone from the camera in the frame it is destroyed, even before the registry drops it.
        near.GetComponent<EnemyHealth>()!.TakeDamage(EnemyArena.Hit(near, false, 500f, AttackEnum.Knife, arena.Player));
        // Outlasts the 0.05 s between an enemy's death and its destruction.
        arena.StepSeconds(0.1f);
        Assert.Same(far, tps.cloestEnemy);
        GameObject.Destroy(far);
        arena.Step(1);
        // A destroyed enemy is put back into the list by hand, so the camera has to recognise the
        // stale entry itself instead of relying on the list.
        arena.Manager.EnemyList.Add(far);
        arena.Step(1);
        Assert.Null(tps.cloestEnemy);
        Assert.False(cam.Enabled);
    }

    [Fact]
    public void Damage_numbers_fly_up_and_aside_facing_the_camera_and_vanish()
    {
        using var arena = new EnemyArena();
        GameObject enemy = arena.Spawn(new Vector3(0f, 0f, 10f), 180f);
        arena.Step(2);
        enemy.GetComponent<EnemyHealth>()!.TakeDamage(EnemyArena.Hit(enemy, false, 12f, AttackEnum.EntityBullet, arena.Player));
        arena.Step(1);
        DamageNumScript n = Assert.Single(arena.World.FindComponents<DamageNumScript>());
        Vector3 v = n.rb!.Velocity;
        Assert.InRange(v.Length(), 4f, 6f);
        Assert.True(v.Y > 2.5f);
        Vector3 fromCamera = Vector3.Normalize(n.Transform.Position - arena.PlayerCamera.Transform.Position);
        // A number's forward axis points away from the camera, the opposite of the health bar,
        // whose forward axis points towards it.
        Assert.True(Vector3.Dot(n.Transform.Forward, fromCamera) > 0.999f);
        arena.StepSeconds(2.05f);
        Assert.True(n.GameObject.IsDestroyed);
    }
}
