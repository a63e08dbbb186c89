using System.Numerics;
using System.Runtime.CompilerServices;
using Riposte.Engine.Core;

namespace Riposte.Engine.Input;

/// <summary>
/// The touch slots of a world's devices in slot order (a touch keeps its slot until it has ended; an ended or canceled
/// touch shows for the one frame it ends in). Positions for the game are bottom-left origin, +y up; see <see cref="TouchState"/>.
/// </summary>
public sealed class Touchscreen
{
    static readonly ConditionalWeakTable<InputDevices, Touchscreen> Views = new();

    Touchscreen(InputDevices devices) => Devices = devices;

    /// <summary>The view over <paramref name="devices"/>, made once and reused.</summary>
    public static Touchscreen For(InputDevices devices) => Views.GetValue(devices, static d => new Touchscreen(d));

    /// <summary>The current world's touchscreen, or null when it has none (no touch hardware, no emulation, no touch seen yet).</summary>
    public static Touchscreen? Current
    {
        get
        {
            if (!World.HasCurrent) return null;
            Touchscreen t = For(World.Current.Input);
            return t.Present ? t : null;
        }
    }

    public InputDevices Devices { get; }

    public bool Present => Devices.TouchscreenPresent || Devices.EmulateTouchFromMouse;

    public int TouchCount => Devices.Touches.Count;

    public TouchState this[int slot] => GetTouch(slot);

    public TouchState GetTouch(int slot)
    {
        Touch t = Devices.Touches[slot];
        float h = Devices.ScreenSize.Y;
        return new TouchState(t.Id, t.Phase, new Vector2(t.Position.X, h - t.Position.Y), new Vector2(t.Delta.X, -t.Delta.Y),
            t.Position, t.Delta);
    }

    /// <summary>The slot holding the touch with this id (in progress or ending this frame), or −1.</summary>
    public int SlotOf(int touchId)
    {
        IReadOnlyList<Touch> touches = Devices.Touches;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].Id == touchId) return i;
        return -1;
    }
}
