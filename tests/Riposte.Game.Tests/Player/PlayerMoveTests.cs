/*
 * Drives the player's movement through key input on a stepped GameRun and checks speeds, states,
 * jumps, landing, falling and drag. Frames run at 60 a second and physics at 50, so expected times
 * are worked out in frames and speed changes in physics steps. Tests that need a moving player
 * start from RunningForward, which leaves W held. Jump tests record the body's velocity inside the
 * OnJump and OnDoubleJump handlers, because later steps change it.
 */
using System.Numerics;
using Riposte.Engine.Input;
using Riposte.Game.Player;

namespace Riposte.Game.Tests.Player;

public sealed class PlayerMoveTests
{
    /// <summary>
    /// The expected values fit 20 + speed + 10 for each m/s still missing to the target, capped at
    /// 60. At speed 7 and target 8 that is 20 + 7 + 10 = 37; at 0 and 8 it would be 100 and is cut
    /// to 60. Being over the target adds nothing for the shortfall: 30 and 8 give 50.
    /// </summary>
    [Theory]
    [InlineData(0f, 8f, 60f)]
    [InlineData(7f, 8f, 37f)]
    [InlineData(8f, 8f, 28f)]
    [InlineData(30f, 8f, 50f)]
    [InlineData(3f, 4f, 33f)]
    [InlineData(0f, 0f, 20f)]
    [InlineData(50f, 8f, 60f)]
    public void Drive_strength_follows_speed_and_shortfall(float speed, float target, float expected)
    {
        // Created outside a run: the calculation needs just these two fields, with no body or
        // world behind it.
        var pm = new PlayerMove { moveSpeed = speed, targetSpeed = target };
        pm.SetAcceleration();
        Assert.Equal(expected, pm.Acceleration, 3);
    }

    /// <summary>
    /// Returns a run that the caller must dispose, with W still down and the player on the ground
    /// near 8 m/s. The 30 extra frames let the speed settle after it passes 7.5.
    /// </summary>
    static GameRun RunningForward()
    {
        var run = GameRun.Flat();
        run.Step(5);
        run.Down(Key.W);
        Assert.True(run.StepUntil(() => run.Move.moveSpeed > 7.5f, 120));
        run.Step(30);
        return run;
    }

    /// <summary>
    /// A forward part makes it a run, even with a sideways key. Sideways or backward input alone
    /// walks at 4, and no input idles.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W }, PMenum.RUN, 8f)]
    [InlineData(new[] { Key.W, Key.D }, PMenum.RUN, 8f)]
    [InlineData(new[] { Key.S }, PMenum.WALK, 4f)]
    [InlineData(new[] { Key.A }, PMenum.WALK, 4f)]
    [InlineData(new[] { Key.D, Key.S }, PMenum.WALK, 4f)]
    [InlineData(new Key[0], PMenum.IDLE, 0f)]
    public void Ground_state_and_speed_follow_the_input_direction(Key[] keys, PMenum state, float target)
    {
        using var run = GameRun.Flat();
        run.Step(5);
        foreach (Key k in keys) run.Down(k);
        run.Step(90);

        Assert.Equal(state, run.Move.state.Value);
        Assert.Equal(target, run.Move.targetSpeed);
        // The band runs from a tenth below the target to 0.6 above it: 7.2 to 8.6 for a run, 0 to
        // 0.6 when idle.
        Assert.InRange(run.HorizontalSpeed, target * 0.9f, target + 0.6f);
        // Resting on the floor: no fall speed piles up under the body.
        Assert.InRange(run.Body.Velocity.Y, -0.5f, 0.5f);
    }

    [Fact]
    public void Forward_in_the_air_walks_while_still_aiming_at_run_speed()
    {
        using var run = RunningForward();
        Assert.Equal(PMenum.RUN, run.Move.state.Value);
        run.Press(Key.Space);
        // The press takes some frames to lift the player off, and the state is meant to be read in
        // the air.
        Assert.True(run.StepUntil(() => !run.Move.isGround, 10));
        run.Step(2);

        Assert.Equal(PMenum.WALK, run.Move.state.Value);
        Assert.Equal(8f, run.Move.targetSpeed);
    }

