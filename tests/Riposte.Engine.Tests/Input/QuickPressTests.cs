/*
 * Checks how a World's input reports a press and its release when both are queued before the same
 * step, for a key, a mouse button and a touch. Each theory takes its down and up events from
 * Devices, hands them to Frame, which queues them and steps the world once, and compares the
 * triple from Read with the expected one. The answers belong to the frame just stepped, so Read
 * has to come after one Frame call and before the next.
 */
using Riposte.Engine.Core;
using Riposte.Engine.Input;

namespace Riposte.Engine.Tests.Input;

/// <summary>A press and release the device delivers inside one frame: pressed (and down) that frame, released the next.</summary>
public sealed class QuickPressTests : IDisposable
{
    readonly World world = new();
    public void Dispose() => world.Dispose();

    void Frame(params InputEvent[] events)
    {
        foreach (InputEvent e in events) world.Input.Enqueue(e);
        world.Step(1f / 60f);
    }

    public static TheoryData<string, InputEvent, InputEvent> Devices => new()
    {
        { "key", InputEvent.KeyDown(Key.Escape), InputEvent.KeyUp(Key.Escape) },
        { "button", InputEvent.MouseDown(MouseButton.Left), InputEvent.MouseUp(MouseButton.Left) },
        { "touch", InputEvent.TouchDown(2, 50, 60), InputEvent.TouchUp(2) },
    };

    // (pressed, down, released) as the game reads them
    (bool, bool, bool) Read(string device)
    {
        InputDevices d = world.Input;
        // Touches have no query for being down, so a touch that has just Began or is Stationary
        // counts as down; Moved is left out because no test here moves a touch.
        return device switch
        {
            "key" => (d.IsKeyPressed(Key.Escape), d.IsKeyDown(Key.Escape), d.IsKeyReleased(Key.Escape)),
            "button" => (d.IsButtonPressed(MouseButton.Left), d.IsButtonDown(MouseButton.Left), d.IsButtonReleased(MouseButton.Left)),
            _ => (Any(TouchPhase.Began), Any(TouchPhase.Began) || Any(TouchPhase.Stationary), Any(TouchPhase.Ended)),
        };

        bool Any(TouchPhase phase)
        {
            foreach (Touch t in world.Input.Touches)
                if (t.Phase == phase) return true;
            return false;
        }
    }

    [Theory]
    [MemberData(nameof(Devices))]
    public void Down_and_up_in_one_frame_read_pressed_then_released(string device, InputEvent down, InputEvent up)
    {
        Frame(down, up);
        Assert.Equal((true, true, false), Read(device));
        Frame();
        Assert.Equal((false, false, true), Read(device));
        Frame();
        Assert.Equal((false, false, false), Read(device));
    }

    [Theory]
    [MemberData(nameof(Devices))]
    public void A_release_in_a_later_frame_is_not_delayed(string device, InputEvent down, InputEvent up)
    {
        Frame(down);
        Assert.Equal((true, true, false), Read(device));
        Frame(up);
        Assert.Equal((false, false, true), Read(device));
    }

    [Theory]
    [MemberData(nameof(Devices))]
    public void A_second_quick_press_the_next_frame_counts_again(string device, InputEvent down, InputEvent up)
    {
        Frame(down, up);
        Frame(down, up);   // the first one's release, then the second press
        // All three are true at once: the release is the one held over from the first press, the
        // rest comes from the second. For the touch this takes two entries, one Ended and one
        // Began. The second release is held over in turn and shows up a frame later.
        Assert.Equal((true, true, true), Read(device));
        Frame();
        Assert.Equal((false, false, true), Read(device));
    }
}
