/*
 * Checks that the holder template built for each weapon id is fully wired. One theory runs once
 * per roster row: it starts a fresh GameRun, fetches the holder by name, splits it into its hand
 * and pickup children, then compares the hand's weapon with the roster's data asset. The knife
 * leaves after the shared checks, while guns go on to the pickup's physics and the firing parts.
 */
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Game.Content;
using Riposte.Game.Weapons;

namespace Riposte.Game.Tests.Weapons;

public sealed class WeaponTemplateTests
{
    /// <summary>
    /// Columns follow the test method's parameters: id, weapon type, animation type. The id also
    /// indexes SGDList and Names, so a row must agree with both.
    /// </summary>
    public static TheoryData<int, Type, Type> Roster => new()
    {
        { WeaponRoster.Knife, typeof(KnifeController), typeof(KnifeAnimController) },
        { WeaponRoster.Rifle, typeof(AutoGunController), typeof(GunAnimController) },
        { WeaponRoster.Smg, typeof(GunController), typeof(GunAnimController) },
        { WeaponRoster.PumpRifle, typeof(Push_PullGunController), typeof(GunAnimController) },
        { WeaponRoster.Revolver, typeof(RevolverGunController), typeof(GunAnimController) },
        { WeaponRoster.Shotgun, typeof(ShotGunController), typeof(GunAnimController) },
        { WeaponRoster.BoltSniper, typeof(Sniper1Controller), typeof(SniperAnimController) },
        { WeaponRoster.LaserRifle, typeof(Sniper2Controller), typeof(GunAnimController) },
    };

    [Theory]
    [MemberData(nameof(Roster))]
    public void Each_holder_carries_its_weapon_wired_to_its_data_model_and_sounds(int id, Type weaponType, Type animType)
    {
        using var run = new GameRun();
        GameObject holder = run.World.Scenes.Template(WeaponTemplates.HolderName(id))!;
        // Child order matters below: index 0 is the hand, index 1 the pickup.
        Assert.Equal(2, holder.Transform.ChildCount);
        GameObject hand = holder.Transform.GetChild(0).GameObject, pickup = holder.Transform.GetChild(1).GameObject;
        var weapon = Assert.IsAssignableFrom<WeaponBase>(hand.GetComponent<WeaponBase>());
        // IsAssignableFrom accepts any subclass, so the exact type is compared separately.
        Assert.Equal(weaponType, weapon.GetType());
        Assert.Equal(animType, hand.GetComponent<GunAnimController>()!.GetType());
        Assert.Equal("PlayerMesh", Riposte.Engine.Core.Layers.LayerToName(hand.Layer));
        Assert.NotNull(hand.GetComponent<Riposte.Engine.Animation.Animator>());
        Assert.NotNull(holder.GetComponent<ChangeMeshGun>());

        SumGunDataSO asset = weapon.SumGunDataSO!;
        // Same compares references: an equal copy of the asset would fail.
        Assert.Same(WeaponRoster.SGDList(run.World)[id], asset);
        GunInfoData info = asset.GunInfo;
        Assert.Equal((id, WeaponRoster.Names[id]), (info.weaponID, info.weaponName));
        Assert.NotNull(info.GunBullet);
        // This runs before the knife returns, so even the knife needs all seven clips, reload ones
        // included; a null clip fails the pattern too.
        Assert.All(new[] { info.fireClip, info.reloadOutOfAmmoClip, info.aimClip, info.takeOutWeaponClip, info.reloadInsertClip, info.reloadCloseClip, info.pullBoltClip },
            clip => Assert.True(clip is { Length: > 0f }));
        if (id == WeaponRoster.Knife)
        {
            // The knife still has a pickup child, but it must carry no components.
            Assert.Empty(pickup.Components);
            return;
        }
        // A gun lies in the world: its hand asleep, its pickup a body with a box.
        Assert.False(hand.ActiveSelf);
        Assert.True(pickup.ActiveSelf);
        Assert.NotNull(pickup.GetComponent<PickWeaponModel>());
        Assert.NotNull(pickup.GetComponent<Rigidbody>());
        Assert.NotNull(pickup.GetComponent<BoxCollider>());
        var gun = (GunController)weapon;
        Assert.NotNull(gun.muzzleFlash);
        Assert.NotNull(gun.muzzleFlash!.GetComponent<MuzzleFlashLight>());
        Assert.NotNull(gun.CastPoint);
        Assert.NotNull(gun.CastBulletTemplate);
        Assert.True(info.recoilCurve!.animCurve!.Length >= 3);
        if (gun is ScopedGunController scoped) Assert.NotNull(scoped.LenAimCamera);
        Assert.NotEmpty(holder.GetComponent<ChangeMeshGun>()!.MeshRender);
    }
}
