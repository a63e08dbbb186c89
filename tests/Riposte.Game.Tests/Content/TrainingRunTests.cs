/*
 * Plays one scripted input run and checks what the player's movement did at known moments. Play
 * steps the game frame by frame, storing a snapshot after each step along with the jumps and log
 * lines, and the tests then query that one recording by time. The recording is shared, so tests
 * must treat it as read-only, and the time windows below have to move together with the script.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Input;
using Riposte.Game.Player;

namespace Riposte.Game.Tests.Content;

/// <summary>The scripted run of the training ground (Scripts/training_run.txt), played headless in-process.</summary>
public sealed class TrainingRunTests
{
    readonly record struct Frame(float Time, Vector3 Position, Vector3 Velocity, float Speed, PMenum State, bool Grounded,
        bool Sliding, int AirJumps, float Roll);

    sealed class Recording
    {
        public readonly List<Frame> Frames = new();
        /// <summary>
        /// The kind is "jump" for OnJump, which wall jumps raise as well, and "air" for
        /// OnDoubleJump.
        /// </summary>
        public readonly List<(string kind, float time, Vector3 velocity)> Jumps = new();
        public readonly List<string> Logs = new();

        /// <summary>
        /// Returns the first frame at or after the time, with a small slack for rounding in the
        /// frame times. It throws when the time lies past the end of the recording.
        /// </summary>
        public Frame At(float time) => Frames.First(f => f.Time >= time - 1e-4f);
        public IEnumerable<Frame> Between(float from, float to) => Frames.Where(f => f.Time >= from && f.Time <= to);
    }

    static Recording Play(float seconds)
    {
        var rec = new Recording();
        using var logs = new LogCapture();
        {
            using var run = GameRun.TrainingGround();
            run.World.Input.AddFeed(InputScript.Load(GameRun.ScriptPath("training_run.txt")));
            float t = 0f;
            // The handlers capture the variable t, not its value. The loop sets t before each
            // step, so a jump carries the same time as the frame recorded after that step.
            run.Move.OnJump += () => rec.Jumps.Add(("jump", t, run.Body.Velocity));
            run.Move.OnDoubleJump += () => rec.Jumps.Add(("air", t, run.Body.Velocity));
            // Rounded rather than cut, since the division can land just under a whole number and
            // lose a frame.
            int frames = (int)MathF.Round(seconds / GameRun.Dt);
            for (int i = 0; i < frames; i++)
            {
                t = (i + 1) * GameRun.Dt;
                run.Step();
                PlayerMove m = run.Move;
                rec.Frames.Add(new Frame(t, run.Root.Position, run.Body.Velocity, run.HorizontalSpeed, m.state.Value, m.isGround,
                    m.isSlideWall, m.doubleJumpNum, run.Look.cameraRotationZ));
            }
        }
        // Copied after the run is disposed but while the capture is still open, so lines logged
        // during teardown are included.
        rec.Logs.AddRange(logs.Lines.Select(l => l.Message));
        return rec;
    }

    /// <summary>
    /// Played once, on first use, for all tests here. Lazy also keeps an exception, so a run that
    /// throws fails each test that reads it.
    /// </summary>
    static readonly Lazy<Recording> Run = new(() => Play(8f));

    [Fact]
    public void Runs_forward_at_run_speed_on_open_floor()
    {
        Frame f = Run.Value.At(0.9f);
        Assert.True(f.Grounded);
        Assert.Equal(PMenum.RUN, f.State);
        Assert.InRange(f.Speed, 7.4f, 8.6f);
        Assert.InRange(f.Position.Z, 5f, 8f);
        Assert.InRange(f.Position.X, -0.01f, 0.01f);
    }

    [Fact]
    public void Ground_jump_then_air_jump_in_the_right_order()
    {
        var jumps = Run.Value.Jumps;
        Assert.True(jumps.Count >= 2, $"{jumps.Count} jumps");
        var (kind, time, v) = jumps[0];
        Assert.Equal("jump", kind);
        Assert.InRange(time, 1.0f, 1.06f);
        Assert.Equal(5f, v.Y, 3);
        // Well above the 7.4 to 8.6 of the run-up, so the jump must add horizontal speed as well
        // as lift.
        Assert.InRange(new Vector2(v.X, v.Z).Length(), 13.3f, 14.6f);

        var air = jumps[1];
        Assert.Equal("air", air.kind);
        Assert.InRange(air.time, 1.35f, 1.41f);
        Assert.Equal(6f, air.velocity.Y, 3);
        Assert.Equal(0, Run.Value.At(1.5f).AirJumps);
    }

    [Fact]
    public void Landing_refills_the_air_jump_and_keeps_the_hop_speed_for_a_moment()
    {
        // The time filter skips the grounded frames of the run-up, leaving the first contact after
        // the air jump.
        Frame landing = Run.Value.Frames.First(f => f.Time > 1.5f && f.Grounded);
        Assert.InRange(landing.Time, 2.5f, 3.1f);
        Assert.Equal(1, landing.AirJumps);
        Frame later = Run.Value.At(landing.Time + 0.25f);
        Assert.InRange(later.Speed, landing.Speed - 0.1f, landing.Speed + 0.1f);
        Assert.True(Run.Value.At(4.3f).Speed < 9f, "braked back toward run speed");
    }

    [Fact]
    public void Slides_on_the_right_wall_rolling_right_then_wall_jumps_left()
    {
        var slide = Run.Value.Between(5.0f, 5.7f).Where(f => f.Sliding).ToList();
        Assert.NotEmpty(slide);
        // While sliding, the fall speed is held to 2 m/s, with slack for rounding.
        Assert.All(slide, f => Assert.True(f.Velocity.Y >= -2f - 1e-3f));
        Assert.True(Run.Value.At(5.68f).Roll > 10f, $"roll {Run.Value.At(5.68f).Roll}");

        // Single throws unless exactly one jump falls in the window, so a doubled wall jump fails
        // here.
        var wallJump = Run.Value.Jumps.Single(j => j.kind == "jump" && j.time is > 5.6f and < 5.8f);
        // Negative X leads away from the right wall, while the large Z below shows that forward
        // speed is kept.
        Assert.True(wallJump.velocity.X < -10f, $"velocity {wallJump.velocity}");
        Assert.True(wallJump.velocity.Z > 10f);
        Assert.True(wallJump.velocity.Y >= 5f - 1e-3f);
        Assert.False(Run.Value.At(wallJump.time + 0.05f).Sliding);
    }

    [Fact]
    public void Slides_on_the_left_wall_rolling_left_then_wall_jumps_right()
    {
        Assert.Contains(Run.Value.Between(6.0f, 6.7f), f => f.Sliding && f.Position.X < -2f);
        Assert.True(Run.Value.At(6.68f).Roll < -10f, $"roll {Run.Value.At(6.68f).Roll}");
        var wallJump = Run.Value.Jumps.Single(j => j.kind == "jump" && j.time is > 6.6f and < 6.8f);
        Assert.True(wallJump.velocity.X > 10f, $"velocity {wallJump.velocity}");
        Assert.Equal(2, Run.Value.Logs.Count(l => l == "蹬墙跳跃"));
        // Wall jumps count as "jump", so the one air jump near the start must remain the only one
        // in the whole run.
        Assert.Equal(1, Run.Value.Jumps.Count(j => j.kind == "air"));
    }
}
