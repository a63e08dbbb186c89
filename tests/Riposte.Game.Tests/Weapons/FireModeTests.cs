/*
 * Checks how holding, tapping and releasing the trigger turns into shots, for automatic,
 * single-shot, scatter and hold-release guns and for the knife. Each test builds its own
 * WeaponRun, takes a gun whose data comes from Gun, then alternates input calls with simulated
 * frames and counts what lands in w.Shots. Input takes effect when frames are stepped, so a step
 * stands between each press or release and the assertions on it. Tests that need finer timing step
 * the world directly with their own frame length.
 */
using Riposte.Engine.Core;
using Riposte.Game.Foundation;
using Riposte.Game.Weapons;

namespace Riposte.Game.Tests.Weapons;

public sealed class FireModeTests
{
    static SumGunDataSO Gun(WeaponRun w, float fireRate = 10f, int mag = 1000) => WeaponRun.Asset(fireRate, mag, bullet: w.Bullet);

    [Fact]
    public void Automatic_fire_at_rate_10_gives_10_shots_a_second_at_60_frames()
    {
        using var w = new WeaponRun();
        var gun = w.Take<GunController>(Gun(w));
        w.FireDown();
        // 600 frames of 1/60 s are 10 s, so 100 shots leave 900 of the 1000 rounds.
        w.Step(600);

        // The cooldown keeps its negative remainder, so the average rate is the configured one.
        Assert.Equal(100, w.Shots.Count);
        Assert.Equal(900, gun.currentBullet);
        // The upper bound is one full period at rate 10; the lower one says a shot is never owed
        // for longer than a frame.
        Assert.True(gun.fireCD <= 0.1f && gun.fireCD > -1f / 60f, $"fireCD {gun.fireCD}");
    }

    public static TheoryData<string, int> OncePerPress => new()
    {
        { "semi", 1 },
        { "scatter", 10 },
    };

    [Theory]
    [MemberData(nameof(OncePerPress))]
    public void Semi_automatic_and_scatter_fire_once_per_press_however_long_it_is_held(string mode, int pellets)
    {
        using var w = new WeaponRun();
        // Rate 20 means a cooldown of 0.05 s, or 3 frames, so the 60 held frames below leave room
        // for about 20 shots if holding were enough to repeat.
        GunController gun = mode == "semi"
            ? w.Take<RevolverGunController>(Gun(w, fireRate: 20f))
            : w.Take<ShotGunController>(Gun(w, fireRate: 20f));
        int before = gun.currentBullet;
        w.FireDown();
        w.Step(60);
        Assert.Equal(pellets, w.Shots.Count);
        Assert.Equal(before - 1, gun.currentBullet);

        w.FireUp();
        // The release needs frames of its own; without them the second FireDown would not be seen
        // as a new press.
        w.Step(2);
        w.FireDown();
        w.Step(2);
        Assert.Equal(2 * pellets, w.Shots.Count);
        Assert.Equal(before - 2, gun.currentBullet);
    }

    [Fact]
    public void A_scatter_shot_of_no_pellets_still_costs_a_shell()
    {
        using var w = new WeaponRun();
        var gun = w.Take<ShotGunController>(Gun(w), configure: g => g.ScatterShootNum = 0);
        w.FireDown();
        w.Step();
        w.Step();
        Assert.Empty(w.Shots);
        Assert.Equal(999, gun.currentBullet);
    }

    [Fact]
    public void A_hold_release_tap_under_the_threshold_fires_on_release_without_aiming()
    {
        using var w = new WeaponRun();
        var gun = w.Take<Sniper1Controller>(Gun(w, fireRate: 1f), sniperAnim: true);
        w.FireDown();
        bool aimed = false;
        // Two short frames of held fire: 0.008 s.
        for (int i = 0; i < 2; i++)
        {
            w.World.Step(0.004f);
            // Collected on each frame, because an aim lasting a single frame would be gone by the
            // final assertion.
            aimed |= gun.isAiming;
        }
        w.FireUp();
        for (int i = 0; i < 3; i++)
        {
            w.World.Step(0.004f);
            aimed |= gun.isAiming;
        }
        Assert.False(aimed);
        Assert.Single(w.Shots);
    }

    [Fact]
    public void A_hold_release_hold_aims_and_fires_on_release()
    {
        using var w = new WeaponRun();
        var gun = w.Take<Sniper1Controller>(Gun(w, fireRate: 1f), sniperAnim: true);
        w.FireDown();
        // 30 frames are 0.5 s, long enough to aim; the shot itself waits for the release.
        w.Step(30);
        Assert.True(gun.isAiming);
        Assert.Empty(w.Shots);

        w.FireUp();
        w.Step(2);
        Assert.False(gun.isAiming);
        Assert.Single(w.Shots);
    }

    [Theory]
    [InlineData(29, false)]
    [InlineData(30, true)]
    public void The_knife_charges_from_a_hold_of_exactly_0_3_seconds(int hundredths, bool charged)
    {
        using var w = new WeaponRun();
        using var log = new LogCapture();
        KnifeController knife = w.Knife;
        knife.clip!.fireRate = 1f;
        int light = 0;
        knife.OnLightAttack += () => light++;
        w.MeleeDown();
        for (int i = 0; i < hundredths; i++) w.World.Step(0.01f);
        Assert.Equal(KnifeState.Accumulate, knife.knifeState);
        w.MeleeUp();
        w.World.Step(0.01f);
        w.World.Step(0.01f);

        // Without a dash skill the charged release is a light slash, with one warning.
        Assert.Equal(1, light);
        Assert.Equal(KnifeState.LightAttack, knife.knifeState);
        // Both cases end in the same light slash, so this warning is what tells them apart: 29
        // steps of 0.01 s stay below the threshold and give none, 30 steps reach 0.3 s and give
        // one.
        Assert.Equal(charged ? 1 : 0, log.Of(LogLevel.Warning).Count(m => m.Contains("SkillDash")));
    }

    [Fact]
    public void Nothing_fires_or_cools_down_while_paused()
    {
        using var w = new WeaponRun();
        var gun = w.Take<GunController>(Gun(w, fireRate: 2f));
        w.FireDown();
        w.Step();
        w.Step();
        Assert.Single(w.Shots);
        float cd = gun.fireCD;

        TimeManager.ins!.Pause();
        w.Step(120);
        Assert.Single(w.Shots);
        Assert.Equal(cd, gun.fireCD);

        TimeManager.ins.Resume();
        // The trigger is still held. At rate 2 the 60 frames are 1 s and add two shots to the
        // first; the 2 s spent paused would have added four.
        w.Step(60);
        Assert.Equal(3, w.Shots.Count);
    }
}
