/*
 * Exercises the Touchscreen view of a World's input with scripted touches and with touches made
 * from the left mouse button, and the Keyboard view beside it. Frame queues events and steps the
 * world once; Slots then copies the id and phase of each touch in slot order for comparison.
 * Phases describe the frame just stepped: a lifted touch reads Ended for one frame and is gone in
 * the next. Tests that read Touchscreen.Current or Keyboard.Current call MakeCurrent first.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Input;

namespace Riposte.Engine.Tests.Input;

public sealed class TouchscreenTests : IDisposable
{
    readonly World world = new();
    public void Dispose() => world.Dispose();

    void Frame(params InputEvent[] events)
    {
        foreach (InputEvent e in events) world.Input.Enqueue(e);
        world.Step(1f / 60f);
    }

    /// <summary>
    /// Found through the test's own world, not through Current, so Slots also works in tests that
    /// never call MakeCurrent.
    /// </summary>
    Touchscreen Screen => Touchscreen.For(world.Input);

    (int id, TouchPhase phase)[] Slots()
    {
        var l = new (int, TouchPhase)[Screen.TouchCount];
        for (int i = 0; i < l.Length; i++) l[i] = (Screen[i].Id, Screen[i].Phase);
        return l;
    }

    [Fact]
    public void Scripted_touches_keep_ids_and_slots_through_their_phases()
    {
        world.MakeCurrent();
        // Without emulation there is no current touchscreen until the first touch arrives, even
        // though the world is current.
        Assert.Null(Touchscreen.Current);

        Frame(InputEvent.TouchDown(3, 100, 200));
        Assert.NotNull(Touchscreen.Current);
        Assert.Equal(new[] { (3, TouchPhase.Began) }, Slots());
        // Position counts y upwards from the bottom of a window 720 high, WindowPosition downwards
        // from the top as the events do: 200 from the top is 520 from the bottom.
        Assert.Equal(new Vector2(100, 720 - 200), Screen[0].Position);
        Assert.Equal(new Vector2(100, 200), Screen[0].WindowPosition);

        Frame();
        Assert.Equal(new[] { (3, TouchPhase.Stationary) }, Slots());

        Frame(InputEvent.TouchMove(3, 110, 190));
        Assert.Equal(new[] { (3, TouchPhase.Moved) }, Slots());
        // The touch went from y 200 to 190 in the window, which is upwards, so Delta has y +10 and
        // WindowDelta y -10.
        Assert.Equal(new Vector2(10, 10), Screen[0].Delta);
        Assert.Equal(new Vector2(10, -10), Screen[0].WindowDelta);

        Frame(InputEvent.TouchDown(5, 900, 600));
        Assert.Equal(new[] { (3, TouchPhase.Stationary), (5, TouchPhase.Began) }, Slots());

        Frame(InputEvent.TouchUp(3));
        // The ended touch keeps slot 0 for this frame, so touch 5 stays in slot 1. It moves down
        // to slot 0 only in the next frame, so a slot number must not be kept across frames; the
        // id can be.
        Assert.Equal(new[] { (3, TouchPhase.Ended), (5, TouchPhase.Stationary) }, Slots());
        Assert.False(Screen[0].IsInProgress);

        Frame();
        Assert.Equal(new[] { (5, TouchPhase.Stationary) }, Slots());
        Assert.Equal(0, Screen.SlotOf(5));
        Assert.Equal(-1, Screen.SlotOf(3));
    }

    [Fact]
    public void Left_button_drives_touch_zero_while_emulation_is_on()
    {
        world.Input.EmulateTouchFromMouse = true;
        world.MakeCurrent();
        // Switching emulation on is enough to have a touchscreen, before any touch or step.
        Assert.NotNull(Touchscreen.Current);

        // The pointer is placed before the button goes down, so the touch begins at window y 60,
        // which is 720 - 60 = 660 in Position.
        Frame(InputEvent.MouseAt(50, 60), InputEvent.MouseDown(MouseButton.Left));
        Assert.Equal(new[] { (0, TouchPhase.Began) }, Slots());
        Assert.Equal(new Vector2(50, 660), Screen[0].Position);
        Frame();
        Assert.Equal(new[] { (0, TouchPhase.Stationary) }, Slots());
        Frame(InputEvent.MouseMove(5, 0));
        Assert.Equal(new[] { (0, TouchPhase.Moved) }, Slots());
        Assert.Equal(new Vector2(55, 660), Screen[0].Position);
        Frame(InputEvent.MouseUp(MouseButton.Left));
        Assert.Equal(new[] { (0, TouchPhase.Ended) }, Slots());
        Frame();
        Assert.Empty(Slots());
    }

    [Fact]
    public void Emulated_click_within_one_frame_begins_then_ends_next_frame()
    {
        world.Input.EmulateTouchFromMouse = true;
        Frame(InputEvent.MouseDown(MouseButton.Left), InputEvent.MouseUp(MouseButton.Left));
        Assert.Equal(new[] { (0, TouchPhase.Began) }, Slots());
        Frame();
        Assert.Equal(new[] { (0, TouchPhase.Ended) }, Slots());
        Frame();
        Assert.Empty(Slots());
    }

    [Fact]
    public void Turning_emulation_off_mid_hold_cancels_the_touch_and_the_mouse_makes_no_more()
    {
        world.Input.EmulateTouchFromMouse = true;
        Frame(InputEvent.MouseDown(MouseButton.Left));
        // The change is made between frames while the button is held, and the touch reads
        // Canceled, not Ended, after the next step.
        world.Input.EmulateTouchFromMouse = false;
        Frame();
        Assert.Equal(new[] { (0, TouchPhase.Canceled) }, Slots());
        Frame(InputEvent.MouseUp(MouseButton.Left));
        Frame(InputEvent.MouseDown(MouseButton.Left));
        Assert.Empty(Slots());
    }

    [Fact]
    public void Keyboard_view_reads_key_presses_once_and_is_absent_without_a_keyboard()
    {
        world.MakeCurrent();
        Frame(InputEvent.KeyDown(Key.F4));
        Assert.True(Keyboard.Current!.IsKeyPressedThisFrame(Key.F4));
        Frame();
        Assert.False(Keyboard.Current!.IsKeyPressedThisFrame(Key.F4));
        Assert.True(Keyboard.Current!.IsKeyHeld(Key.F4));
        // Takes effect at once: Current turns null without another step.
        world.Input.KeyboardPresent = false;
        Assert.Null(Keyboard.Current);
    }
}
