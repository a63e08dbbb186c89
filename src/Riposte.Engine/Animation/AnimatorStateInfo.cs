namespace Riposte.Engine.Animation;

/// <summary>
/// What a layer plays now. <see cref="NormalizedTime"/> is 1 after one full play and keeps growing (past 1 for a loop
/// in its second round, or for a finished one-shot); replaying the state from 0 sets it back. The default value means
/// "nothing" (no controller, empty layer): every test on it is false.
/// </summary>
public readonly struct AnimatorStateInfo
{
    readonly AnimatorState? state;
    readonly float normalizedTime;
    readonly float speedScale;

    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime, float speedScale)
    {
        this.state = state;
        this.normalizedTime = normalizedTime;
        this.speedScale = speedScale;
    }

    public bool IsValid => state is not null;
    public AnimatorState? State => state;
    public string Name => state?.Name ?? "";
    public string Tag => state?.Tag ?? "";
    public int ShortNameHash => state?.ShortNameHash ?? 0;
    public int FullPathHash => state?.FullPathHash ?? 0;
    public int TagHash => state?.TagHash ?? 0;
    public float NormalizedTime => normalizedTime;
    public bool Loop => state?.Loop ?? false;

    /// <summary>Seconds one play takes at the state's speed (its speed parameter included).</summary>
    public float Length => state is null ? 0f : speedScale != 0f ? state.Length / MathF.Abs(speedScale) : state.Length;

    /// <summary>The state's speed times its speed parameter.</summary>
    public float Speed => speedScale;

    /// <summary>Matches the short name or the "Layer.Name" path.</summary>
    public bool IsName(string name) => state is not null && name is not null && (name == state.Name || name == state.FullPath);

    public bool IsTag(string tag) => state is not null && tag is not null && tag == state.Tag;

    public override string ToString() => state is null ? "(none)" : $"{state.FullPath} @ {normalizedTime:0.###}";
}
