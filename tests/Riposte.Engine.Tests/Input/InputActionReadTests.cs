/*
 * Pins down what an action reports after a frame of input: pressed, held, released, and its value
 * as a float or a vector. Events are queued and applied by `Frame`, and the reads that follow
 * describe that one frame until the next step. Besides plain presses, the tests cover maps
 * switched on and off between step and read, binding overrides, and the cost of reading. They
 * share the fixture's enabled `asset`, and some parse a second one on the same devices.
 */
using System.Numerics;
using Riposte.Engine.Input;

namespace Riposte.Engine.Tests.Input;

public sealed class InputActionReadTests : InputFixture
{
    /// <summary>
    /// Opposite keys cancel: WSA gives y = 1 - 1 = 0 and x = -1. WD stays (1, 1), about 1.41 long,
    /// because the vector is not scaled to length 1.
    /// </summary>
    [Theory]
    [InlineData("", 0, 0)]
    [InlineData("W", 0, 1)]
    [InlineData("S", 0, -1)]
    [InlineData("WD", 1, 1)]
    [InlineData("AD", 0, 0)]
    [InlineData("WSA", -1, 0)]
    [InlineData("WASD", 0, 0)]
    public void Move_composite_reads_right_minus_left_and_up_minus_down_unnormalised(string keys, float x, float y)
    {
        // The cast relies on letter keys having the value of their upper-case character. An empty
        // string gives an empty array, so the frame runs without events.
        Frame(keys.Select(c => InputEvent.KeyDown((Key)c)).ToArray());
        Assert.Equal(new Vector2(x, y), Act("Move").ReadValue<Vector2>());
    }

    /// <summary>
    /// The rows cover a key, a mouse button, the right-hand key behind the plain `shift` path, and
    /// an action in the Menu map.
    /// </summary>
    public static TheoryData<string, InputEvent, InputEvent> Buttons => new()
    {
        { "Player/Jump", InputEvent.KeyDown(Key.Space), InputEvent.KeyUp(Key.Space) },
        { "Player/Fire", InputEvent.MouseDown(MouseButton.Left), InputEvent.MouseUp(MouseButton.Left) },
        { "Player/SecondSkill", InputEvent.KeyDown(Key.RightShift), InputEvent.KeyUp(Key.RightShift) },
        { "Menu/OpenBag", InputEvent.KeyDown(Key.C), InputEvent.KeyUp(Key.C) },
    };

    [Theory, MemberData(nameof(Buttons))]
    public void Press_shows_in_one_frame_then_held_then_released_once(string action, InputEvent down, InputEvent up)
    {
        InputAction a = Act(action);
        var seen = new List<(bool pressed, bool held, bool released)>();
        // Takes all three readings from the same frame, so it must be called once after each step
        // to keep one entry per frame.
        void Record() => seen.Add((a.WasPressedThisFrame(), a.IsPressed(), a.WasReleasedThisFrame()));

        Frame(); Record();
        Frame(down); Record();
        Frame(); Record();
        Frame(); Record();
        Frame(up); Record();
        Frame(); Record();

        // Six frames: idle, down, two with the key still held, up, idle. Pressed and released each
        // show in a single frame, and held is already false in the frame that reports the release.
        Assert.Equal(new[]
        {
            (false, false, false),
            (true, true, false),
            (false, true, false),
            (false, true, false),
            (false, false, true),
            (false, false, false),
        }, seen);
    }

    [Fact]
    public void One_frame_key_press_is_pressed_then_released_next_frame()
    {
        InputAction jump = Act("Jump");
        // KeyPress needs no matching KeyUp event; the release arrives by itself in the next frame.
        Frame(InputEvent.KeyPress(Key.Space));
        Assert.True(jump.WasPressedThisFrame());
        Frame();
        Assert.False(jump.WasPressedThisFrame());
        Assert.True(jump.WasReleasedThisFrame());
    }

