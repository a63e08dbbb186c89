using Riposte.Engine.Animation;
using Riposte.Engine.Audio;
using Riposte.Engine.Core;
using Riposte.Game.Input;
using Riposte.Game.Player;

namespace Riposte.Game.Weapons;

/// <summary>
/// Drives a weapon's first-person animation and is the authority on what the weapon does: reloading and firing are
/// read back from the animation state every frame, and a reload's rounds and sounds come at fixed fractions of its
/// states. The weapon calls <see cref="Tick"/> once per frame; shots and reload requests arrive as the weapon's events.
/// </summary>
public class GunAnimController : Component
{
    [NonSerialized] public Animator? anim;
    [NonSerialized] public WeaponBase? gunBase;
    [NonSerialized] public AudioSource? _audioSource;
    public readonly int fireHash = Animator.StringToHash("fire");
    public readonly int aimFireHash = Animator.StringToHash("aim_fire");

    [NonSerialized] int _lastStateHash;
    [NonSerialized] float _prevNormalizedTime;
    [NonSerialized] bool _wasAiming;
    [NonSerialized] AudioClip? _lastPlayedClip;
    [NonSerialized] readonly HashSet<string> _existingParams = new();
    [NonSerialized] Action? fireHandler, reloadHandler;

    public bool IsInspecting { get; private set; }
    public bool IsAimComplete { get; private set; }
    /// <summary>Normalised time of layer 0's current state at the last tick (1 = one full play).</summary>
    public float NormalizedTime { get; private set; }
    /// <summary>Seconds of that state.</summary>
    public float Length { get; private set; }
    /// <summary>Layer 0's state as the last tick saw it.</summary>
    public AnimatorStateInfo State { get; private set; }

    /// <summary>
    /// A reload asked for or playing now, read live: the weapon's flags come from the last tick, a frame behind a
    /// request, and a second request in that frame would queue a second reload.
    /// </summary>
    public bool ReloadUnderway
    {
        get
        {
            if (anim is null) return false;
            if (_existingParams.Contains("Reload") && anim.GetBool("Reload")) return true;
            // A fade into the reload has used the trigger up while the state it leaves is still the current one.
            return IsReloadState(anim.GetCurrentStateInfo(0)) || IsReloadState(anim.GetNextStateInfo(0));
        }
    }

    static bool IsReloadState(AnimatorStateInfo s) => s.IsTag("Reload") || s.IsName("reload_open") || s.IsName("reload_close");

    protected override void Awake()
    {
        FindParts();
        SubscribeEvents();
    }

    // Parts added after this component (on an object that was already awake) are found when it is enabled.
    protected override void OnEnable()
    {
        if (anim is null || _audioSource is null) FindParts();
    }

    void FindParts()
    {
        anim = GetComponentInChildren<Animator>(true);
        gunBase ??= GetComponent<WeaponBase>();
        _audioSource = GetComponent<AudioSource>();
        _existingParams.Clear();
        if (anim is not null)
            foreach (string p in anim.Parameters) _existingParams.Add(p);
    }

    protected override void OnDestroy() => UnsubscribeEvents();

    protected virtual void SubscribeEvents()
    {
        if (gunBase is null) return;
        gunBase.OnFire += fireHandler ??= OnFireAnim;
        gunBase.OnReloadRequest += reloadHandler ??= OnReloadRequest;
    }

    protected virtual void UnsubscribeEvents()
    {
        if (!gunBase.Alive()) return;
        if (fireHandler is not null) gunBase!.OnFire -= fireHandler;
        if (reloadHandler is not null) gunBase!.OnReloadRequest -= reloadHandler;
    }

    /// <summary>The per-frame step, run inside the weapon's pipeline (so a pause freezes it too).</summary>
    public void Tick()
    {
        if (gunBase is null) return;
        if (anim is null)
        {
            gunBase.SetAnimSync(false, false);
            return;
        }
        AnimatorStateInfo state = anim.GetCurrentStateInfo(0);
        State = state;
        NormalizedTime = state.NormalizedTime;
        Length = state.Length;
        if (state.FullPathHash != _lastStateHash)
        {
            _lastStateHash = state.FullPathHash;
            _prevNormalizedTime = 0f;
        }
        OnTickReload(state);
        OnTickPostFire(state);
        OnTickCustom(state);
        _prevNormalizedTime = NormalizedTime;
        OnTickStateSync(state);
        OnTickCommon(state);
    }

    /// <summary>True in the one tick of a play in which the current state reaches <paramref name="fraction"/>.</summary>
    protected bool Passes(float fraction) => _prevNormalizedTime < fraction && NormalizedTime >= fraction;

    protected virtual void OnTickReload(AnimatorStateInfo state)
    {
        WeaponBase g = gunBase!;
        GunInfoData? clip = g.clip;
        if (state.IsTag("Reload") && Passes(0.6f)) g.ReloadBullet();
        if (state.IsName("reload_insert") && Passes(0.05f)) PlayClip(clip?.reloadInsertClip);
        if (state.IsName("reload_insert") && PlayerInput.ins is { inputFire: true }) CrossFade("reload_close", 0.1f);
        if (state.IsName("reload_close") && Passes(0.05f)) PlayClip(clip?.reloadCloseClip);
        // An insert already fading out to the close must not start over.
        if (state.IsTag("Reload") && Passes(0.9f) && !anim!.IsInTransition(0) && g.NeedsMoreReloadBullets()) Play("reload_insert", 0, 0f);
    }

