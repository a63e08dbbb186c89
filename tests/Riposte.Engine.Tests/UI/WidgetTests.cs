/*
 * Drives the standard widgets with simulated pointer and keyboard input and checks their values,
 * visuals and notifications. Each test builds a widget in the centre of the 1280×720 canvas, at
 * (640, 360), queues input through the fixture's helpers and reads the state after stepping.
 * Listeners are added after creation, so the recorded lists hold just what the test itself caused.
 * A recurring rule is that the WithoutNotify setters update value and visuals but raise no event.
 */
using System.Numerics;
using Riposte.Engine.Input;
using Riposte.Engine.UI;

namespace Riposte.Engine.Tests.UI;

public sealed class WidgetTests : UiFixture
{
    // A 200-wide slider whose handle area is inset 5 on each side: values map onto x 545..735 around the centre 640.
    Slider MakeSlider(float min, float max, bool whole)
    {
        // The value starts at min, so pressing the left end changes nothing.
        Slider s = UiFactory.Slider(Root, "Slider", min, max, min, new Vector2(200, 20), whole);
        return s;
    }

    /// <summary>
    /// The expected value is (x - 545) / 190 × 10, then clamped and, for whole numbers, rounded: x
    /// 593 gives 48 / 190 × 10 = 2.53, hence 3.
    /// </summary>
    [Theory]
    [InlineData(false, 640f, 5f)]       // the middle of 0..10
    [InlineData(false, 583f, 2f)]       // 38 of 190 units in
    [InlineData(true, 593f, 3f)]        // 2.53 snaps to 3
    [InlineData(true, 900f, 10f)]       // past the end clamps
    public void Dragging_a_slider_sets_its_value_from_the_pointer(bool whole, float x, float expected)
    {
        Slider s = MakeSlider(0, 10, whole);
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);
        Press(new Vector2(545, 360));            // the left end: value 0 (no change yet)
        DragTo(new Vector2(x, 380));             // off the bar vertically still drags
        Release(new Vector2(x, 380));
        Assert.Equal(expected, s.Value, 3);
        Assert.Equal(expected, seen[^1], 3);
        // The fill shows the value as a fraction of the range through its right anchor.
        Assert.Equal(expected / 10f, s.FillRect!.AnchorMax.X, 3);
        if (whole) Assert.All(seen, v => Assert.Equal(MathF.Round(v), v));
    }

    [Fact]
    public void Slider_set_without_notify_moves_the_handle_silently_and_clamps()
    {
        Slider s = MakeSlider(0, 4, whole: false);
        int calls = 0;
        s.OnValueChanged.AddListener(_ => calls++);
        s.SetValueWithoutNotify(9);
        Assert.Equal(4, s.Value);
        // The 9 is clamped to the maximum of 4, which puts the handle's anchor at the far end, 1.
        Assert.Equal(1, s.HandleRect!.AnchorMin.X);
        Assert.Equal(0, calls);
        s.Value = 1;
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Integer_input_field_rejects_letters_and_ends_the_edit_on_enter()
    {
        InputField f = UiFactory.InputField(Root, "Field", "", "输入数值...", new Vector2(200, 30), InputContentType.IntegerNumber);
        var ended = new List<string>();
        var changed = new List<string>();
        f.OnEndEdit.AddListener(ended.Add);
        f.OnValueChanged.AddListener(changed.Add);
        Click(new Vector2(640, 360));
        Assert.True(f.IsFocused);
        Assert.True(UiSystem.Of(world).EventSystem!.IsEditingText);

        // The letters and the dot are refused, and a minus is taken at the start but not after the
        // 3. All the characters arrive in one frame, yet each accepted one notifies separately and
        // a refused one does not.
        foreach (char c in "-1a2.b3-") world.Input.Enqueue(InputEvent.Text(c));
        Step();
        Assert.Equal("-123", f.Text);
        Assert.Equal(new[] { "-", "-1", "-12", "-123" }, changed);
        Assert.False(f.Placeholder!.Enabled);

        world.Input.Enqueue(InputEvent.KeyPress(Key.Backspace));
        Step();
        Assert.Equal("-12", f.Text);
        // Backspace changes the text but keeps the edit open; Enter is what reports the final
        // text, once.
        Assert.Empty(ended);

        world.Input.Enqueue(InputEvent.KeyPress(Key.Enter));
        Step();
        Assert.Equal(new[] { "-12" }, ended);
        Assert.False(f.IsFocused);
        Assert.False(UiSystem.Of(world).EventSystem!.IsEditingText);
    }

    [Fact]
    public void Input_field_ends_the_edit_when_the_pointer_goes_down_elsewhere_and_set_without_notify_is_silent()
    {
        InputField f = UiFactory.InputField(Root, "Field", "abc", "", new Vector2(200, 30));
        var ended = new List<string>();
        int changes = 0;
        f.OnEndEdit.AddListener(ended.Add);
        f.OnValueChanged.AddListener(_ => changes++);
        Click(new Vector2(640, 360));
        world.Input.Enqueue(InputEvent.Text('中'));
        Step();
        // Pressing away from the field must end the edit just as Enter does, with a single end
        // event.
        Click(new Vector2(100, 100));            // empty screen
        Assert.False(f.IsFocused);
        Assert.Single(ended);
        Assert.Equal(1, changes);
        f.SetTextWithoutNotify("x");
        Assert.Equal("x", f.Text);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void A_long_text_slides_to_keep_the_caret_in_view_and_returns_when_editing_ends()
    {
        // 200 wide, text area inset 6: 188 units; 16-unit text is 8.8 per character.
        InputField f = UiFactory.InputField(Root, "Field", "", "", new Vector2(200, 30));
        Click(new Vector2(640, 360));
        foreach (char c in new string('x', 40)) world.Input.Enqueue(InputEvent.Text(c));
        Step();
        RectTransform text = f.TextComponent!.RectTransform;
        // The text is 40 × 8.8 = 352 wide and its end is brought to 186, just inside the 188-unit
        // area, giving an offset of -166.
        Assert.Equal(186 - 40 * 8.8f, text.AnchoredPosition.X, 2);
        world.Input.Enqueue(InputEvent.KeyPress(Key.Home));
        Step();
        Assert.Equal(0, text.AnchoredPosition.X, 2);
        // Home left the offset at 0, so End slides the text away again; otherwise the last check
        // would pass without Enter doing anything.
        world.Input.Enqueue(InputEvent.KeyPress(Key.End));
        Step();
        world.Input.Enqueue(InputEvent.KeyPress(Key.Enter));
        Step();
        Assert.Equal(0, text.AnchoredPosition.X, 2);
    }

    [Fact]
    public void Toggle_click_notifies_and_set_without_notify_does_not()
    {
        Toggle t = UiFactory.Toggle(Root, "Toggle", "自动跳跃", false, new Vector2(200, 30));
        var seen = new List<bool>();
        t.OnValueChanged.AddListener(seen.Add);
        t.SetIsOnWithoutNotify(true);
        Assert.True(t.IsOn);
        Assert.True(t.Graphic!.Enabled);
        Assert.Empty(seen);
        // The toggle was switched on silently, so the click turns it off and false is the first
        // value reported.
        Click(new Vector2(640, 360));
        Assert.False(t.IsOn);
        Assert.False(t.Graphic.Enabled);
        Assert.Equal(new[] { false }, seen);
    }

    [Fact]
    public void Toggle_group_keeps_one_on()
    {
        var group = Root.GameObject.AddComponent<ToggleGroup>();
        Toggle a = UiFactory.Toggle(Root, "A", "A", true, new Vector2(100, 30));
        Toggle b = UiFactory.Toggle(Root, "B", "B", false, new Vector2(100, 30));
        // Both toggles join after creation, with a already on; turning b on must then switch a off
        // through the group.
        a.Group = group;
        b.Group = group;
        b.IsOn = true;
        Assert.False(a.IsOn);
        b.IsOn = false;                          // the only one on cannot switch off
        Assert.True(b.IsOn);
    }

    [Fact]
    public void Button_clicks_only_while_interactable_and_its_canvas_group_allows_it()
    {
        int clicks = 0;
        Button b = UiFactory.Button(Root, "B", "确认", new Vector2(120, 40), () => clicks++);
        Click(new Vector2(640, 360));
        b.Interactable = false;
        Click(new Vector2(640, 360));
        // The button's own flag is restored, so that the canvas group on the parent is what blocks
        // the third click. The button then reports Disabled although it is interactable itself.
        b.Interactable = true;
        Root.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        Click(new Vector2(640, 360));
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Disabled, b.CurrentState);
    }

    [Fact]
    public void Dropdown_opens_a_list_and_picking_an_option_sets_the_value()
    {
        Dropdown d = UiFactory.Dropdown(Root, "D", new[] { "低", "中", "高" }, 0, new Vector2(180, 30));
        var seen = new List<int>();
        d.OnValueChanged.AddListener(seen.Add);
        Click(new Vector2(640, 360));
        Assert.True(d.IsExpanded);
        // The list opens below: items 28 high starting 2 below the dropdown's bottom edge (345).
        Click(new Vector2(640, 345 - 2 - 28 - 14));
        Assert.False(d.IsExpanded);
        Assert.Equal(1, d.Value);
        Assert.Equal("中", d.CaptionText!.Value);
        Assert.Equal(new[] { 1 }, seen);

        Click(new Vector2(640, 360));
        Click(new Vector2(50, 50));              // outside: closes, nothing chosen
        Step();
        Assert.False(d.IsExpanded);
        Assert.Equal(1, d.Value);
    }

    [Fact]
    public void Dropdown_near_the_bottom_edge_opens_upwards()
    {
        Dropdown d = UiFactory.Dropdown(Root, "D", new[] { "低", "中", "高" }, 0, new Vector2(180, 30));
        // Three 28-high items need 84 units and there are 25 below the dropdown, so the list has
        // to open above it.
        d.RectTransform.AnchoredPosition = new Vector2(0, -320);   // bottom edge at y 25
        Click(new Vector2(640, 40));
        Assert.True(d.IsExpanded);
        // The order stays top to bottom when opened upwards, so the item at y 57..85 is index 2.
        Click(new Vector2(640, 55 + 2 + 14));   // the last option sits right above the dropdown
        Assert.Equal(2, d.Value);
    }
}
