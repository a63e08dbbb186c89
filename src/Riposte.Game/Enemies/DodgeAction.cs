/*
 * Moves the enemy between strafe points while EnemyAttackList keeps this action current, and gives
 * way to a runnable action of higher priority on the next frame because it never sets isExecuting.
 */
using System.Numerics;
using Riposte.Engine.Core;

namespace Riposte.Game.Enemies;

/// <summary>Strafes between random nearby points while facing the player.</summary>
public sealed class DodgeAction : EnemyActionBase
{
    public float moveSpeed = 5f;
    public float dodgeInterval = 1f;
    public Vector3 animDir;
    public float dodgeTimer;

    public override void DetectUseCondition()
    {
        if (IsPaused) return;
        canExecute = PlayerSeenInRange();
    }

    public override void OnEnter()
    {
        // ChaseAction leaves a larger stopping distance on the same agent, which would make
        // GoToDestination stop short of close strafe points.
        if (EC?.agent is not null) EC.agent.StoppingDistance = 0.1f;
        anim?.SetBool("Dodge", true);
    }

    public override void OnExit() => anim?.SetBool("Dodge", false);

    public override void OnUpdate()
    {
        if (IsPaused || EC is null) return;
        EnemyStrafe.SetDodgeDestination(EC.agent, Transform, ref dodgeTimer, dodgeInterval, moveSpeed);
        FacePlayer();
        EC.GoToDestination(moveSpeed);
        EnemyStrafe.DodgeAnim(EC.agent, Transform, anim, ref animDir, Time.DeltaTime);
    }
}
