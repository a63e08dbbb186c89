using System.Numerics;
using Riposte.Engine;
using Riposte.Engine.Audio;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Engine.Rendering;
using Riposte.Game.Foundation;
using Riposte.Game.Weapons;

namespace Riposte.Game.Content;

/// <summary>
/// The weapon holders, registered by name "WeaponHolder0" .. "WeaponHolder8" in roster order: child 0 the in-hand
/// weapon (layer "PlayerMesh", inactive while the gun lies in the world), child 1 the pickup model with its body (the
/// knife's is empty). Also the rig's "SumWeapon" under the main camera, holding the knife, and what each gun's data
/// asset points at: projectile template, recoil curve and sounds.
/// </summary>
public sealed class WeaponTemplates : ISceneSource
{
    public const string HolderPrefix = "WeaponHolder";

    public static string HolderName(int weaponId) => HolderPrefix + weaponId;

    static readonly Vector3 ThrowPointOffset = new(0.25f, -0.2f, 0.9f);

    public void Register(SceneManager scenes)
    {
        for (int i = 0; i < WeaponRoster.Count; i++)
        {
            int id = i;
            scenes.RegisterTemplate(HolderName(id), () => BuildHolder(World.Current, id, inHand: false));
        }
    }

    /// <summary>The rig's inventory under the main camera: "SumWeapon" with the throw point and the knife's holder, knife in hand.</summary>
    public static GameObject BuildSumWeapon(GameObject mainCamera)
    {
        var sum = mainCamera.AddChild("SumWeapon", Vector3.Zero);
        var throwPoint = sum.AddChild("ThrowPoint", ThrowPointOffset);
        GameObject holder = BuildHolder(mainCamera.World, WeaponRoster.Knife, inHand: true);
        holder.Transform.SetParent(sum.Transform, worldPositionStays: false);
        var knife = holder.Transform.GetChild(0).GameObject.GetComponent<KnifeController>();
        sum.AddComponent(new SumWeapon { knifeSlot = knife, thorwPoint = throwPoint.Transform });
        return sum;
    }

    /// <summary>
    /// One holder. <paramref name="inHand"/>: the weapon is held (child 0 active, child 1 hidden); otherwise it lies in
    /// the world as its pickup.
    /// </summary>
    public static GameObject BuildHolder(World world, int weaponId, bool inHand)
    {
        GameLayers.DefineLayers();
        List<SumGunDataSO> assets = WeaponRoster.SGDList(world);
        string name = WeaponRoster.Names[weaponId];

        var holder = new GameObject(HolderName(weaponId));
        // On the holder: the paint of a render ball goes to the weapon's parent.
        var paint = holder.AddComponent<ChangeMeshGun>();
        var hand = holder.AddChild(name, Vector3.Zero);
        // Set first, so the copies made below under a lying gun's hand stay asleep.
        hand.SetActive(inHand);
        WeaponBase weapon = AddWeapon(hand, weaponId);
        weapon.SumGunDataSO = assets[weaponId];
        hand.AddComponent(new AudioSource { SpatialBlend = 0f });
        hand.AddComponent<ImpulseSource>();
        hand.AddComponent<WeaponSway>();
        WeaponRig rig = WeaponModels.BuildInHand(weaponId, hand);
        if (weapon is GunController gun)
        {
            if (rig.Muzzle is not null)
            {
                GameObject flash = world.Instantiate(WeaponModels.MuzzleFlashTemplate(weaponId), rig.Muzzle);
                flash.AddComponent<MuzzleFlashLight>();
                gun.muzzleFlash = flash.GetComponent<ParticleSystem>();
            }
            gun.CastPoint = rig.CastPoint;
            gun.CastBulletTemplate = WeaponModels.CasingTemplate(weaponId);
            if (gun is ScopedGunController scoped) scoped.LenAimCamera = rig.ScopeCamera?.GetComponent<Camera>();
        }
        // The gun's own parts, not the arms holding it.
        if (hand.Transform.Find("Rig/Gun") is { } parts)
            foreach (MeshRenderer r in parts.GameObject.GetComponentsInChildren<MeshRenderer>(true)) paint.MeshRender.Add(r);

        var pickup = holder.AddChild(name + "Pickup", Vector3.Zero);
        if (weaponId != WeaponRoster.Knife)
        {
            WeaponModels.BuildPickup(weaponId, pickup);
            pickup.AddComponent<Rigidbody>();
            pickup.AddComponent(new PickWeaponModel { realWeapon = hand });
        }
        weapon.weaponModel = pickup;
        pickup.SetActive(!inHand && weaponId != WeaponRoster.Knife);
        return holder;
    }

