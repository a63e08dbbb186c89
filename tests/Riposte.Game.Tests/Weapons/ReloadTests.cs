/*
 * Checks reloading frame by frame: when rounds enter the magazine, how the shell loop runs and
 * stops, and what an empty gun does when fired. The tests pair a gun with one of WeaponRun's small
 * animator controllers, or one built on the spot, because the reload follows the animation's state
 * and normalized time. Record steps the world and notes state, time and rounds after each frame,
 * so that assertions can compare neighbouring frames. The last test follows the audio source
 * instead.
 */
using Riposte.Engine.Animation;
using Riposte.Engine.Core;
using Riposte.Engine.Input;
using Riposte.Game.Weapons;

namespace Riposte.Game.Tests.Weapons;

public sealed class ReloadTests
{
    /// <summary>
    /// One frame's state name, normalized time and rounds, kept together so that a change in rounds
    /// can be matched with the animation that caused it.
    /// </summary>
    sealed record Tick(string State, float Time, int Bullets);

    /// <summary>Steps frame by frame, recording the driver's view of each tick.</summary>
    static List<Tick> Record(WeaponRun w, GunController gun, int frames, Action<int>? each = null)
    {
        var ticks = new List<Tick>();
        for (int i = 0; i < frames; i++)
        {
            // Runs before the step, so input queued for frame i already counts in ticks[i].
            each?.Invoke(i);
            w.Step();
            // As the driver saw it in this frame's tick.
            ticks.Add(new Tick(gun.Anim!.State.Name, gun.Anim.NormalizedTime, gun.currentBullet));
        }
        return ticks;
    }

    [Fact]
    public void A_magazine_fills_at_60_percent_and_no_insert_follows_at_90()
    {
        using var w = new WeaponRun();
        using var log = new LogCapture();
        var gun = w.Take<GunController>(WeaponRun.Asset(mag: 30, bullet: w.Bullet));
        gun.currentBullet = 3;
        w.Run.Press(Key.R);
        List<Tick> ticks = Record(w, gun, 90);
        // The test controller has no "Climb": the flag is skipped without a word.
        Assert.DoesNotContain(log.Of(LogLevel.Warning), m => m.Contains("Animator"));

        // FindIndex gives -1 if the magazine never fills, and index 0 would have no frame before
        // it to compare with, hence the check for more than 0.
        int filled = ticks.FindIndex(t => t.Bullets == 30);
        Assert.True(filled > 0);
        // The tick that fills it is the one in which the driver saw the state reach 0.6.
        Assert.Equal("reload", ticks[filled].State);
        Assert.True(ticks[filled - 1].Time < 0.6f && ticks[filled].Time >= 0.6f, $"{ticks[filled - 1].Time} -> {ticks[filled].Time}");
        // Shows that the clip did run past 0.9, so the missing insert below isn't due to a reload
        // cut short.
        Assert.Contains(ticks, t => t.State == "reload" && t.Time >= 0.9f);
        Assert.DoesNotContain(ticks, t => t.State == "reload_insert");
        Assert.Equal("idle", ticks[^1].State);
        Assert.False(gun.isReloading);
    }

    /// <summary>
    /// Going from 3 to 8 takes 8 - 3 = 5 shells. Opening, five inserts of 0.5 s and closing need at
    /// most 0.3 + 2.5 + 0.3 = 3.1 s, which fits in the 240 frames (4 s).
    /// </summary>
    [Fact]
    public void A_shotgun_from_3_of_8_inserts_five_shells_one_per_insert_then_closes()
    {
        using var w = new WeaponRun();
        var gun = w.Take<ShotGunController>(WeaponRun.Asset(mag: 8, bullet: w.Bullet), WeaponRun.Controller(insertLoop: true));
        gun.currentBullet = 3;
        int inserts = 0;
        string last = "";
        w.Run.Press(Key.R);
        List<Tick> ticks = Record(w, gun, 240);
        for (int i = 1; i < ticks.Count; i++)
        {
            // A replay from 0 shows as the time going back within the state.
            if (ticks[i].State == "reload_insert" && (ticks[i - 1].State != "reload_insert" || ticks[i].Time < ticks[i - 1].Time)) inserts++;
            // Rounds may change only by one at a time, inside an insert, and in the frame that
            // crosses 0.6.
            if (ticks[i].Bullets != ticks[i - 1].Bullets)
            {
                Assert.Equal(ticks[i - 1].Bullets + 1, ticks[i].Bullets);
                Assert.Equal("reload_insert", ticks[i].State);
                Assert.True(ticks[i - 1].Time < 0.6f && ticks[i].Time >= 0.6f, $"shell at {ticks[i - 1].Time} -> {ticks[i].Time}");
            }
            last = ticks[i].State;
        }
        Assert.Equal(5, inserts);
        Assert.Equal(8, gun.currentBullet);
        Assert.Contains(ticks, t => t.State == "reload_close");
        Assert.Equal("idle", last);
    }

