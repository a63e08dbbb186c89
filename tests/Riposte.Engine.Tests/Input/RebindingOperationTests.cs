/*
 * Drives interactive rebinding through completion, cancelling and disposal with key and mouse
 * events fed in frame by frame. Rebind prepares an operation on one binding of a named action,
 * with Escape as the cancelling control and callbacks that count into completed and canceled. A
 * test then calls Start, feeds frames and compares the counts, SelectedPath and the action's
 * effective path or display string.
 */
using Riposte.Engine.Input;

namespace Riposte.Engine.Tests.Input;

public sealed class RebindingOperationTests : InputFixture
{
    /// <summary>
    /// Shared by every operation a test makes through Rebind, so a check after two operations
    /// covers both. xUnit creates a new instance for each test, so both counts start at zero.
    /// </summary>
    int completed, canceled;

    /// <summary>
    /// Returns the operation unstarted, so a test can still add exclusions before calling Start.
    /// The wait is in seconds; with 0 the operation completes in the same frame as the match.
    /// </summary>
    RebindingOperation Rebind(string action, int index, float wait = 0.1f)
    {
        InputAction a = Act(action);
        return a.PerformInteractiveRebinding(index)
            .WithCancelingThrough("<Keyboard>/escape")
            .OnMatchWaitForAnother(wait)
            .OnComplete(_ => completed++)
            .OnCancel(_ => canceled++);
    }

    [Fact]
    public void Next_key_pressed_becomes_the_binding_after_the_wait()
    {
        InputAction jump = Act("Jump");
        jump.Disable();
        Frame(InputEvent.KeyDown(Key.L));   // held before the wait starts: not a candidate
        RebindingOperation op = Rebind("Jump", 0).Start();
        Assert.True(op.Started);
        Frames(3);
        Assert.Null(op.SelectedPath);

        Frame(InputEvent.KeyDown(Key.K));
        Assert.Equal("<Keyboard>/k", op.SelectedPath);
        Assert.False(op.Completed);
        Frames(10);   // well past 0.1 s

        Assert.Equal((1, 0), (completed, canceled));
        Assert.True(op.Completed);
        Assert.False(op.Started);
        Assert.Equal("<Keyboard>/k", jump.Bindings[0].EffectivePath);
        Assert.Equal("K", jump.GetBindingDisplayString(0));

        jump.Enable();
        // K is still held from the rebinding, so it must be released first for the next KeyDown to
        // be a new press.
        Frame(InputEvent.KeyUp(Key.K));
        Frame(InputEvent.KeyDown(Key.K), InputEvent.KeyDown(Key.Space));
        Assert.True(jump.WasPressedThisFrame());
        Frame(InputEvent.KeyUp(Key.K));
        Assert.False(jump.IsPressed());   // space no longer counts
    }

    [Fact]
    public void Completion_waits_the_match_time_in_frames()
    {
        RebindingOperation op = Rebind("Jump", 0, wait: 0.1f).Start();
        Frame(InputEvent.KeyDown(Key.K));
        int frames = 0;
        // Counting starts after the frame that matched K, so 0.1 s takes 6 steps of 1/60 s. The
        // limit of 60 ends the loop if the operation never completes.
        while (!op.Completed && frames < 60) { Frame(); frames++; }
        Assert.Equal(6, frames);   // 0.1 s at 60 frames a second
    }

    [Fact]
    public void Escape_cancels_and_keeps_the_old_binding()
    {
        RebindingOperation op = Rebind("Jump", 0).Start();
        Frame(InputEvent.KeyDown(Key.Escape));
        Frames(10);
        Assert.Equal((0, 1), (completed, canceled));
        Assert.True(op.Canceled);
        Assert.False(op.Started);
        Assert.Equal("Space", Act("Jump").GetBindingDisplayString(0));
        // The display string would also read Space if an override to the same key had been stored;
        // this shows that none was.
        Assert.False(Act("Jump").Bindings[0].HasOverride);
    }

    [Fact]
    public void Escape_during_the_wait_after_a_match_still_cancels()
    {
        RebindingOperation op = Rebind("Jump", 0).Start();
        Frame(InputEvent.KeyDown(Key.K));
        // One frame after the match the 0.1 s wait is still running, so Escape arrives in time.
        // The ten frames that follow exceed the six a completion needs, so one that outlived the
        // cancel would be counted.
        Frame(InputEvent.KeyDown(Key.Escape));
        Frames(10);
        Assert.Equal((0, 1), (completed, canceled));
        Assert.Equal("<Keyboard>/space", Act("Jump").Bindings[0].EffectivePath);
    }

