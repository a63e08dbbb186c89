/*
 * Checks wall sliding and wall jumps, where PlayerClimb detects the wall and PlayerMove holds the
 * slide state. BesideWall puts the player in the air next to a long wall, keys push toward it, and
 * the tests wait for isSlideWall before they act. That wait matters, because a jump pressed
 * earlier would not be a wall jump. Directions follow from the side: a wall at +X has its normal
 * along -X, so leaving it means a negative X velocity.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Input;
using Riposte.Engine.Physics;
using Riposte.Game.Player;

namespace Riposte.Game.Tests.Player;

public sealed class WallSlideTests
{
    /// <summary>
    /// Distance from the centre line to the wall's near face. The block is 0.5 thick and centred
    /// 0.25 beyond this.
    /// </summary>
    const float InnerFace = 1.0f;

    /// <summary>A 40 m wall along +Z with its face at x = side * 1, the player airborne beside it running at 8 m/s.</summary>
    static GameRun BesideWall(int side, Action<GameObject>? shapeWall = null)
    {
        // shapeWall runs while the world is being built, so a body added to the wall is there
        // before the first step.
        var run = GameRun.Flat(extra: _ =>
        {
            var wall = GameRun.Block("Wall", new Vector3(side * (InnerFace + 0.25f), 4f, 15f), new Vector3(0.5f, 8f, 40f));
            shapeWall?.Invoke(wall);
        });
        run.Step(2);
        // Moved only after two steps, so the run has started up before the player is put in the
        // air, 0.65 from the wall's face.
        run.Place(new Vector3(side * 0.35f, 2.5f, 0f), new Vector3(0f, 0f, 8f));
        return run;
    }

    static PlayerClimb Climb(GameRun run) => run.Root.Find("ClimbProbe")!.GameObject.GetComponent<PlayerClimb>()!;

    [Theory]
    [InlineData(1, Key.D, 15f)]
    [InlineData(-1, Key.A, -15f)]
    public void Pushing_into_a_wall_in_the_air_slides_slowly_and_rolls_the_view_away(int side, Key toward, float roll)
    {
        using var run = BesideWall(side);
        run.Down(Key.W);
        run.Down(toward);
        // Emptied on purpose: the charge of 1 found later shows that the slide refilled it.
        run.Move.doubleJumpNum = 0;
        Assert.True(run.StepUntil(() => run.Move.isSlideWall, 10));
        // The slide begins with an upward push of 3 and then sinks at no more than 2.
        Assert.Equal(3f, run.Body.Velocity.Y, 3);

        float lowest = 0f;
        // Stops when the slide ends, so that a free fall afterwards does not count as the slide's
        // lowest speed.
        for (int i = 0; i < 60 && run.Move.isSlideWall; i++)
        {
            run.Step();
            lowest = MathF.Min(lowest, run.Body.Velocity.Y);
        }
        Assert.True(run.Move.isSlideWall);
        Assert.True(lowest >= -2f - 1e-3f, $"fell at {lowest}");
        Assert.Equal(1, run.Move.doubleJumpNum);
        Assert.Equal(roll, run.Look.cameraRotationZ, 1);
        // WallDirection points toward the wall, so its X sign equals the side.
        Assert.Equal(side, MathF.Sign(Climb(run).WallDirection.X));
    }

    [Fact]
    public void Jumping_beside_a_wall_without_pushing_toward_it_does_not_slide()
    {
        using var run = BesideWall(1);
        run.Down(Key.W);
        run.Step(20);
        // Finding the wall and sliding on it are separate: the probe reports it, but without a
        // push toward it the player keeps falling.
        Assert.True(Climb(run).isWall);
        Assert.False(run.Move.isSlideWall);
        Assert.True(run.Body.Velocity.Y < 0f);
    }

    [Fact]
    public void Wall_jump_from_8_m_s_leaves_at_14_between_the_motion_and_the_wall_normal()
    {
        using var run = BesideWall(1);
        run.Down(Key.W);
        run.Down(Key.D);
        Assert.True(run.StepUntil(() => run.Move.isSlideWall, 10));
        run.Step(3);
        PlayerClimb climb = Climb(run);
        // Replaces the velocity with a known one. SampleVelocity must follow so that the move
        // works with it, and the lockout is cleared so that the jump is not refused.
        run.Body.Velocity = new Vector3(0f, -1f, 8f);
        run.Move.SampleVelocity();
        run.Move.NotJumpTimer = 0f;
        int jumps = 0;
        run.Move.OnJump += () => jumps++;

        climb.SlideWallJump();

        Vector3 v = run.Body.Velocity;
        var horizontal = new Vector2(v.X, v.Z);
        // 8 + 6 = 14. The motion points along +Z (0 degrees) and the wall's normal along -X (-90),
        // so the direction halfway between them is -45.
        Assert.Equal(14f, horizontal.Length(), 2);
        Assert.Equal(-45f, MathF.Atan2(v.X, v.Z) * MathUtil.Rad2Deg, 0);
        Assert.True(v.Y >= 5f - 1e-3f);
        Assert.False(run.Move.isSlideWall);
        Assert.Equal(0.2f, run.Move.NotJumpTimer);
        Assert.Equal(1, jumps);
    }

    [Fact]
    public void Wall_jump_while_clinging_still_goes_straight_off_the_wall()
    {
        using var run = BesideWall(1);
        // Without speed along the wall there is no motion to blend in: the jump's 6 goes fully
        // along the normal, so X is about -6 and Z about 0.
        run.Body.Velocity = Vector3.Zero;
        run.Down(Key.D);
        Assert.True(run.StepUntil(() => run.Move.isSlideWall, 10));
        run.Step(20);
        run.Up(Key.D);
        run.Press(Key.Space);
        Assert.True(run.StepUntil(() => !run.Move.isSlideWall, 3));

        Vector3 v = run.Body.Velocity;
        Assert.InRange(v.X, -6.1f, -5.5f);
        Assert.InRange(v.Z, -0.05f, 0.05f);
    }

    [Fact]
    public void Jump_press_while_sliding_gives_the_wall_jump_and_never_the_air_jump()
    {
        using var run = BesideWall(1);
        run.Down(Key.W);
        run.Down(Key.D);
        Assert.True(run.StepUntil(() => run.Move.isSlideWall, 10));
        run.Step(5);
        int jumps = 0, airJumps = 0;
        run.Move.OnJump += () => jumps++;
        run.Move.OnDoubleJump += () => airJumps++;
        run.Up(Key.D);
        run.Press(Key.Space);
        run.Step(4);

        // One press while sliding could match both jumps, and it must raise the wall jump alone.
        Assert.Equal((1, 0), (jumps, airJumps));
        Assert.True(run.Body.Velocity.X < -5f, $"velocity {run.Body.Velocity}");
        Assert.True(run.HorizontalSpeed > 13f, $"speed {run.HorizontalSpeed}");
    }

    [Fact]
    public void Wall_jump_while_still_pushing_toward_the_wall_keeps_its_lift_and_leaves()
    {
        using var run = BesideWall(1);
        run.Down(Key.W);
        run.Down(Key.D);
        Assert.True(run.StepUntil(() => run.Move.isSlideWall, 10));
        run.Step(5);
        int jumps = 0;
        run.Move.OnJump += () => jumps++;
        // D stays down here, so the push toward the wall works against the jump and must neither
        // restart the slide at once nor eat the lift.
        run.Press(Key.Space);
        Assert.True(run.StepUntil(() => jumps == 1, 3));

        Assert.False(run.Move.isSlideWall);
        Assert.True(run.Body.Velocity.Y >= 5f - 1e-3f, $"velocity {run.Body.Velocity}");
        // 12 frames are 0.2 s, enough to cross from the wall's side to the other side of the
        // centre line.
        run.Step(12);
        Assert.True(run.Root.Position.X < 0f, $"left the wall: {run.Root.Position}");
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Only_static_or_kinematic_bodies_are_walls(bool kinematic, bool slides)
    {
        using var run = BesideWall(1, wall =>
        {
            // The other tests use a wall with no Rigidbody. This one is heavy, weightless and
            // cannot turn, so it stays in place in both cases and IsKinematic is the one
            // difference.
            var body = wall.AddComponent<Rigidbody>();
            body.Mass = 5000f;
            body.FreezeRotation = true;
            body.UseGravity = false;
            body.IsKinematic = kinematic;
        });
        run.Down(Key.W);
        run.Down(Key.D);
        run.Step(10);
        Assert.Equal(slides, run.Move.isSlideWall);
    }

    [Fact]
    public void Landing_ends_the_slide_and_the_roll_eases_back()
    {
        using var run = BesideWall(1);
        run.Down(Key.W);
        run.Down(Key.D);
        Assert.True(run.StepUntil(() => run.Move.isSlideWall, 10));
        // 240 frames are 4 s, ample for sinking from 2.5 m at up to 2 m/s.
        Assert.True(run.StepUntil(() => run.Move.isGround, 240));
        run.Step(2);
        Assert.False(run.Move.isSlideWall);
        run.Step(60);
        // One second after landing the roll must have come back from about 15 degrees to within
        // 0.1 of level.
        Assert.InRange(run.Look.cameraRotationZ, -0.1f, 0.1f);
    }
}
