using System.Numerics;
using Riposte.Engine.Animation;
using Riposte.Engine.Core;
using Riposte.Engine.Navigation;
using Riposte.Engine.Physics;
using Riposte.Engine.Rendering;
using Riposte.Game.Foundation;
using Riposte.Game.Player;

namespace Riposte.Game.Enemies;

/// <summary>
/// An enemy's brain: each frame it picks patrol, search or attack and runs it. The navigation agent only plans; the
/// states move the transform along its desired velocity and hand the new position back to it, while the body gives
/// gravity and collisions. Whenever agent and body drift apart the agent is warped to the ground under the body.
/// </summary>
public sealed class EnemyController : Component
{
    const float NavUpdatePeriod = 0.3f;
    const float DriftLimit = 0.2f;
    const float TurnRate = 5f;

    public EnemyHealth? EH;
    public EnemyPatrol? EP;
    public EnemyFind? EF;
    public EnemyAttackList? EA;
    public EnemyStateBase? currentState;
    public Transform? Player;
    public Rigidbody? rb;
    public NavMeshAgent? agent;
    public Animator? anim;
    public Transform? PlayerCamera;
    [NonSerialized] public NavMeshPath navPath = new();
    public float navUpdateTimer;

    /// <summary>The current state's name, for state dumps.</summary>
    public string CurrentStateName => currentState?.GetType().Name ?? "";

    protected override void Awake()
    {
        EH = GetComponent<EnemyHealth>();
        EP = GetComponent<EnemyPatrol>();
        EF = GetComponent<EnemyFind>();
        EA = GetComponent<EnemyAttackList>();
        rb = GetComponent<Rigidbody>();
        agent = GetComponent<NavMeshAgent>();
        anim = GetComponentInChildren<Animator>();
        if (agent is not null)
        {
            agent.Speed = 1f;
            agent.UpdatePosition = false;
            agent.UpdateRotation = false;
        }
        if (rb is not null)
        {
            rb.ContinuousDetection = true;
            rb.FreezeRotation = true;
        }
    }

    protected override void Start()
    {
        Player = World.FindWithTag(GameTags.Player)?.Transform;
        PlayerCamera = Camera.MainOf(World)?.Transform;
        if (EP is not null) ChangeState(EP);
    }

    protected override void Update()
    {
        if (TimeManager.ins is { isPaused: true }) return;
        bool playerDead = PlayerHealth.ins is { isDead: true };
        if (playerDead)
        {
            if (EF is not null)
            {
                EF.seePlayer = false;
                EF.isFinding = false;
            }
            if (EP is not null) ChangeState(EP);
        }
        // A dead player is not noticed again (by sight or by the see-through option) before the decision.
        if (!playerDead) EF?.ConstantUpdate();
        EA?.ConstantUpdate();
        if (TickDecision() && currentState is not null) currentState.OnUpdate();
    }

    /// <summary>Chooses the state for this frame; false when the current state must not act (dizzy).</summary>
    bool TickDecision()
    {
        if (EH is not null && EH.dizzyTimer > 0f)
        {
            // A dizzy enemy keeps looking but neither moves nor attacks; one that cannot search stays in patrol.
            EnemyStateBase? look = EF is not null ? EF : EP;
            if (look is not null) ChangeState(look);
            return false;
        }
        if (EA is not null && EF is not null && EF.seePlayer && Player.Alive() &&
            Vector3.Distance(Transform.Position, Player!.Position) <= EA.attackRange)
        {
            ChangeState(EA);
            return true;
        }
        EnemyStateBase? next = EF is { isFinding: true } ? EF : EP;
        if (next is not null) ChangeState(next);
        return true;
    }

    public void ChangeState(EnemyStateBase newState)
    {
        if (ReferenceEquals(currentState, newState)) return;
        currentState?.ExitState();
        currentState = newState;
        newState.EnterState();
    }

    protected override void FixedUpdate() => AvoidPlayer();

    /// <summary>Pushes the enemy off a player it overlaps, harder the closer they are.</summary>
    public void AvoidPlayer()
    {
        if (!Player.Alive() || rb is null || agent is null) return;
        float d = Vector3.Distance(Transform.Position, Player!.Position);
        float reach = agent.Radius + 0.5f;
        if (d >= reach || d <= 0f) return;
        Vector3 away = Transform.Position - Player.Position;
        away.Y = 0f;
        away = MathUtil.NormalizedOrZero(away);
        rb.AddForce(away * 10f * (reach / d), ForceMode.Acceleration);
    }

    /// <summary>Moves the transform one frame along the agent's path at <paramref name="speed"/>.</summary>
    public void GoToDestination(float speed)
    {
        if (agent is null) return;
        MatchNavAgentPosition();
        if (agent.RemainingDistance <= agent.StoppingDistance) return;
        Vector3 direction = MathUtil.NormalizedOrZero(agent.DesiredVelocity);
        Vector3 next = Transform.Position + direction * speed * Time.DeltaTime;
        Transform.Position = next;
        agent.NextPosition = next;
    }

    void MatchNavAgentPosition()
    {
        if (agent!.PathStatus == NavMeshPathStatus.Invalid)
        {
            WarpNavAgent();
            return;
        }
        Vector3 p = Transform.Position, a = agent.NextPosition;
        float dx = p.X - a.X, dz = p.Z - a.Z;
        if (dx * dx + dz * dz > DriftLimit * DriftLimit) WarpNavAgent();
    }

    void WarpNavAgent()
    {
        Vector3 p = Transform.Position;
        RaycastHit hit = GameLayers.DetectBarrier(p + Vector3.UnitY * 0.2f, p - Vector3.UnitY * 100f, GameLayers.NoEnemyLayer);
        if (hit.Collider is null) return;
        agent!.Warp(hit.Point);
        // The agent only plans: the body stays where physics put it.
        Transform.Position = p;
    }

    /// <summary>Re-plans toward the ground under the player, at most every 0.3 s.</summary>
    public void SetDestinationToPlayer()
    {
        if (agent is null || agent.PathPending || !Player.Alive()) return;
        if (!Clock.CheckAddTimer(ref navUpdateTimer, NavUpdatePeriod)) return;
        Vector3 p = Player!.Position;
        RaycastHit hit = GameLayers.DetectBarrier(p + Vector3.UnitY * 0.2f, p - Vector3.UnitY * 100f, GameLayers.NoPlayerLayer);
        if (hit.Collider is null) return;
        if (!agent.CalculatePath(hit.Point, navPath)) return;
        // The path just computed is followed as it is (a partial one ends at its last corner); planning again would
        // only repeat the work. An invalid one keeps the old destination.
        if (navPath.Status != NavMeshPathStatus.Invalid) agent.SetPath(navPath);
    }

    /// <summary>Turns smoothly, about the vertical only, toward <paramref name="targetPos"/>.</summary>
    public void FaceToTarget(Vector3 targetPos)
    {
        Vector3 dir = MathUtil.NormalizedOrZero(targetPos - Transform.Position);
        dir.Y = 0f;
        if (dir.LengthSquared() < 1e-10f) return;
        Transform.Rotation = MathUtil.Slerp(Transform.Rotation, MathUtil.LookRotation(dir), Time.DeltaTime * TurnRate);
    }
}