    [Fact]
    public void Jump_air_jump_and_lockout_sequence()
    {
        using var run = RunningForward();
        int jumps = 0, airJumps = 0;
        Vector3 atJump = default, atAirJump = default;
        // Captures the velocity at the moment of the event, before gravity and drag alter it.
        run.Move.OnJump += () => { jumps++; atJump = run.Body.Velocity; };
        run.Move.OnDoubleJump += () => { airJumps++; atAirJump = run.Body.Velocity; };
        float before = run.HorizontalSpeed;

        run.Press(Key.Space);
        Assert.True(run.StepUntil(() => jumps == 1, 3));
        Assert.Equal(5f, atJump.Y, 3);
        // The jump adds about 6 m/s in the direction of travel, so a run at 8 leaves at about 14.
        Assert.InRange(new Vector2(atJump.X, atJump.Z).Length() - before, 5.3f, 6.7f);
        Assert.Equal(0.2f, run.Move.NotJumpTimer, 3);

        // A second press inside the lockout does nothing.
        run.Press(Key.Space);
        // Three frames are 0.05 s, well inside the 0.2 s lockout that the first jump set.
        run.Step(3);
        Assert.Equal((1, 0), (jumps, airJumps));

        // Once airborne and unlocked: the air jump lifts to 1.2 x 5 and uses the only charge.
        Assert.True(run.StepUntil(() => !run.Move.isGround && run.Move.NotJumpTimer <= 0f, 60));
        run.Press(Key.Space);
        Assert.True(run.StepUntil(() => airJumps == 1, 3));
        Assert.Equal(6f, atAirJump.Y, 3);
        Assert.Equal(0, run.Move.doubleJumpNum);

        // A third press does nothing until the player lands, which refills the charge.
        run.Step(15);
        run.Press(Key.Space);
        run.Step(3);
        Assert.Equal((1, 1), (jumps, airJumps));
        Assert.True(run.StepUntil(() => run.Move.isGround, 120));
        Assert.Equal(1, run.Move.doubleJumpNum);
    }

    [Fact]
    public void Negative_air_jump_count_gives_no_air_jumps()
    {
        using var run = GameRun.Flat();
        // Set before the first step, so the landing that refills the charges already works with
        // the negative count.
        run.Move.maxDoubleJumpNum = -1;
        run.Step(10);
        int airJumps = 0;
        run.Move.OnDoubleJump += () => airJumps++;
        run.Press(Key.Space);
        // Waits until the ground jump is over and unlocked, the condition in which an air jump
        // would otherwise be granted.
        Assert.True(run.StepUntil(() => !run.Move.isGround && run.Move.NotJumpTimer <= 0f, 60));
        for (int i = 0; i < 3; i++)
        {
            run.Press(Key.Space);
            run.Step(3);
        }

        Assert.Equal(0, airJumps);
    }

    [Fact]
    public void Jump_without_movement_input_only_lifts()
    {
        using var run = GameRun.Flat();
        run.Step(10);
        Vector3 atJump = default;
        run.Move.OnJump += () => atJump = run.Body.Velocity;
        run.Press(Key.Space);
        run.Step(3);

        Assert.Equal(5f, atJump.Y, 3);
        // With no direction held there is nothing to boost along, so the horizontal speed stays
        // zero.
        Assert.Equal(0f, new Vector2(atJump.X, atJump.Z).Length(), 3);
    }

