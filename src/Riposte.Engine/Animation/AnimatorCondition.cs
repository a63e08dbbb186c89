/*
 * Holds one comparison of a controller parameter with a threshold. The parameter name is kept for
 * display, while the test itself uses an index resolved when the controller is built. Parameters
 * of each type are read from one float array, so bools and triggers count as set when their value
 * is not 0.
 */
namespace Riposte.Engine.Animation;

/// <summary>One test of a transition on a parameter. An unknown parameter makes it never pass.</summary>
public sealed class AnimatorCondition
{
    internal AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold, int parameterIndex, bool isTrigger)
    {
        Parameter = parameter;
        Mode = mode;
        Threshold = threshold;
        ParameterIndex = parameterIndex;
        IsTrigger = isTrigger;
    }

    public string Parameter { get; }
    public AnimatorConditionMode Mode { get; }
    public float Threshold { get; }

    internal int ParameterIndex { get; }
    internal bool IsTrigger { get; }

    internal bool Passes(float[] values)
    {
        // The index is -1 when the builder did not find the name. Returning false here makes IfNot
        // fail too, instead of passing as if the value were 0.
        if (ParameterIndex < 0 || ParameterIndex >= values.Length) return false;
        float v = values[ParameterIndex];
        return Mode switch
        {
            AnimatorConditionMode.If => v != 0f,
            AnimatorConditionMode.IfNot => v == 0f,
            AnimatorConditionMode.Greater => v > Threshold,
            AnimatorConditionMode.Less => v < Threshold,
            AnimatorConditionMode.Equal => v == Threshold,
            AnimatorConditionMode.NotEqual => v != Threshold,
            _ => false,
        };
    }

    public override string ToString() => Mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot
        ? $"{Mode} {Parameter}"
        : $"{Parameter} {Mode} {Threshold}";
}
