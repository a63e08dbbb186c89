using Riposte.Engine.Core;

namespace Riposte.Engine.Input;

internal enum CompositeKind : byte { None, Vector2D, Axis1D, Unknown }

/// <summary>
/// One binding of an action: a control path, or a composite ("2DVector") whose parts follow it in the action's list.
/// An override replaces the path for this asset instance only.
/// </summary>
public sealed class InputBinding
{
    internal InputControl Control;
    internal CompositeKind Composite;

    internal InputBinding(string name, string id, string path, string action, string groups, string interactions,
        string processors, bool isComposite, bool isPartOfComposite)
    {
        Name = name;
        Id = id;
        Path = path;
        ActionName = action;
        Groups = groups;
        Interactions = interactions;
        Processors = processors;
        IsComposite = isComposite;
        IsPartOfComposite = isPartOfComposite;
    }

    /// <summary>The composite's name ("2D Vector") or the part's name ("up"); empty for plain bindings.</summary>
    public string Name { get; }
    public string Id { get; }

    /// <summary>The path from the description (for a composite, its type: "2DVector").</summary>
    public string Path { get; }

    /// <summary>The path set by <see cref="InputAction.ApplyBindingOverride"/>, or null. An empty override turns the binding off.</summary>
    public string? OverridePath { get; private set; }

    public string EffectivePath => OverridePath ?? Path;
    public bool HasOverride => OverridePath is not null;

    /// <summary>The "action" field as written in the description.</summary>
    public string ActionName { get; }
    public string Groups { get; }
    public string Interactions { get; }
    public string Processors { get; }
    public bool IsComposite { get; }
    public bool IsPartOfComposite { get; }

    public InputAction Action { get; internal set; } = null!;

    /// <summary>False for a path no device has; such a binding never actuates.</summary>
    public bool IsResolved => IsComposite ? Composite is not (CompositeKind.None or CompositeKind.Unknown) : !Control.IsNone;

    internal void SetOverride(string? path)
    {
        OverridePath = path;
        Resolve();
    }

    internal void Resolve()
    {
        string path = EffectivePath;
        if (IsComposite)
        {
            Composite = CompositeOf(path);
            if (Composite == CompositeKind.Unknown)
                Log.Warning($"Input composite '{path}' of action '{Action.FullName}' is not known; the binding will never actuate.");
            return;
        }
        Control = InputControlPath.Resolve(path);
        if (Control.IsNone && path.Length > 0)
            Log.Warning($"Input binding path '{path}' of action '{Action.FullName}' is not a known control; the binding will never actuate.");
    }

    static CompositeKind CompositeOf(string path)
    {
        int paren = path.IndexOf('(');
        string type = (paren >= 0 ? path[..paren] : path).Trim();
        if (type.Equals("2DVector", StringComparison.OrdinalIgnoreCase) || type.Equals("Dpad", StringComparison.OrdinalIgnoreCase))
            return CompositeKind.Vector2D;
        if (type.Equals("1DAxis", StringComparison.OrdinalIgnoreCase) || type.Equals("Axis", StringComparison.OrdinalIgnoreCase))
            return CompositeKind.Axis1D;
        return CompositeKind.Unknown;
    }

    public override string ToString() => IsComposite ? $"{Name} ({EffectivePath})" : IsPartOfComposite ? $"{Name}: {EffectivePath}" : EffectivePath;
}
