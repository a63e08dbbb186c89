/*
 * Checks the hit feedback in an EnemyArena: marker opacity, the slow motion of a parry, and the
 * warnings logged when sounds are missing. A test triggers feedback by damaging a spawned enemy or
 * by raising a static EventManager event, steps the arena, then reads the result from its Feedback
 * object and the world's time scale. Each test owns a fresh arena and disposes it at the end.
 */
using System.Numerics;
using Riposte.Engine.Audio;
using Riposte.Engine.Core;
using Riposte.Game.Enemies;
using Riposte.Game.Foundation;
using Riposte.Game.Tests.Enemies;

namespace Riposte.Game.Tests.Hud;

public sealed class AttackManagerTests
{
    [Fact]
    public void Markers_fade_in_four_tenths_and_keep_their_opacity_while_paused()
    {
        using var arena = new EnemyArena();
        GameObject enemy = arena.Spawn(new Vector3(0f, 0f, 10f), 180f);
        arena.Step(2);
        enemy.GetComponent<EnemyHealth>()!.TakeDamage(EnemyArena.Hit(enemy, false, 10f, AttackEnum.EntityBullet, arena.Player));
        arena.StepSeconds(0.2f);
        float half = arena.Feedback.whiteImgAlpha;
        // A linear fade from 1 over 0.4 s stands at 1 - 0.2 / 0.4 = 0.5 here; the band leaves room
        // for a frame or two.
        Assert.InRange(half, 0.45f, 0.55f);
        Assert.Equal(half, arena.Feedback.whiteHittedImg[2].Color.A, 4);
        TimeManager.ins!.Pause();
        arena.StepSeconds(1f);
        Assert.Equal(half, arena.Feedback.whiteImgAlpha);
        TimeManager.ins.Resume();
        arena.StepSeconds(0.3f);
        Assert.True(arena.Feedback.whiteImgAlpha <= 0f);
        Assert.True(arena.Feedback.whiteHittedImg[0].Color.A <= 0f);
    }

    [Fact]
    public void A_parry_clangs_and_slows_time_to_a_fifth_for_a_fifth_of_a_real_second()
    {
        using var arena = new EnemyArena();
        arena.Step(1);
        // Gives the parry a clip to play; with no clip added, the same event logs a warning, as
        // the missing-sounds test expects.
        arena.Feedback.crashClips.Add(AudioClip.Silent("clang", 0.5f));
        EventManager.SubmitBulletCrashed();
        Assert.Equal(0.2f, arena.World.Time.TimeScale);
        Assert.True(arena.Feedback.AS!.IsPlaying);
        arena.StepSeconds(0.15f);
        Assert.Equal(0.2f, arena.World.Time.TimeScale);
        // 0.15 + 0.1 = 0.25 s is past the 0.2 s limit, so normal speed is back.
        arena.StepSeconds(0.1f);
        Assert.Equal(1f, arena.World.Time.TimeScale);
    }

    [Fact]
    public void Missing_sounds_warn_and_the_slow_motion_still_plays()
    {
        using var arena = new EnemyArena();
        GameObject enemy = arena.Spawn(new Vector3(0f, 0f, 10f), 180f);
        arena.Step(2);
        using var log = new LogCapture();
        EventManager.SubmitBulletCrashed();
        Assert.Equal(0.2f, arena.World.Time.TimeScale);
        enemy.GetComponent<EnemyHealth>()!.TakeDamage(EnemyArena.Hit(enemy, false, 100f, AttackEnum.EntityBullet, arena.Player));
        Assert.Equal(new[] { "没有碰撞子弹的音效", "没有击杀音效！", "[AttackManager] KillEnemyClips 为空，无法播放击杀音效" },
            log.Of(LogLevel.Warning));
    }
}
