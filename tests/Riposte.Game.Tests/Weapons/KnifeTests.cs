using Riposte.Engine.Core;
using Riposte.Game.Projectiles;
using Riposte.Game.Weapons;

namespace Riposte.Game.Tests.Weapons;

public sealed class KnifeTests
{
    /// <summary>A melee tap: down for <paramref name="frames"/> frames, then up.</summary>
    static void Tap(WeaponRun w, int frames = 3)
    {
        w.MeleeDown();
        w.Step(frames);
        w.MeleeUp();
        w.Step();
    }

    [Fact]
    public void A_tap_inside_the_cooldown_is_refused()
    {
        using var w = new WeaponRun();
        KnifeController knife = w.Knife;
        knife.clip!.fireRate = 2f;
        int slashes = 0;
        knife.OnLightAttack += () => slashes++;
        Tap(w, 3);
        Assert.Equal(1, slashes);
        Assert.Equal(0.5f, knife.fireCD, 1);
        // 0.3 s after the first: still cooling down, the hold builds no charge and the release does nothing.
        w.Step(10);
        Tap(w, 3);
        Assert.Equal(1, slashes);
        Assert.Equal(0f, ((ChargeMeleeStrategy)knife.FireStrategy!).HoldTime);

        w.Step(30);
        Tap(w, 3);
        Assert.Equal(2, slashes);
    }

    [Fact]
    public void Quick_slashes_alternate_between_the_two_slash_states()
    {
        using var w = new WeaponRun();
        KnifeController knife = w.Knife;
        var anim = (KnifeAnimController)knife.Anim!;
        var played = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            Tap(w, 2);
            played.Add(anim.anim!.GetCurrentStateInfo(0).Name);
            // Ready again (0.4 s), inside the 0.5 s window after the slash animation.
            w.Step(24);
        }
        Assert.Equal(new[] { KnifeController.QK1, KnifeController.QK2, KnifeController.QK1, KnifeController.QK2 }, played);

        // After a long pause the combo starts over.
        w.Step(120);
        Tap(w, 2);
        Assert.Equal(KnifeController.QK1, anim.anim!.GetCurrentStateInfo(0).Name);
        w.Step(60);
        Assert.Equal(KnifeState.Idle, knife.knifeState);
    }

    [Fact]
    public void A_slash_spawns_its_blade_on_the_knife_and_opens_the_parry_box()
    {
        using var w = new WeaponRun();
        using var log = new LogCapture();
        KnifeController knife = w.Knife;
        knife.clip!.GunBullet = w.Bullet;
        // The rig's parry box, found by the knife at its start.
        PlayerCrashCol box = Assert.IsType<PlayerCrashCol>(knife.PCL);
        Tap(w);
        Assert.InRange(box.crashTime, 0.25f, 0.3f);
        ShotProbe blade = Assert.Single(w.Shots);
        Assert.Same(knife.Transform, blade.Transform.Parent);
        Assert.Equal(knife.ammoData.damage, blade.A.damage);
        Assert.Same(w.Run.Root.GameObject, blade.resource);
        Assert.Equal(knife.shootPoint!.Position, blade.StartPos);

        // Without a box the slash still happens, with a warning.
        knife.PCL = null;
        w.Step(30);
        Tap(w);
        Assert.Equal(2, w.Shots.Count);
        Assert.Contains("没有赋值弹反框！", log.Of(LogLevel.Warning));
    }
}
