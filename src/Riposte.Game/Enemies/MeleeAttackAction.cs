using Riposte.Engine.Core;

namespace Riposte.Game.Enemies;

/// <summary>A placeholder close attack: it does nothing, and is chosen only when a designer ticks <see cref="_CanExecute"/>.</summary>
public sealed class MeleeAttackAction : Component, IAttackAction
{
    public int _Priority = 1;
    public bool _isExecuting;
    public bool _CanExecute;

    public int priority { get => _Priority; set => _Priority = value; }
    public bool isExecuting { get => _isExecuting; set => _isExecuting = value; }
    public bool canExecute { get => _CanExecute; set => _CanExecute = value; }

    public bool IsWarning() => false;
    public void OnEnter() { }
    public void OnExit() { }
    public void OnUpdate() { }
    public void DetectUseCondition() { }
}
