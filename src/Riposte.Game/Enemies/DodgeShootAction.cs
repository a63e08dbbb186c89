using System.Collections;
using System.Numerics;
using Riposte.Engine.Audio;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Engine.Rendering;
using Riposte.Game.Foundation;
using Riposte.Game.Input;
using Riposte.Game.Projectiles;

namespace Riposte.Game.Enemies;

/// <summary>
/// The enemies' gun attack. While current the enemy faces the player and strafes (or stands, with no dodge speed);
/// once the player has been in the line of fire long enough it telegraphs for the shared warning time, then fires a
/// burst at the player's upper body. Re-selection is blocked from the telegraph's start to the burst's end.
/// </summary>
public sealed class DodgeShootAction : EnemyActionBase
{
    /// <summary>The projectile used when no template was set.</summary>
    public const string DefaultBulletName = "EnemyBullet";
    const float DetectPeriod = 0.02f;
    const float ClearShotWindow = 0.3f;

    public Clock CD = new() { maxTime = 1f };
    public AmmoData bulletData = new(10f, 400f, 0f);
    public float fireInterval = 0.1f;
    public int shootNum = 1;
    public bool isCharging;
    public float canShootTime;
    public float dodgeSpeed = 5f;
    public float dodgeInterval = 1f;
    public AudioClip? fireClip;
    public AudioSource? myAS;
    public Transform? GunRay;
    public Vector3 GunToPlayer;
    public ParticleSystem? muzzleFlash;
    public GameObject? BulletTemplate;
    public float detectTimer02;
    [NonSerialized] public Routine? fireCor;
    public Vector3 animDir;
    public float dodgeTimer;

    [NonSerialized] readonly SecondsWait shotWait = new();
    // The telegraph and burst run again and again in one routine: a fresh iterator and handle each time was an
    // allocation in a third of a crowd's frames.
    [NonSerialized] readonly FireSequence fireSteps;
    [NonSerialized] Routine? fireRoutine;

    // One error per world for a missing projectile, not one per enemy.
    [ThreadStatic] static World? warnedMissingBullet;

    public DodgeShootAction()
    {
        _Priority = 1;
        fireSteps = new FireSequence(this);
    }

    public override bool IsWarning() => isCharging;

    protected override void Awake()
    {
        base.Awake();
        myAS = GetComponent<AudioSource>();
    }

    protected override void Start()
    {
        base.Start();
        CD.timer = CD.maxTime * World.Random.Range(1f, 1.3f);
        if (!BulletTemplate.Alive()) BulletTemplate = FindDefaultBullet(World);
    }

    static GameObject? FindDefaultBullet(World world)
    {
        if (world.Scenes.HasTemplate(DefaultBulletName)) return world.Scenes.Template(DefaultBulletName);
        if (!ReferenceEquals(warnedMissingBullet, world))
        {
            warnedMissingBullet = world;
            Log.Error($"[DodgeShootAction] 没有名为 \"{DefaultBulletName}\" 的子弹模板，敌人开火时不发射子弹");
        }
        return null;
    }

    public override void DetectUseCondition()
    {
        if (IsPaused) return;
        float dt = Time.DeltaTime;
        if (Clock.CheckAddTimer(ref detectTimer02, DetectPeriod)) DetectCanShoot();
        if (canShootTime > 0f) canShootTime -= dt;
        // The cooldown runs only while the shot is clear.
        if (EC is not null && EC.EA is not null && ReferenceEquals(EC.currentState, EC.EA) && canShootTime > 0f && fireCor is null)
            CD.timer -= dt;
        canExecute = canShootTime > 0f && CD.timer <= 0f;
    }

    public void DetectCanShoot()
    {
        PlayerInput? input = PlayerInput.ins;
        if (!GunRay.Alive() || input is null || EC is null) return;
        Vector3 muzzle = GunRay!.Position, aim = input.PlayerBody;
        GunToPlayer = MathUtil.NormalizedOrZero(aim - muzzle);
        RaycastHit hit = GameLayers.DetectBarrier(muzzle, aim, GameLayers.NoCrashColLayer);
        if (hit.Collider is not null && hit.Collider.Tag == GameTags.PlayerBody && PlayerSeenInRange())
            canShootTime = ClearShotWindow;
    }

