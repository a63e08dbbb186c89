using Riposte.Engine.Core;
using Riposte.Game.Foundation;
using Riposte.Game.Input;

namespace Riposte.Game.Weapons;

/// <summary>
/// The player's two weapon slots: the knife, always there, and at most one gun. Holding melee brings out the knife,
/// holding fire the gun (the knife wins when both are held); throws the gun away and forwards the reload input.
/// </summary>
public sealed class SumWeapon : SingletonMono<SumWeapon>
{
    // 武器槽
    public KnifeController? knifeSlot;
    public GunController? gunSlot;
    // 当前武器
    public WeaponBase? currentWeaponBase;
    /// <summary>While true, switching is refused (the dash skill's knife dash).</summary>
    public bool notChange;
    public bool isHoldingKnife = true;
    // 抛弃武器
    /// <summary>Where a thrown gun is placed, and the way it flies.</summary>
    public Transform? thorwPoint;
    public float throwWeaponSpeed = 5f;

    protected override void Awake()
    {
        base.Awake();
        if (!IsRegistered) return;
        knifeSlot ??= GameObject.GetComponentInChildren<KnifeController>(true);
        if (knifeSlot is null) Log.Warning($"SumWeapon on '{Name}': no knife in its slot; the weapon in hand stays as set.");
        ChangeGun(false);
    }

    protected override void Update()
    {
        if (TimeManager.ins is { isPaused: true }) return;
        InputChangeGun();
        PlayerInput? input = PlayerInput.ins;
        if (input is { inputThrowGun: true }) ThorwGun();
        if (input is { inputReload: true }) TryReload();
    }

    public void InputChangeGun()
    {
        PlayerInput? input = PlayerInput.ins;
        if (input is null) return;
        if (input.holdMeleeAttack) ChangeGun(false);
        else if (input.holdFire) ChangeGun(true);
    }

    /// <summary>Brings out the gun (true) or the knife (false); false when the switch is refused.</summary>
    public bool ChangeGun(bool toGun)
    {
        if (notChange) return false;
        WeaponBase? before = currentWeaponBase;
        if (toGun)
        {
            if (gunSlot is null || currentWeaponBase is { isFire: true }) return false;
            gunSlot.GameObject.SetActive(true);
            knifeSlot?.GameObject.SetActive(false);
            isHoldingKnife = false;
            currentWeaponBase = gunSlot;
        }
        else
        {
            // Without a knife there is nothing to switch to: the weapon in hand stays.
            if (knifeSlot is null) return false;
            knifeSlot.GameObject.SetActive(true);
            gunSlot?.GameObject.SetActive(false);
            currentWeaponBase = knifeSlot;
            isHoldingKnife = true;
        }
        // The press that brings a weapon out also fires it. Only on a real switch: the weapon already in hand runs
        // its fire mode in its own step, and a second run would step its hold timers twice in one frame.
        if (!ReferenceEquals(before, currentWeaponBase) && PlayerInput.ins is { inputFire: true }) currentWeaponBase?.ExecuteFireStrategy();
        return true;
    }

    /// <summary>Throws the carried gun from <see cref="thorwPoint"/> into the level; the knife comes out.</summary>
    public void ThorwGun()
    {
        if (gunSlot is null) return;
        GameObject gun = gunSlot.GameObject;
        GameObject? model = gunSlot.weaponModel;
        Transform holder = gun.Transform.Parent ?? gun.Transform;
        float yaw = gun.Transform.LocalEulerAngles.Y;
        gun.SetActive(false);
        model?.SetActive(true);
        holder.SetParent(null, worldPositionStays: true);
        if (thorwPoint is not null) holder.SetPositionAndRotation(thorwPoint.Position, thorwPoint.Rotation);
        if (model is not null)
        {
            model.Transform.LocalRotation = MathUtil.Euler(0f, yaw + 90f, 0f);
            if (model.GetComponent<Engine.Physics.Rigidbody>() is { } body)
                body.Velocity = (thorwPoint?.Forward ?? holder.Forward) * throwWeaponSpeed;
        }
        // The player's rig survives scene loads; the thrown gun belongs to the level.
        World.Scenes.MoveToScene(holder.GameObject, World.Scenes.ActiveScene);
        gunSlot = null;
        ChangeGun(false);
    }

    /// <summary>Reloads the carried gun, bringing it out first.</summary>
    public void TryReload()
    {
        if (gunSlot is null) return;
        if (isHoldingKnife) ChangeGun(true);
        // A refused switch leaves the gun holstered: its animation would not run the reload.
        if (!ReferenceEquals(currentWeaponBase, gunSlot)) return;
        gunSlot.ReloadAnimation();
    }
}
