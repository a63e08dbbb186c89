/*
 * Checks how UI elements turned about the vertical axis are drawn in perspective, by comparing
 * DrawnPoint, the projected position, with LocalToScreen, the flat one. LeftPanel builds the
 * turned panel both tests start from and runs a frame before handing it over. Points are in local
 * units relative to the pivot, on the fixture's 1280×720 canvas at scale 1, so the vanishing point
 * is (640, 360).
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;
using Riposte.Engine.UI;

namespace Riposte.Engine.Tests.UI;

public sealed class PerspectiveTurnTests : UiFixture
{
    /// <summary>A 400×200 panel on the left edge, pivot on that edge, turned about the vertical axis.</summary>
    Image LeftPanel(float yaw)
    {
        Image panel = UiFactory.Image(Root, "Panel", Color.White, new Vector2(400, 200));
        RectTransform rt = panel.RectTransform;
        // Anchors and pivot together put the turning edge at screen (0, 360), so local x runs from
        // 0 to 400 and y from -100 to 100.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0, 0.5f);
        rt.AnchoredPosition = Vector2.Zero;
        panel.Transform.LocalRotation = MathUtil.Euler(0, yaw, 0);
        Step();
        return panel;
    }

    [Fact]
    public void A_turned_panel_keeps_its_pivot_edge_and_its_far_edge_recedes_towards_the_centre()
    {
        RectTransform rt = LeftPanel(-60f).RectTransform;
        Vector2 nearTop = rt.DrawnPoint(new Vector2(0, 100)), nearBottom = rt.DrawnPoint(new Vector2(0, -100));
        // Points at local x 0 lie on the turning axis and gain no depth, so projection must leave
        // them exactly where the flat mapping puts them.
        Assert.Equal(rt.LocalToScreen(new Vector2(0, 100)), nearTop);
        Assert.Equal(rt.LocalToScreen(new Vector2(0, -100)), nearBottom);

        Vector2 farTop = rt.DrawnPoint(new Vector2(400, 100)), farBottom = rt.DrawnPoint(new Vector2(400, -100));
        Vector2 flatFar = rt.LocalToScreen(new Vector2(400, 100));
        // Narrowed by the turn (cos 60 = 0.5), then drawn nearer the centre (640, 360) the deeper it lies.
        Assert.Equal(200f, flatFar.X, 1);
        Assert.InRange(farTop.X, 201f, 639f);
        float farHeight = farTop.Y - farBottom.Y, nearHeight = nearTop.Y - nearBottom.Y;
        Assert.Equal(200f, nearHeight, 1);
        Assert.InRange(farHeight, 50f, 199f);
        // The centre of the screen is the vanishing point: the far edge stays centred on its height.
        Assert.Equal(360f, (farTop.Y + farBottom.Y) * 0.5f, 1);
    }

    [Fact]
    public void Children_share_the_turn_and_unturned_or_flat_rotated_elements_are_drawn_flat()
    {
        Image panel = LeftPanel(-45f);
        Image child = UiFactory.Image(panel.Transform, "Child", Color.White, new Vector2(40, 40));
        // The child's centre sits at panel x 400 - 20 = 380, so its corner (20, 20) is the panel
        // point (400, 20) and both routes must agree.
        child.RectTransform.AnchorMin = child.RectTransform.AnchorMax = new Vector2(1, 0.5f);
        child.RectTransform.AnchoredPosition = new Vector2(-20, 0);
        Step();
        Vector2 viaChild = child.RectTransform.DrawnPoint(new Vector2(20, 20));
        Vector2 viaPanel = panel.RectTransform.DrawnPoint(new Vector2(400, 20));
        Assert.Equal(viaPanel.X, viaChild.X, 2);
        Assert.Equal(viaPanel.Y, viaChild.Y, 2);

        // A right panel turned the other way recedes too.
        Image right = UiFactory.Image(Root, "Right", Color.White, new Vector2(400, 200));
        right.RectTransform.AnchorMin = right.RectTransform.AnchorMax = right.RectTransform.Pivot = new Vector2(1, 0.5f);
        right.Transform.LocalRotation = MathUtil.Euler(0, 45f, 0);
        Image spun = UiFactory.Image(Root, "Spun", Color.White, new Vector2(100, 100));
        spun.Transform.LocalRotation = MathUtil.Euler(0, 0, 30f);
        Step();
        // The pivot edge is at x 1280, so the far edge lies flat at 1280 - 400 · cos 45 ≈ 997 and
        // must be drawn between there and the centre.
        Vector2 rightFar = right.RectTransform.DrawnPoint(new Vector2(-400, 100));
        Vector2 rightFlat = right.RectTransform.LocalToScreen(new Vector2(-400, 100));
        Assert.True(rightFar.X < rightFlat.X && rightFar.X > 640f);
        Assert.True(rightFar.Y < rightFlat.Y);
        // A turn about z stays in the screen plane and adds no depth, hence the exact comparison.
        Assert.Equal(spun.RectTransform.LocalToScreen(new Vector2(50, 50)), spun.RectTransform.DrawnPoint(new Vector2(50, 50)));
    }
}
