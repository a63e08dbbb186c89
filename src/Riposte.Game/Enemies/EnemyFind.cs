using System.Numerics;
using Riposte.Engine.Animation;
using Riposte.Engine.Audio;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Game.Foundation;

namespace Riposte.Game.Enemies;

/// <summary>
/// Awareness and the chase. Sight is checked ten times a second from the eye to the player's camera; once the player
/// is seen within range, or the enemy is hurt, it knows (and keeps knowing until the player dies) and runs after them.
/// </summary>
public sealed class EnemyFind : EnemyStateBase
{
    const float SightPeriod = 0.1f;
    // About 75° either side of straight ahead.
    const float FieldOfViewDot = 0.26f;

    public float chaseSpeed = 10f;
    public float findRange = 60f;
    public Transform? EyeRay;
    public Vector3 EyeToPlayer;
    public bool seePlayer;
    public bool isFinding;
    public bool canPerspective;
    public AudioClip? moveClip;
    public AudioSource? myAS;
    public EnemyHealth? myEH;
    public AnimatorStateInfo animInfo;
    public float lastUpdateTime2;

    [NonSerialized] Action<EnemyHealth, HitInfo>? onDamaged;

    protected override void Awake()
    {
        base.Awake();
        myAS = GetComponent<AudioSource>();
        myEH = GetComponent<EnemyHealth>();
    }

    protected override void Start()
    {
        base.Start();
        onDamaged ??= RefreshHitTime;
        EventManager.EnemyDamaged += onDamaged;
    }

    protected override void OnDestroy()
    {
        if (onDamaged is not null) EventManager.EnemyDamaged -= onDamaged;
    }

    public override void ConstantUpdate()
    {
        if (!EyeRay.Alive() && myEH is not null && myEH.MyHead.Alive()) EyeRay = myEH.MyHead!.Transform;
        if (Clock.CheckAddTimer(ref lastUpdateTime2, SightPeriod)) DetectSeePlayer();
        DetectFindPlayer();
    }

    public void DetectSeePlayer()
    {
        if (!EyeRay.Alive() || !PlayerCamera.Alive()) return;
        Vector3 eye = EyeRay!.Position, target = PlayerCamera!.Position;
        EyeToPlayer = MathUtil.NormalizedOrZero(target - eye);
        RaycastHit hit = GameLayers.DetectBarrier(eye, target, GameLayers.NoCrashColLayer);
        // Nothing at all in the way, not even the player's body: keep what was known.
        if (hit.Collider is null) return;
        seePlayer = hit.Collider.Tag == GameTags.PlayerBody && Vector3.Dot(EyeToPlayer, Transform.Forward) > FieldOfViewDot;
    }

    public void DetectFindPlayer()
    {
        if (seePlayer && EyeRay.Alive() && PlayerCamera.Alive() &&
            Vector3.Distance(EyeRay!.Position, PlayerCamera!.Position) <= findRange)
            isFinding = true;
        if (canPerspective) isFinding = true;
    }

    public void RefreshHitTime(EnemyHealth EH, HitInfo hit)
    {
        if (ReferenceEquals(EH, myEH)) isFinding = true;
    }

    public override void EnterState()
    {
        if (agent is not null) agent.StoppingDistance = 1f;
    }

    public override void ExitState() { }

    public override void OnUpdate()
    {
        if (IsPaused) return;
        SetAgentDestination();
        Vector3 face = Player.Alive() ? Player!.Position : Transform.Position;
        if (agent is not null && agent.HasPath)
        {
            Vector3 desired = agent.DesiredVelocity;
            if (desired.LengthSquared() >= 1e-10f) face = Transform.Position + MathUtil.NormalizedOrZero(desired);
        }
        FaceToTarget(face);
        GoToDestination(chaseSpeed);
        if (anim is not null)
        {
            anim.SetBool("Run", isFinding);
            animInfo = anim.GetCurrentStateInfo(0);
            UseAnimInfo();
        }
    }

    /// <summary>Footsteps while a move state plays, silence in the relaxed idle.</summary>
    public void UseAnimInfo()
    {
        if (myAS is null) return;
        if (animInfo.IsTag("Move") && moveClip is not null && !myAS.IsPlaying)
        {
            myAS.Clip = moveClip;
            myAS.Play();
        }
        if (animInfo.IsName("idle_relaxed")) myAS.Stop();
    }
}
