namespace Riposte.Engine.Animation;

/// <summary>
/// A move from one state (or from any state) to another when every condition holds and, with an exit time, once the
/// state's normalised time reaches it. The cross-fade lasts <see cref="Duration"/> seconds.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(AnimatorState? from, AnimatorState to, AnimatorCondition[] conditions, bool hasExitTime,
        float exitTime, float duration, float offset, bool canTransitionToSelf)
    {
        From = from;
        To = to;
        this.conditions = conditions;
        HasExitTime = hasExitTime;
        ExitTime = exitTime;
        Duration = duration;
        Offset = offset;
        CanTransitionToSelf = canTransitionToSelf;
    }

    internal readonly AnimatorCondition[] conditions;

    /// <summary>Null for a transition from any state.</summary>
    public AnimatorState? From { get; }
    public AnimatorState To { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;
    public bool HasExitTime { get; }

    /// <summary>Normalised time of the source state; in a looping state it is reached once per loop.</summary>
    public float ExitTime { get; }

    /// <summary>Cross-fade length in seconds; 0 switches at once.</summary>
    public float Duration { get; }

    /// <summary>Normalised time the target state starts at.</summary>
    public float Offset { get; }

    /// <summary>For any-state transitions: whether it may restart the state it leads to while that state plays.</summary>
    public bool CanTransitionToSelf { get; }

    public override string ToString() => $"{From?.Name ?? "Any State"} -> {To.Name}";
}
