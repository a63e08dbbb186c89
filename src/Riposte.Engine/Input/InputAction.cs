using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Riposte.Engine.Core;

namespace Riposte.Engine.Input;

/// <summary>
/// A named action read straight from the bound devices whenever asked. Press and release flags belong to the frame whose
/// device sample shows them, and only count when the action was already enabled before that sample: a press made while
/// disabled never shows up after enabling, and a key held across <see cref="Enable"/> reads as held but not pressed.
/// Value reads are live (mouse delta +y up, scroll +y away from the user). A disabled action reads false and zero.
/// </summary>
public sealed class InputAction
{
    const float ButtonPressPoint = 0.5f;
    static readonly char[] InteractionEnd = { '(', ',', ';' };

    internal readonly List<InputBinding> bindings = new();
    long enabledAtSample;

    internal InputAction(InputActionMap map, string name, string id, InputActionType type, string expectedControlType,
        bool initialStateCheck, string interactions, string processors)
    {
        ActionMap = map;
        Name = name;
        Id = id;
        Type = type;
        ExpectedControlType = expectedControlType;
        InitialStateCheck = initialStateCheck;
        Interactions = interactions;
        Processors = processors;
        FullName = map.Name + "/" + name;
    }

    public string Name { get; }
    public string Id { get; }

    /// <summary>"Map/Action".</summary>
    public string FullName { get; }

    public InputActionType Type { get; }
    public string ExpectedControlType { get; }

    /// <summary>Kept from the description; value reads are live anyway, so it changes nothing here.</summary>
    public bool InitialStateCheck { get; }

    public string Interactions { get; }
    public string Processors { get; }
    public InputActionMap ActionMap { get; }
    public InputActionAsset Asset => ActionMap.Asset;

    /// <summary>This action's bindings in description order; a composite is followed by its parts.</summary>
    public IReadOnlyList<InputBinding> Bindings => bindings;

    public bool Enabled { get; private set; }

    /// <summary>Idempotent: enabling an enabled action changes nothing (no press is invented or lost).</summary>
    public void Enable()
    {
        if (Enabled) return;
        Enabled = true;
        enabledAtSample = Asset.Devices?.SampleCount ?? 0;
    }

    public void Disable() => Enabled = false;

    internal void Rebased(InputDevices devices)
    {
        if (Enabled) enabledAtSample = devices.SampleCount;
    }

    InputDevices? Live => Enabled ? Asset.Devices : null;

    // ---- button reads ----

    /// <summary>True in exactly one frame per press: the frame whose sample shows the control going down.</summary>
    public bool WasPressedThisFrame()
    {
        InputDevices? d = Live;
        if (d is null || enabledAtSample >= d.SampleCount) return false;
        ButtonState(d, out _, out bool wasHeld, out bool pressed, out _);
        return pressed && !wasHeld;
    }

    /// <summary>Any bound control is held (for value bindings: actuated at least halfway).</summary>
    public bool IsPressed()
    {
        InputDevices? d = Live;
        if (d is null) return false;
        ButtonState(d, out bool held, out _, out _, out _);
        return held;
    }

    /// <summary>True in the frame the last held control of the action goes up.</summary>
    public bool WasReleasedThisFrame()
    {
        InputDevices? d = Live;
        if (d is null || enabledAtSample >= d.SampleCount) return false;
        ButtonState(d, out bool held, out bool wasHeld, out bool pressed, out bool released);
        return released && !held && (wasHeld || pressed);
    }

    void ButtonState(InputDevices d, out bool held, out bool wasHeld, out bool pressed, out bool released)
    {
        held = wasHeld = pressed = released = false;
        bool skipParts = false;
        for (int i = 0; i < bindings.Count; i++)
        {
            InputBinding b = bindings[i];
            if (b.IsComposite) { skipParts = !b.IsResolved; continue; }
            if (b.IsPartOfComposite && skipParts) continue;
            InputControl c = b.Control;
            if (c.IsButton)
            {
                held |= c.Down(d);
                wasHeld |= c.WasDown(d);
                pressed |= c.Pressed(d);
                released |= c.Released(d);
            }
            else if (!c.IsNone && MathF.Abs(c.ReadFloat(d)) >= ButtonPressPoint)
            {
                // Motion and wheel have no "before": each actuated frame counts as a fresh press.
                held = true;
                pressed = true;
            }
        }
    }

