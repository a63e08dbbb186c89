/*
 * Guards against managed allocation in a settled UI frame, with layout, text, widgets and pointer
 * movement all active. A panel of mixed widgets is built and run until warm, and then the least
 * allocation reported for 100 further frames must be zero.
 */
using System.Numerics;
using Riposte.Engine.Input;
using Riposte.Engine.UI;

namespace Riposte.Engine.Tests.UI;

public sealed class UiAllocationTests : UiFixture
{
    [Fact]
    public void A_steady_ui_frame_with_a_hovering_pointer_allocates_nothing()
    {
        Image panel = UiFactory.Panel(Root, "Panel", UiFactory.PanelColor, new Vector2(400, 500));
        var column = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        column.ChildControlWidth = true;
        column.ChildForceExpandHeight = false;
        UiFactory.Text(panel.Transform, "Title", "游戏设置 <color=red>Settings</color>", 24);
        UiFactory.Button(panel.Transform, "OK", "确认", new Vector2(120, 36));
        UiFactory.Slider(panel.Transform, "S", 0, 1, 0.5f, new Vector2(200, 20));
        UiFactory.Toggle(panel.Transform, "T", "自动跳跃", true, new Vector2(200, 30));
        UiFactory.InputField(panel.Transform, "F", "1.5", "输入数值...", new Vector2(200, 30), InputContentType.DecimalNumber);
        ScrollRect list = UiFactory.ScrollView(panel.Transform, "List", new Vector2(0, 150));
        for (int i = 0; i < 10; i++) UiFactory.Text(list.Content!.Transform, "Row", "技能 row " + i, 16);

        // Warm-up frames let first-use allocations happen before anything is measured. The
        // positions sweep x 600..639 and y 360..366, inside the panel.
        for (int i = 0; i < 300; i++)
        {
            // Keep the pointer moving over the widgets, so hover routing runs every frame.
            MoveTo(new Vector2(600 + (i % 40), 360 + (i % 7)));
            Step();
        }
        long allocated = Allocations.Least(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                // Relative moves of +3 and -3 cancel in pairs, so the pointer moves every frame
                // without drifting off the panel.
                world.Input.Enqueue(InputEvent.MouseMove(i % 2 == 0 ? 3 : -3, 0));
                Step();
            }
        });
        Assert.Equal(0, allocated);
    }
}
