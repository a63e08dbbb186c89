/*
 * Gives the enemy states their component references, scene lookups and movement helpers. Awake
 * collects components from the enemy and Start looks up the player and main camera, so a subclass
 * overriding either must call the base version to have these fields filled. The helpers forward to
 * the EnemyController and do nothing without one. A subclass may replace them, as EnemyPatrol does
 * to head for random points instead of the player.
 */
using System.Numerics;
using Riposte.Engine.Animation;
using Riposte.Engine.Core;
using Riposte.Engine.Navigation;
using Riposte.Engine.Physics;
using Riposte.Engine.Rendering;
using Riposte.Game.Foundation;

namespace Riposte.Game.Enemies;

/// <summary>One of the enemy's three states; the controller decides which is current and steps it.</summary>
public abstract class EnemyStateBase : Component
{
    public NavMeshAgent? agent;
    public Animator? anim;
    public Rigidbody? rb;
    public EnemyController? EC;
    public Transform? PlayerCamera;
    public Transform? Player;

    public abstract void EnterState();
    public abstract void ExitState();
    public abstract void OnUpdate();

    /// <summary>Runs every frame whatever the current state.</summary>
    public virtual void ConstantUpdate() { }

    protected override void Awake()
    {
        agent = GetComponent<NavMeshAgent>();
        anim = GetComponentInChildren<Animator>();
        rb = GetComponent<Rigidbody>();
        EC = GetComponent<EnemyController>();
    }

    protected override void Start()
    {
        Player = World.FindWithTag(GameTags.Player)?.Transform;
        PlayerCamera = Camera.MainOf(World)?.Transform;
    }

    public virtual void GoToDestination(float speed) => EC?.GoToDestination(speed);

    public virtual void FaceToTarget(Vector3 targetPos) => EC?.FaceToTarget(targetPos);

    public virtual void SetAgentDestination() => EC?.SetDestinationToPlayer();

    /// <summary>A point at a random horizontal direction from <paramref name="center"/>, between the two ranges away.</summary>
    public static Vector3 GetRandomPoint(Vector3 center, float minRange, float maxRange)
    {
        Random random = World.Current.Random;
        Vector2 c = random.InsideUnitCircle();
        float len = c.Length();
        // Only the direction is kept, so the distance depends on the ranges alone: (0.3, 0.4) has
        // length 0.5 and becomes (0.6, 0.8). A draw almost at the centre gives zero, and the
        // result is then center itself.
        Vector2 dir = len > 1e-5f ? c / len : Vector2.Zero;
        float distance = random.Range(minRange, maxRange);
        return new Vector3(center.X + dir.X * distance, center.Y, center.Z + dir.Y * distance);
    }

    protected static bool IsPaused => TimeManager.ins is { isPaused: true };
}
