namespace Riposte.Engine.Input;

/// <summary>A named group of actions enabled and disabled together.</summary>
public sealed class InputActionMap
{
    internal readonly List<InputAction> actions = new();
    internal readonly List<InputBinding> bindings = new();

    internal InputActionMap(InputActionAsset asset, string name, string id)
    {
        Asset = asset;
        Name = name;
        Id = id;
    }

    public string Name { get; }
    public string Id { get; }
    public InputActionAsset Asset { get; }

    /// <summary>Actions in description order.</summary>
    public IReadOnlyList<InputAction> Actions => actions;

    /// <summary>Every binding of the map in description order.</summary>
    public IReadOnlyList<InputBinding> Bindings => bindings;

    /// <summary>True while any of its actions is enabled.</summary>
    public bool Enabled
    {
        get
        {
            for (int i = 0; i < actions.Count; i++)
                if (actions[i].Enabled) return true;
            return false;
        }
    }

    /// <summary>Idempotent; see <see cref="InputAction.Enable"/>.</summary>
    public void Enable()
    {
        for (int i = 0; i < actions.Count; i++) actions[i].Enable();
    }

    public void Disable()
    {
        for (int i = 0; i < actions.Count; i++) actions[i].Disable();
    }

    /// <summary>By name (case-insensitive) or id.</summary>
    public InputAction? FindAction(string nameOrId, bool throwIfNotFound = false)
    {
        for (int i = 0; i < actions.Count; i++)
            if (string.Equals(actions[i].Name, nameOrId, StringComparison.OrdinalIgnoreCase)) return actions[i];
        for (int i = 0; i < actions.Count; i++)
            if (actions[i].Id.Length > 0 && string.Equals(actions[i].Id, nameOrId, StringComparison.OrdinalIgnoreCase)) return actions[i];
        if (throwIfNotFound)
            throw new KeyNotFoundException($"Input action '{nameOrId}' not found in map '{Name}' of '{Asset.Name}'.");
        return null;
    }

    public override string ToString() => Name;
}
