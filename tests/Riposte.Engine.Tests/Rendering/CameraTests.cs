/*
 * Checks how cameras map between world and screen, which camera counts as the main one, and how
 * impulses shake the view. The mapping tests place a camera at a known pose and compare projected
 * points or rays with values worked out for a 1280 by 720 screen, whose centre is (640, 360). The
 * shake tests go from an ImpulseSource through a world step to an ImpulseListener, whose offset
 * shows up in the render pose but not in the transform.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;

namespace Riposte.Engine.Tests.Rendering;

public sealed class CameraTests : RenderFixture
{
    // Camera at the origin looking along +Z on a 1280x720 screen (the headless default).
    [Theory]
    [InlineData("ahead", 0, 0, 10, 0, 0, 10)]
    [InlineData("right", 3, 0, 10, 1, 0, 10)]
    [InlineData("left", -3, 0, 10, -1, 0, 10)]
    [InlineData("above", 0, 2, 10, 0, 1, 10)]
    [InlineData("below", 0, -2, 10, 0, -1, 10)]
    [InlineData("behind", 0, 0, -10, 0, 0, -10)]
    public void World_to_screen_puts_plus_x_right_and_plus_y_up_from_the_bottom(string _, float x, float y, float z, int sideX, int sideY, float depth)
    {
        Camera cam = AddCamera(Vector3.Zero, Quaternion.Identity);
        Vector3 s = cam.WorldToScreenPoint(new Vector3(x, y, z));
        // Only the side of the centre is tested. Rounding first turns a tiny float error into
        // zero, so a centred point does not count as left or right.
        Assert.Equal(sideX, Math.Sign(MathF.Round(s.X - 640f, 3)));
        Assert.Equal(sideY, Math.Sign(MathF.Round(s.Y - 360f, 3)));
        // Depth is measured along the view axis, not as a straight distance: the point (3, 0, 10)
        // gives 10, not 10.44. Behind the camera it is negative.
        Assert.Equal(depth, s.Z, 4);
    }

    [Fact]
    public void Frustum_edges_land_on_the_screen_edges()
    {
        Camera cam = AddCamera(Vector3.Zero, Quaternion.Identity, fov: 60);
        // The field of view is vertical, so half of it sets the height: at depth 5 the top edge is
        // 5 x 0.577 = 2.89 m up, and the right edge is that times 1280 / 720, or 5.13 m.
        float t = MathF.Tan(30f * MathUtil.Deg2Rad);
        Vector3 topRight = cam.WorldToScreenPoint(new Vector3(t * 1280f / 720f * 5f, t * 5f, 5f));
        Assert.Equal(1280f, topRight.X, 2);
        Assert.Equal(720f, topRight.Y, 2);
    }

    [Fact]
    public void Turning_right_brings_what_was_on_the_right_to_the_centre()
    {
        // The point tested next lies 10 m along +X from the camera, so it must land in the centre.
        Camera cam = AddCamera(new Vector3(1, 2, 3), MathUtil.Euler(0, 90, 0));   // yaw right: looks along +X
        Vector3 ahead = cam.WorldToScreenPoint(new Vector3(11, 2, 3));
        Assert.Equal(640f, ahead.X, 2);
        Assert.Equal(360f, ahead.Y, 2);
        // Looking along +X, the right-hand side is -Z.
        Assert.True(cam.WorldToScreenPoint(new Vector3(11, 2, 0)).X > 640f);
    }

    [Fact]
    public void Screen_and_viewport_conversions_round_trip()
    {
        Camera cam = AddCamera(new Vector3(2, 1, -4), MathUtil.Euler(20, -35, 0));
        var p = new Vector3(0.5f, 1.7f, 3f);
        Vector3 s = cam.WorldToScreenPoint(p);
        // Works only because the screen point still carries its depth in Z.
        Vector3 back = cam.ScreenToWorldPoint(s);
        Assert.True(Vector3.Distance(p, back) < 1e-3f, $"{back} != {p}");

        Ray ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        // A ray from the pixel has no depth to return, so only its direction toward the point can
        // be compared.
        Vector3 toP = Vector3.Normalize(p - ray.Origin);
        Assert.True(Vector3.Dot(toP, ray.Direction) > 0.99999f);
    }

    [Fact]
    public void Pointer_rays_flip_the_window_y_axis()
    {
        // Pointer positions count down from the top left, while screen points count up from the
        // bottom. Pointer (0, 0) therefore looks up and left, and y = 700, close to the bottom of
        // the window, looks down.
        Camera cam = AddCamera(Vector3.Zero, Quaternion.Identity);
        Ray topLeft = cam.PointerToRay(new Vector2(0, 0));
        Assert.True(topLeft.Direction.X < 0 && topLeft.Direction.Y > 0);
        Ray low = cam.PointerToRay(new Vector2(640, 700));
        Assert.True(low.Direction.Y < 0);
    }

    [Fact]
    public void Centre_ray_follows_the_forward_axis_and_starts_on_the_near_plane()
    {
        Camera cam = AddCamera(new Vector3(0, 1, 0), MathUtil.Euler(30, 0, 0));
        cam.NearClip = 0.5f;
        Ray r = cam.ScreenPointToRay(new Vector2(640, 360));
        Vector3 fwd = cam.Transform.Forward;
        Assert.True(Vector3.Dot(r.Direction, fwd) > 0.99999f);
        // Projected onto the forward axis, the ray's start must be one near-clip distance ahead of
        // the camera. The camera is pitched, so a start offset along plain Z would show.
        Assert.Equal(0.5f, Vector3.Dot(r.Origin - cam.Transform.Position, fwd), 4);
    }

    [Fact]
    public void A_target_texture_sets_the_pixel_size()
    {
        Camera cam = AddCamera(Vector3.Zero, Quaternion.Identity);
        // With a texture set, the centre moves from (640, 360) to half the texture's size, (128,
        // 64).
        cam.TargetTexture = new RenderTexture(256, 128);
        Vector3 centre = cam.WorldToScreenPoint(new Vector3(0, 0, 4));
        Assert.Equal(new Vector2(256, 128), cam.PixelSize);
        Assert.Equal(128f, centre.X, 3);
        Assert.Equal(64f, centre.Y, 3);
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_MainCamera()
    {
        // Added first but without the tag, so being first is not enough to be picked.
        Camera other = AddCamera(Vector3.Zero, Quaternion.Identity);
        Camera first = AddCamera(Vector3.Zero, Quaternion.Identity, "MainCamera");
        Camera second = AddCamera(Vector3.Zero, Quaternion.Identity, "MainCamera");
        Assert.Same(first, Camera.Main);
        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        // Switching off the object rules a camera out just as disabling the component does.
        second.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
        // The untagged camera is still listed, while the disabled one and the one on an inactive
        // object are not.
        Assert.Equal([other], Camera.AllCameras);
    }

    [Fact]
    public void Shake_moves_only_the_drawn_pose_and_dies_out()
    {
        Camera cam = AddCamera(new Vector3(0, 1.6f, 0), Quaternion.Identity);
        ImpulseListener listener = cam.GameObject.AddComponent<ImpulseListener>();
        var src = new GameObject("gun", World).AddComponent<ImpulseSource>();
        src.Duration = 0.3f;

        src.GenerateImpulse(new Vector3(0.1f, 0.05f, 0));
        Step(1);
        cam.GetRenderPose(out Vector3 shakenPos, out Quaternion shakenRot);
        Assert.True(listener.IsShaking);
        Assert.True(Vector3.Distance(shakenPos, new Vector3(0, 1.6f, 0)) > 1e-3f);
        Assert.True(MathUtil.Angle(shakenRot, Quaternion.Identity) > 0.01f);
        // Compared exactly: the shake must leave no trace in the transform, or it would build up
        // and move the player's view for good.
        Assert.Equal(new Vector3(0, 1.6f, 0), cam.Transform.Position);
        Assert.Equal(Quaternion.Identity, cam.Transform.Rotation);

        // Taken after the first step, so the next ten have something to fall below.
        float before = listener.PositionOffset.Length();
        Step(10);
        Assert.True(listener.PositionOffset.Length() < before);

        Step(10);   // past 0.3 s
        Assert.False(listener.IsShaking);
        // Exactly zero, not just small, so the render pose below can match the resting pose
        // without a tolerance.
        Assert.Equal(Vector3.Zero, listener.PositionOffset);
        cam.GetRenderPose(out Vector3 p, out Quaternion q);
        Assert.Equal(new Vector3(0, 1.6f, 0), p);
        Assert.Equal(Quaternion.Identity, q);
    }

    [Fact]
    public void An_impulse_with_no_listener_shakes_the_main_camera()
    {
        // The camera is given no listener here; finding one after the step shows that the impulse
        // added it.
        Camera cam = AddCamera(Vector3.Zero, Quaternion.Identity, "MainCamera");
        new GameObject("gun", World).AddComponent<ImpulseSource>().GenerateImpulse(new Vector3(0.05f, 0, 0));
        Step(1);
        Assert.True(cam.GetComponent<ImpulseListener>() is { IsShaking: true });
    }

    [Fact]
    public void Impulses_skip_listeners_outside_the_source_radius()
    {
        Camera near = AddCamera(new Vector3(1, 0, 0), Quaternion.Identity);
        Camera far = AddCamera(new Vector3(50, 0, 0), Quaternion.Identity);
        ImpulseListener ln = near.GameObject.AddComponent<ImpulseListener>();
        ImpulseListener lf = far.GameObject.AddComponent<ImpulseListener>();
        var src = new GameObject("blast", World).AddComponent<ImpulseSource>();
        // The source stays at the origin, so the camera at 1 m is within its 10 m and the one at
        // 50 m is not.
        src.Radius = 10;
        src.GenerateImpulse(new Vector3(0, 0.2f, 0));
        Step(1);
        Assert.True(ln.IsShaking);
        Assert.False(lf.IsShaking);
    }
}
