namespace Riposte.Game.Enemies;

/// <summary>One thing an enemy can do in its attack state; the runnable one of highest priority is current.</summary>
public interface IAttackAction
{
    /// <summary>Rank among runnable actions; higher wins, below 0 never chosen.</summary>
    int priority { get; set; }

    /// <summary>In the middle of something a re-selection must not interrupt.</summary>
    bool isExecuting { get; set; }

    bool canExecute { get; set; }

    /// <summary>Charging an attack the player should be warned of.</summary>
    bool IsWarning();

    void OnEnter();

    void OnExit();

    void OnUpdate();

    /// <summary>Refreshes <see cref="canExecute"/> and the action's timers; every frame in the attack state, current or not.</summary>
    void DetectUseCondition();
}
