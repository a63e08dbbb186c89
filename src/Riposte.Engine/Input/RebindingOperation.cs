using System.Numerics;
using Riposte.Engine.Core;

namespace Riposte.Engine.Input;

/// <summary>
/// Waits for the next key or mouse button (value actions also take mouse motion and the wheel) and makes it the
/// target binding's override. The wait is checked at the end of every device sample (step 1 of the frame), so nobody
/// has to tick it; callbacks run there, on the main thread. Time-outs are the caller's: call <see cref="Cancel"/>.
/// </summary>
public sealed class RebindingOperation : IDisposable
{
    readonly List<InputControl> excluded = new();
    readonly List<string> excludedDevices = new();
    readonly List<InputControl> cancelers = new();
    readonly Action<InputDevices> tick;
    InputDevices? devices;
    Action<RebindingOperation>? onComplete, onCancel;
    float waitForAnother;
    float magnitudeThreshold = 0.2f;
    InputControl candidate;
    double matchTime;
    Vector2 lastPointer;

    internal RebindingOperation(InputAction action, int bindingIndex)
    {
        Action = action;
        BindingIndex = bindingIndex;
        tick = Tick;
    }

    public InputAction Action { get; }

    /// <summary>The binding that receives the override.</summary>
    public int BindingIndex { get; private set; }

    /// <summary>True while waiting (from <see cref="Start"/> until it completes, is canceled or disposed).</summary>
    public bool Started { get; private set; }
    public bool Completed { get; private set; }
    public bool Canceled { get; private set; }
    public bool IsDisposed { get; private set; }

    /// <summary>The path of the control that matched ("&lt;Keyboard&gt;/k"), once one has.</summary>
    public string? SelectedPath { get; private set; }

    public RebindingOperation WithTargetBinding(int bindingIndex)
    {
        if ((uint)bindingIndex >= (uint)Action.Bindings.Count)
            throw new ArgumentOutOfRangeException(nameof(bindingIndex), $"Input action '{Action.FullName}' has {Action.Bindings.Count} bindings.");
        BindingIndex = bindingIndex;
        return this;
    }

    /// <summary>Pressing this control cancels instead of binding ("&lt;Keyboard&gt;/escape").</summary>
    public RebindingOperation WithCancelingThrough(string path)
    {
        InputControl c = InputControlPath.Resolve(path);
        if (!c.IsNone) cancelers.Add(c);
        else Log.Warning($"Rebinding of '{Action.FullName}': cancel control '{path}' is not a known control; ignored.");
        return this;
    }

    /// <summary>Never binds this control ("&lt;Mouse&gt;/delta", "&lt;Mouse&gt;/position"); a bare device path ("&lt;Mouse&gt;") excludes the whole device.</summary>
    public RebindingOperation WithControlsExcluding(string path)
    {
        InputControl c = InputControlPath.Resolve(path);
        if (!c.IsNone) excluded.Add(c);
        else if (InputControlPath.BareDevice(path) is { } device) excludedDevices.Add(device);
        else Log.Warning($"Rebinding of '{Action.FullName}': excluded control '{path}' is not a known control; ignored.");
        return this;
    }

    /// <summary>After a match, wait this many real seconds before completing (Escape in that time still cancels).</summary>
    public RebindingOperation OnMatchWaitForAnother(float seconds)
    {
        waitForAnother = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>How far mouse motion must go (pixels) to count as a match.</summary>
    public RebindingOperation WithMagnitudeHavingToBeGreaterThan(float magnitude)
    {
        magnitudeThreshold = magnitude;
        return this;
    }

    /// <summary>Runs after the override is applied.</summary>
    public RebindingOperation OnComplete(Action<RebindingOperation> callback)
    {
        onComplete = callback;
        return this;
    }

    public RebindingOperation OnCancel(Action<RebindingOperation> callback)
    {
        onCancel = callback;
        return this;
    }

    /// <summary>Begins waiting; controls already held do not count, only presses from the next sample on.</summary>
    public RebindingOperation Start()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (Started) return this;
        if (Completed || Canceled) throw new InvalidOperationException("A rebinding operation runs once; make a new one.");
        devices = Action.Asset.Devices ?? throw new InvalidOperationException($"Input asset '{Action.Asset.Name}' is not bound to devices.");
        Started = true;
        candidate = InputControl.None;
        SelectedPath = null;
        lastPointer = devices.MousePosition;
        devices.Sampled += tick;
        return this;
    }

