namespace Riposte.Engine.Animation;

/// <summary>A named value of a controller that transitions test. Defaults are what every animator starts with.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultValue, int index)
    {
        Name = name;
        Type = type;
        DefaultValue = defaultValue;
        Index = index;
    }

    public string Name { get; }
    public AnimatorParameterType Type { get; }

    /// <summary>The default as a number: the float, the integer, or 1/0 for bools and triggers.</summary>
    public float DefaultValue { get; }

    public float DefaultFloat => DefaultValue;
    public int DefaultInt => (int)DefaultValue;
    public bool DefaultBool => DefaultValue != 0f;

    public int Index { get; }

    public override string ToString() => $"{Name} ({Type})";
}