    [Fact]
    public void Cancel_from_a_time_out_runs_the_cancel_path_once_and_later_keys_bind_nothing()
    {
        RebindingOperation op = Rebind("Reload", 0).Start();
        Frames(30);
        op.Cancel();
        // The repeated call must not run the callback again, or canceled would be 2.
        op.Cancel();
        Frame(InputEvent.KeyDown(Key.T));
        Frames(10);
        Assert.Equal((0, 1), (completed, canceled));
        Assert.Equal("R", Act("Reload").GetBindingDisplayString(0));
    }

    [Fact]
    public void Cancel_after_completion_and_dispose_while_waiting_run_no_callbacks()
    {
        RebindingOperation done = Rebind("Jump", 0, wait: 0).Start();
        Frame(InputEvent.KeyDown(Key.K));
        // With no wait the operation has already completed in the frame of the key press, so this
        // Cancel finds it finished and must leave the counts at (1, 0).
        done.Cancel();
        Assert.Equal((1, 0), (completed, canceled));

        RebindingOperation waiting = Rebind("Reload", 0).Start();
        // Unlike Cancel, Dispose ends a waiting operation without a callback: the counts stay as
        // they were, T binds nothing and a new Start throws.
        waiting.Dispose();
        Frame(InputEvent.KeyDown(Key.T));
        Frames(10);
        Assert.Equal((1, 0), (completed, canceled));
        Assert.Equal("R", Act("Reload").GetBindingDisplayString(0));
        Assert.Throws<ObjectDisposedException>(() => waiting.Start());
    }

    /// <summary>
    /// In the first row the motion matches and completes at once, so the second frame changes
    /// nothing. In the second row the motion is excluded and the wheel matches a frame later. Jump
    /// does not accept motion or wheel, so the left button becomes its binding.
    /// </summary>
    [Theory]
    [InlineData("Player/Mouse", false, "<Mouse>/delta")]
    [InlineData("Player/Mouse", true, "<Mouse>/scroll")]
    [InlineData("Player/Jump", false, "<Mouse>/leftButton")]
    public void Mouse_motion_binds_only_value_actions_and_not_when_excluded(string action, bool exclude, string expected)
    {
        RebindingOperation op = Rebind(action, 0, wait: 0);
        // A mouse move changes the position as well as the delta, so both are excluded to keep the
        // first frame from matching.
        if (exclude) op.WithControlsExcluding("<Mouse>/delta").WithControlsExcluding("<Mouse>/position");
        op.Start();
        Frame(InputEvent.MouseMove(30, 12));
        Frame(InputEvent.Wheel(1), InputEvent.MousePress(MouseButton.Left));
        Assert.Equal(1, completed);
        Assert.Equal(expected, op.SelectedPath);
        Assert.Equal(expected, Act(action).Bindings[0].EffectivePath);
    }

    [Fact]
    public void Excluding_a_whole_device_leaves_the_other()
    {
        // A path with only the device part rules out all of its controls, so the right button
        // selects nothing and the operation goes on listening for F.
        RebindingOperation op = Rebind("Fire", 0, wait: 0).WithControlsExcluding("<Mouse>").Start();
        Frame(InputEvent.MouseDown(MouseButton.Right));
        Assert.Null(op.SelectedPath);
        Frame(InputEvent.KeyDown(Key.F));
        Assert.Equal("<Keyboard>/f", op.SelectedPath);
    }

    [Fact]
    public void Rebinding_a_composite_part_updates_the_composite_display()
    {
        InputAction move = Act("Move");
        // Binding 0 is the composite and binding 1 its first part, so only the first of the four
        // names in the composite's display string changes.
        Rebind("Move", 1, wait: 0).Start();
        // With no wait, accepted motion would complete the operation here and bind the mouse
        // instead of the arrow key.
        Frame(InputEvent.MouseMove(20, 0));
        Frame(InputEvent.KeyDown(Key.Up));
        Assert.Equal(1, completed);
        Assert.Equal("<Keyboard>/upArrow", move.Bindings[1].EffectivePath);
        Assert.Equal("Up Arrow/A/S/D", move.GetBindingDisplayString(0));
        // The arrow key is still held from the rebinding, so the composite already reads up
        // through its new binding without another press.
        Assert.Equal(new System.Numerics.Vector2(0, 1), move.ReadValue<System.Numerics.Vector2>());
    }

    [Fact]
    public void Overrides_from_rebinding_stay_in_their_asset_instance()
    {
        // A second asset on the same input devices: an override kept per device or per action
        // name, not per asset, would change its display string too.
        InputActionAsset other = InputActionAsset.FromJson(TestActionsJson.Text, world.Input);
        Rebind("Interact", 0, wait: 0).Start();
        Frame(InputEvent.KeyDown(Key.F));
        Assert.Equal("F", Act("Interact").GetBindingDisplayString(0));
        Assert.Equal("E", other.FindAction("Interact")!.GetBindingDisplayString(0));
    }
}