    /// <summary>Stops a running wait and runs the cancel callback; does nothing when not waiting.</summary>
    public void Cancel()
    {
        if (!Started) return;
        Stop();
        Canceled = true;
        onCancel?.Invoke(this);
    }

    /// <summary>Stops without callbacks.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        if (Started) Stop();
        IsDisposed = true;
    }

    void Stop()
    {
        Started = false;
        if (devices is not null) devices.Sampled -= tick;
        devices = null;
    }

    void Tick(InputDevices d)
    {
        if (!Started) return;
        for (int i = 0; i < cancelers.Count; i++)
            if (cancelers[i].Pressed(d)) { Cancel(); return; }

        if (candidate.IsNone)
        {
            candidate = FindCandidate(d);
            lastPointer = d.MousePosition;
            if (candidate.IsNone) return;
            SelectedPath = PathOf(candidate);
            matchTime = d.LastSampleTime;
        }
        // Frame times are float sums, so a wait of exactly N frames may land a hair short.
        if (d.LastSampleTime - matchTime + 1e-6 < waitForAnother) return;
        Complete();
    }

    void Complete()
    {
        Stop();
        Action.ApplyBindingOverride(BindingIndex, SelectedPath!);
        Completed = true;
        onComplete?.Invoke(this);
    }

    InputControl FindCandidate(InputDevices d)
    {
        InputBinding target = Action.Bindings[BindingIndex];
        bool buttonsOnly = target.IsPartOfComposite || Action.Type == InputActionType.Button;
        bool vectorsOnly = !buttonsOnly && string.Equals(Action.ExpectedControlType, "Vector2", StringComparison.OrdinalIgnoreCase);

        if (!vectorsOnly)
        {
            for (int b = 0; b <= (int)MouseButton.Back; b++)
            {
                var c = new InputControl(ControlKind.MouseButton, b);
                if (d.IsButtonPressed((MouseButton)b) && Allowed(c)) return c;
            }
            Key[] keys = InputControlPath.AllKeys;
            for (int i = 0; i < keys.Length; i++)
            {
                var c = new InputControl(ControlKind.Key, (int)keys[i]);
                if (d.IsKeyPressed(keys[i]) && Allowed(c)) return c;
            }
        }
        if (buttonsOnly) return InputControl.None;

        var delta = new InputControl(ControlKind.Delta);
        if (d.MouseDelta.Length() > magnitudeThreshold && Allowed(delta)) return delta;
        var scroll = new InputControl(ControlKind.Scroll);
        if (d.Wheel != Vector2.Zero && Allowed(scroll)) return scroll;
        var position = new InputControl(ControlKind.Position);
        if (Vector2.Distance(d.MousePosition, lastPointer) > magnitudeThreshold && Allowed(position)) return position;
        return InputControl.None;
    }

    bool Allowed(InputControl c)
    {
        for (int i = 0; i < excluded.Count; i++)
            if (excluded[i].Covers(c)) return false;
        string device = c.IsMouse ? "Mouse" : "Keyboard";
        for (int i = 0; i < excludedDevices.Count; i++)
        {
            string x = excludedDevices[i];
            if (string.Equals(x, device, StringComparison.OrdinalIgnoreCase)) return false;
            if (c.IsMouse && string.Equals(x, "Pointer", StringComparison.OrdinalIgnoreCase)) return false;
        }
        return true;
    }

    static string PathOf(InputControl c) => c.Kind switch
    {
        ControlKind.Key => InputControlPath.ForKey((Key)c.A) ?? "",
        ControlKind.MouseButton => InputControlPath.ForButton((MouseButton)c.A) ?? "",
        ControlKind.Delta => "<Mouse>/delta",
        ControlKind.Scroll => "<Mouse>/scroll",
        ControlKind.Position => "<Mouse>/position",
        _ => "",
    };
}
