using System.Numerics;
using Riposte.Engine.Audio;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;
using Riposte.Game.Enemies;
using Riposte.Game.Foundation;
using Riposte.Game.Hud;
using Riposte.Game.Input;
using Riposte.Game.Weapons;

namespace Riposte.Game.Player;

/// <summary>
/// The player's health on the rig's root. Every hit also fills a yellow pool that drains over about five seconds; any
/// enemy's death turns what is left of it back into health, plus that enemy's bonus. At zero health the player dies
/// once: input goes off, the weapon is put away and the root tips over onto its back.
/// </summary>
public sealed class PlayerHealth : SingletonMono<PlayerHealth>, IHittable
{
    public float currentHealth = 100f;
    public float maxHealth = 300f;
    public bool isCountDown;
    public float countDownRate = 1f;
    public ChangeType<float> yellowHealth = new(0f);
    public float maxYellowHealth;
    public float drainPercent = 0.2f;
    public bool isDead;
    public float PlayerRotationX;
    AudioClip? deadClip;
    AudioClip? hurtClip;
    AudioSource? PHAS;
    ImpulseSource? CIS;
    float shakeForce = 0.1f;

    // Pitch changes smaller than this are not written (the ease toward -90 creeps for hundreds of frames).
    const float PitchTolerance = 1e-3f;

    [NonSerialized] bool subscribed;
    /// <summary>The pitch last written to the root. Read back from the rotation it would be too coarse near -90.</summary>
    [NonSerialized] float writtenPitch;

    public AudioClip? DeadClip { get => deadClip; set => deadClip = value; }
    public AudioClip? HurtClip { get => hurtClip; set => hurtClip = value; }
    /// <summary>Plays the hurt sound.</summary>
    public AudioSource? HurtSource { get => PHAS; set => PHAS = value; }
    /// <summary>Shakes the view on a hurt.</summary>
    public ImpulseSource? ShakeSource { get => CIS; set => CIS = value; }
    /// <summary>The HUD's health bar, flashed on every damage taken.</summary>
    public PlayerHealthUI? HealthUI { get; set; }
    public float ShakeForce { get => shakeForce; set => shakeForce = value; }

    public GameObject HittedObj => GameObject;

    protected override void Awake()
    {
        base.Awake();
        if (!IsRegistered) return;
        EventManager.EnemyDied += KillEnemy;
        yellowHealth.OnValueChanged += OnYellowHealthChange;
        subscribed = true;
    }

    protected override void Start() => writtenPitch = MathUtil.DeltaAngle(0f, Transform.LocalEulerAngles.X);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Unsubscribe();
    }

    void Unsubscribe()
    {
        if (!subscribed) return;
        subscribed = false;
        EventManager.EnemyDied -= KillEnemy;
        yellowHealth.OnValueChanged -= OnYellowHealthChange;
    }

    /// <summary>Every hit counts, after death too; a negative damage heals and lowers the pool.</summary>
    public void TakeDamage(HitInfo hit)
    {
        if (hit.damage == 0f) return;
        if (!float.IsFinite(hit.damage))
        {
            Log.Warning($"PlayerHealth: a hit of {hit.damage} damage is not a number; ignored.");
            return;
        }
        currentHealth -= hit.damage;
        yellowHealth.Value += hit.damage;
        if (hurtClip is not null && PHAS.Alive()) PHAS!.PlayOneShot(hurtClip);
        if (CIS.Alive()) Shake();
        if (hit.damage > 0f && HealthUI.Alive()) HealthUI!.ShowHurtEffect();
    }

    void Shake()
    {
        Random random = World.Random;
        Vector2 v = random.InsideUnitCircle();
        float length = v.Length();
        if (length > 0.001f) v *= random.Range(0.5f, 1f) / length;
        CIS!.GenerateImpulse(new Vector3(v.X, v.Y, 0f) * shakeForce * random.Range(0.8f, 1.2f));
    }

    /// <summary>The peak rises with every hit and resets only when the pool is empty.</summary>
    public void OnYellowHealthChange(float oldValue, float newValue)
    {
        if (newValue > maxYellowHealth || newValue <= 0f) maxYellowHealth = MathF.Max(newValue, 0f);
    }

    public void KillEnemy(EnemyHealth enemy, HitInfo hit)
    {
        // The bus is per thread; a health whose world was dropped without unloading it must not answer another's deaths.
        if (!IsRegistered)
        {
            Unsubscribe();
            return;
        }
        currentHealth += yellowHealth.Value;
        yellowHealth.Value = 0f;
        if (enemy is not null) currentHealth += enemy.recoverToPlayer;
    }

    protected override void Update()
    {
        if (TimeManager.ins is { isPaused: true }) return;
        PlayerDie();
        DeadAnimation();
        ReduceHealth();
    }

    public void PlayerDie()
    {
        if (currentHealth > 0f || isDead) return;
        isDead = true;
        EventManager.SubmitPlayerDied(this);
        if (PlayerInput.ins is { } input) input.canInput = false;
        if (SumWeapon.ins?.currentWeaponBase is { IsDestroyed: false } weapon) weapon.GameObject.SetActive(false);
        if (PlayerMove.ins?.myrb is { IsDestroyed: false } body) body.Velocity = new Vector3(0f, body.Velocity.Y, 0f);
    }

    public void DeadAnimation()
    {
        if (isDead) PlayerRotationX = MathUtil.Lerp(PlayerRotationX, -90f, Time.DeltaTime * 5f);
        // A rotation write teleports the body and drops its contacts, so a held pitch writes nothing.
        if (MathF.Abs(PlayerRotationX - writtenPitch) <= PitchTolerance) return;
        writtenPitch = PlayerRotationX;
        Vector3 e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(PlayerRotationX, e.Y, e.Z);
    }

    public void ReduceHealth()
    {
        float dt = Time.DeltaTime;
        float h = currentHealth;
        if (isCountDown) h -= countDownRate * dt;
        currentHealth = Math.Clamp(h, 0f, MathF.Max(maxHealth, 0f));
        yellowHealth.Value -= maxYellowHealth * drainPercent * dt;
        yellowHealth.Value = Math.Clamp(yellowHealth.Value, 0f, MathF.Max(maxHealth, 0f));
    }
}