    [Fact]
    public void Down_and_up_within_one_frame_reads_pressed_then_released_the_next_frame()
    {
        InputAction jump = Act("Jump");
        // Both edges arrive in one frame, yet the key counts as held for that frame and its
        // release is put off to the next. A tap shorter than a frame is therefore not lost.
        Frame(InputEvent.KeyDown(Key.Space), InputEvent.KeyUp(Key.Space));
        Assert.True(jump.WasPressedThisFrame());
        Assert.False(jump.WasReleasedThisFrame());
        Assert.True(jump.IsPressed());
        Frame();
        Assert.False(jump.WasPressedThisFrame());
        Assert.True(jump.WasReleasedThisFrame());
        Assert.False(jump.IsPressed());
    }

    [Fact]
    public void Either_shift_holds_the_action_and_a_second_shift_is_not_a_second_press()
    {
        InputAction skill = Act("SecondSkill");
        Frame(InputEvent.KeyDown(Key.LeftShift));
        Assert.True(skill.WasPressedThisFrame());
        // The action is already held by the left key, so the right one does not start a new press.
        // The release comes when the last of the two goes up.
        Frame(InputEvent.KeyDown(Key.RightShift));
        Assert.False(skill.WasPressedThisFrame());
        Assert.True(skill.IsPressed());
        Frame(InputEvent.KeyUp(Key.LeftShift));
        Assert.False(skill.WasReleasedThisFrame());
        Assert.True(skill.IsPressed());
        Frame(InputEvent.KeyUp(Key.RightShift));
        Assert.True(skill.WasReleasedThisFrame());
    }