    // ---- value reads ----

    /// <summary>float or Vector2. Several bindings: the most actuated one wins.</summary>
    public T ReadValue<T>() where T : struct
    {
        if (typeof(T) == typeof(Vector2))
        {
            Vector2 v = ReadVector2();
            return Unsafe.As<Vector2, T>(ref v);
        }
        if (typeof(T) == typeof(float))
        {
            float f = ReadFloat();
            return Unsafe.As<float, T>(ref f);
        }
        throw new InvalidOperationException($"Input action '{FullName}' reads float or Vector2, not {typeof(T).Name}.");
    }

    public Vector2 ReadVector2()
    {
        InputDevices? d = Live;
        if (d is null) return Vector2.Zero;
        Vector2 best = Vector2.Zero;
        float bestSq = 0f;
        for (int i = 0; i < bindings.Count; i++)
        {
            InputBinding b = bindings[i];
            Vector2 v;
            if (b.IsComposite) v = CompositeValue(i, d, out i);
            else if (b.IsPartOfComposite) continue;
            else v = b.Control.ReadVector(d);
            float sq = v.LengthSquared();
            if (sq > bestSq) { best = v; bestSq = sq; }
        }
        return best;
    }

    public float ReadFloat()
    {
        InputDevices? d = Live;
        if (d is null) return 0f;
        float best = 0f;
        for (int i = 0; i < bindings.Count; i++)
        {
            InputBinding b = bindings[i];
            float v;
            if (b.IsComposite)
            {
                bool axis = b.Composite == CompositeKind.Axis1D;
                Vector2 c = CompositeValue(i, d, out i);
                v = axis ? c.X : c.Length();
            }
            else if (b.IsPartOfComposite) continue;
            else v = b.Control.ReadFloat(d);
            if (MathF.Abs(v) > MathF.Abs(best)) best = v;
        }
        return best;
    }

    /// <summary>Composite at <paramref name="index"/>: 2D as (right − left, up − down), not normalised; 1D as (positive − negative, 0).</summary>
    Vector2 CompositeValue(int index, InputDevices d, out int lastPart)
    {
        InputBinding composite = bindings[index];
        float up = 0, down = 0, left = 0, right = 0, neg = 0, pos = 0;
        int j = index + 1;
        for (; j < bindings.Count && bindings[j].IsPartOfComposite; j++)
        {
            InputBinding p = bindings[j];
            float v = MathF.Abs(p.Control.ReadFloat(d));
            string n = p.Name;
            if (Is(n, "up")) up = MathF.Max(up, v);
            else if (Is(n, "down")) down = MathF.Max(down, v);
            else if (Is(n, "left")) left = MathF.Max(left, v);
            else if (Is(n, "right")) right = MathF.Max(right, v);
            else if (Is(n, "negative")) neg = MathF.Max(neg, v);
            else if (Is(n, "positive")) pos = MathF.Max(pos, v);
        }
        lastPart = j - 1;
        return composite.Composite switch
        {
            CompositeKind.Vector2D => new Vector2(right - left, up - down),
            CompositeKind.Axis1D => new Vector2(pos - neg, 0f),
            _ => Vector2.Zero,
        };
    }

