/*
 * Checks the floating area signs of the training ground through their occlusion flag, alpha and
 * scale. A test builds a run, steps it so the signs update, moves or turns the player with Place,
 * and steps again before reading the sign. The sign reacts over several steps, so an assertion
 * right after Place would see old values.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Input;
using Riposte.Game.Content;
using Riposte.Game.Props;

namespace Riposte.Game.Tests.Props;

public sealed class AreaSignTests
{
    static AreaSign Sign(GameRun run, string name) => run.World.Find(name)!.GetComponent<AreaSign>()!;

    [Fact]
    public void Sign_hides_behind_a_wall_and_shows_again_in_the_open()
    {
        using var run = GameRun.TrainingGround();
        run.Step(2);
        AreaSign trigger = Sign(run, "Sign_Trigger");
        Assert.False(trigger.Occluded);
        Assert.Equal(1f, trigger.Alpha, 3);

        // Outside the left slide wall: the wall stands between the eye and the trigger zone's sign.
        run.Place(new Vector3(-8f, 0.05f, 70f));
        run.Step(60);
        Assert.True(trigger.Occluded);
        Assert.Equal(0f, trigger.Alpha, 3);

        run.Place(TrainingGround.StartPoint);
        run.Step(60);
        Assert.False(trigger.Occluded);
        Assert.Equal(1f, trigger.Alpha, 3);
    }

    [Fact]
    public void Sign_near_the_screen_edge_fades_until_looked_at()
    {
        using var run = GameRun.TrainingGround();
        run.Step(30);
        AreaSign ramps = Sign(run, "Sign_Ramps");
        Vector3 toSign = ramps.Transform.Position - run.Look.Transform.Position;
        Assert.True(MathF.Atan2(toSign.X, toSign.Z) * MathUtil.Rad2Deg > ramps.sideGone, "the ramps sign starts far to the right");
        Assert.Equal(0f, ramps.Alpha, 3);

        // The same Atan2(X, Z) angle that proved the sign out of view becomes the yaw, which turns
        // the eye straight at it.
        run.Place(TrainingGround.StartPoint, yaw: MathF.Atan2(toSign.X, toSign.Z) * MathUtil.Rad2Deg);
        run.Step(30);
        Assert.Equal(1f, ramps.Alpha, 3);
    }

    [Theory]
    [InlineData(4f, true)]
    [InlineData(10f, true)]
    [InlineData(35f, false)]
    public void Sign_keeps_its_on_screen_size_near_and_far(float distance, bool near)
    {
        using var run = GameRun.TrainingGround();
        run.Step(2);
        AreaSign sign = Sign(run, "Sign_Walls");
        Vector3 eyeOffset = new(0f, Riposte.Game.Content.PlayerRig.EyeHeight, 0f);
        // Eye height is taken off so that the eye, not the feet, ends up the given distance from
        // the sign. Without gravity the body stays there.
        run.Place(sign.Transform.Position - eyeOffset - new Vector3(0f, 0f, distance));
        run.Body.UseGravity = false;
        run.Step(2);
        float d = Vector3.Distance(run.Look.Transform.Position, sign.Transform.Position);
        // World size over distance is what the screen shows: the size at the near or the far bound.
        float bound = near ? sign.constantSizeWithin : sign.constantSizeBeyond;
        // Scale must grow with distance: from 4 to 10 it becomes 2.5 times larger, keeping the
        // ratio at unitSize / constantSizeWithin.
        Assert.Equal(sign.unitSize / bound, sign.Transform.LocalScale.X / d, 4);
    }
}
