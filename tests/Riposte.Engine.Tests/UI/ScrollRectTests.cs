/*
 * Checks scrolling of a vertical list by wheel and by drag, and the clipping of rows outside the
 * view. MakeList builds the same 20-row list in the middle of the screen for each test, and input
 * goes through the world's event queue, taking effect when a frame is stepped. The content's
 * anchored y is the scroll distance: 0 at the top, growing as the content moves up.
 */
using System.Numerics;
using Riposte.Engine.Input;
using Riposte.Engine.UI;

namespace Riposte.Engine.Tests.UI;

public sealed class ScrollRectTests : UiFixture
{
    // 300×200 view (viewport inset 4: 192 tall) over 20 rows of 30 with spacing 4: content 20·30 + 19·4 = 676 tall.
    ScrollRect MakeList(out List<Image> rows)
    {
        ScrollRect sr = UiFactory.ScrollView(Root, "List", new Vector2(300, 200));
        rows = new List<Image>();
        for (int i = 0; i < 20; i++) rows.Add(UiFactory.Panel(sr.Content!.Transform, "Row" + i, UiFactory.WidgetColor, new Vector2(0, 30), rounded: false));
        return sr;
    }

    void Wheel(float notches)
    {
        // The pointer is queued ahead of the wheel event, so the notches arrive while it is over
        // the list.
        MoveTo(new Vector2(640, 360));
        world.Input.Enqueue(InputEvent.Wheel(notches));
        Step();
    }

    [Fact]
    public void Wheel_scrolls_the_content_and_clamps_at_both_ends()
    {
        ScrollRect sr = MakeList(out _);
        Step();
        Assert.Equal(676, sr.Content!.Rect.Height, 2);
        // The normalized position runs from 1 at the top to 0 at the bottom.
        Assert.Equal(1f, sr.VerticalNormalizedPosition, 3);

        Wheel(-2);                                // two notches down: 60 units
        Assert.Equal(60, sr.Content.AnchoredPosition.Y, 2);
        Wheel(-100);                              // far past the end
        // The furthest scroll is content height less viewport height, 484; the 3000 units asked
        // for must stop there.
        Assert.Equal(676 - 192, sr.Content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, sr.VerticalNormalizedPosition, 3);
        Wheel(+100);
        Assert.Equal(0, sr.Content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Rows_outside_the_viewport_are_clipped_and_catch_no_pointer()
    {
        ScrollRect sr = MakeList(out List<Image> rows);
        EventSystem es = UiSystem.Of(world).EventSystem!;
        // The view spans y 260..460 on screen; row 7 starts below it.
        Vector2 row7 = rows[7].RectTransform.ScreenRect.Center;
        // Rows are 34 apart from a viewport top of 456, so row 7 is centred at 456 - 238 - 15 =
        // 203, under the viewport's bottom at 264.
        Assert.True(row7.Y < 264);
        Assert.NotSame(rows[7].GameObject, es.RaycastTop(row7));
        Assert.Same(rows[0].GameObject, es.RaycastTop(rows[0].RectTransform.ScreenRect.Center));
    }

    [Fact]
    public void Dragging_the_list_moves_the_content_with_the_pointer()
    {
        ScrollRect sr = MakeList(out _);
        Press(new Vector2(640, 300));
        DragTo(new Vector2(640, 310));
        DragTo(new Vector2(640, 380));
        Release(new Vector2(640, 380));
        // The distance counts from the press point, 380 - 300, so the first short move of 10 is
        // not lost.
        Assert.Equal(80, sr.Content!.AnchoredPosition.Y, 2);
    }
}
