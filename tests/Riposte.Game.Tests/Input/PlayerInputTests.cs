/*
 * Drives the player input through a whole running game: a test builds a GameRun, lets it settle,
 * feeds in key and mouse events and reads the fields of run.Input. Events show up there after a
 * frame has been stepped, so a state change, the input and the assertions each have a step between
 * them. PressAll feeds both the gated and the running test, which makes the second the control for
 * the first.
 */
using Riposte.Engine.Input;
using Riposte.Game.Foundation;
using Riposte.Game.Input;

namespace Riposte.Game.Tests.Input;

public sealed class PlayerInputTests
{
    /// <summary>
    /// Mixes single presses with W, which is put down with no matching Up, a left click and a mouse
    /// move. The caller must step a frame before PlayerInput shows the result.
    /// </summary>
    static void PressAll(GameRun run)
    {
        run.Press(Key.Space);
        run.Press(Key.Escape);
        run.Press(Key.C);
        run.Press(Key.R);
        run.Down(Key.W);
        run.World.Input.Enqueue(InputEvent.MousePress(MouseButton.Left));
        run.MouseMove(30f, 10f);
    }

    [Theory]
    [InlineData(true, true, true)]     // paused: only the menu keys
    [InlineData(false, false, false)]  // dead: nothing, not even the pause key
    [InlineData(false, true, false)]   // dead while paused: still nothing
    public void Gated_maps_read_nothing_but_the_menu_keys_while_paused(bool canInput, bool paused, bool menuKeysLive)
    {
        using var run = GameRun.Flat();
        run.Step(2);
        run.Input.canInput = canInput;
        if (paused) TimeManager.ins!.Pause();
        // This frame lets the game see the new gate before any key arrives; the keys are then read
        // in the next one, under a settled state.
        run.Step();
        PressAll(run);
        run.Step();

        PlayerInput p = run.Input;
        Assert.False(p.inputJump || p.holdJump || p.inputFire || p.holdFire || p.inputReload);
        Assert.Equal(System.Numerics.Vector2.Zero, p.inputDir2d);
        Assert.Equal(System.Numerics.Vector2.Zero, p.inputMouseMove);
        // The menu keys are what differs between the rows: canInput false wins over a pause, so
        // the third row expects false although paused is true.
        Assert.Equal(menuKeysLive, p.inputPauseGame);
        Assert.Equal(menuKeysLive, p.inputOpenBag);
    }

    [Fact]
    public void Running_game_reads_every_action()
    {
        using var run = GameRun.Flat();
        run.Step(2);
        PressAll(run);
        run.Step();

        PlayerInput p = run.Input;
        Assert.True(p.inputJump && p.holdJump && p.inputFire && p.holdFire && p.inputReload && p.inputPauseGame && p.inputOpenBag);
        Assert.Equal(new System.Numerics.Vector2(0f, 1f), p.inputDir2d);
        // Vertical movement changes sign on the way in: the move of (30, 10) sent by PressAll
        // reads as (30, -10).
        Assert.Equal(new System.Numerics.Vector2(30f, -10f), p.inputMouseMove);
    }

    [Fact]
    public void Held_key_presses_once_and_holds_until_released()
    {
        using var run = GameRun.Flat();
        run.Step(2);
        run.Down(Key.Space);
        var presses = new List<bool>();
        var holds = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            run.Step();
            presses.Add(run.Input.inputJump);
            holds.Add(run.Input.holdJump);
        }
        run.Up(Key.Space);
        run.Step();

        Assert.Equal(new[] { true, false, false, false }, presses);
        Assert.Equal(new[] { true, true, true, true }, holds);
        Assert.False(run.Input.holdJump);
    }

    [Fact]
    public void Resuming_lets_the_player_map_read_again()
    {
        using var run = GameRun.Flat();
        run.Step(2);
        TimeManager.ins!.Pause();
        run.Step();
        TimeManager.ins!.Resume();
        run.Step();
        run.Press(Key.Space);
        run.Step();
        Assert.True(run.Input.inputJump);
    }

    [Theory]
    [InlineData(ActionEnum.Jump, "Player/Jump")]
    [InlineData(ActionEnum.Reload, "Player/Reload")]
    [InlineData(ActionEnum.Interact, "Player/Interact")]
    [InlineData(ActionEnum.ThrowGun, "Player/ThrowGun")]
    [InlineData(ActionEnum.FirstSkill, "Player/FirstSkill")]
    [InlineData(ActionEnum.Inspect, "Player/Inspect")]
    [InlineData(ActionEnum.MeleeAttack, "Player/MeleeAttack")]
    [InlineData(ActionEnum.SecondSkill, "Player/SecondSkill")]
    [InlineData(ActionEnum.Sign, "Player/Sign")]
    [InlineData(ActionEnum.PauseGame, "Menu/PauseGame")]
    [InlineData(ActionEnum.Fire, "Player/Fire")]
    [InlineData(ActionEnum.OpenBag, "Menu/OpenBag")]
    [InlineData((ActionEnum)1, null)]
    [InlineData((ActionEnum)6, null)]
    [InlineData((ActionEnum)11, null)]
    [InlineData((ActionEnum)15, null)]
    public void GetAction_maps_rebindable_ids_to_actions(ActionEnum id, string? fullName)
    {
        using var run = GameRun.Flat();
        // The null-conditional turns an id without an action into null, which the last four rows
        // (1, 6, 11 and 15) expect.
        Assert.Equal(fullName, run.Input.GetAction(id)?.FullName);
    }

    [Fact]
    public void Aim_point_sits_under_the_eyes_above_the_root()
    {
        using var run = GameRun.Flat();
        run.Step(2);
        var eye = run.Look.Transform;
        eye.LocalPosition = new System.Numerics.Vector3(0f, 1.1f, 0f);
        run.Step();

        System.Numerics.Vector3 root = run.Root.Position;
        // The bound is 1.2 above the root. An aim point taken from a fixed eye height of 1.6 would
        // sit at 1.3 and fail, so this catches one that ignores the camera's move.
        Assert.True(run.Input.PlayerBody.Y < root.Y + 1.6f - 0.3f - 0.1f, "the aim point follows the lowered camera");
        Assert.Equal(root.X, run.Input.PlayerBody.X, 4);
        Assert.Equal(root.Z, run.Input.PlayerBody.Z, 4);
        Assert.Equal(eye.Position.Y - 0.3f, run.Input.PlayerBody.Y, 4);
        Assert.Same(run.Root.GameObject, run.Input.Player);
    }
}