    [Fact]
    public void Releasing_a_run_on_the_ground_stops_within_the_braking_time()
    {
        using var run = RunningForward();
        // The braking time below is worked out from 8 m/s, so the release must happen at no more
        // than that.
        Assert.True(run.StepUntil(() => run.Move.moveSpeed is > 7.5f and <= 8f, 30));
        run.Up(Key.W);
        int frames = 0;
        // The frame limit ends the loop if the body does not stop; the range check then fails.
        while (run.HorizontalSpeed > 1e-3f && frames < 120)
        {
            run.Step();
            frames++;
        }
        // 8 m/s at 20 m/s² is 0.4 s of physics steps. The release reaches the braking two frames late (the input
        // snapshot, then the next sample), and 50 steps a second at 60 frames leave one frame without a step.
        Assert.InRange(frames * GameRun.Dt, 0.3f, 0.4f + 3 * GameRun.Dt + 1e-4f);
        Assert.Equal(PMenum.IDLE, run.Move.state.Value);
    }

    [Fact]
    public void Landing_window_keeps_hop_speed_then_brakes_to_the_target()
    {
        using var run = RunningForward();
        run.Press(Key.Space);
        Assert.True(run.StepUntil(() => !run.Move.isGround, 10));
        Assert.True(run.StepUntil(() => run.Move.isGround, 120));
        float landing = run.HorizontalSpeed;
        // The hop's boost of about 6 on top of 8 must still be there at touchdown, or the window
        // would have nothing to keep.
        Assert.True(landing > 12f, $"hop speed {landing}");

        run.Step(16);   // 0.27 s of the 0.3 s window
        Assert.InRange(run.HorizontalSpeed, landing - 0.05f, landing + 0.05f);

        // Now 61 frames, about 1 s, after landing. W is still held, so the braking ends near 8 and
        // not at zero.
        run.Step(45);
        Assert.InRange(run.HorizontalSpeed, 7.4f, 8.6f);
    }

    [Theory]
    [InlineData(false, -20f)]
    [InlineData(true, -25f)]
    public void Falling_settles_at_the_fall_cap(bool slamming, float cap)
    {
        // 200 frames are 3.3 s. Even at 25 m/s that is a fall of about 83 m, so a start at 120 m
        // keeps the floor out of the test.
        using var run = GameRun.Flat(start: new System.Numerics.Vector3(0f, 120f, 0f));
        // Sets the slam flag by hand, so the test covers the higher cap without the input that
        // leads to a slam.
        run.Root.GameObject.GetComponent<PlayerDown>()!.isDowning = slamming;
        float lowest = 0f;
        for (int i = 0; i < 200; i++)
        {
            run.Step();
            lowest = MathF.Min(lowest, run.Body.Velocity.Y);
        }

        Assert.False(run.Move.isGround);
        Assert.True(lowest >= cap - 1e-3f, $"fell at {lowest}");
        Assert.InRange(run.Body.Velocity.Y, cap - 1e-3f, cap + 0.25f);
    }

    [Fact]
    public void Paused_game_takes_no_jump_and_changes_nothing()
    {
        using var run = RunningForward();
        Riposte.Game.Foundation.TimeManager.ins!.Pause();
        float speed = run.Move.moveSpeed;
        Vector3 position = run.Root.Position;
        int jumps = 0;
        run.Move.OnJump += () => jumps++;
        run.Press(Key.Space);
        run.Step(10);

        Assert.Equal(0, jumps);
        // Exact equality is meant here: a paused frame may not move or slow the player at all.
        Assert.Equal(speed, run.Move.moveSpeed);
        Assert.Equal(position, run.Root.Position);
    }

    [Fact]
    public void Launched_past_the_top_speed_the_air_drag_bleeds_it_down_to_19_4()
    {
        using var run = GameRun.Flat(start: new Vector3(0f, 200f, 0f));
        run.Step(2);
        run.Body.Velocity = new Vector3(0f, 0f, 25f);
        run.Step(30);   // 25 physics steps: 0.5 s at 10 m/s²
        Assert.InRange(run.HorizontalSpeed, 19.9f, 20.5f);
        run.Step(60);
        // Another second at 10 m/s² would bring 20 down to 10. Staying near 19.4 shows that the
        // drag ends at that speed.
        Assert.InRange(run.HorizontalSpeed, 19.2f, 19.45f);
        Assert.False(run.Move.isGround);
    }
}
