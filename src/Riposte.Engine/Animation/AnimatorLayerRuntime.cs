namespace Riposte.Engine.Animation;

/// <summary>Per-animator playing state of one layer.</summary>
internal sealed class AnimatorLayerRuntime
{
    public AnimatorState? Current;
    public double Time;
    /// <summary>Just entered: an event exactly at the start time still fires on the first step.</summary>
    public bool CurrentFresh;

    public AnimatorState? Next;
    public double NextTime;
    public bool NextFresh;
    public float FadeElapsed;
    public float FadeDuration;

    public float Weight = 1f;

    /// <summary>Bumped on every state change, so a step can tell that a callback moved the layer.</summary>
    public int Generation;

    public void Enter(AnimatorState? state, double time)
    {
        Current = state;
        Time = time;
        CurrentFresh = true;
        Next = null;
        FadeElapsed = 0f;
        FadeDuration = 0f;
        Generation++;
    }

    public void BeginFade(AnimatorState state, double time, float duration)
    {
        Next = state;
        NextTime = time;
        NextFresh = true;
        FadeElapsed = 0f;
        FadeDuration = duration;
        Generation++;
    }

    public void FinishFade()
    {
        Current = Next;
        Time = NextTime;
        CurrentFresh = NextFresh;
        Next = null;
        FadeElapsed = 0f;
        FadeDuration = 0f;
        Generation++;
    }

    public float BlendWeight => Next is null ? 0f : FadeDuration <= 0f ? 1f : Math.Clamp(FadeElapsed / FadeDuration, 0f, 1f);
}
