/*
 * Drops, walks and runs a player over blocks and the training yard to check ground contact, step
 * climbing and the easing back of view and scale. Most tests place a block, hold W and watch the
 * root's position frame by frame. Speeds and rises are measured over many frames, because the
 * exact frame of contact is not fixed. Blocks are given by centre and size, so a step at Z 6 with
 * depth 4 has its front edge at Z 4.
 */
using System.Numerics;
using Riposte.Engine.Audio;
using Riposte.Engine.Input;
using Riposte.Game.Foundation;
using Riposte.Game.Player;

namespace Riposte.Game.Tests.Player;

public sealed class GroundContactTests
{
    /// <summary>
    /// The support block is the only thing under the player, with its top at Y 0. The two `Default`
    /// rows show that a trigger does not count even on a layer that does.
    /// </summary>
    [Theory]
    [InlineData("Default", false, true)]
    [InlineData("Default", true, false)]
    [InlineData(GameLayers.EnemyHead, false, false)]
    [InlineData(GameLayers.EnemyBody, false, false)]
    [InlineData(GameLayers.PlayerCrashCol, false, false)]
    [InlineData(GameLayers.EnemyCrashCol, false, false)]
    public void Only_world_geometry_counts_as_ground(string layer, bool trigger, bool grounded)
    {
        // Layer names are defined first because the block's layer is looked up by name while the
        // world is being built.
        GameLayers.DefineLayers();
        using var run = GameRun.Flat(floor: false, extra: _ =>
            GameRun.Block("Support", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f), GameLayers.Layer(layer), trigger));
        run.Step(3);

