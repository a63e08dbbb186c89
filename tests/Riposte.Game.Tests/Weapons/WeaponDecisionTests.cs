/*
 * Checks how a gun without data is refused, what a shot passes to its bullet, and how long ejected
 * casings last. Guns come either from WeaponRun's small test build or from one of the game's
 * holders, picked up through its second child. A ShotProbe stands in as the bullet, so the values
 * given to it can be read after the shot.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Game.Weapons;

namespace Riposte.Game.Tests.Weapons;

/// <summary>What the game decided where the design left it open, and the fields a shot hands its bullet.</summary>
public sealed class WeaponDecisionTests
{
    [Fact]
    public void A_weapon_without_a_data_asset_is_refused_with_an_error_naming_it()
    {
        using var w = new WeaponRun();
        using var log = new LogCapture();
        var gun = w.Take<GunController>(null);
        Assert.Contains(log.Of(LogLevel.Error), m => m.Contains("TestGun") && m.Contains("SumGunDataSO"));
        // The gun is still taken into the hand but switches itself off, so the fire press below
        // has no effect.
        Assert.False(gun.Enabled);
        w.FireDown();
        w.Step(10);
        Assert.Empty(w.Shots);
    }

    [Fact]
    public void A_shot_hands_its_bullet_the_gun_data_and_the_player_and_starts_the_tracer_at_the_muzzle_or_the_eye()
    {
        using var w = new WeaponRun();
        var gun = w.Take<RevolverGunController>(WeaponRun.Asset(bullet: w.Bullet));
        w.FireDown();
        w.Step(2);
        ShotProbe shot = Assert.Single(w.Shots);
        Assert.Equal(gun.ammoData, shot.A);
        Assert.Same(w.Run.Root.GameObject, shot.resource);
        // This gun has no muzzle flash: the tracer starts at the eye, where the bullet starts too.
        Vector3 eye = gun.shootPoint!.Position;
        Assert.True(Vector3.Distance(eye, shot.StartPos) < 1e-4f);
        Assert.True(Vector3.Distance(eye, shot.Transform.Position) < 0.05f);
        // 0.95 allows about 18 degrees, which leaves room for the random spread.
        Assert.True(Vector3.Dot(shot.Transform.Forward, gun.shootPoint.Forward) > 0.95f);
    }

    [Fact]
    public void The_games_guns_flash_at_the_muzzle_and_eject_casings_that_go_after_4_seconds()
    {
        using var w = new WeaponRun();
        GameObject holder = w.GameHolder(Riposte.Game.Content.WeaponRoster.Revolver, new Vector3(0f, 1f, 3f));
        holder.Transform.GetChild(1).GameObject.GetComponent<PickWeaponModel>()!.OnInteract();
        w.Step();
        var gun = (GunController)w.Inventory.currentWeaponBase!;
        // Swapped after the pickup and before the shot, so that w.Shots can find what this gun
        // fires.
        gun.clip!.GunBullet = w.Bullet;
        Vector3 muzzle = default;
        // Notes the position at the moment of firing, because the muzzle has moved on by the time
        // the assertions run.
        gun.OnFire += () => muzzle = gun.muzzleFlash!.Transform.Position;
        w.FireDown();
        w.Step(2);

        ShotProbe shot = Assert.Single(w.Shots);
        // Where the muzzle was at the shot (the take-out animation moves it since), well off the eye.
        Assert.True(Vector3.Distance(muzzle, shot.StartPos) < 1e-4f, $"muzzle {muzzle}, start {shot.StartPos}");
        Assert.True(Vector3.Distance(gun.shootPoint!.Position, shot.StartPos) > 0.2f, $"eye {gun.shootPoint.Position}, start {shot.StartPos}");
        Assert.True(gun.muzzleFlash!.IsPlaying, "flash");
        GameObject casing = Assert.Single(FindCasings(w));
        w.Step(3 * 60);
        Assert.Single(FindCasings(w));
        // 180 + 62 frames, with the two before them, pass the 240 that make 4 seconds.
        w.Step(60 + 2);
        Assert.Empty(FindCasings(w));
        Assert.False(casing.Alive());
    }

    /// <summary>
    /// Finds casings by their box collider and the start of their name, so copies with a longer
    /// name count too.
    /// </summary>
    static List<GameObject> FindCasings(WeaponRun w) =>
        w.World.FindComponents<BoxCollider>().Select(b => b.GameObject).Where(g => g.Name.StartsWith("Casing")).ToList();
}
