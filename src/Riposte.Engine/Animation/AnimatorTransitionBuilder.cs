namespace Riposte.Engine.Animation;

/// <summary>Conditions and timing of one transition while a controller is built.</summary>
public sealed class AnimatorTransitionBuilder
{
    internal readonly List<(string parameter, AnimatorConditionMode mode, float threshold)> conditions = new();
    internal bool hasExitTime;
    internal float exitTime;
    internal float duration;
    internal float offset;
    internal bool toSelf;

    internal AnimatorTransitionBuilder() { }

    /// <summary>The bool is true or the trigger is set (and is used up when the transition fires).</summary>
    public AnimatorTransitionBuilder If(string parameter) => Condition(parameter, AnimatorConditionMode.If, 0f);
    public AnimatorTransitionBuilder IfNot(string parameter) => Condition(parameter, AnimatorConditionMode.IfNot, 0f);
    public AnimatorTransitionBuilder Greater(string parameter, float value) => Condition(parameter, AnimatorConditionMode.Greater, value);
    public AnimatorTransitionBuilder Less(string parameter, float value) => Condition(parameter, AnimatorConditionMode.Less, value);
    public AnimatorTransitionBuilder EqualTo(string parameter, float value) => Condition(parameter, AnimatorConditionMode.Equal, value);
    public AnimatorTransitionBuilder NotEqualTo(string parameter, float value) => Condition(parameter, AnimatorConditionMode.NotEqual, value);

    public AnimatorTransitionBuilder Condition(string parameter, AnimatorConditionMode mode, float threshold)
    {
        conditions.Add((parameter ?? "", mode, threshold));
        return this;
    }

    /// <summary>Waits until the source state's normalised time reaches <paramref name="fraction"/> (each loop, for looping states).</summary>
    public AnimatorTransitionBuilder ExitTime(float fraction)
    {
        hasExitTime = true;
        exitTime = fraction;
        return this;
    }

    /// <summary>Cross-fade length in seconds.</summary>
    public AnimatorTransitionBuilder Duration(float seconds) { duration = seconds; return this; }

    /// <summary>Normalised time the target state starts at.</summary>
    public AnimatorTransitionBuilder Offset(float normalizedTime) { offset = normalizedTime; return this; }

    /// <summary>For any-state transitions: allow restarting the target while it already plays.</summary>
    public AnimatorTransitionBuilder ToSelf(bool allow = true) { toSelf = allow; return this; }
}
