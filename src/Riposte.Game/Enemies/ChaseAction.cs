namespace Riposte.Game.Enemies;

/// <summary>Closes in on the player at the search speed until <see cref="stopDistance"/> from the destination.</summary>
public sealed class ChaseAction : EnemyActionBase
{
    public float stopDistance = 5f;

    public override void DetectUseCondition()
    {
        if (IsPaused) return;
        canExecute = PlayerSeenInRange();
    }

    public override void OnEnter()
    {
        if (EC?.agent is not null) EC.agent.StoppingDistance = stopDistance;
    }

    public override void OnExit() { }

    public override void OnUpdate()
    {
        if (IsPaused || EC is null) return;
        EC.SetDestinationToPlayer();
        FacePlayer();
        EC.GoToDestination(EC.EF?.chaseSpeed ?? 0f);
    }
}
