/*
 * Walks an enemy between random reachable points with a pause at each. OnUpdate is the step for
 * one frame: SetAgentDestination checks arrival and runs the wait timer, then the enemy turns
 * along the agent's desired velocity and moves at wanderSpeed through the base class helpers. When
 * the timer fills, TrySetNewDestination searches the navigation mesh and hands the agent a
 * finished path.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Navigation;
using Riposte.Game.Foundation;

namespace Riposte.Game.Enemies;

/// <summary>Wandering before the player is noticed: walk to a random reachable point, wait there, pick another.</summary>
public sealed class EnemyPatrol : EnemyStateBase
{
    const int MaxAttempts = 10;

    public float wanderRange = 30f;
    public float wanderSpeed = 6f;
    public bool isMove;
    public Clock wait = new() { maxTime = 3f };
    [NonSerialized] public NavMeshPath? patrolPath;

    protected override void Start()
    {
        base.Start();
        patrolPath = new NavMeshPath();
        // The first update picks a point at once.
        wait.timer = wait.maxTime;
    }

    public override void EnterState()
    {
        if (agent is not null) agent.StoppingDistance = 2f;
    }

    public override void ExitState() { }

    public override void OnUpdate()
    {
        if (IsPaused) return;
        SetAgentDestination();
        if (agent is not null) FaceToTarget(Transform.Position + MathUtil.NormalizedOrZero(agent.DesiredVelocity));
        GoToDestination(wanderSpeed);
        anim?.SetBool("Run", isMove);
    }

    public override void SetAgentDestination()
    {
        // While a path is pending, neither isMove nor the wait timer changes.
        if (agent is null || agent.PathPending) return;
        if (agent.RemainingDistance <= agent.StoppingDistance)
        {
            isMove = false;
            wait.timer += Time.DeltaTime;
        }
        else isMove = true;
        if (wait.timer >= wait.maxTime)
        {
            TrySetNewDestination();
            // Reset even when no point was found: after ten failed attempts the enemy waits
            // another full maxTime (3 s by default) before searching again.
            wait.timer = 0f;
        }
    }

    public void TrySetNewDestination()
    {
        if (agent is null) return;
        patrolPath ??= new NavMeshPath();
        for (int i = 0; i < MaxAttempts; i++)
        {
            // With wanderRange 30 the candidate lies 15 to 30 away, before it is moved onto the
            // mesh.
            Vector3 candidate = GetRandomPoint(Transform.Position, wanderRange * 0.5f, wanderRange);
            if (!NavMesh.SamplePosition(candidate, out NavMeshHit hit, wanderRange, NavMesh.AllAreas)) continue;
            if (!agent.CalculatePath(hit.Position, patrolPath)) continue;
            // A partial path needs two corners, because a single one gives no stretch to walk.
            bool usable = patrolPath.Status == NavMeshPathStatus.Complete ||
                          (patrolPath.Status == NavMeshPathStatus.Partial && patrolPath.CornerCount > 1);
            if (!usable) continue;
            // Follow the path just computed (a partial one ends at its last corner) rather than plan it again.
            agent.SetPath(patrolPath);
            return;
        }
    }
}