    public override void OnEnter()
    {
        if (dodgeSpeed > 0f) anim?.SetBool("Dodge", true);
    }

    public override void OnUpdate()
    {
        if (IsPaused || EC is null) return;
        FacePlayer();
        if (fireCor is null && canExecute) fireCor = fireRoutine = RestartRoutine(fireRoutine, fireSteps.FromStart());
        if (dodgeSpeed > 0f)
        {
            EnemyStrafe.SetDodgeDestination(EC.agent, Transform, ref dodgeTimer, dodgeInterval, dodgeSpeed);
            EC.GoToDestination(dodgeSpeed);
            EnemyStrafe.DodgeAnim(EC.agent, Transform, anim, ref animDir, Time.DeltaTime);
        }
    }

    /// <summary>
    /// The telegraph, then the burst: the enemy commits, draws a fresh cooldown and charges for the warning time a
    /// frame at a time, then fires <see cref="shootNum"/> shots <see cref="fireInterval"/> apart. Written out as steps,
    /// not as an iterator method, so one instance serves every telegraph.
    /// </summary>
    sealed class FireSequence(DodgeShootAction action) : IEnumerator
    {
        enum Step { Begin, Charging, Shooting, Done }

        Step step = Step.Done;
        float charge;
        int shot;

        public object? Current { get; private set; }

        public FireSequence FromStart()
        {
            step = Step.Begin;
            Current = null;
            return this;
        }

        public void Reset() => FromStart();

        public bool MoveNext()
        {
            DodgeShootAction a = action;
            if (step == Step.Begin)
            {
                a.isExecuting = true;
                a.CD.timer = a.CD.maxTime * a.World.Random.Range(1f, 1.3f);
                a.isCharging = true;
                charge = EnemyAttackList.warningTime;
                step = Step.Charging;
            }
            if (step == Step.Charging)
            {
                if (charge > 0f)
                {
                    charge -= Time.DeltaTime;
                    Current = null;
                    return true;
                }
                a.isCharging = false;
                shot = 0;
                step = Step.Shooting;
            }
            if (step == Step.Shooting && shot < a.shootNum)
            {
                shot++;
                a.FireAnimation();
                a.ShootOneAmmo();
                Current = a.shotWait.For(a.fireInterval);
                return true;
            }
            if (step == Step.Shooting)
            {
                a.fireCor = null;
                a.isExecuting = false;
            }
            step = Step.Done;
            Current = null;
            return false;
        }
    }

    void FireAnimation()
    {
        if (dodgeSpeed <= 0f) anim?.CrossFadeInFixedTime("fire", 0.1f);
    }

    public void ShootOneAmmo()
    {
        if (fireClip is not null) myAS?.PlayOneShot(fireClip);
        if (muzzleFlash.Alive()) muzzleFlash!.Play();
        if (!BulletTemplate.Alive() || !GunRay.Alive()) return;
        Vector3 start = GunRay!.Position;
        Vector3 dir = GunToPlayer.LengthSquared() > 0f ? GunToPlayer : Transform.Forward;
        GameObject bullet = World.Instantiate(BulletTemplate!, start, MathUtil.LookRotation(dir));
        bullet.GetComponent<BulletBase>()?.SetBulletData(bulletData, GameObject, start);
        Rigidbody? body = bullet.GetComponent<Rigidbody>();
        if (body is not null) body.Velocity = dir * bulletData.speed;
    }

    public override void OnExit()
    {
        if (fireCor is not null) StopRoutine(fireCor);
        fireCor = null;
        isExecuting = false;
        isCharging = false;
        if (dodgeSpeed > 0f) anim?.SetBool("Dodge", false);
    }

    // A routine stops with its object; its flags must not outlive it.
    protected override void OnDisable()
    {
        fireCor?.Stop();
        fireCor = null;
        isExecuting = false;
        isCharging = false;
    }
}
