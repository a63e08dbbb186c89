namespace Riposte.Engine.Animation;

/// <summary>
/// What a layer shows, for posing procedural models: the state and its time, and during a cross-fade the state it
/// fades to with the blend weight (0 = all current, 1 = all next).
/// </summary>
public readonly record struct AnimatorPose(AnimatorState? State, float NormalizedTime, AnimatorState? NextState,
    float NextNormalizedTime, float BlendWeight)
{
    public string StateName => State?.Name ?? "";
    public string NextStateName => NextState?.Name ?? "";
    public bool InTransition => NextState is not null;

    /// <summary>Time within one play (0..1): wrapped for loops, held at the end for one-shots.</summary>
    public static float PlayFraction(AnimatorState? state, float normalizedTime)
    {
        if (state is null || !float.IsFinite(normalizedTime)) return 0f;
        if (!state.Loop) return Math.Clamp(normalizedTime, 0f, 1f);
        float f = normalizedTime - MathF.Floor(normalizedTime);
        return f;
    }
}