    static bool Is(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    // ---- display and overrides ----

    /// <summary>"Space", "E", "Left Button", "Shift"; a 2D composite as "W/A/S/D". No prefix unless the binding has an interaction.</summary>
    public string GetBindingDisplayString(int bindingIndex)
    {
        if ((uint)bindingIndex >= (uint)bindings.Count)
        {
            Log.Warning($"Input action '{FullName}' has no binding {bindingIndex} (it has {bindings.Count}).");
            return "";
        }
        InputBinding b = bindings[bindingIndex];
        if (!b.IsComposite) return InteractionPrefix(b) + InputControlPath.ToDisplayString(b.EffectivePath);

        var parts = new List<InputBinding>();
        for (int j = bindingIndex + 1; j < bindings.Count && bindings[j].IsPartOfComposite; j++) parts.Add(bindings[j]);
        string[] order = b.Composite switch
        {
            CompositeKind.Vector2D => new[] { "up", "left", "down", "right" },
            CompositeKind.Axis1D => new[] { "negative", "positive" },
            _ => Array.Empty<string>(),
        };
        var sb = new StringBuilder();
        void Add(InputBinding p)
        {
            if (sb.Length > 0) sb.Append('/');
            sb.Append(InputControlPath.ToDisplayString(p.EffectivePath));
        }
        if (order.Length == 0) foreach (InputBinding p in parts) Add(p);
        foreach (string name in order)
            foreach (InputBinding p in parts)
                if (Is(p.Name, name)) Add(p);
        return sb.ToString();
    }

    /// <summary>Every top-level binding's display string, joined by " | ".</summary>
    public string GetBindingDisplayString()
    {
        var sb = new StringBuilder();
        for (int i = 0; i < bindings.Count; i++)
        {
            if (bindings[i].IsPartOfComposite) continue;
            if (sb.Length > 0) sb.Append(" | ");
            sb.Append(GetBindingDisplayString(i));
        }
        return sb.ToString();
    }

    string InteractionPrefix(InputBinding b)
    {
        string s = b.Interactions.Length > 0 ? b.Interactions : Interactions;
        if (s.Length == 0) return "";
        int end = s.IndexOfAny(InteractionEnd);
        string name = (end >= 0 ? s[..end] : s).Trim();
        bool release = s.Contains("behavior=1", StringComparison.OrdinalIgnoreCase);
        bool both = s.Contains("behavior=2", StringComparison.OrdinalIgnoreCase);
        return name.ToLowerInvariant() switch
        {
            "hold" => "Hold ",
            "tap" => "Tap ",
            "slowtap" => "Long Tap ",
            "multitap" => "Double Tap ",
            "press" => both ? "Press and Release " : release ? "Release " : "Press ",
            _ => "",
        };
    }

    /// <summary>Replaces the path of one binding in this asset instance; an empty path turns the binding off.</summary>
    public void ApplyBindingOverride(int bindingIndex, string path)
    {
        CheckIndex(bindingIndex);
        ArgumentNullException.ThrowIfNull(path);
        bindings[bindingIndex].SetOverride(path);
    }

    public void RemoveBindingOverride(int bindingIndex)
    {
        CheckIndex(bindingIndex);
        if (bindings[bindingIndex].HasOverride) bindings[bindingIndex].SetOverride(null);
    }

    public void RemoveAllBindingOverrides()
    {
        for (int i = 0; i < bindings.Count; i++)
            if (bindings[i].HasOverride) bindings[i].SetOverride(null);
    }

    void CheckIndex(int bindingIndex)
    {
        if ((uint)bindingIndex >= (uint)bindings.Count)
            throw new ArgumentOutOfRangeException(nameof(bindingIndex), $"Input action '{FullName}' has {bindings.Count} bindings, not an index {bindingIndex}.");
    }

    /// <summary>A wait for the next key or button that becomes binding <paramref name="bindingIndex"/> (−1: the first non-composite one). Call Start on it.</summary>
    public RebindingOperation PerformInteractiveRebinding(int bindingIndex = -1)
    {
        if (bindingIndex < 0)
        {
            for (int i = 0; i < bindings.Count; i++)
                if (!bindings[i].IsComposite) { bindingIndex = i; break; }
            if (bindingIndex < 0) throw new InvalidOperationException($"Input action '{FullName}' has no binding to rebind.");
        }
        CheckIndex(bindingIndex);
        return new RebindingOperation(this, bindingIndex);
    }

    internal void Describe(StringBuilder sb)
    {
        sb.Append(FullName).Append(": ");
        if (!Enabled) { sb.Append("off"); return; }
        if (Type == InputActionType.Button)
        {
            sb.Append(WasPressedThisFrame() ? "pressed" : WasReleasedThisFrame() ? "released" : IsPressed() ? "held" : "up");
            return;
        }
        Vector2 v = ReadVector2();
        sb.Append(CultureInfo.InvariantCulture, $"({v.X:F2}, {v.Y:F2})");
    }

    public override string ToString() => FullName;
}
