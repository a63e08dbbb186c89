/*
 * Gives attack actions their shared state and player checks; EnemyAttackList calls
 * DetectUseCondition on its actions each frame, then enters, updates and exits the one it selects.
 */
using System.Numerics;
using Riposte.Engine.Animation;
using Riposte.Engine.Core;
using Riposte.Game.Foundation;

namespace Riposte.Game.Enemies;

/// <summary>What the moving attack actions share: the three contract fields, the controller, its animator and the player.</summary>
public abstract class EnemyActionBase : Component, IAttackAction
{
    /// <summary>
    /// Selection starts from -1 and needs a strictly greater value, so a negative priority is never
    /// chosen and the earlier action wins a tie.
    /// </summary>
    public int _Priority;
    public bool _isExecuting;
    public bool _CanExecute;
    public EnemyController? EC;
    public Animator? anim;
    public Transform? Player;

    public int priority { get => _Priority; set => _Priority = value; }
    /// <summary>
    /// While true, EnemyAttackList skips re-selection, so the action stays current even after
    /// canExecute turns false.
    /// </summary>
    public bool isExecuting { get => _isExecuting; set => _isExecuting = value; }
    public bool canExecute { get => _CanExecute; set => _CanExecute = value; }

    public virtual bool IsWarning() => false;
    public abstract void OnEnter();
    public abstract void OnExit();
    public abstract void OnUpdate();
    public abstract void DetectUseCondition();

    protected override void Awake() => EC = GetComponent<EnemyController>();

    /// <summary>
    /// The animator is read here, not in Awake, because EnemyController fills it in its own Awake.
    /// </summary>
    protected override void Start()
    {
        anim = EC?.anim;
        Player = World.FindWithTag(GameTags.Player)?.Transform;
    }

    protected static bool IsPaused => TimeManager.ins is { isPaused: true };

    /// <summary>The player is seen and within attack range.</summary>
    protected bool PlayerSeenInRange() =>
        EC is { EF: { seePlayer: true }, EA: not null } && Player.Alive() &&
        Vector3.Distance(Transform.Position, Player!.Position) <= EC.EA!.attackRange;

    protected void FacePlayer()
    {
        if (EC is not null && Player.Alive()) EC.FaceToTarget(Player!.Position);
    }
}
