using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Game.Foundation;

namespace Riposte.Game.Weapons;

/// <summary>A gun lying in the world (child 1 of its holder): the interact action takes it, throwing the carried one first.</summary>
public sealed class PickWeaponModel : Component, ICanInteract
{
    [NonSerialized] public SumWeapon? SWscript;
    /// <summary>The in-hand weapon object (the holder's child 0 when not set).</summary>
    public GameObject? realWeapon;
    [NonSerialized] public Rigidbody? rb;

    public GameObject RootObj => GameObject;

    /// <summary>The gun's name, for the interaction prompt.</summary>
    public string InteractName => realWeapon?.GetComponent<WeaponBase>()?.SumGunDataSO?.GunInfo.weaponName ?? "";

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        if (realWeapon is null && Transform.Parent is { ChildCount: > 0 } holder) realWeapon = holder.GetChild(0).GameObject;
        InitialSetting();
    }

    protected override void Start()
    {
        SWscript = SumWeapon.ins;
        if (rb is not null) rb.ContinuousDetection = true;
    }

    protected override void Update()
    {
        if (TimeManager.ins is { isPaused: true }) return;
        // A lying gun must not show its in-hand object.
        if (realWeapon is not null && realWeapon.ActiveInHierarchy)
        {
            realWeapon.SetActive(false);
            Log.Warning(Name + "检测到枪械的手没被关闭");
        }
    }

    public void InitialSetting()
    {
        if (rb is null) return;
        rb.Mass = 2f;
        rb.Drag = 1f;
        rb.AngularDrag = 0.05f;
        rb.ContinuousDetection = true;
        rb.FreezeRotation = true;
    }

    public void OnInteract()
    {
        SWscript ??= SumWeapon.ins;
        if (SWscript is null) return;
        if (SWscript.gunSlot is not null) SWscript.ThorwGun();
        PickWeapon(0);
    }

    /// <summary>Takes this gun into the inventory and draws it. <paramref name="insertID"/> has no effect.</summary>
    public void PickWeapon(int insertID)
    {
        SumWeapon? sw = SWscript ??= SumWeapon.ins;
        if (sw is null || sw.gunSlot is not null || realWeapon is null) return;
        GunController? gun = realWeapon.GetComponent<GunController>();
        if (gun is null)
        {
            Log.Error($"Pickup '{Name}': its in-hand object '{realWeapon.Name}' has no gun; it cannot be taken.");
            return;
        }
        Transform holder = Transform.Parent ?? Transform;
        sw.gunSlot = gun;
        holder.SetParent(sw.Transform, worldPositionStays: false);
        realWeapon.SetActive(true);
        GameObject.SetActive(false);
        holder.SetLocalPositionAndRotation(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        Transform.SetLocalPositionAndRotation(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        sw.ChangeGun(true);
        sw.currentWeaponBase?.Anim?.PlayTakeOutWeapon();
    }
}
