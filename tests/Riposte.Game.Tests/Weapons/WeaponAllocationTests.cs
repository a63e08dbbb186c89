using Riposte.Game.Content;
using Riposte.Game.Weapons;

namespace Riposte.Game.Tests.Weapons;

public sealed class WeaponAllocationTests
{
    /// <summary>Bytes allocated by 120 frames, the least of a few windows in a row.</summary>
    static long SteadyBytes(Action<int> step) => Allocations.Least(() => step(120));

    [Fact]
    public void Steady_frames_with_the_knife_in_hand_allocate_nothing()
    {
        using var run = GameRun.TrainingGround();
        run.Step(240);
        Assert.IsType<KnifeController>(SumWeapon.ins!.currentWeaponBase);
        Assert.Equal(0, SteadyBytes(run.Step));
    }

    [Fact]
    public void Steady_frames_with_a_gun_in_hand_between_bursts_allocate_nothing()
    {
        using var w = new WeaponRun();
        var holder = w.GameHolder(WeaponRoster.Rifle, new System.Numerics.Vector3(0f, 1f, 3f));
        holder.Transform.GetChild(1).GameObject.GetComponent<PickWeaponModel>()!.OnInteract();
        var gun = (GunController)w.Inventory.currentWeaponBase!;
        gun.clip!.GunBullet = w.Bullet;
        w.FireDown();
        w.Step(30);
        w.FireUp();
        // Kick, return, spread and the firing animation all settled; the casings gone.
        w.Step(300);
        Assert.Equal(0, SteadyBytes(w.Step));
    }
}
