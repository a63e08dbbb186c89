/*
 * Measures how much layout work a UI change causes, by comparing counters before and after a
 * frame. The constructor builds nested columns on the fixture's canvas and a label on a second
 * one, then steps once so that the first layout is already counted. Tests save layoutCount and
 * sometimes sizedCount, make a change, step and compare. Those that work on the columns end with
 * AssertSameAsFullLayout, which forces a complete layout and so has to come after the counter
 * checks.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.UI;

namespace Riposte.Engine.Tests.UI;

/// <summary>
/// A change lays out only what it can move: its own element, the layout groups around it as far as their sizes change,
/// never another canvas; and what it lays out ends where a full layout would put it.
/// </summary>
public sealed class LayoutLocalityTests : UiFixture
{
    // Canvas: Outer (column, fits its content) holding Inner (column) and Other (column), each with labels in rows.
    readonly RectTransform outer, inner, other;
    readonly Text label, innerWide, otherLabel;
    readonly Canvas second;
    readonly Text secondLabel;

    public LayoutLocalityTests()
    {
        outer = Column(Root, "Outer");
        outer.AnchorMin = outer.AnchorMax = outer.Pivot = Vector2.Zero;
        outer.AnchoredPosition = new Vector2(20, 20);
        var fit = outer.GameObject.AddComponent<ContentSizeFitter>();
        // Lets Outer follow its content, so a label that outgrows the columns can change sizes all
        // the way out.
        fit.HorizontalFit = fit.VerticalFit = FitMode.PreferredSize;
        inner = Column(outer.Transform, "Inner");
        label = UiFactory.Text(inner.Transform, "Label", "abcd", 20);
        innerWide = UiFactory.Text(inner.Transform, "Wide", "abcdefghij", 20);
        other = Column(outer.Transform, "Other");
        otherLabel = UiFactory.Text(other.Transform, "Label", "abcdefghijklmnop", 20);
        second = UiFactory.Canvas("Second", world: world);
        secondLabel = UiFactory.Text(second.Transform, "Label", "elsewhere", 20);
        Step();
    }

    static RectTransform Column(Transform parent, string name)
    {
        RectTransform rt = UiFactory.Rect(parent, name, new Vector2(10, 10));
        var v = rt.GameObject.AddComponent<VerticalLayoutGroup>();
        // Controlling without expanding makes a column as wide as its widest child, which the
        // cases in Changes depend on.
        v.ChildControlWidth = v.ChildControlHeight = true;
        v.ChildForceExpandWidth = v.ChildForceExpandHeight = false;
        v.Spacing = 4;
        return rt;
    }

    /// <summary>
    /// At 0.55 × 20 = 11 units a character, Label is 44 wide, Wide 110 and the other column's label
    /// 176. Eight characters (88) stay under 110, so Inner arranges its children but keeps its
    /// width. Twenty-six (286) exceed 176, so Outer grows and Other is sized again with it.
    /// </summary>
    public static TheoryData<string, string, bool, bool, bool> Changes => new()
    {
        // new text, inner arranged again, outer arranged again, the other column sized again
        { "same width", "wxyz", false, false, false },
        { "wider, still inside its column", "abcdefgh", true, false, false },
        { "wider than every column", "abcdefghijklmnopqrstuvwxyz", true, true, true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_label_change_lays_out_its_groups_only_as_far_as_sizes_change(string _, string text, bool innerAgain, bool outerAgain, bool otherAgain)
    {
        int canvasLayouts = canvas.layoutCount, secondLayouts = second.layoutCount;
        int labelSized = label.RectTransform.sizedCount, innerSized = inner.sizedCount, outerSized = outer.sizedCount;
        int wideSized = innerWide.RectTransform.sizedCount, otherSized = otherLabel.RectTransform.sizedCount;
        int secondSized = secondLabel.RectTransform.sizedCount;

        label.Value = text;
        Step();

        Assert.Equal(canvasLayouts, canvas.layoutCount);
        Assert.Equal(secondLayouts, second.layoutCount);
        Assert.Equal(secondSized, secondLabel.RectTransform.sizedCount);
        // The label is sized exactly once, even when the new text is as wide as the old.
        Assert.Equal(labelSized + 1, label.RectTransform.sizedCount);
        // For the surroundings the test fixes whether they were sized again, not how many times.
        Assert.Equal(innerAgain, innerWide.RectTransform.sizedCount > wideSized);
        Assert.Equal(innerAgain, inner.sizedCount > innerSized);
        Assert.Equal(outerAgain, outer.sizedCount > outerSized);
        Assert.Equal(otherAgain, otherLabel.RectTransform.sizedCount > otherSized);
        AssertSameAsFullLayout();
    }

    [Fact]
    public void Showing_an_element_lays_out_its_own_canvas_only()
    {
        Text extra = UiFactory.Text(other.Transform, "Extra", "a longer line than the rest", 20);
        // Hidden before any frame has laid it out, so showing it later is its first layout.
        extra.GameObject.SetActive(false);
        Step();
        int secondLayouts = second.layoutCount, canvasLayouts = canvas.layoutCount;

        extra.GameObject.SetActive(true);
        Step();

        // A first showing costs one layout of its own canvas, unlike the cases of ShowsAndHides,
        // where the element had been laid out before.
        Assert.Equal(canvasLayouts + 1, canvas.layoutCount);
        Assert.Equal(secondLayouts, second.layoutCount);
        AssertSameAsFullLayout();
    }

    public static TheoryData<string> ShowsAndHides => new()
    {
        "a label hidden in its column",
        "a label hidden and shown again in its column",
        "a label's text switched off",
        "a whole column hidden and shown again",
        "a column's group switched off",
        "a label left out of its column's layout",
        "an element outside any group hidden and shown again",
    };

    [Theory]
    [MemberData(nameof(ShowsAndHides))]
    public void Showing_or_hiding_a_laid_out_element_lays_out_its_group_only(string change)
    {
        // Sits outside any group and is laid out before the counters are read, so its creation is
        // not charged to the change under test.
        Image loose = Box("Loose", new Vector2(600, 300), new Vector2(40, 40));
        Step();
        int canvasLayouts = canvas.layoutCount, secondLayouts = second.layoutCount;
        // The frame in between makes the hiding take effect; without it the two calls could cancel
        // out. The step after the switch handles the showing.
        void Toggle(GameObject g)
        {
            g.SetActive(false);
            Step();
            g.SetActive(true);
        }
        // The texts must match ShowsAndHides exactly: a name without a case would change nothing.
        switch (change)
        {
            case "a label hidden in its column": innerWide.GameObject.SetActive(false); break;
            case "a label hidden and shown again in its column": Toggle(innerWide.GameObject); break;
            case "a label's text switched off": innerWide.Enabled = false; break;
            case "a whole column hidden and shown again": Toggle(other.GameObject); break;
            case "a column's group switched off": inner.GameObject.GetComponent<VerticalLayoutGroup>()!.Enabled = false; break;
            // The label stays visible, but its column no longer places it or counts its size.
            case "a label left out of its column's layout": innerWide.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true; break;
            case "an element outside any group hidden and shown again": Toggle(loose.GameObject); break;
        }
        Step();

        Assert.Equal(canvasLayouts, canvas.layoutCount);
        Assert.Equal(secondLayouts, second.layoutCount);
        AssertSameAsFullLayout();
    }

    [Fact]
    public void An_element_moved_to_another_canvas_while_hidden_is_drawn_there_when_shown()
    {
        secondLabel.GameObject.SetActive(false);
        Step();
        // Hiding, moving and showing each get a frame of their own, so the move is processed while
        // the label is not drawn, and the showing must still find the new canvas.
        secondLabel.Transform.SetParent(other.Transform, false);
        Step();
        secondLabel.GameObject.SetActive(true);
        Step();

        Assert.Contains(secondLabel, canvas.DrawList);
        Assert.DoesNotContain(secondLabel, second.DrawList);
        Assert.Same(canvas, secondLabel.RectTransform.Canvas);
        AssertSameAsFullLayout();
    }

    [Fact]
    public void A_change_in_a_canvas_group_or_position_moves_its_subtree_without_a_canvas_layout()
    {
        int canvasLayouts = canvas.layoutCount;
        outer.AnchoredPosition = new Vector2(60, 35);
        outer.GameObject.AddComponent<CanvasGroup>();
        Step();
        outer.GameObject.GetComponent<CanvasGroup>()!.Alpha = 0.5f;
        Step();

        // The group sits on Outer, two levels up, so the label has inherited its alpha.
        Assert.Equal(0.5f, label.RectTransform.alpha);
        Assert.Equal(canvasLayouts, canvas.layoutCount);
        AssertSameAsFullLayout();
    }

    [Fact]
    public void A_turn_or_a_scale_places_its_subtree_again_without_sizing_anything()
    {
        int canvasLayouts = canvas.layoutCount, innerSized = inner.sizedCount, labelSized = label.RectTransform.sizedCount;
        int outerSized = outer.sizedCount;
        Vector2 before = label.RectTransform.ScreenPosition;

        // Each of the three changes gets its own frame, so none can hide behind the layout of
        // another.
        inner.Rotation = 30f;
        Step();
        inner.LocalScale = new Vector3(0.5f, 2f, 1f);
        Step();
        // A swing about the vertical axis is drawn in perspective, for the element and everything below it.
        inner.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
        Step();

        // Turning and scaling change where an element appears, not its size in its own units, so
        // neither the canvas nor any of these elements may be sized again.
        Assert.Equal(canvasLayouts, canvas.layoutCount);
        Assert.Equal(innerSized, inner.sizedCount);
        Assert.Equal(outerSized, outer.sizedCount);
        Assert.Equal(labelSized, label.RectTransform.sizedCount);
        Assert.NotEqual(before, label.RectTransform.ScreenPosition);
        // Only Inner was swung; the label carries the mark because it lies below it.
        Assert.True(label.RectTransform.turned);
        AssertSameAsFullLayout();
    }

    [Fact]
    public void A_canvas_alone_in_its_tree_comes_and_goes_without_laying_out_the_others()
    {
        int canvasLayouts = canvas.layoutCount, secondLayouts = second.layoutCount;
        Canvas popup = UiFactory.Canvas("Popup", world: world);
        Text text = UiFactory.Text(popup.Transform, "Label", "new", 20);
        Step();

        Assert.Equal(canvasLayouts, canvas.layoutCount);
        Assert.Equal(secondLayouts, second.layoutCount);
        Assert.Same(popup, text.RectTransform.canvas);
        Assert.True(text.RectTransform.Rect.Width > 0);
        // The new canvas comes last, so it is drawn above the two already there.
        Assert.Equal([canvas, second, popup], UiSystem.Of(world).DrawOrder);

        // The frame after this call is what the removal from DrawOrder is checked against; the
        // other canvases must not pay for it.
        GameObject.Destroy(popup.GameObject);
        Step();
        Assert.Equal([canvas, second], UiSystem.Of(world).DrawOrder);
        Assert.Equal(canvasLayouts, canvas.layoutCount);
        Assert.Equal(secondLayouts, second.layoutCount);
    }

    [Fact]
    public void A_canvas_nested_in_another_is_drawn_in_it_and_becomes_a_root_when_the_outer_one_goes()
    {
        Canvas nested = UiFactory.Canvas("Nested", world: world);
        // Moved under the second canvas before any frame runs, so the first layout already sees it
        // as nested.
        nested.Transform.SetParent(second.Transform, false);
        Text text = UiFactory.Text(nested.Transform, "Label", "inside", 20);
        Step();
        Assert.Contains(text, second.DrawList);
        Assert.DoesNotContain(nested, UiSystem.Of(world).DrawOrder);

        // Switches off the canvas component and not its object, so the nested canvas stays active
        // and can take over its own drawing.
        second.Enabled = false;
        Step();
        Assert.Equal([canvas, nested], UiSystem.Of(world).DrawOrder);
        Assert.Contains(text, nested.DrawList);
    }

    // Every element's rectangle and screen place equal what laying out everything again gives.
    void AssertSameAsFullLayout()
    {
        RectTransform[] all = [outer, inner, other, label.RectTransform, innerWide.RectTransform, otherLabel.RectTransform, secondLabel.RectTransform];
        var local = Array.ConvertAll(all, Placement);
        // Copied, because the full layout may refill the same list, and the check would then
        // compare it with itself.
        Graphic[] drawn = [.. canvas.drawList];
        // Marks everything for layout, and the next call carries it out at once, without a frame
        // that could move objects.
        UiSystem.Of(world).MarkDirty();
        UiSystem.Of(world).EnsureLayout();
        var full = Array.ConvertAll(all, Placement);
        Assert.Equal(full, local);
        Assert.Equal(canvas.drawList, drawn);
    }

    /// <summary>
    /// The 3x2 matrix cannot express perspective, so a drawn point is compared as well. It lies off
    /// the origin, where a difference in turn or scale shows.
    /// </summary>
    static (Rect, Matrix3x2, float, Vector2) Placement(RectTransform rt) => (rt.rect, rt.toScreen, rt.alpha, rt.DrawnPoint(new Vector2(3, 4)));
}
