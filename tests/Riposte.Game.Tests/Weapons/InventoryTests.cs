/*
 * Checks which weapon is in hand as fire, melee, reload, throw and pick-up inputs arrive. The
 * inventory has the knife, which is there from the start, and one gun slot that may be empty;
 * ChangeGun(true) asks for the gun and ChangeGun(false) for the knife. Tests about switching put a
 * gun in the slot with w.Take, while those about throwing use GameHolder, whose holder object
 * carries a pick-up model as child 1 and moves between the level and the inventory. Most
 * assertions compare object identity, so a recreated weapon would fail them.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Input;
using Riposte.Engine.Physics;
using Riposte.Game.Content;
using Riposte.Game.Player;
using Riposte.Game.Weapons;

namespace Riposte.Game.Tests.Weapons;

public sealed class InventoryTests
{
    [Fact]
    public void The_knife_is_in_hand_at_start_and_without_a_gun_fire_and_reload_do_nothing()
    {
        using var w = new WeaponRun();
        Assert.Same(w.Knife, w.Inventory.currentWeaponBase);
        Assert.True(w.Inventory.isHoldingKnife);
        w.FireDown();
        // Both inputs are refused without a gun: the knife stays in hand, the slot stays null and
        // nothing is fired.
        w.Run.Press(Key.R);
        w.Step(10);
        Assert.Same(w.Knife, w.Inventory.currentWeaponBase);
        Assert.Null(w.Inventory.gunSlot);
        Assert.Empty(w.Shots);
    }

    [Fact]
    public void Holding_fire_brings_out_the_gun_melee_the_knife_and_both_keep_the_knife()
    {
        using var w = new WeaponRun();
        var gun = w.Take<GunController>(WeaponRun.Asset(bullet: w.Bullet));
        w.MeleeDown();
        w.Step(2);
        Assert.Same(w.Knife, w.Inventory.currentWeaponBase);
        Assert.False(gun.GameObject.ActiveSelf);

        w.FireDown();
        w.Step(5);
        Assert.Same(w.Knife, w.Inventory.currentWeaponBase);
        Assert.Empty(w.Shots);

        // Fire has been held all along and is not pressed again: the gun comes out as soon as
        // melee stops overriding it.
        w.MeleeUp();
        w.Step(2);
        Assert.Same(gun, w.Inventory.currentWeaponBase);
        Assert.False(w.Knife.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_press_that_draws_the_gun_fires_it_in_the_same_frame()
    {
        using var w = new WeaponRun();
        // A single-shot gun is used because it fires on the press. If switching used up that
        // press, holding on would not bring the shot later.
        var gun = w.Take<RevolverGunController>(WeaponRun.Asset(bullet: w.Bullet));
        w.Inventory.ChangeGun(false);
        w.Step();
        int before = gun.currentBullet;
        w.FireDown();
        // StepUntil stops on the frame in which the gun is in hand, and no further step follows,
        // so the shot must already have been fired in that frame.
        Assert.True(w.Run.StepUntil(() => w.Inventory.currentWeaponBase == gun, 3));
        Assert.Single(w.Shots);
        Assert.Equal(before - 1, gun.currentBullet);
    }

    [Fact]
    public void No_switch_to_the_gun_mid_shot_nor_while_switching_is_locked()
    {
        using var w = new WeaponRun();
        var gun = w.Take<GunController>(WeaponRun.Asset(bullet: w.Bullet));
        w.Inventory.ChangeGun(false);
        // Set by hand to stand for a weapon in mid-attack. It must be cleared again before the
        // second half, or the switch there would be refused for this reason and not because of
        // notChange.
        w.Knife.isFire = true;
        Assert.False(w.Inventory.ChangeGun(true));
        w.Knife.isFire = false;

        w.Inventory.notChange = true;
        w.FireDown();
        w.Step(5);
        Assert.Same(w.Knife, w.Inventory.currentWeaponBase);
        // The button is still down, so lifting the lock is enough; the player does not have to
        // press again.
        w.Inventory.notChange = false;
        w.Step(2);
        Assert.Same(gun, w.Inventory.currentWeaponBase);
    }

    [Fact]
    public void Reload_with_the_knife_in_hand_brings_out_the_gun_and_reloads_it()
    {
        using var w = new WeaponRun();
        var gun = w.Take<GunController>(WeaponRun.Asset(mag: 10, bullet: w.Bullet));
        gun.currentBullet = 2;
        w.Inventory.ChangeGun(false);
        w.Step();
        w.Run.Press(Key.R);
        // One press of R has to do both steps, draw and reload, within 120 frames (2 s), filling
        // the magazine from 2 to 10.
        Assert.True(w.Run.StepUntil(() => gun.currentBullet == 10, 120));
        Assert.Same(gun, w.Inventory.currentWeaponBase);
    }

    [Fact]
    public void A_thrown_gun_flies_from_the_throw_point_into_the_level_and_can_be_taken_again()
    {
        using var w = new WeaponRun();
        GameObject holder = w.GameHolder(WeaponRoster.Rifle, new Vector3(0f, 1f, 3f));
        var pickup = holder.Transform.GetChild(1).GameObject.GetComponent<PickWeaponModel>()!;
        // Called directly, without aiming at the model or standing near it, so reach and line of
        // sight play no part here.
        pickup.OnInteract();
        w.Step();
        var rifle = Assert.IsType<AutoGunController>(w.Inventory.gunSlot);
        Assert.Same(rifle, w.Inventory.currentWeaponBase);
        Assert.Equal("take_out_weapon", rifle.Anim!.State.Name);
        Assert.False(pickup.GameObject.ActiveSelf);

        Transform throwPoint = w.Inventory.thorwPoint!;
        // Taken before the throw, because the comparison needs the throw point as it was when the
        // key was pressed.
        Vector3 at = throwPoint.Position, forward = throwPoint.Forward;
        w.Run.Press(Key.G);
        w.Step();
        Assert.Null(w.Inventory.gunSlot);
        Assert.Same(w.Knife, w.Inventory.currentWeaponBase);
        // The holder leaves the inventory's hierarchy and becomes a root object of the active
        // scene. Its pick-up model is shown again and the usable gun is hidden.
        Assert.Null(holder.Transform.Parent);
        Assert.Same(w.World.Scenes.ActiveScene, holder.Scene);
        Assert.True(pickup.GameObject.ActiveInHierarchy);
        Assert.False(rifle.GameObject.ActiveSelf);
        // The player was still settling on the floor: a centimetre or so.
        Assert.True(Vector3.Distance(at, holder.Transform.Position) < 0.05f, $"{at} vs {holder.Transform.Position}");
        Assert.Equal(90f, MathUtil.Wrap360(pickup.Transform.LocalEulerAngles.Y), 1);
        // Launched along the throw point's forward at 5 m/s (one frame of gravity and drag since).
        Vector3 v = pickup.GetComponent<Rigidbody>()!.Velocity;
        Assert.True(Vector3.Dot(v, forward) > 4.5f, $"velocity {v}");

        w.Step(60);
        pickup.OnInteract();
        w.Step();
        // The same controller comes back, not a new one, and the holder is a child of the
        // inventory once more.
        Assert.Same(rifle, w.Inventory.currentWeaponBase);
        Assert.Same(w.Inventory.Transform, holder.Transform.Parent);
    }

    [Fact]
    public void Taking_a_gun_while_carrying_one_throws_the_carried_one_first()
    {
        using var w = new WeaponRun();
        GameObject first = w.GameHolder(WeaponRoster.Smg, new Vector3(-1f, 1f, 3f));
        GameObject second = w.GameHolder(WeaponRoster.Shotgun, new Vector3(1f, 1f, 3f));
        // The slot holds one gun, so taking the shotgun must first put the SMG back into the
        // level, with its pick-up model visible for taking again.
        first.Transform.GetChild(1).GameObject.GetComponent<PickWeaponModel>()!.OnInteract();
        w.Step();
        second.Transform.GetChild(1).GameObject.GetComponent<PickWeaponModel>()!.OnInteract();
        w.Step();

        Assert.IsType<ShotGunController>(w.Inventory.currentWeaponBase);
        Assert.Null(first.Transform.Parent);
        Assert.True(first.Transform.GetChild(1).GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Aiming_reads_through_to_the_locomotion_and_recentres_the_sway()
    {
        using var w = new WeaponRun();
        var sniper = w.Take<Sniper1Controller>(WeaponRun.Asset(fireRate: 1f, bullet: w.Bullet), sniperAnim: true);
        var sway = sniper.GameObject.AddComponent<WeaponSway>();
        w.Step();
        // Pushes the sway off centre first; otherwise the last assertion would also pass for a
        // sway that had never moved.
        for (int i = 0; i < 10; i++)
        {
            w.Run.MouseMove(30f, 0f);
            w.Step();
        }
        Assert.True(sway.swayOffset.X > 0.01f);

        // Holding fire on this gun aims and does not shoot, so the player is aiming for as long as
        // the button and W are both down.
        w.FireDown();
        w.Run.Down(Key.W);
        w.Step(60);
        Assert.True(sniper.isAiming);
        // An aiming player walks instead of running.
        Assert.Equal(PMenum.WALK, w.Run.Move.state.Value);
        Assert.True(sway.swayOffset.Length() < 0.002f);
    }
}