        Assert.Equal(grounded, run.Move.isGround.Value);
    }

    [Fact]
    public void Landing_refills_air_jumps_and_plays_the_landing_once()
    {
        using var run = GameRun.Flat(start: new Vector3(0f, 3f, 0f));
        // Emptied in the air, so the 1 seen after touchdown can only come from the landing.
        run.Move.doubleJumpNum = 0;
        AudioSource feet = run.Root.Find("Feet")!.GameObject.GetComponent<AudioSource>()!;
        int landings = 0;
        // Counts changes to grounded only, so a flicker of contact in the ten frames after
        // touchdown would show as a second landing.
        run.Move.isGround.OnValueChanged += (_, now) => { if (now) landings++; };

        Assert.True(run.StepUntil(() => run.Move.isGround, 120));
        Assert.Equal(1, run.Move.doubleJumpNum);
        Assert.Equal(1, feet.VoiceCount);
        run.Step(10);
        Assert.Equal(1, landings);
    }

    [Fact]
    public void Walking_off_a_ledge_loses_the_ground_without_a_sound()
    {
        using var run = GameRun.Flat(floor: false, extra: _ =>
            GameRun.Block("Ledge", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f)));
        run.Step(30);
        AudioSource feet = run.Root.Find("Feet")!.GameObject.GetComponent<AudioSource>()!;
        // Silences anything the feet played while the player settled, so a voice counted later
        // belongs to the ledge.
        feet.Stop();
        run.Down(Key.W);
        Assert.True(run.StepUntil(() => !run.Move.isGround, 120));

        // The ledge ends at Z 2. The body still rests on its edge for a short way beyond, so
        // contact may go up to 0.8 m later.
        Assert.InRange(run.Root.Position.Z, 2f, 2.8f);
        Assert.Equal(0, feet.VoiceCount);
    }

    [Fact]
    public void Running_into_a_step_lifts_the_player_onto_it()
    {
        const float height = 0.3f;
        using var run = GameRun.Flat(extra: _ =>
            GameRun.Block("Step", new Vector3(0f, height * 0.5f, 6f), new Vector3(4f, height, 4f)));
        run.Step(5);
        run.Down(Key.W);
        float biggestRise = 0f, lastY = run.Root.Position.Y;
        for (int i = 0; i < 60; i++)
        {
            run.Step();
            float y = run.Root.Position.Y;
            // Keeps the largest rise in a single frame. A lift shows as one jump of more than half
            // the 0.3 m step, where sliding up the edge would spread over several frames.
            biggestRise = MathF.Max(biggestRise, y - lastY);
            lastY = y;
        }

        Assert.InRange(run.Root.Position.Z, 4.5f, 8f);
        Assert.InRange(run.Root.Position.Y, height - 0.03f, height + 0.03f);
        Assert.True(biggestRise > 0.15f, $"largest rise in one frame {biggestRise}");
        Assert.True(run.HorizontalSpeed > 6f, $"speed after the step {run.HorizontalSpeed}");
    }

    /// <summary>
    /// Steps 0 to 2 can be walked up, while 3 and 4 stop the player. The heights and places come
    /// from the yard's own tables, so a change there moves this boundary.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(4, false)]
    public void Training_steps_up_to_the_probe_reach_are_climbed_in_one_lift_and_higher_ones_need_a_jump(int step, bool climbs)
    {
        float height = Riposte.Game.Content.TrainingGround.StepHeights[step];
        float stepZ = Riposte.Game.Content.TrainingGround.StepZ(step);
        using var run = GameRun.TrainingGround();
        run.Step(2);
        // Starts 3.5 m before the step's Z, so the player meets it at a run.
        run.Place(new Vector3(Riposte.Game.Content.TrainingGround.StepRowX, 0.05f, stepZ - 3.5f));
        run.Step(3);
        run.Down(Key.W);
        float biggestRise = 0f, lastY = run.Root.Position.Y;
        for (int i = 0; i < 60; i++)
        {
            run.Step();
            float y = run.Root.Position.Y;
            biggestRise = MathF.Max(biggestRise, y - lastY);
            lastY = y;
        }

        if (climbs)
        {
            // The step's edge is met off the probe's axis; the lift still reaches the top in one go, not short of it.
            Assert.True(biggestRise >= height - 0.02f, $"largest rise in one frame {biggestRise}");
            Assert.True(run.Root.Position.Z > stepZ, $"stopped at {run.Root.Position}");
        }
        else
        {
            Assert.InRange(run.Root.Position.Y, -0.02f, 0.02f);
            // Blocked means both still at floor level and still 2 m or more short of the step's Z,
            // so neither a partial climb nor a way over passes.
            Assert.True(run.Root.Position.Z < stepZ - 2f, $"went over: {run.Root.Position}");
        }
    }

    /// <summary>
    /// The start offsets change where within a frame's travel the edge is met; above 6 m/s a frame
    /// covers over 0.1 m. Starting at 3.1 leaves just 0.9 m of run-up.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.3f, 0f)]
    [InlineData(0.3f, 0.105f)]
    [InlineData(0.3f, 3.1f)]
    public void Running_onto_a_step_settles_on_it_without_bouncing(float height, float startZ)
    {
        using var run = GameRun.Flat(start: new Vector3(0f, 0.02f, startZ), extra: _ =>
            GameRun.Block("Step", new Vector3(0f, height * 0.5f, 6f), new Vector3(4f, height, 4f)));
        run.Step(3);
        run.Down(Key.W);
        float highest = 0f;
        for (int i = 0; i < 90; i++)
        {
            run.Step();
            // The step spans Z 4 to 8. Leaving out 0.2 m at each end keeps the climb and the drop
            // out of the measurement.
            if (run.Root.Position.Z is > 4.2f and < 7.8f) highest = MathF.Max(highest, run.Root.Position.Y);
        }

        // Met just below its top at speed, the edge would throw the body a good 10 cm up.
        Assert.InRange(highest, height - 0.02f, height + 0.04f);
    }

    [Fact]
    public void A_jump_right_after_a_step_up_keeps_its_lift()
    {
        using var run = GameRun.Flat(extra: _ => GameRun.Block("Step", new Vector3(0f, 0.15f, 6f), new Vector3(4f, 0.3f, 4f)));
        run.Step(3);
        run.Down(Key.W);
        // A height above 0.25 on a 0.3 m step means the lift has just happened, so the jump comes
        // right on top of it.
        Assert.True(run.StepUntil(() => run.Root.Position.Y > 0.25f, 120));
        run.Press(Key.Space);
        float fastestUp = 0f;
        for (int i = 0; i < 10; i++)
        {
            run.Step();
            // The peak over ten frames is used, as the jump may not start on the first one and
            // gravity slows it afterwards.
            fastestUp = MathF.Max(fastestUp, run.Body.Velocity.Y);
        }
        Assert.True(fastestUp > 4.5f, $"rose at most at {fastestUp}");
    }

    [Fact]
    public void Standing_still_in_front_of_a_step_lifts_nothing()
    {
        // The player stands 0.5 m before the front edge at Z 4. No key is held, so being near a
        // step must not be enough to trigger a lift.
        using var run = GameRun.Flat(start: new Vector3(0f, 0.02f, 3.5f), extra: _ =>
            GameRun.Block("Step", new Vector3(0f, 0.15f, 6f), new Vector3(4f, 0.3f, 4f)));
        run.Step(30);
        Assert.InRange(run.Root.Position.Y, -0.01f, 0.01f);
    }

    [Fact]
    public void Step_probe_uses_last_frames_height()
    {
        using var run = GameRun.Flat();
        var step = run.Root.Find("StepProbe")!.GameObject.GetComponent<StepUp>()!;
        run.Step(2);
        Assert.Equal(0.7f, step.Height, 4);
    }

    [Fact]
    public void Displaced_camera_and_scale_ease_back_to_rest()
    {
        using var run = GameRun.Flat();
        run.Step(2);
        var eye = run.Look.Transform;
        Vector3 rest = eye.LocalPosition;
        eye.LocalPosition = rest + new Vector3(0f, -0.6f, 0f);
        run.Root.LocalScale = new Vector3(1f, 0.5f, 1f);
        // Two checks bound the easing: after 3 frames the eye is still over 5 cm low, and about a
        // second later both values are back to three decimals.
        run.Step(3);
        Assert.True(eye.LocalPosition.Y < rest.Y - 0.05f, "eases, does not snap");
        run.Step(60);

        Assert.Equal(rest.Y, eye.LocalPosition.Y, 3);
        Assert.Equal(1f, run.Root.LocalScale.Y, 3);
    }

    [Theory]
    [InlineData(20f, 15f)]
    [InlineData(28f, 30f)]
    public void Running_up_a_ramp_stays_grounded_without_hops(float x, float degrees)
    {
        using var run = GameRun.TrainingGround();
        run.Step(2);
        run.Place(new Vector3(x, 0.05f, -2f));
        run.Down(Key.W);
        // Waits until the player is well onto the slope, so the change of angle at its foot is not
        // judged.
        Assert.True(run.StepUntil(() => run.Root.Position.Y > 0.3f, 120));
        float slope = MathF.Tan(degrees * Riposte.Engine.Core.MathUtil.Deg2Rad);
        for (int i = 0; i < 30; i++)
        {
            run.Step();
            Assert.True(run.Move.isGround, $"airborne on the ramp at {run.Root.Position}");
            // Following the slope means rising at forward speed times its tangent. At 6 m/s on 30
            // degrees that is 3.46, so up to 3.96 passes; a hop would go over it and a drop would
            // fall below 0.
            Assert.InRange(run.Body.Velocity.Y, 0f, run.Body.Velocity.Z * slope + 0.5f);
        }
    }
}
