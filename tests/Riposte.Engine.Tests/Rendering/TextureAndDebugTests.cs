/*
 * Covers textures, render targets, debug shapes and full-screen effects in a headless world, by
 * checking pixel values, version numbers, sizes and item lists that can be read without a graphics
 * device.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;

namespace Riposte.Engine.Tests.Rendering;

public sealed class TextureAndDebugTests : RenderFixture
{
    [Fact]
    public void Textures_from_pixels_and_gradients_hold_their_pixels()
    {
        var px = new Color32[] { new(255, 0, 0), new(0, 255, 0), new(0, 0, 255), new(9, 9, 9, 0) };
        Texture2D t = Texture.FromPixels(2, 2, px);
        // Pixels are stored row by row, so (0, 1) in a texture 2 wide is index 1 * 2 + 0 = 2, the
        // blue one.
        Assert.Equal(new Color32(0, 0, 255), t.GetPixel(0, 1));
        int v = t.Version;
        t.SetPixel(1, 1, Color32.White);
        t.Apply();
        Assert.True(t.Version > v);

        Texture2D g = Texture.RadialGradient(16, Color.White, Color.Clear);
        Assert.True(g.GetPixel(8, 8).A > 200);
        // The corner lies about 10.6 pixels from the centre of a texture that reaches 8 to each
        // side, so it is fully clear.
        Assert.Equal(0, g.GetPixel(0, 0).A);
        // 0.2, 0.4 and 0.6 times 255 give 51, 102 and 153.
        Assert.Equal(new Color32(51, 102, 153), Texture.Solid(new Color(0.2f, 0.4f, 0.6f)).GetPixel(3, 3));
    }

    [Fact]
    public void Disposed_render_textures_are_marked_and_cameras_fall_back_to_the_screen_size()
    {
        var rt = new RenderTexture(64, 32);
        Camera cam = AddCamera(Vector3.Zero, Quaternion.Identity);
        cam.TargetTexture = rt;
        Assert.Equal(new Vector2(64, 32), cam.PixelSize);
        // The test does not reset TargetTexture, so the camera has to stop using the disposed
        // target's size without being told.
        rt.Dispose();
        Assert.True(rt.IsDisposed);
        Assert.Equal(World.Input.ScreenSize, cam.PixelSize);
    }

    [Fact]
    public void Debug_shapes_last_their_frame_or_their_duration()
    {
        Step(1);
        DebugDraw dd = DebugDraw.Of(World);
        DebugDraw.Line(Vector3.Zero, Vector3.One, Color.Red);
        dd.AddWireSphere(Vector3.Zero, 1, Color.Green, duration: 0.6f);
        // The static Line call names no world; a count of 2 shows that it landed in this world's
        // list beside the sphere.
        Assert.Equal(2, dd.Items.Count);
        Step(1, 0.25f);                 // drawn in this frame
        Assert.Equal(2, dd.Items.Count);
        Step(1, 0.25f);
        // The line has no duration and goes after its one drawn frame. The sphere's 0.6 s outlasts
        // 0.5 s of stepping but not 0.75 s.
        Assert.Equal([DebugDraw.Kind.WireSphere], dd.Items.Select(i => i.Kind));
        Step(1, 0.25f);
        Assert.Empty(dd.Items);
    }

    [Fact]
    public void Effects_run_headless_without_a_graphics_device()
    {
        Camera cam = AddCamera(Vector3.Zero, Quaternion.Identity, "MainCamera");
        FullScreenEffect fx = FullScreenEffect.ColorInvert(cam.GameObject, 0.5f);
        Assert.Equal(0.5f, fx.Material!.GetFloat("strength"));
        // Nothing is asserted about the output: the call passes by not throwing.
        fx.OnRenderImage(new RenderTexture(8, 8), new RenderTexture(8, 8));
        var o = new GameObject("target", World).AddComponent<Outline>();
        o.OutlineColor = Color.Green;
        Step(3);
        Assert.True(o.IsActiveAndEnabled);
    }
}
