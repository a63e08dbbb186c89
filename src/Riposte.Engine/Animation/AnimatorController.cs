namespace Riposte.Engine.Animation;

/// <summary>
/// A shared animation asset: parameters and layers of named states with transitions. Build one in content code with
/// <see cref="Create"/>; many animators may play the same controller.
/// </summary>
public sealed class AnimatorController
{
    readonly AnimatorLayer[] layers;
    readonly AnimatorParameter[] parameters;
    readonly string[] parameterNames;
    readonly Dictionary<string, int> parameterIndex;
    readonly HashSet<(int, string)> warned = new();

    internal AnimatorController(string name, AnimatorLayer[] layers, AnimatorParameter[] parameters)
    {
        Name = name;
        this.layers = layers;
        this.parameters = parameters;
        parameterNames = new string[parameters.Length];
        parameterIndex = new Dictionary<string, int>(parameters.Length);
        for (int i = 0; i < parameters.Length; i++)
        {
            parameterNames[i] = parameters[i].Name;
            parameterIndex[parameters[i].Name] = i;
        }
    }

    public static AnimatorControllerBuilder Create(string name) => new(name);

    public string Name { get; }
    public IReadOnlyList<AnimatorLayer> Layers => layers;
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<string> ParameterNames => parameterNames;

    public AnimatorParameter? FindParameter(string name) =>
        name is not null && parameterIndex.TryGetValue(name, out int i) ? parameters[i] : null;

    internal int ParameterIndexOf(string name) => name is not null && parameterIndex.TryGetValue(name, out int i) ? i : -1;

    public bool HasParameter(string name) => ParameterIndexOf(name) >= 0;

    /// <summary>First state of that name (or "Layer.Name") in any layer, lowest layer first.</summary>
    public AnimatorState? FindState(string name)
    {
        foreach (AnimatorLayer l in layers)
        {
            AnimatorState? s = l.FindState(name);
            if (s is not null) return s;
        }
        return null;
    }

    /// <summary>True the first time a (kind, name) pair is seen, so a bad name in a per-frame call is reported once.</summary>
    internal bool FirstWarning(int kind, string name)
    {
        lock (warned) return warned.Add((kind, name ?? ""));
    }

    public override string ToString() => Name;
}
