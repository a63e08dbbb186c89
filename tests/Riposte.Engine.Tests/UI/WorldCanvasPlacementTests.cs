/*
 * Checks when a world-space canvas is laid out, sized and projected again, by comparing the UI's
 * own counters before and after a few frames. The constructor builds a camera, a walker ten units
 * along Z and, two units above it, a canvas holding a bar with a stretched fill; xUnit makes a new
 * instance per test case, so no change leaks into the next. Each test alters the scene, calls Step
 * to run a frame and ends in AssertPlacedAsFromScratch. That helper forces a full layout, so the
 * counters have to be compared before it is called.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;
using Riposte.Engine.UI;

namespace Riposte.Engine.Tests.UI;

/// <summary>
/// An overhead canvas on a walking object: its moves and turns lay nothing out, it is placed again only when it or the
/// camera moved or its layout changed, and wherever it ends up its elements sit where a full layout would put them.
/// </summary>
public sealed class WorldCanvasPlacementTests : UiFixture
{
    readonly GameObject walker, cam;
    readonly Canvas overhead;
    readonly Image bar, fill;

    public WorldCanvasPlacementTests()
    {
        cam = new GameObject("Main Camera", world) { Tag = "MainCamera" };
        cam.AddComponent<Camera>().FieldOfView = 60;
        walker = new GameObject("Walker", world);
        walker.Transform.Position = new Vector3(0, 0, 10);
        overhead = UiFactory.WorldCanvas(walker.Transform, "Overhead", new Vector2(120, 40), world: world);
        overhead.Transform.LocalPosition = new Vector3(0, 2, 0);
        bar = UiFactory.Image(overhead.Transform, "Bar", Color.Black, new Vector2(100, 12));
        fill = UiFactory.Image(bar.Transform, "Fill", Color.Red, Vector2.Zero);
        // Tied to the bar's edges, so a new bar size reaches the fill too; its sizedCount is what
        // shows that a resize travelled down.
        fill.RectTransform.Stretch(1, 1, 1, 1);
        // Gets the first layout and placement over with, so the counts a test reads at its start
        // are those of a settled canvas.
        Step();
    }

    public static TheoryData<string, bool> Moves => new()
    {
        // what changes between frames, placed again
        { "nothing", false },
        { "the walker steps and turns, the canvas faces the camera", true },
        { "the camera steps aside", true },
        { "the walker turns on the spot", false },
        { "a bar's fill amount and colour", false },
        { "the bar's size", true },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_world_canvas_is_placed_again_only_when_it_moved_on_the_screen_or_was_laid_out(string change, bool placedAgain)
    {
        // Baselines for the three kinds of work; the asserts look at the growth over three frames,
        // not at absolute counts.
        int layouts = overhead.layoutCount, sized = fill.RectTransform.sizedCount, placed = overhead.reprojectCount;
        for (int i = 1; i <= 3; i++)
        {
            switch (change)
            {
                case "the walker steps and turns, the canvas faces the camera":
                    // Every pass uses a new value of i, so each of the three frames brings a real
                    // move and must add exactly one placement.
                    walker.Transform.Position = new Vector3(0.5f * i, 0, 10 - i);
                    walker.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f * i);
                    overhead.Transform.LookAt(cam.Transform.Position);
                    break;
                case "the camera steps aside":
                    cam.Transform.Position = new Vector3(-0.25f * i, 0, 0);
                    break;
                case "the walker turns on the spot":
                    // Its canvas stays at the same point: a canvas is drawn facing the screen whatever its own turn.
                    walker.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f * i);
                    // The walker rises by the 2 units the canvas loses, so its world position
                    // stays (0, 2, 10) and only the rotation differs.
                    overhead.Transform.LocalPosition = Vector3.Zero;
                    walker.Transform.Position = new Vector3(0, 2, 10);
                    break;
                case "a bar's fill amount and colour":
                    fill.Type = ImageType.Filled;
                    fill.FillAmount = 1f - 0.2f * i;
                    fill.Color = new Color(1, 0.2f * i, 0, 1);
                    break;
                case "the bar's size":
                    bar.RectTransform.SizeDelta = new Vector2(100 - 10 * i, 12);
                    break;
            }
            Step();
        }

        // Holds for the resize as well: the canvas's layoutCount stays put while the fill is sized
        // once per frame, three times in all.
        Assert.Equal(layouts, overhead.layoutCount);
        Assert.Equal(change == "the bar's size" ? sized + 3 : sized, fill.RectTransform.sizedCount);
        Assert.Equal(placedAgain ? placed + 3 : placed, overhead.reprojectCount);
        AssertPlacedAsFromScratch();
    }

    [Fact]
    public void A_canvas_hidden_behind_the_camera_and_back_in_view_is_where_a_fresh_placement_puts_it()
    {
        walker.Transform.Position = new Vector3(0, 0, -10);
        Step();
        Assert.False(overhead.VisibleThisFrame);
        // Resized while out of view, so the canvas has a pending layout change as well as a new
        // position when it returns.
        bar.RectTransform.SizeDelta = new Vector2(60, 12);
        Step();
        walker.Transform.Position = new Vector3(0, 0, 10);
        Step();

        Assert.True(overhead.VisibleThisFrame);
        AssertPlacedAsFromScratch();
    }

    // Screen places of the canvas's elements equal what laying out and placing everything afresh gives.
    void AssertPlacedAsFromScratch()
    {
        Assert.True(overhead.VisibleThisFrame);
        RectTransform[] all = [overhead.RectTransform, bar.RectTransform, fill.RectTransform];
        // Read before MarkDirty, since PrepareFrame then works out the same rectangles and
        // transforms again.
        var kept = Array.ConvertAll(all, rt => (rt.rect, rt.toScreen));
        UiSystem ui = UiSystem.Of(world);
        ui.MarkDirty();
        ui.PrepareFrame();
        var fresh = Array.ConvertAll(all, rt => (rt.rect, rt.toScreen));
        Assert.Equal(fresh, kept);
        // Checks against the camera's own projection, because kept and fresh would also agree if
        // both were wrong in the same way.
        Vector3 s = cam.GetComponent<Camera>()!.WorldToScreenPoint(overhead.Transform.Position);
        Assert.Equal(s.X, bar.RectTransform.ScreenPosition.X, 3);
        Assert.Equal(s.Y, bar.RectTransform.ScreenPosition.Y, 3);
    }
}
