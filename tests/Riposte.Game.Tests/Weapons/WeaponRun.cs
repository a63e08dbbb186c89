using System.Numerics;
using Riposte.Engine.Animation;
using Riposte.Engine.Core;
using Riposte.Engine.Input;
using Riposte.Game.Content;
using Riposte.Game.Projectiles;
using Riposte.Game.Weapons;

namespace Riposte.Game.Tests.Weapons;

/// <summary>A bullet that only records what its spawner gave it.</summary>
public sealed class ShotProbe : BulletBase
{
}

/// <summary>
/// The player on a flat floor with the knife in hand, and helpers to hand it a gun: small guns built here (a data
/// asset, a controller with the states under test, a probe bullet) or the game's holders by name.
/// </summary>
public sealed class WeaponRun : IDisposable
{
    public GameRun Run { get; }
    public World World => Run.World;
    public GameObject Bullet { get; }

    public WeaponRun(Action<World>? extra = null)
    {
        Run = GameRun.Flat(extra);
        World.Scenes.RegisterTemplate("ProbeBullet", () =>
        {
            var b = new GameObject("ProbeBullet");
            b.AddComponent<ShotProbe>();
            return b;
        });
        Bullet = World.Scenes.Template("ProbeBullet")!;
        Run.Step(2);
    }

    public SumWeapon Inventory => SumWeapon.ins ?? throw new InvalidOperationException("No inventory.");
    public KnifeController Knife => Inventory.knifeSlot!;

    public void Step(int frames = 1) => Run.Step(frames);

    public void FireDown() => World.Input.Enqueue(InputEvent.MouseDown(MouseButton.Left));
    public void FireUp() => World.Input.Enqueue(InputEvent.MouseUp(MouseButton.Left));
    public void MeleeDown() => World.Input.Enqueue(InputEvent.MouseDown(MouseButton.Right));
    public void MeleeUp() => World.Input.Enqueue(InputEvent.MouseUp(MouseButton.Right));

    /// <summary>Probe bullets spawned so far (live copies).</summary>
    public List<ShotProbe> Shots => World.FindComponents<ShotProbe>();

    public static SumGunDataSO Asset(float fireRate = 10f, int mag = 30, float spread = 10f, float aimScopeRate = 1.25f,
        AnimCurveSO? curve = null, GameObject? bullet = null) => new()
    {
        ammoData = new Riposte.Game.Foundation.AmmoData(10f, 1000f, 1f),
        GunInfo = new GunInfoData
        {
            weaponID = 99, weaponName = "Test", fireRate = fireRate, bulletMag = mag, aimScopeRate = aimScopeRate,
            defaultSpreadDegree = spread, recoilCurve = curve, GunBullet = bullet,
        },
    };

    /// <summary>
    /// A controller with the gun states; magazine guns reload in "reload" (1 s), loop guns open, insert (0.5 s) and close.
    /// <paramref name="fadeIn"/>: seconds of cross-fade into the reload.
    /// </summary>
    public static AnimatorController Controller(bool insertLoop = false, float fadeIn = 0f)
    {
        AnimatorControllerBuilder b = AnimatorController.Create("TestGun")
            .Bool("Run").Bool("Walk").Bool("Aim").Trigger("Reload").Trigger("Inspect")
            .State("idle", 1f, s => s.Loop())
            .State("walk", 1f, s => s.Loop())
            .State("take_out_weapon", 0.5f)
            .State("fire", 0.05f, s => s.Tag("Fire"))
            .State("aim_fire", 0.05f, s => s.Tag("Fire"))
            .State("inspect_weapon", 1f)
            .Transition("fire", "idle", t => t.ExitTime(1f))
            .Transition("aim_fire", "idle", t => t.ExitTime(1f))
            .Transition("take_out_weapon", "idle", t => t.ExitTime(1f));
        if (insertLoop)
        {
            b.State("reload_open", 0.3f).State("reload_insert", 0.5f, s => s.Tag("Reload")).State("reload_close", 0.3f)
                .AnyState("reload_open", t => t.If("Reload").Duration(fadeIn))
                .Transition("reload_open", "reload_insert", t => t.ExitTime(1f))
                .Transition("reload_insert", "reload_close", t => t.ExitTime(1f))
                .Transition("reload_close", "idle", t => t.ExitTime(1f));
        }
        else
        {
            b.State("reload", 1f, s => s.Tag("Reload"))
                .AnyState("reload", t => t.If("Reload").Duration(fadeIn))
                .Transition("reload", "idle", t => t.ExitTime(1f));
        }
        return b.Build();
    }

    /// <summary>A holder lying in the scene: child 0 the gun (inactive), child 1 the pickup.</summary>
    public T Holder<T>(SumGunDataSO? asset, AnimatorController? controller = null, Action<T>? configure = null, bool sniperAnim = false)
        where T : GunController, new()
    {
        var holder = new GameObject("TestHolder");
        holder.Transform.Position = new Vector3(0f, 1f, 3f);
        var hand = new GameObject("TestGun");
        // Asleep until taken, as a holder lying in the world is.
        hand.SetActive(false);
        hand.Transform.SetParent(holder.Transform, false);
        if (sniperAnim) hand.AddComponent<SniperAnimController>();
        else hand.AddComponent<GunAnimController>();
        var gun = new T { SumGunDataSO = asset };
        configure?.Invoke(gun);
        hand.AddComponent(gun);
        hand.AddComponent<Riposte.Engine.Audio.AudioSource>();
        hand.AddComponent(new Animator { Controller = controller ?? Controller() });
        var model = new GameObject("TestPickup");
        model.Transform.SetParent(holder.Transform, false);
        model.AddComponent(new PickWeaponModel { realWeapon = hand });
        return gun;
    }

    /// <summary>Builds a gun as <see cref="Holder"/> does and takes it into the inventory (it comes out in hand).</summary>
    public T Take<T>(SumGunDataSO? asset, AnimatorController? controller = null, Action<T>? configure = null, bool sniperAnim = false)
        where T : GunController, new()
    {
        T gun = Holder(asset, controller, configure, sniperAnim);
        gun.Transform.Parent!.GetChild(1).GameObject.GetComponent<PickWeaponModel>()!.PickWeapon(0);
        Step();
        return gun;
    }

    /// <summary>One of the game's holders, copied into the scene from its template.</summary>
    public GameObject GameHolder(int weaponId, Vector3 at) =>
        World.Instantiate(World.Scenes.Template(WeaponTemplates.HolderName(weaponId))!, at, Quaternion.Identity);

    public void Dispose() => Run.Dispose();
}
