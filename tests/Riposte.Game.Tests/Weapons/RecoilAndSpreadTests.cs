/*
 * Checks the view kick of a shot, its return, and the spread of the bullets. Each test hands a
 * WeaponRun gun a small data asset, feeds it mouse or key input, steps frames and reads the gun's
 * pending return together with the view's summed yaw and pitch. A kick adds to sumReturnRecoilX
 * and sumReturnRecoilY while isRecoil holds, and the return then pays them back. Kick therefore
 * has to be called while a kick runs, and its result read before further steps use it up.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Input;
using Riposte.Game.Content;
using Riposte.Game.Weapons;

namespace Riposte.Game.Tests.Weapons;

public sealed class RecoilAndSpreadTests
{
    /// <summary>
    /// Each key is a total, not a step: a shot kicks by the difference between two neighbouring
    /// keys.
    /// </summary>
    static AnimCurveSO Curve(params (float Up, float Side)[] keys) => WeaponTemplates.RecoilCurve(keys);

    /// <summary>Steps until the running kick ends; returns the kick it left pending (x yaw, y pitch up) and its frames.</summary>
    static (Vector2 kick, int frames) Kick(WeaponRun w, GunController gun)
    {
        // The cap of 100 frames ends the loop even if the kick never does, so the caller's
        // assertion fails instead of the test hanging.
        int frames = 0;
        while (gun.isRecoil && frames < 100)
        {
            w.Step();
            frames++;
        }
        return (new Vector2(gun.sumReturnRecoilX, gun.sumReturnRecoilY), frames);
    }

    /// <summary>
    /// With keys (0, 0), (1, 0.5) and (3, 0.5), the first shot moves 1 up and 0.5 sideways and the
    /// second 2 up and 0 sideways. The third has no segment left and repeats the second.
    /// </summary>
    [Fact]
    public void Each_shot_kicks_along_its_segment_and_the_last_segment_repeats()
    {
        using var w = new WeaponRun();
        // Rate 2: each kick (0.15 s) and its return (0.3 s) end before the next shot.
        var gun = w.Take<GunController>(WeaponRun.Asset(fireRate: 2f, curve: Curve((0f, 0f), (1f, 0.5f), (3f, 0.5f)), bullet: w.Bullet));
        float pitch0 = w.Run.Look.sumMoveY;
        w.FireDown();
        var kicks = new List<Vector2>();
        for (int shot = 0; shot < 3; shot++)
        {
            Assert.True(w.Run.StepUntil(() => gun.isRecoil, 60));
            kicks.Add(Kick(w, gun).kick);
            // Looking up lowers sumMoveY, so a kick of 1° up shows as pitch0 - 1.
            if (shot == 0) Assert.Equal(pitch0 - 1f, w.Run.Look.sumMoveY, 1);
        }

        // Sum of frame times over the kick length: at most one frame's share too much.
        Assert.Equal(1f, kicks[0].Y, 1);
        // The pending yaw has the opposite sign to the curve's side value: 0.5 gives -0.5.
        Assert.Equal(-0.5f, kicks[0].X, 1);
        Assert.Equal(2f, kicks[1].Y, 1);
        Assert.Equal(0f, kicks[1].X, 3);
        Assert.Equal(kicks[1], kicks[2]);

        // The return gives it all back in 0.3 s.
        w.FireUp();
        // 30 frames are 0.5 s, longer than the 0.3 s return.
        w.Step(30);
        Assert.Equal(0f, gun.sumReturnRecoilY, 3);
        Assert.Equal(pitch0, w.Run.Look.sumMoveY, 2);
    }

    /// <summary>
    /// At rate 20 the interval is 1/20 = 0.05 s and sets the length; at rate 2 it would be 0.5 s,
    /// so the limit of 0.15 s applies.
    /// </summary>
    [Theory]
    [InlineData(20f, 0.05f)]
    [InlineData(2f, 0.15f)]
    public void A_kick_lasts_one_interval_but_at_most_0_15_seconds(float fireRate, float seconds)
    {
        using var w = new WeaponRun();
        var gun = w.Take<RevolverGunController>(WeaponRun.Asset(fireRate: fireRate, curve: Curve((0f, 0f), (2f, 0f)), bullet: w.Bullet));
        w.FireDown();
        Assert.True(w.Run.StepUntil(() => gun.isRecoil, 10));
        int frames = Kick(w, gun).frames;
        // The kick adds in the shot's frame and every frame until its time is used up.
        Assert.Equal(MathF.Ceiling(seconds / GameRun.Dt - 0.001f), frames);
    }

    /// <summary>
    /// The kick is 2° and the player pulls 1° back during it, so only 2 - 1 = 1° is left to return.
    /// </summary>
    [Fact]
    public void Pulling_the_view_down_during_a_kick_is_not_given_back()
    {
        using var w = new WeaponRun();
        var gun = w.Take<RevolverGunController>(WeaponRun.Asset(fireRate: 2f, curve: Curve((0f, 0f), (2f, 0f)), bullet: w.Bullet));
        w.FireDown();
        Assert.True(w.Run.StepUntil(() => gun.isRecoil, 10));
        // Late enough in the kick that more than 1° is pending: a pull beyond what is pending is not remembered.
        w.Step(5);
        // 20 px down at sensitivity 5 is 1° of pitch.
        w.Run.MouseMove(0f, 20f);
        // mouseY is a value per frame, so the peak over a few frames catches the one in which the
        // pull was read.
        float seen = 0f;
        for (int i = 0; i < 3; i++) { w.Step(); seen = MathF.Max(seen, w.Run.Look.mouseY); }
        Assert.Equal(1f, seen, 3);
        Vector2 kick = Kick(w, gun).kick;
        Assert.Equal(1f, kick.Y, 1);
    }

    /// <summary>
    /// One key makes no segment, so there is nothing to kick along, yet the shot itself must still
    /// be fired.
    /// </summary>
    [Fact]
    public void A_one_key_curve_gives_no_kick_and_a_tiny_sideways_return_never_moves_the_view()
    {
        using var w = new WeaponRun();
        var gun = w.Take<RevolverGunController>(WeaponRun.Asset(fireRate: 2f, curve: Curve((0f, 0f)), bullet: w.Bullet));
        float yaw = w.Run.Look.sumMoveX, pitch = w.Run.Look.sumMoveY;
        w.FireDown();
        w.Step(20);
        Assert.Single(w.Shots);
        Assert.Equal((yaw, pitch), (w.Run.Look.sumMoveX, w.Run.Look.sumMoveY));

        // Set by hand, since this curve leaves nothing pending. The remainder must drop to exactly
        // 0 without reaching the yaw.
        gun.sumReturnRecoilX = 0.04f;
        gun.wasReturning = false;
        w.Step(30);
        Assert.Equal(0f, gun.sumReturnRecoilX);
        Assert.Equal(yaw, w.Run.Look.sumMoveX);
    }

    /// <summary>
    /// The base of 10 is multiplied by 1, 1.25 or 1.5.
    /// </summary>
    public static TheoryData<string, float> Settles => new()
    {
        { "still", 10f },
        { "running", 12.5f },
        { "in the air", 15f },
    };

    [Theory]
    [MemberData(nameof(Settles))]
    public void The_spread_settles_at_the_base_more_when_moving_most_in_the_air(string how, float target)
    {
        using var w = new WeaponRun();
        var gun = w.Take<GunController>(WeaponRun.Asset(spread: 10f, bullet: w.Bullet));
        if (how == "running") w.Run.Down(Key.W);
        // High enough that the player is still falling after the 40 frames.
        if (how == "in the air") w.Run.Place(new Vector3(0f, 60f, 0f));
        w.Step(40);
        // With a margin of 1 the three ranges don't overlap, so each state can only pass with its
        // own target.
        Assert.InRange(gun.currentSpreadDegree, target - 1f, target + 1f);
    }

    [Fact]
    public void Shots_widen_the_spread_and_sustained_fire_is_held_near_twice_the_base()
    {
        using var w = new WeaponRun();
        // Two seconds at 20 shots each need about 40 rounds; a magazine of 500 keeps a reload from
        // breaking the fire.
        var gun = w.Take<GunController>(WeaponRun.Asset(fireRate: 20f, mag: 500, spread: 10f, bullet: w.Bullet));
        w.Step(30);
        w.FireDown();
        w.Step(120);
        Assert.True(w.Shots.Count > 30, $"{w.Shots.Count} shots, cd {gun.fireCD}, bullets {gun.currentBullet}, fire {gun.isFire} reload {gun.isReloading}");
        // Past twice the base the pull-down outweighs the shots (5 per shot, 150/s).
        Assert.InRange(gun.currentSpreadDegree, 19f, 26f);
        w.FireUp();
        w.Step(60);
        Assert.InRange(gun.currentSpreadDegree, 9f, 11f);
    }

    [Fact]
    public void Aiming_narrows_the_spread_to_nothing_and_a_rate_of_1_keeps_full_spread()
    {
        using var w = new WeaponRun();
        var sniper = w.Take<Sniper1Controller>(WeaponRun.Asset(fireRate: 1f, spread: 40f, aimScopeRate: 2f, bullet: w.Bullet), sniperAnim: true);
        w.Step(30);
        Assert.Equal(1f, sniper.aimFocus, 3);
        // The hip spread must be real, or the narrowing below would prove nothing.
        Assert.True(sniper.spreadFactor > 0.05f);
        Vector3 forward = sniper.shootPoint!.Forward;
        // Directions are random and a single one may fall near the centre, so the widest of 50 is
        // taken.
        float hipDeviation = Enumerable.Range(0, 50).Max(_ => MathUtil.Angle(forward, sniper.GetShootDirection()));

        // For this gun, holding fire raises the scope.
        w.FireDown();
        w.Step(60);
        Assert.True(sniper.isAiming);
        Assert.Equal(45f, w.World.FindComponent<Riposte.Engine.Rendering.Camera>()!.FieldOfView, 0);
        Assert.InRange(sniper.aimFocus, 0f, 0.001f);
        // Read again, so the deviation is measured from where the gun points now.
        forward = sniper.shootPoint.Forward;
        float aimedDeviation = Enumerable.Range(0, 50).Max(_ => MathUtil.Angle(forward, sniper.GetShootDirection()));
        Assert.True(hipDeviation > 1f, $"hip {hipDeviation}");
        Assert.True(aimedDeviation < 0.05f, $"aimed {aimedDeviation}");

        using var w1 = new WeaponRun();
        var flat = w1.Take<Sniper1Controller>(WeaponRun.Asset(fireRate: 1f, aimScopeRate: 1f, bullet: w1.Bullet), sniperAnim: true);
        w1.FireDown();
        w1.Step(30);
        Assert.Equal(1f, flat.aimFocus);
    }
}
