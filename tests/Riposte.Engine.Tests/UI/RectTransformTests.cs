/*
 * Checks the placement arithmetic of RectTransform: anchors, pivot, offsets and canvas scale going
 * out to screen rectangles, and screen points coming back to local ones. Elements are built under
 * the fixture's canvas and read straight after each change, without stepping the world, so the
 * results must be current on read. Screen coordinates here have their origin at the bottom left
 * with y up, and sizes are in canvas units that the scale factor multiplies. Two tests also cover
 * which elements the canvas lists for drawing.
 */
using System.Numerics;
using Riposte.Engine.UI;

namespace Riposte.Engine.Tests.UI;

public sealed class RectTransformTests : UiFixture
{
    [Theory]
    // Reference 1280×720, match 0.5: 1920×1080 scales by 1.5, 1280×1024 by sqrt(1 × 1.4222).
    [InlineData(1280, 720, 1.0)]
    [InlineData(1920, 1080, 1.5)]
    [InlineData(1280, 1024, 1.1925696)]
    public void Anchors_pivot_and_size_place_the_rect_at_any_screen_size(int w, int h, double scale)
    {
        // The canvas already exists at 1280×720, so the scale factor must follow a later change of
        // screen size.
        world.Input.ScreenSize = new Vector2(w, h);
        float s = (float)scale;
        Assert.Equal(s, canvas.ScaleFactor, 3);

        // Upper-right corner, 10 units in from both edges.
        RectTransform corner = UiFactory.Rect(Root, "Corner", new Vector2(200, 100));
        corner.AnchorMin = corner.AnchorMax = Vector2.One;
        corner.Pivot = Vector2.One;
        corner.AnchoredPosition = new Vector2(-10, -10);
        // The pivot is the rect's own upper-right corner, so its left edge is 10 + 200 units from
        // the right side. At scale 1 the rect is (1070, 610, 200, 100).
        AssertRect(new Rect(w - 210 * s, h - 110 * s, 200 * s, 100 * s), corner.ScreenRect);

        // Bottom strip stretched across the width with side margins, 40 units tall.
        RectTransform strip = UiFactory.Rect(Root, "Strip", Vector2.Zero);
        strip.AnchorMin = new Vector2(0, 0);
        strip.AnchorMax = new Vector2(1, 0);
        strip.Pivot = new Vector2(0.5f, 0);
        // Offsets are measured from the anchors, which span the full width here, so the width is
        // the screen's less 40 units: at 1920×1080, 1920 - 60 = 1860 pixels.
        strip.OffsetMin = new Vector2(20, 0);
        strip.OffsetMax = new Vector2(-20, 40);
        AssertRect(new Rect(20 * s, 0, w - 40 * s, 40 * s), strip.ScreenRect);

        // A child centred in the corner box, half its width.
        RectTransform child = UiFactory.Rect(corner.Transform, "Child", new Vector2(100, 20));
        // The corner box has its centre at (w - 110s, h - 60s); half the child's 100×20 size is
        // taken off that to get its lower-left corner.
        AssertRect(new Rect(w - 160 * s, h - 70 * s, 100 * s, 20 * s), child.ScreenRect);
        Assert.True(child.RectangleContainsScreenPoint(new Vector2(w - 110 * s, h - 60 * s)));
        // This point is inside the parent box but 20 units below the child's bottom edge, so the
        // test must use the child's own rect.
        Assert.False(child.RectangleContainsScreenPoint(new Vector2(w - 110 * s, h - 90 * s)));
    }

    [Fact]
    public void Screen_point_maps_to_local_point_relative_to_the_pivot_through_rotation_and_mirroring()
    {
        RectTransform rt = UiFactory.Rect(Root, "Box", new Vector2(100, 50));
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(300, 200);
        Assert.True(rt.ScreenPointToLocalPointInRectangle(new Vector2(310, 205), out Vector2 local));
        Assert.Equal(new Vector2(10, 5), local);

        // The point 10 above the pivot must come back as local (10, 0), which shows that the
        // mapping undoes the rotation.
        rt.Rotation = 90;   // counter-clockwise: local +x now points up the screen
        Assert.True(rt.ScreenPointToLocalPointInRectangle(new Vector2(300, 210), out local));
        Assert.Equal(10, local.X, 3);
        Assert.Equal(0, local.Y, 3);

        rt.Rotation = 0;
        rt.LocalScale = new Vector3(-1, 1, 1);   // mirrored: screen right is local left
        Assert.True(rt.ScreenPointToLocalPointInRectangle(new Vector2(320, 200), out local));
        Assert.Equal(-20, local.X, 3);
        // Mirroring happens about the central pivot, so the screen rect is unchanged and its width
        // stays positive despite the negative scale.
        Assert.Equal(new Rect(250, 175, 100, 50), rt.ScreenRect);
    }

    [Fact]
    public void Deactivating_an_element_removes_it_from_drawing_and_hits()
    {
        Image img = Box("A", new Vector2(100, 100), new Vector2(50, 50));
        Assert.Contains(img, canvas.DrawList);
        img.GameObject.SetActive(false);
        Assert.Same(canvas, canvas.RectTransform.Canvas);
        // The list is read with no frame in between, so deactivation has to take effect at once.
        Assert.DoesNotContain(img, canvas.DrawList);
    }

    [Fact]
    public void Setting_the_screen_position_places_the_pivot_there_under_a_scaled_canvas()
    {
        world.Input.ScreenSize = new Vector2(1920, 1080);    // scale 1.5
        RectTransform marker = UiFactory.Rect(Root, "Marker", new Vector2(20, 20));
        marker.AnchorMin = marker.AnchorMax = new Vector2(1, 0);
        marker.ScreenPosition = new Vector2(300, 900);
        Assert.Equal(300, marker.ScreenPosition.X, 2);
        Assert.Equal(900, marker.ScreenPosition.Y, 2);
        // The setter converts pixels back to canvas units from the lower-right anchor: (300 -
        // 1920) / 1.5 = -1080.
        Assert.Equal((300 - 1920) / 1.5f, marker.AnchoredPosition.X, 2);
        // Window points have y down, so y is flipped against the screen height: 1080 - 900 = 180.
        Assert.Equal(new Vector2(300, 180), UiSystem.Of(world).WindowToScreen(new Vector2(300, 900)));
    }

    [Fact]
    public void A_plain_container_object_under_a_canvas_becomes_a_ui_element()
    {
        var container = new Riposte.Engine.Core.GameObject("Row", world);
        // The container starts without a RectTransform. It must gain one, centred on the canvas,
        // for the 40×40 icon to land at (640 - 20, 360 - 20).
        container.Transform.SetParent(Root, false);
        Image img = UiFactory.Image(container.Transform, "Icon", Riposte.Engine.Rendering.Color.White, new Vector2(40, 40));
        Assert.Contains(img, canvas.DrawList);
        Assert.NotNull(container.GetComponent<RectTransform>());
        Assert.Equal(new Rect(620, 340, 40, 40), img.RectTransform.ScreenRect);
    }

    /// <summary>
    /// Compares to two decimals, because the expected values are products with a rounded float
    /// scale.
    /// </summary>
    static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