    [Fact]
    public void Fire_during_an_insert_jumps_to_the_close_within_0_1_seconds_and_fires_nothing()
    {
        using var w = new WeaponRun();
        var gun = w.Take<ShotGunController>(WeaponRun.Asset(mag: 8, bullet: w.Bullet), WeaponRun.Controller(insertLoop: true));
        gun.currentBullet = 3;
        w.Run.Press(Key.R);
        // Waits for the first shell, so the press falls in the rest of that same insert.
        Assert.True(w.Run.StepUntil(() => gun.currentBullet == 4, 120));
        w.FireDown();
        List<Tick> ticks = Record(w, gun, 12);
        int closed = ticks.FindIndex(t => t.State == "reload_close");
        // 0.1 s is about six frames, plus one for the input to be read. The lower bound of 0 also
        // rejects the -1 of a close that never came.
        Assert.InRange(closed, 0, (int)(0.1f / GameRun.Dt) + 1);
        // One more shell may still go in before the close, but no more than that.
        Assert.InRange(gun.currentBullet, 4, 5);
        Assert.Empty(w.Shots);
    }

    /// <summary>
    /// With a cross-fade of 0.1 s the animator needs about six frames to reach the reload state.
    /// Fire held through them must not ask again.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    public void An_empty_gun_asks_for_one_reload_instead_of_firing(float fadeIn)
    {
        using var w = new WeaponRun();
        var gun = w.Take<GunController>(WeaponRun.Asset(mag: 5, bullet: w.Bullet), WeaponRun.Controller(fadeIn: fadeIn));
        gun.currentBullet = 0;
        int fired = 0, asked = 0;
        gun.OnFire += () => fired++;
        gun.OnReloadRequest += () => asked++;
        w.FireDown();
        // Held fire through the frames in which the animation is still on its way into the reload.
        w.Step(10);
        Assert.Equal((0, 1), (fired, asked));
        // No cooldown and no kick: the press was turned into a reload before any part of a shot
        // began.
        Assert.Equal(0f, gun.fireCD);
        Assert.False(gun.isRecoil);
        Assert.True(gun.isReloading);
        w.FireUp();
        Assert.True(w.Run.StepUntil(() => gun.currentBullet == 5, 120));
        // One reload only: none queued behind it.
        Assert.True(w.Run.StepUntil(() => !gun.isReloading, 60));
        w.Step(90);
        Assert.False(gun.isReloading);
        Assert.Equal(1, asked);
    }

    [Fact]
    public void The_bolt_sound_plays_once_per_bolt_and_the_aim_sound_once_per_aim()
    {
        using var w = new WeaponRun();
        // Silent clips are enough, as the test only reads which clip the source is playing.
        var bolt = Riposte.Engine.Audio.AudioClip.Silent("bolt");
        var aim = Riposte.Engine.Audio.AudioClip.Silent("aim");
        SumGunDataSO asset = WeaponRun.Asset(fireRate: 1f, bullet: w.Bullet);
        asset.GunInfo.pullBoltClip = bolt;
        asset.GunInfo.aimClip = aim;
        // Has no reload states, only the path under test: either fire state runs out into
        // pull_bolt, and that into idle.
        AnimatorController c = AnimatorController.Create("Bolt").Bool("Aim")
            .State("idle", 1f, s => s.Loop()).State("fire", 0.1f, s => s.Tag("Fire")).State("aim_fire", 0.1f, s => s.Tag("Fire")).State("pull_bolt", 0.5f)
            .Transition("fire", "pull_bolt", t => t.ExitTime(1f)).Transition("aim_fire", "pull_bolt", t => t.ExitTime(1f))
            .Transition("pull_bolt", "idle", t => t.ExitTime(1f)).Build();
        var gun = w.Take<Sniper1Controller>(asset, c, sniperAnim: true);
        var source = gun.GetComponent<Riposte.Engine.Audio.AudioSource>()!;
        var played = new List<string>();
        w.FireDown();
        for (int i = 0; i < 30; i++)
        {
            w.Step();
            // Adds a name only when it differs from the last one, so a clip heard over many frames
            // gives one entry.
            if (source.Clip is { } clip && source.IsPlaying && (played.Count == 0 || played[^1] != clip.Name)) played.Add(clip.Name);
        }
        w.FireUp();
        // Fire (0.1 s) and bolt (0.5 s) take about 36 frames, so 60 see both to their end.
        for (int i = 0; i < 60; i++)
        {
            w.Step();
            if (source.Clip is { } clip && source.IsPlaying && (played.Count == 0 || played[^1] != clip.Name)) played.Add(clip.Name);
        }
        Assert.Equal(new[] { "aim", "bolt" }, played);
    }
}
