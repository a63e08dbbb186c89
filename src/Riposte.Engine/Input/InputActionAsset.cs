using System.Text;
using Riposte.Engine.Core;

namespace Riposte.Engine.Input;

/// <summary>
/// Action maps parsed from a JSON description, reading one world's <see cref="InputDevices"/>. Each asset owns its
/// bindings, so overrides made through one instance never show in another.
/// </summary>
public sealed class InputActionAsset : IDisposable
{
    internal readonly List<InputActionMap> maps = new();
    internal readonly List<InputControlScheme> schemes = new();
    readonly StringBuilder describe = new();

    internal InputActionAsset(string name) => Name = name;

    /// <summary>
    /// Parses a description ({"name", "maps": [{"name", "actions": [...], "bindings": [...]}], "controlSchemes"}).
    /// Reads <paramref name="devices"/>, or the current world's devices when null. Throws <see cref="FormatException"/>
    /// for malformed JSON or structure; an unknown control path only logs a warning (the binding never actuates).
    /// </summary>
    public static InputActionAsset FromJson(string json, InputDevices? devices = null)
    {
        InputActionAsset asset = InputActionJson.Parse(json);
        asset.Bind(devices ?? (World.HasCurrent ? World.Current.Input : null));
        return asset;
    }

    public string Name { get; }
    public IReadOnlyList<InputActionMap> ActionMaps => maps;
    public IReadOnlyList<InputControlScheme> ControlSchemes => schemes;

    /// <summary>The devices every read goes to; null reads as nothing pressed.</summary>
    public InputDevices? Devices { get; private set; }

    public bool IsDisposed { get; private set; }

    /// <summary>Reads another device set from now on; enabled actions count presses from its next sample.</summary>
    public void Bind(InputDevices? devices)
    {
        Devices = devices;
        if (devices is null) return;
        foreach (InputActionMap m in maps)
            foreach (InputAction a in m.actions) a.Rebased(devices);
    }

    /// <summary>True while any action is enabled.</summary>
    public bool Enabled
    {
        get
        {
            for (int i = 0; i < maps.Count; i++)
                if (maps[i].Enabled) return true;
            return false;
        }
    }

    /// <summary>Idempotent; safe to call every frame.</summary>
    public void Enable()
    {
        for (int i = 0; i < maps.Count; i++) maps[i].Enable();
    }

    public void Disable()
    {
        for (int i = 0; i < maps.Count; i++) maps[i].Disable();
    }

    /// <summary>"Map/Action" or "Action" (first map that has it); names are case-insensitive, ids work too.</summary>
    public InputAction? FindAction(string nameOrPath, bool throwIfNotFound = false)
    {
        ArgumentNullException.ThrowIfNull(nameOrPath);
        InputAction? found = null;
        int slash = nameOrPath.IndexOf('/');
        if (slash >= 0)
            found = FindActionMap(nameOrPath[..slash])?.FindAction(nameOrPath[(slash + 1)..]);
        else
            for (int i = 0; i < maps.Count && found is null; i++) found = maps[i].FindAction(nameOrPath);
        if (found is null && throwIfNotFound)
            throw new KeyNotFoundException($"Input action '{nameOrPath}' not found in '{Name}'.");
        return found;
    }

    public InputActionMap? FindActionMap(string nameOrId, bool throwIfNotFound = false)
    {
        ArgumentNullException.ThrowIfNull(nameOrId);
        for (int i = 0; i < maps.Count; i++)
            if (string.Equals(maps[i].Name, nameOrId, StringComparison.OrdinalIgnoreCase)) return maps[i];
        for (int i = 0; i < maps.Count; i++)
            if (maps[i].Id.Length > 0 && string.Equals(maps[i].Id, nameOrId, StringComparison.OrdinalIgnoreCase)) return maps[i];
        if (throwIfNotFound)
            throw new KeyNotFoundException($"Input action map '{nameOrId}' not found in '{Name}'.");
        return null;
    }

    public void RemoveAllBindingOverrides()
    {
        foreach (InputActionMap m in maps)
            foreach (InputAction a in m.actions) a.RemoveAllBindingOverrides();
    }

    /// <summary>One line per action with its live state ("Player/Fire: held", "Player/Move: (1.00, 0.00)", "off"), for debug readouts.</summary>
    public string DescribeValues()
    {
        describe.Clear();
        DescribeValues(describe);
        return describe.ToString();
    }

    /// <summary>Appends the same lines to <paramref name="into"/>, allocating nothing (for a readout refreshed often).</summary>
    public void DescribeValues(StringBuilder into)
    {
        bool first = true;
        foreach (InputActionMap m in maps)
            foreach (InputAction a in m.actions)
            {
                if (!first) into.Append('\n');
                first = false;
                a.Describe(into);
            }
    }

    /// <summary>Disables everything and lets go of the devices.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        Disable();
        Devices = null;
        IsDisposed = true;
    }

    public override string ToString() => Name;
}