    protected virtual void OnTickPostFire(AnimatorStateInfo state) { }

    protected virtual void OnTickCustom(AnimatorStateInfo state) { }

    protected virtual void OnTickStateSync(AnimatorStateInfo state)
    {
        bool reloading = state.IsName("grenade_throw") || state.IsName("reload_open") || state.IsName("reload_close") || state.IsTag("Reload");
        bool firing = state.IsTag("Fire");
        IsInspecting = state.IsName("inspect_weapon");
        gunBase!.SetAnimSync(reloading, firing);
    }

    protected virtual void OnTickCommon(AnimatorStateInfo state)
    {
        WeaponBase g = gunBase!;
        if (g.isAiming && !_wasAiming) PlayClip(g.clip?.aimClip);
        _wasAiming = g.isAiming;
        // A grenade throw cuts off the reload sound.
        if (state.IsName("grenade_throw") && _lastPlayedClip is not null && _lastPlayedClip == g.clip?.reloadOutOfAmmoClip) _audioSource?.Stop();
        if (PlayerInput.ins is { inputInspect: true } && !g.isReloading) PlayInspect();
        if (IsInspecting && g.isAiming) Play("walk", 0, 0f);
        PlayerMove? pm = PlayerMove.ins;
        PMenum locomotion = pm?.state.Value ?? PMenum.IDLE;
        SetMovement(locomotion == PMenum.RUN, locomotion == PMenum.WALK, pm is { isSlideWall: true } && !g.isReloading, g.isAiming);

        bool inTransition = anim!.IsInTransition(0);
        if (!g.isAiming || inTransition) IsAimComplete = false;
        else if (NormalizedTime >= 1f) IsAimComplete = true;

        if (inTransition) return;
        if (state.IsName("aim_fire") && !g.isAiming && !g.UseAimFireAnim) anim.CrossFadeInFixedTime("fire", 0.1f, 0, NormalizedTime);
        else if (state.IsName("fire") && g.isAiming) anim.CrossFadeInFixedTime("aim_fire", 0.1f, 0, NormalizedTime);
    }

    /// <summary>On every shot: the firing animation and a sound of its own, so rapid shots overlap.</summary>
    protected virtual void OnFireAnim()
    {
        WeaponBase g = gunBase!;
        PlayFire(g.UseAimFireAnim || g.isAiming);
        PlayDetachedFireSound(g.clip?.fireClip);
    }

    protected virtual void OnReloadRequest()
    {
        PlayReload();
        PlayClip(gunBase?.clip?.reloadOutOfAmmoClip);
    }

    public bool IsName(string state) => anim is not null && anim.GetCurrentStateInfo(0).IsName(state);

    public bool IsTag(string tag) => anim is not null && anim.GetCurrentStateInfo(0).IsTag(tag);

    public void PlayFire(bool useAimFire) => anim?.Play(useAimFire ? aimFireHash : fireHash, 0, 0f);

    public void PlayReload() => SetTrigger("Reload");

    public void PlayInspect() => SetTrigger("Inspect");

    public void PlayTakeOutWeapon()
    {
        Play("take_out_weapon", 0, 0f);
        PlayClip(gunBase?.clip?.takeOutWeaponClip);
    }

    public void SetMovement(bool run, bool walk, bool climb, bool aim)
    {
        SetBool("Run", run);
        SetBool("Walk", walk);
        SetBool("Aim", aim);
        SetBool("Climb", climb);
    }

    /// <summary>Sets a bool parameter; nothing when the controller has none of that name.</summary>
    public void SetBool(string name, bool value)
    {
        if (anim is not null && _existingParams.Contains(name)) anim.SetBool(name, value);
    }

    void SetTrigger(string name)
    {
        if (anim is not null && _existingParams.Contains(name)) anim.SetTrigger(name);
    }

    public void Play(string state, int layer, float normalizedTime) => anim?.Play(state, layer, normalizedTime);

    public void PlayInFixedTime(string state, int layer, float fixedTime) => anim?.PlayInFixedTime(state, layer, fixedTime);

    /// <summary>A cross-fade measured in seconds.</summary>
    public void CrossFade(string state, float fadeDuration) => anim?.CrossFade(state, fadeDuration);

    /// <summary>Plays on the weapon's own source, cutting off what it played before.</summary>
    public void PlayClip(AudioClip? clip)
    {
        if (clip is null || _audioSource is null) return;
        _audioSource.Clip = clip;
        _audioSource.Play();
        _lastPlayedClip = clip;
    }

    /// <summary>A shot's sound on an object of its own (not positional), gone when the clip ends.</summary>
    public void PlayDetachedFireSound(AudioClip? clip)
    {
        if (clip is null) return;
        var go = new GameObject("FireSound");
        go.Transform.Position = Transform.Position;
        var source = go.AddComponent<AudioSource>();
        source.SpatialBlend = 0f;
        source.Clip = clip;
        source.Play();
        GameObject.Destroy(go, clip.Length);
    }
}
