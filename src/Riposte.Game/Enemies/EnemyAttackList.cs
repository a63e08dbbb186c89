using Riposte.Engine.Core;

namespace Riposte.Game.Enemies;

/// <summary>The attack state: every frame each action judges whether it could run, and the best runnable one acts.</summary>
public sealed class EnemyAttackList : EnemyStateBase
{
    const float DefaultWarningTime = 0.5f;

    public List<IAttackAction> attackActionList = new();
    public IAttackAction? currentAction;
    /// <summary>0: derived from the search range on start.</summary>
    public float attackRange;

    // One value for every enemy of the world; per thread like the worlds, so side-by-side tests keep their own.
    [ThreadStatic] static float? warning;

    /// <summary>Seconds every warning attack charges before it fires, shared by all enemies.</summary>
    public static float warningTime
    {
        get => warning ?? DefaultWarningTime;
        set => warning = value;
    }

    /// <summary>The current action's type name, for state dumps.</summary>
    public string CurrentActionName => currentAction?.GetType().Name ?? "";

    protected override void Start()
    {
        base.Start();
        attackActionList.Clear();
        GameObject.GetComponents(attackActionList);
        if (attackRange == 0f && EC?.EF is not null) attackRange = EC.EF.findRange - 15f;
    }

    public override void EnterState() { }

    public override void ExitState()
    {
        currentAction?.OnExit();
        currentAction = null;
    }

    public override void OnUpdate()
    {
        for (int i = 0; i < attackActionList.Count; i++) attackActionList[i].DetectUseCondition();
        if (currentAction is null || !currentAction.isExecuting) GetBestAction();
        currentAction?.OnUpdate();
    }

    public void GetBestAction()
    {
        int best = -1;
        IAttackAction? candidate = null;
        for (int i = 0; i < attackActionList.Count; i++)
        {
            IAttackAction a = attackActionList[i];
            if (a.canExecute && a.priority > best)
            {
                best = a.priority;
                candidate = a;
            }
        }
        if (ReferenceEquals(candidate, currentAction)) return;
        currentAction?.OnExit();
        currentAction = candidate;
        currentAction?.OnEnter();
    }
}
