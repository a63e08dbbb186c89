using System.Runtime.CompilerServices;
using Riposte.Engine.Core;

namespace Riposte.Engine.Input;

/// <summary>Direct key reads for code outside the action maps (mode switches, debug keys).</summary>
public sealed class Keyboard
{
    static readonly ConditionalWeakTable<InputDevices, Keyboard> Views = new();

    Keyboard(InputDevices devices) => Devices = devices;

    public static Keyboard For(InputDevices devices) => Views.GetValue(devices, static d => new Keyboard(d));

    /// <summary>The current world's keyboard, or null when none is present (<see cref="InputDevices.KeyboardPresent"/>).</summary>
    public static Keyboard? Current
    {
        get
        {
            if (!World.HasCurrent) return null;
            InputDevices d = World.Current.Input;
            return d.KeyboardPresent ? For(d) : null;
        }
    }

    public InputDevices Devices { get; }

    public bool IsKeyPressedThisFrame(Key key) => Devices.IsKeyPressed(key);
    public bool IsKeyHeld(Key key) => Devices.IsKeyDown(key);
    public bool IsKeyReleasedThisFrame(Key key) => Devices.IsKeyReleased(key);
}