    static WeaponBase AddWeapon(GameObject hand, int id)
    {
        switch (id)
        {
            case WeaponRoster.Knife:
                hand.AddComponent<KnifeAnimController>();
                return hand.AddComponent<KnifeController>();
            case WeaponRoster.Rifle:
                hand.AddComponent<GunAnimController>();
                return hand.AddComponent(new AutoGunController { AimOnFire = true });
            case WeaponRoster.Smg:
                hand.AddComponent<GunAnimController>();
                return hand.AddComponent<GunController>();
            case WeaponRoster.PumpRifle:
                hand.AddComponent<GunAnimController>();
                return hand.AddComponent<Push_PullGunController>();
            case WeaponRoster.Revolver:
                hand.AddComponent<GunAnimController>();
                return hand.AddComponent<RevolverGunController>();
            case WeaponRoster.Shotgun:
                hand.AddComponent<GunAnimController>();
                return hand.AddComponent(new ShotGunController { ScatterShootNum = 10 });
            case WeaponRoster.RocketLauncher:
                hand.AddComponent<GunAnimController>();
                return hand.AddComponent<Push_PullGunController>();
            case WeaponRoster.BoltSniper:
                hand.AddComponent<SniperAnimController>();
                return hand.AddComponent<Sniper1Controller>();
            default:
                hand.AddComponent<GunAnimController>();
                return hand.AddComponent<Sniper2Controller>();
        }
    }

    // ---- what the data assets point at ----

    /// <summary>The projectile each gun spawns (templates of the projectile content, when registered).</summary>
    static readonly string[] BulletTemplates =
    {
        ProjectileTemplates.KnifeBladeName, ProjectileTemplates.CommonBulletName, ProjectileTemplates.CommonBulletName,
        ProjectileTemplates.CommonBulletName, ProjectileTemplates.CommonBulletName, ProjectileTemplates.CommonBulletName,
        ProjectileTemplates.CommonBulletName, ProjectileTemplates.LaserBulletName, RocketTemplates.RocketName,
    };

    /// <summary>
    /// Recoil patterns as (accumulated kick up, accumulated kick sideways with the sign reversed), in degrees; once a
    /// burst runs past the last key the last segment repeats.
    /// </summary>
    static readonly (float Up, float Side)[][] RecoilPatterns =
    {
        Array.Empty<(float, float)>(),
        // Rifle: climbs steadily and drifts right as the burst goes on.
        new[] { (0f, 0f), (0.8f, 0f), (1.6f, -0.05f), (2.4f, -0.15f), (3.1f, -0.3f), (3.8f, -0.45f), (4.4f, -0.65f), (5f, -0.8f), (5.5f, -1f), (6f, -1.15f), (6.4f, -1.35f) },
        // SMG: small climb, shaking side to side.
        new[] { (0f, 0f), (0.4f, 0.22f), (0.8f, -0.12f), (1.15f, 0.25f), (1.5f, -0.15f), (1.8f, 0.2f), (2.1f, -0.2f), (2.4f, 0.15f), (2.7f, -0.2f) },
        // Pump rifle: a firm kick up and a little left.
        new[] { (0f, 0f), (2.4f, 0.25f), (4.8f, 0.45f) },
        // Revolver: a hard kick that the return brings all the way back.
        new[] { (0f, 0f), (4.5f, -0.4f), (9f, -0.6f) },
        // Shotgun: a heavy shove straight up.
        new[] { (0f, 0f), (5f, 0.3f), (10f, 0.4f) },
        // Bolt sniper: one big kick per shot.
        new[] { (0f, 0f), (6f, -0.3f), (12f, -0.5f) },
        // Laser rifle: barely moves.
        new[] { (0f, 0f), (0.6f, 0f), (1.2f, -0.05f) },
        // Rocket launcher: 3 degrees straight up a shot.
        new[] { (0f, 0f), (3f, 0f) },
    };

    /// <summary>The world's data assets: the saved statistics plus the world's templates, curves and sounds.</summary>
    internal static List<SumGunDataSO> BuildAssets(World world, IReadOnlyList<SumGunDataSO> saved)
    {
        var list = new List<SumGunDataSO>(WeaponRoster.Count);
        for (int i = 0; i < WeaponRoster.Count; i++)
        {
            SumGunDataSO s = saved[i];
            GunInfoData info = s.GunInfo.Copy();
            info.GunBullet = world.Scenes.HasTemplate(BulletTemplates[i]) ? world.Scenes.Template(BulletTemplates[i]) : null;
            info.recoilCurve = RecoilCurve(RecoilPatterns[i]);
            info.weaponIcon = WeaponIcons.Get(i);
            WeaponSounds sounds = GameSounds.ForWeapon(i);
            info.fireClip = sounds.FireClip;
            info.reloadOutOfAmmoClip = sounds.ReloadOutOfAmmoClip;
            info.aimClip = sounds.AimClip;
            info.takeOutWeaponClip = sounds.TakeOutWeaponClip;
            info.reloadInsertClip = sounds.ReloadInsertClip;
            info.reloadCloseClip = sounds.ReloadCloseClip;
            info.pullBoltClip = sounds.PullBoltClip;
            list.Add(new SumGunDataSO { ammoData = s.ammoData, GunInfo = info });
        }
        return list;
    }

    public static AnimCurveSO RecoilCurve(ReadOnlySpan<(float Up, float Side)> keys)
    {
        var frames = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++) frames[i] = new Keyframe(keys[i].Up, keys[i].Side);
        return new AnimCurveSO { animCurve = new AnimationCurve(frames) };
    }
}