    [Fact]
    public void Disabled_map_reads_not_pressed_not_held_and_zero_while_the_other_map_works()
    {
        // Disabled before the events arrive, and Escape is queued in the same frame to show that
        // the Menu map is unaffected.
        asset.FindActionMap("Player")!.Disable();
        Frame(InputEvent.KeyDown(Key.Space), InputEvent.KeyDown(Key.W), InputEvent.MouseMove(5, 5),
            InputEvent.Wheel(1), InputEvent.KeyDown(Key.Escape));

        Assert.False(asset.FindActionMap("Player")!.Enabled);
        InputAction jump = Act("Jump");
        Assert.False(jump.WasPressedThisFrame());
        Assert.False(jump.IsPressed());
        Assert.Equal(Vector2.Zero, Act("Move").ReadValue<Vector2>());
        Assert.Equal(Vector2.Zero, Act("Mouse").ReadValue<Vector2>());
        Assert.Equal(0f, Act("MouseScroll").ReadValue<float>());
        Assert.True(Act("Menu/PauseGame").WasPressedThisFrame());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Key_pressed_while_disabled_reads_held_but_never_pressed_after_enabling(bool enableInSameFrame)
    {
        InputActionMap player = asset.FindActionMap("Player")!;
        InputAction jump = Act("Jump");
        player.Disable();
        Frame(InputEvent.KeyDown(Key.Space));
        // With true, the map is enabled in the very frame the key went down, when the press edge
        // is still fresh on the device. With false, a frame lies in between. Neither may report a
        // press.
        if (!enableInSameFrame) Frame();
        player.Enable();

        Assert.True(jump.IsPressed());
        Assert.False(jump.WasPressedThisFrame());
        Assert.Equal(new Vector2(0, 0), Act("Move").ReadValue<Vector2>());
        Frame();
        Assert.False(jump.WasPressedThisFrame());
        Assert.True(jump.IsPressed());
        Frame(InputEvent.KeyUp(Key.Space));
        // The release is reported even though the action never reported the press, so callers
        // cannot count on the two coming in pairs.
        Assert.True(jump.WasReleasedThisFrame());
    }

    [Fact]
    public void Enabling_every_frame_neither_invents_nor_loses_presses()
    {
        InputAction jump = Act("Jump");
        int presses = 0, held = 0;
        // Enables the asset twice in a frame and reads the press after each call. An Enable that
        // reset an already enabled action would lose the press or report it anew.
        void GameFrame(params InputEvent[] e)
        {
            Frame(e);
            asset.Enable();
            if (jump.WasPressedThisFrame()) presses++;
            if (jump.IsPressed()) held++;
            asset.Enable();
            if (jump.WasPressedThisFrame()) presses++;
        }

        GameFrame(InputEvent.KeyDown(Key.Space));
        for (int i = 0; i < 4; i++) GameFrame();
        GameFrame(InputEvent.KeyUp(Key.Space));
        GameFrame(InputEvent.KeyPress(Key.Space));
        GameFrame();

        Assert.Equal(2 * 2, presses);   // two presses, each seen by both reads of its frame
        // The first press is held for the frame it goes down plus four empty frames, the KeyUp
        // frame adds none, and the one-frame press adds one: 5 + 1 = 6.
        Assert.Equal(6, held);
    }

    [Fact]
    public void Pause_gating_every_frame_keeps_menu_presses_and_drops_player_presses_made_while_paused()
    {
        InputActionMap player = asset.FindActionMap("Player")!;
        InputAction jump = Act("Jump"), pause = Act("Menu/PauseGame");
        bool paused = true;
        var jumps = new List<bool>();
        var pauses = new List<bool>();
        void GameFrame(params InputEvent[] e)
        {
            Frame(e);
            // The order matters: the whole asset is enabled first, then the Player map is taken
            // out again while paused. The reads come last, so they see the final state of the
            // frame.
            asset.Enable();
            if (paused) player.Disable();
            jumps.Add(jump.WasPressedThisFrame());
            pauses.Add(pause.WasPressedThisFrame());
        }

        GameFrame(InputEvent.KeyDown(Key.Space));
        GameFrame(InputEvent.KeyPress(Key.Escape));
        paused = false;
        // Space has been down since the first frame, so after unpausing Jump is held but not
        // pressed. It takes the release and the new press in the last two frames to make `jumps`
        // true.
        GameFrame();
        Assert.True(jump.IsPressed());
        GameFrame();
        GameFrame(InputEvent.KeyUp(Key.Space));
        GameFrame(InputEvent.KeyDown(Key.Space));

        Assert.Equal(new[] { false, false, false, false, false, true }, jumps);
        Assert.Equal(new[] { false, true, false, false, false, false }, pauses);
    }

    /// <summary>
    /// Mouse movement has its y sign flipped, so a raw 4 reads as -4, while the wheel amount keeps
    /// its sign. Wheel rows ignore rawX, since Wheel is given just one amount.
    /// </summary>
    [Theory]
    [InlineData("Mouse", 10, 4, 10, -4)]
    [InlineData("Mouse", -3, -7, -3, 7)]
    [InlineData("MouseScroll", 0, 1, 0, 1)]
    [InlineData("MouseScroll", 0, -2, 0, -2)]
    public void Pointer_delta_reads_y_up_and_scroll_reads_away_positive_for_one_frame(string action, float rawX, float rawY, float x, float y)
    {
        InputEvent e = action == "Mouse" ? InputEvent.MouseMove(rawX, rawY) : InputEvent.Wheel(rawY);
        InputAction a = Act(action);
        Frame(e);
        Assert.Equal(new Vector2(x, y), a.ReadValue<Vector2>());
        // A frame without events returns the value to zero; deltas do not carry over.
        Frame();
        Assert.Equal(Vector2.Zero, a.ReadValue<Vector2>());
    }

    [Fact]
    public void Scroll_y_and_button_values_read_as_floats()
    {
        // The `/y` suffix binds one axis of the scroll, which makes the action a plain float.
        // Neither action states an expected control type.
        const string json = """
            { "maps": [ { "name": "P", "actions": [ { "name": "Zoom", "type": "Value" }, { "name": "Use", "type": "Button" } ],
              "bindings": [ { "path": "<Mouse>/scroll/y", "action": "Zoom" }, { "path": "<Keyboard>/u", "action": "Use" } ] } ] }
            """;
        InputActionAsset a = InputActionAsset.FromJson(json, world.Input);
        a.Enable();
        Frame(InputEvent.Wheel(-1), InputEvent.KeyDown(Key.U));
        Assert.Equal(-1f, a.FindAction("Zoom")!.ReadValue<float>());
        Assert.Equal(1f, a.FindAction("Use")!.ReadValue<float>());
    }

    [Fact]
    public void Reading_an_unsupported_value_type_is_a_programming_error()
    {
        var e = Assert.Throws<InvalidOperationException>(() => Act("Jump").ReadValue<int>());
        // The message carries the map name too, although the action was looked up by its bare
        // name.
        Assert.Contains("Player/Jump", e.Message);
    }

    [Fact]
    public void Overrides_live_only_in_their_asset_instance_until_removed()
    {
        // Parsed from the same text and bound to the same devices, so both assets see the same
        // events and can differ in their bindings alone.
        InputActionAsset other = InputActionAsset.FromJson(TestActionsJson.Text, world.Input);
        other.Enable();
        InputAction jump = Act("Jump"), otherJump = other.FindAction("Jump")!;

        jump.ApplyBindingOverride(0, "<Keyboard>/k");
        // The override changes EffectivePath and leaves Path as loaded, which is what lets the
        // removal below restore Space.
        Assert.Equal("<Keyboard>/k", jump.Bindings[0].EffectivePath);
        Assert.Equal("<Keyboard>/space", jump.Bindings[0].Path);
        Assert.Equal("<Keyboard>/space", otherJump.Bindings[0].EffectivePath);

        Frame(InputEvent.KeyDown(Key.K));
        Assert.True(jump.WasPressedThisFrame());
        Assert.False(otherJump.IsPressed());
        Frame(InputEvent.KeyDown(Key.Space));
        Assert.False(jump.WasPressedThisFrame());
        Assert.True(otherJump.WasPressedThisFrame());

        asset.RemoveAllBindingOverrides();
        Assert.Equal("Space", jump.GetBindingDisplayString(0));
        Assert.False(jump.Bindings[0].HasOverride);
        // Jump has a single binding, so index 1 is out of range. Display strings return an empty
        // text for such an index, but an override throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => jump.ApplyBindingOverride(1, "<Keyboard>/k"));
    }

    [Fact]
    public void Empty_override_turns_a_binding_off()
    {
        InputAction jump = Act("Jump");
        // An empty path counts as an override in force and does not fall back to the loaded path,
        // so Space no longer reaches Jump.
        jump.ApplyBindingOverride(0, "");
        Frame(InputEvent.KeyDown(Key.Space));
        Assert.False(jump.IsPressed());
    }

    [Fact]
    public void Steady_frame_reads_allocate_nothing()
    {
        // Leaves keys held, a mouse delta and a touch in place, so the reads below work on live
        // values and not just on idle devices.
        Frame(InputEvent.KeyDown(Key.W), InputEvent.KeyDown(Key.Space), InputEvent.MouseMove(3, 4), InputEvent.TouchDown(1, 10, 10));
        world.MakeCurrent();
        // The array is built outside the measured part, so the LINQ calls do not count. No frame
        // is stepped there either, which leaves the reads and the repeated Enable.
        var actions = asset.ActionMaps.SelectMany(m => m.Actions).ToArray();
        void ReadAll()
        {
            asset.Enable();
            foreach (InputAction a in actions)
            {
                a.WasPressedThisFrame();
                a.IsPressed();
                a.WasReleasedThisFrame();
                a.ReadValue<Vector2>();
                a.ReadValue<float>();
            }
            Touchscreen.Current?.GetTouch(0);
            Keyboard.Current?.IsKeyPressedThisFrame(Key.F4);
        }
        // Warm up past the JIT's tier-up so only steady-state reads are measured.
        for (int i = 0; i < 200; i++) ReadAll();
        Assert.Equal(0, Allocations.Least(() => { for (int i = 0; i < 100; i++) ReadAll(); }));
    }
}
