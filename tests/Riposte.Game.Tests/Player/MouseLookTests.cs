/*
 * Checks how pointer movement becomes yaw and pitch, and how the two cameras share the
 * first-person meshes. Tests queue a pointer move or write straight to `sumMoveX` and `sumMoveY`,
 * step one frame, then read the root's and the eye's rotation. Yaw turns the player's root and
 * pitch tilts the eye alone. The last test runs the component in a bare world, without a player.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;
using Riposte.Game.Player;

namespace Riposte.Game.Tests.Player;

public sealed class MouseLookTests
{
    [Fact]
    public void Yaw_accumulates_and_wraps_after_370_degrees()
    {
        using var run = GameRun.Flat();
        run.Step(2);
        // 5 sensitivity: 100 px turn 5°, so 1850 px are 92.5°.
        for (int i = 0; i < 4; i++)
        {
            run.MouseMove(1850f, 0f);
            run.Step();
        }

        // Four turns of 92.5 make 370, and less a full circle that is 10. `mouseX` holds the last
        // frame's turn alone.
        Assert.Equal(10f, run.Look.sumMoveX, 3);
        Assert.Equal(10f, run.Root.EulerAngles.Y, 2);
        Assert.Equal(92.5f, run.Look.mouseX, 3);
    }

    /// <summary>
    /// At 0.05 degrees a pixel, -200 px gives -10 and 5000 px would give 250, which is cut to 70.
    /// Moving the pointer up the window gives a negative pitch.
    /// </summary>
    [Theory]
    [InlineData(-5000f, -70f)]
    [InlineData(5000f, 70f)]
    [InlineData(-200f, -10f)]
    public void Pitch_follows_the_pointer_and_stops_at_70(float pointerDy, float pitch)
    {
        using var run = GameRun.Flat();
        run.Step(2);
        run.MouseMove(0f, pointerDy);
        run.Step();

        Assert.Equal(pitch, run.Look.sumMoveY, 3);
        Vector3 forward = run.Look.Transform.Forward;
        // Positive pitch looks down.
        Assert.Equal(-MathF.Sin(pitch * MathUtil.Deg2Rad), forward.Y, 3);
    }

    [Fact]
    public void Pushed_view_is_applied_and_clamped_on_the_next_frame()
    {
        using var run = GameRun.Flat();
        run.Step(2);
        run.Look.sumMoveX = 45f;
        run.Look.sumMoveY = 100f;
        // No pointer movement is queued, so the clamp from 100 to 70 has to act on the stored
        // value and not just on new input.
        run.Step();

        Assert.Equal(70f, run.Look.sumMoveY);
        Assert.Equal(45f, run.Root.EulerAngles.Y, 2);
    }

    /// <summary>
    /// NaN fails every ordering comparison, so a wrap or limit check alone would let it through to
    /// the root and on into the physics body.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Non_numbers_pushed_into_the_yaw_never_reach_the_root(float pushedYaw)
    {
        using var run = GameRun.Flat();
        run.Step(2);
        run.Look.sumMoveX = pushedYaw;
        run.Step();

        Quaternion q = run.Root.Rotation;
        Assert.True(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W), $"root rotation {q}");
        Assert.Equal(0f, run.Look.sumMoveX);
        Assert.True(float.IsFinite(run.Body.Position.X), $"body at {run.Body.Position}");
    }

    /// <summary>
    /// The reduction follows the zoom against a view of 90 degrees. At 45 the ratio is 0.5, so
    /// scale 0.9 gives 5 × (1 - 0.9 × 0.5) = 2.75. A scale of 3 is cut to 1, and views of 90 or
    /// wider leave the 5 unchanged.
    /// </summary>
    [Theory]
    [InlineData(45f, 0.9f, 2.75f)]
    [InlineData(45f, 0f, 5f)]
    [InlineData(45f, 1f, 2.5f)]
    [InlineData(45f, 3f, 2.5f)]
    [InlineData(90f, 0.9f, 5f)]
    [InlineData(120f, 0.9f, 5f)]
    public void Sensitivity_drops_with_the_zoom_by_the_aim_scale(float fov, float aimScale, float expected)
    {
        using var run = GameRun.Flat();
        run.Step(2);
        run.Look.aimReduceSensScale = aimScale;
        Camera.MainOf(run.World)!.FieldOfView = fov;
        run.Step();

        Assert.Equal(expected, run.Look.currentSens, 4);
        Assert.InRange(run.Look.aimReduceSensScale, 0f, 1f);
    }

    [Fact]
    public void Main_camera_hides_the_first_person_meshes_and_the_overlay_draws_only_them()
    {
        using var run = GameRun.Flat();
        run.Step(2);
        int meshBit = 1 << Game.Foundation.GameLayers.Layer(Game.Foundation.GameLayers.PlayerMesh);
        Camera main = Camera.MainOf(run.World)!;
        Camera overlay = run.Look.Transform.Find("MeshCamera")!.GameObject.GetComponent<Camera>()!;

        Assert.Equal(0, main.CullingMask & meshBit);
        // Equality and not a bit test: the overlay may draw this layer and nothing else.
        Assert.Equal(meshBit, overlay.CullingMask);
        main.FieldOfView = 50f;
        // The overlay takes over the main camera's field of view on the next frame, which keeps
        // the first-person meshes in step with the zoom.
        run.Step();
        Assert.Equal(50f, overlay.FieldOfView);
    }

    [Fact]
    public void Zero_base_sensitivity_warns_and_the_view_does_not_turn()
    {
        using var logs = new LogCapture();
        using var world = new World();
        var eye = new GameObject("Eye");
        var look = new MouseLook { OriginalSens = 0f };
        eye.AddComponent(look);
        // The warning is logged as the component is attached, before any frame runs, so the
        // capture has to be in place first.
        Assert.Contains("要么是Bug,要么是你没有初始化灵敏度", logs.Of(LogLevel.Warning));
        world.Step(0.02f);
        Assert.Equal(0f, look.sumMoveX);
    }
}
