using Riposte.Engine.Core;
using Riposte.Engine.Rendering;
using Riposte.Game.Foundation;
using Riposte.Game.Player;

namespace Riposte.Game.Weapons;

/// <summary>
/// Base of every weapon the player holds (guns and the knife): cooldown, magazine, aiming and the weapon's own copy of
/// its statistics, one fixed per-frame pipeline, the aiming zoom, and a fire-mode strategy that decides whether the
/// weapon attacks this frame. Sits on the in-hand object, child 0 of a weapon holder; child 1 is the pickup model.
/// </summary>
public abstract class WeaponBase : Component
{
    /// <summary>Seconds of held fire after which a hold-to-aim weapon counts as aiming.</summary>
    public const float HOLD_THRESHOLD = 0.01f;

    [NonSerialized] protected IFireModeStrategy? _fireStrategy;
    public bool isReloading;
    public bool isAiming;
    public bool isFire;
    /// <summary>Time until the weapon may attack again; ready at 0 or below.</summary>
    public float fireCD;
    public int currentBullet;
    public AmmoData ammoData;
    public GunInfoData? clip;
    public SumGunDataSO? SumGunDataSO;
    public GameObject? weaponModel;
    [NonSerialized] public GunAnimController? Anim;
    [NonSerialized] public Transform? shootPoint;
    [NonSerialized] public Camera? mainCamera;
    [NonSerialized] public MouseLook? ML;

    /// <summary>Once per gun shot, before the projectiles are spawned.</summary>
    public event Action? OnFire;
    /// <summary>When a gun asks its animation to start a reload.</summary>
    public event Action? OnReloadRequest;
    public event Action? OnLightAttack;
    public event Action? OnDashAttack;

    /// <summary>Field of view while aiming, recomputed every frame.</summary>
    public float aimFOV = 90f;
    /// <summary>1 at the unzoomed view, 0 at the full aiming zoom; scales gun spread.</summary>
    public float aimFocus = 1f;
    public float velocityRef;

    [NonSerialized] bool refused;

    /// <summary>The weapon's fire mode (set by its class at creation or start).</summary>
    public IFireModeStrategy? FireStrategy => _fireStrategy;

    /// <summary>False for a weapon refused at creation (no data asset): it stays disabled.</summary>
    public bool IsUsable => !refused && clip is not null;

    protected override void Awake()
    {
        Anim = GetComponent<GunAnimController>();
        if (Anim is null) Log.Warning("缺少GunAnimController！");
        InitializeGunData();
        if (clip is null)
        {
            // Without statistics there is no magazine, rate or zoom to work from.
            Log.Error($"Weapon '{Name}' ({GetType().Name}) has no gun data asset (SumGunDataSO); it is refused and stays disabled.");
            refused = true;
            Enabled = false;
            return;
        }
        FindCamera();
        fireCD = 0f;
        currentBullet = clip.bulletMag;
        if (ammoData.speed == 0f) Log.Warning("子弹速度没设置！");
        if (weaponModel is null && Transform.Parent is { } holder && holder.ChildCount > 1) weaponModel = holder.GetChild(1).GameObject;
    }

    protected override void OnEnable()
    {
        if (refused)
        {
            Enabled = false;
            return;
        }
        isReloading = false;
        isAiming = false;
        fireCD = 0f;
    }

    protected override void OnDisable()
    {
        isReloading = false;
        isAiming = false;
        isFire = false;
    }

    protected override void Update()
    {
        if (TimeManager.ins is { isPaused: true } || clip is null) return;
        if (mainCamera is null || ML is null) FindCamera();
        UpdateAim();
        _fireStrategy?.Execute(this);
        FOVEffect();
        OnPostFireUpdate();
        OnWeaponUpdate();
        Anim?.Tick();
        if (fireCD > 0f) fireCD -= Time.DeltaTime;
        OnPostAnimUpdate();
    }

    /// <summary>Runs the weapon's fire mode once now (the inventory does on the frame of a switch).</summary>
    public void ExecuteFireStrategy()
    {
        if (clip is null) return;
        _fireStrategy?.Execute(this);
    }

    /// <summary>Copies the data asset: the projectile data by value, the statistics member by member.</summary>
    public void InitializeGunData()
    {
        if (SumGunDataSO is not null)
        {
            ammoData = SumGunDataSO.ammoData;
            clip = SumGunDataSO.GunInfo.Copy();
        }
        Log.Info(Name + "武器数据初始化完成！");
    }

    public void SetAnimSync(bool reloading, bool fire)
    {
        isReloading = reloading;
        isFire = fire;
    }

    /// <summary>The aiming zoom: eases the camera toward the aiming or the default field of view.</summary>
    public void FOVEffect()
    {
        if (mainCamera is null || ML is null || clip is null) return;
        float defaultFov = ML.defaultFOV;
        aimFOV = defaultFov / clip.aimScopeRate;
        float span = defaultFov - aimFOV;
        // A rate of 1 does not zoom: full spread rather than 0 / 0.
        aimFocus = MathF.Abs(span) < 1e-4f ? 1f : (mainCamera.FieldOfView - aimFOV) / span;
        float target = isAiming ? aimFOV : defaultFov;
        mainCamera.FieldOfView = MathUtil.SmoothDamp(mainCamera.FieldOfView, target, ref velocityRef, 0.08f, Time.DeltaTime);
    }

    public virtual void UpdateAim() { }
    public virtual void OnPostFireUpdate() { }
    public virtual void OnWeaponUpdate() { }
    public virtual void OnPostAnimUpdate() { }
    public virtual void ReloadBullet() { }
    public virtual bool NeedsMoreReloadBullets() => false;
    public virtual bool UseAimFireAnim => false;

    protected void RaiseFire() => OnFire?.Invoke();
    protected void RaiseReloadRequest() => OnReloadRequest?.Invoke();
    protected void RaiseLightAttack() => OnLightAttack?.Invoke();
    protected void RaiseDashAttack() => OnDashAttack?.Invoke();

    void FindCamera()
    {
        mainCamera = Camera.Main;
        if (mainCamera is null)
        {
            // While the rig is being spawned the camera may not be registered yet: it is an ancestor.
            for (Transform? t = Transform.Parent; t is not null && mainCamera is null; t = t.Parent)
                if (t.GameObject.CompareTag(GameTags.MainCamera)) mainCamera = t.GameObject.GetComponent<Camera>();
        }
        if (mainCamera is null) return;
        ML = mainCamera.GetComponent<MouseLook>();
        shootPoint = mainCamera.Transform;
    }
}
