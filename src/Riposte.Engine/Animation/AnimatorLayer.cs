namespace Riposte.Engine.Animation;

/// <summary>One state machine of a controller. Layer 0 is "Base Layer".</summary>
public sealed class AnimatorLayer
{
    internal readonly List<AnimatorState> states = new();
    internal readonly List<AnimatorTransition> anyState = new();
    internal readonly Dictionary<string, AnimatorState> byName = new();
    internal readonly Dictionary<int, AnimatorState> byHash = new();

    internal AnimatorLayer(string name, int index, float weight)
    {
        Name = name;
        Index = index;
        DefaultWeight = weight;
    }

    public string Name { get; }
    public int Index { get; }

    /// <summary>How strongly this layer's pose covers the layers below (0..1).</summary>
    public float DefaultWeight { get; }

    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>Transitions tried from whatever state plays, before the state's own.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyState;

    /// <summary>The state the layer starts in (the first one defined unless set); null for an empty layer.</summary>
    public AnimatorState? DefaultState { get; internal set; }

    /// <summary>By short name or by "Layer.Name".</summary>
    public AnimatorState? FindState(string name)
    {
        if (name is null) return null;
        if (byName.TryGetValue(name, out AnimatorState? s)) return s;
        if (name.Length > Name.Length + 1 && name.StartsWith(Name, StringComparison.Ordinal) && name[Name.Length] == '.')
            return byName.GetValueOrDefault(name[(Name.Length + 1)..]);
        return null;
    }

    /// <summary>By short-name or full-path hash.</summary>
    public AnimatorState? FindState(int hash) => byHash.GetValueOrDefault(hash);

    public override string ToString() => Name;
}
