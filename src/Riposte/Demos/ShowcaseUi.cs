/*
 * Builds the demo's interface in code on one screen canvas, plus a small canvas attached to an
 * object in the scene. Build calls one method per panel; the settings panel stacks its rows in a
 * column, while the panels on the right are pinned to the corner by Place with fixed offsets that
 * depend on each other's heights. Changes made by the user arrive through listeners and pointer
 * handlers, and the private components at the end animate the filled images and the needle and
 * carry out the drag and drop.
 */
using System.Globalization;
using System.Numerics;
using Riposte.Engine;
using Riposte.Engine.Audio;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;
using Riposte.Engine.UI;
using Riposte.Game.Content;

namespace Riposte.Demos;

/// <summary>
/// The Showcase's UI: a settings panel with every widget kind (the inversion slider drives the scene's full-screen
/// effect), a scrolling list, a grid, a drag-and-drop pair and an overhead bar on a world-space canvas.
/// </summary>
public static class ShowcaseUi
{
    static readonly Color Yellow = new(1, 0.92156863f, 0.015686275f, 1);

    /// <summary>
    /// Call this after the scene's objects exist: BuildSettings looks up the full-screen effect and
    /// BuildOverheadBar looks up the object named Capsule, each just once.
    /// </summary>
    public static void Build(Scene scene)
    {
        World world = scene.World;
        Canvas canvas = UiFactory.Canvas("ShowcaseCanvas", sortOrder: 10, world: world);
        var click = canvas.GameObject.AddComponent<AudioSource>();
        click.Clip = GameSounds.Get("ui_click");

        BuildSettings(world, canvas.Transform, click);
        BuildSkillList(canvas.Transform);
        BuildGrid(canvas.Transform);
        BuildDragAndDrop(canvas.Transform);
        BuildOverheadBar(world);
    }

    static void BuildSettings(World world, Transform root, AudioSource click)
    {
        Image panel = UiFactory.Panel(root, "SettingsPanel", UiFactory.PanelColor, new Vector2(470, 560));
        RectTransform prt = panel.RectTransform;
        // Anchor and pivot both sit at the middle of the left edge, so the panel stays vertically
        // centred, 16 units in, at any canvas size.
        prt.AnchorMin = prt.AnchorMax = new Vector2(0, 0.5f);
        prt.Pivot = new Vector2(0, 0.5f);
        prt.AnchoredPosition = new Vector2(16, 0);
        var column = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(14, 14, 12, 12);
        column.Spacing = 8;
        // The column sets its children's widths but not their heights. That is why sizes below
        // give a width of 0 and a real height, such as 38 for the title.
        column.ChildControlWidth = true;
        column.ChildForceExpandWidth = true;
        column.ChildControlHeight = false;
        column.ChildForceExpandHeight = false;

        Text title = UiFactory.Text(panel.Transform, "Title", "游戏设置  Settings", 26, TextAnchor.MiddleLeft, size: new Vector2(0, 38));
        title.Bold = true;
        title.GameObject.AddComponent<LayoutElement>().PreferredWidth = 0;

        // May be null; the uses below allow for that, and the panel is still built.
        FullScreenEffect? fx = world.FindComponent<FullScreenEffect>();

        // Inversion strength, live on the camera's post effect.
        RectTransform row = Row(panel.Transform, "反转强度");
        // Read from the live material rather than from a constant, so the slider and its read-out
        // start at the strength in use. 0.2 serves only when there is no effect or material.
        float start = fx?.Material?.GetFloat("strength") ?? 0.2f;
        Slider strength = UiFactory.Slider(row.Transform, "Slider", 0, 1, start, new Vector2(190, 22));
        // The invariant culture keeps a decimal point whatever the system language: 0.2 reads
        // 0.20. The listener below must use the same format.
        Text readout = UiFactory.Text(row.Transform, "ValueLabel", start.ToString("F2", CultureInfo.InvariantCulture), 16,
            TextAnchor.MiddleRight, Yellow, new Vector2(56, 24));
        strength.OnValueChanged.AddListener(v =>
        {
            readout.Value = v.ToString("F2", CultureInfo.InvariantCulture);
            // The same key as the read above; renaming one without the other would cut the slider
            // off from its start value.
            fx?.Material?.SetFloat("strength", v);
        });
        if (fx is null) Log.Warning("ShowcaseUi: no FullScreenEffect in the scene; the inversion slider only moves.");

        row = Row(panel.Transform, "是否启用颜色反转效果", labelWidth: 250);
        Toggle enable = UiFactory.Toggle(row.Transform, "Toggle", "已开启", fx?.Enabled ?? true, new Vector2(150, 28), 16);
        // The toggle's own caption, fetched so that the listener can reword it. This relies on the
        // toggle having a Text beneath it.
        Text enableLabel = enable.GetComponentInChildren<Text>()!;
        enable.OnValueChanged.AddListener(on =>
        {
            // The strength is not touched here, so the slider keeps its value while the effect is
            // off.
            if (fx is not null) fx.Enabled = on;
            enableLabel.Value = on ? "已开启" : "已关闭";
        });

        row = Row(panel.Transform, "鼠标灵敏度");
        UiFactory.InputField(row.Transform, "InputField", "1.50", "输入数值...", new Vector2(120, 26), InputContentType.DecimalNumber);

        row = Row(panel.Transform, "帧率上限");
        InputField fps = UiFactory.InputField(row.Transform, "InputField", "60", "输入数值...", new Vector2(120, 26), InputContentType.IntegerNumber);
        fps.OnEndEdit.AddListener(t => Log.Info($"ShowcaseUi: 帧率上限 = {t}"));

        row = Row(panel.Transform, "画面");
        UiFactory.Dropdown(row.Transform, "Dropdown", new[] { "低 Low", "中 Medium", "高 High", "极高 Ultra" }, 2, new Vector2(180, 28));

        row = Row(panel.Transform, "名字 Name");
        InputField name = UiFactory.InputField(row.Transform, "InputField", "", "Type here / 输入...", new Vector2(240, 26));
        name.OnEndEdit.AddListener(t => Log.Info($"ShowcaseUi: 名字 = \"{t}\""));

        Text rich = UiFactory.Text(panel.Transform, "RichText", "生命值 87.5s <color=red><size=70%>-12.0s</size></color>  <b>Bold</b> <color=#4DA6FFFF>蓝 blue</color>",
            20, TextAnchor.MiddleLeft, size: new Vector2(0, 30));
        rich.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // Long texts take the column's width rather than asking for their one-line width.
        rich.GameObject.AddComponent<LayoutElement>().PreferredWidth = 0;

        Text wrap = UiFactory.Text(panel.Transform, "Wrapped",
            "A long line wraps at word boundaries, 而中文按字换行：冷却时间(秒)、能量消耗、已达上限、使用中。", 16,
            TextAnchor.UpperLeft, new Color(0.85f, 0.85f, 0.85f, 1), new Vector2(0, 64));
        wrap.GameObject.AddComponent<LayoutElement>().PreferredWidth = 0;

        // Filled images: a radial cooldown ring and an energy bar, cycling.
        row = Row(panel.Transform, "冷却时间(秒)");
        // Taller than Row's usual 34 because the ring needs 40: 48 less the row's padding of 2
        // above and below leaves 44.
        row.SizeDelta = new Vector2(0, 48);
        Image ringBack = UiFactory.Image(row.Transform, "RingBack", new Color(1, 1, 1, 0.15f), new Vector2(40, 40), Sprite.Circle);
        // Same size and sprite as its faint backing, so the backing shows through wherever the
        // ring is not filled.
        Image ring = UiFactory.Image(ringBack.Transform, "Ring", Yellow, new Vector2(40, 40), Sprite.Circle);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.GameObject.AddComponent<DemoFillCycle>().Period = 3f;
        // A needle turned about the screen normal, like the speedometer's.
        Image needle = UiFactory.Image(ringBack.Transform, "Needle", Color.White, new Vector2(3, 18));
        // With the pivot at the middle of its lower edge the needle swings about that end instead
        // of about its centre.
        needle.RectTransform.Pivot = new Vector2(0.5f, 0f);
        needle.RaycastTarget = false;
        needle.GameObject.AddComponent<DemoNeedle>();
        Image barBack = UiFactory.Panel(row.Transform, "EnergyBack", new Color(0.2f, 0.2f, 0.2f, 1), new Vector2(200, 16));
        Image bar = UiFactory.Image(barBack.Transform, "Energy", UiFactory.AccentColor, Vector2.Zero);
        // Sized by its parent, hence the zero size above; an inset of 2 on each side leaves 196 by
        // 12 of the 200 by 16 backing.
        bar.RectTransform.Stretch(2, 2, 2, 2);
        bar.Type = ImageType.Filled;
        bar.GameObject.AddComponent<DemoFillCycle>().Period = 4f;

        RectTransform buttons = UiFactory.Rect(panel.Transform, "Buttons", new Vector2(0, 40));
        var brow = buttons.GameObject.AddComponent<HorizontalLayoutGroup>();
        brow.Spacing = 10;
        brow.ChildForceExpandWidth = false;
        brow.ChildForceExpandHeight = false;
        brow.ChildAlignment = TextAnchor.MiddleLeft;
        UiFactory.Button(buttons.Transform, "Equip", "装备", new Vector2(120, 36), () =>
        {
            // Both buttons use the canvas's single audio source, and its clip is looked up at each
            // press.
            click.PlayOneShot(click.Clip);
            Log.Info("ShowcaseUi: 装备");
        });
        UiFactory.Button(buttons.Transform, "Unequip", "卸下", new Vector2(120, 36), () =>
        {
            click.PlayOneShot(click.Clip);
            Log.Info("ShowcaseUi: 卸下");
        });
        Button locked = UiFactory.Button(buttons.Transform, "Locked", "已达上限", new Vector2(120, 36));
        locked.Interactable = false;
    }

    /// <summary>A settings row like the configuration panel's: label on the left, the widget after it.</summary>
    static RectTransform Row(Transform parent, string label, float labelWidth = 150)
    {
        // The label is part of the object's name, so changing the wording renames the row. The
        // width of 0 is filled in by the parent column.
        RectTransform row = UiFactory.Rect(parent, "Field_" + label, new Vector2(0, 34));
        var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.Padding = new RectOffset(4, 4, 2, 2);
        h.Spacing = 10;
        h.ChildAlignment = TextAnchor.MiddleLeft;
        h.ChildForceExpandWidth = false;
        h.ChildForceExpandHeight = false;
        // Label and widgets share one line, so their widths must fit the 442 units left inside the
        // settings panel's padding. The inversion row takes 150 + 190 + 56, two gaps of 10 and 8
        // of padding: 424.
        UiFactory.Text(row.Transform, "Label", label, 16, TextAnchor.MiddleLeft, size: new Vector2(labelWidth, 24));
        return row;
    }

    static void BuildSkillList(Transform root)
    {
        Text title = UiFactory.Text(root, "SkillTitle", "技能配置 (scroll)", 20, TextAnchor.MiddleLeft, size: new Vector2(300, 30));
        title.GameObject.AddComponent<Shadow>();   // over the sky, a shadow keeps it readable
        // The pivot is the title's left edge, placed at -336 to line up with the list below: the
        // list's right edge is at -16 and it is 320 wide. The title ends at -50, 4 above the list.
        Place(title.RectTransform, new Vector2(1, 1), new Vector2(-336, -20), new Vector2(0, 1));
        ScrollRect list = UiFactory.ScrollView(root, "SkillList", new Vector2(320, 250));
        Place(list.GetComponent<RectTransform>()!, new Vector2(1, 1), new Vector2(-16, -54), new Vector2(1, 1));
        for (int i = 1; i <= 30; i++)
        {
            // Rows go under the list's content so that they scroll with it. Thirty rows of 30 need
            // at least 900 units of height against 250 in view.
            Image rowBg = UiFactory.Panel(list.Content!.Transform, "Skill " + i, i % 2 == 0 ? new Color(0.2f, 0.22f, 0.27f, 1) : new Color(0.16f, 0.17f, 0.21f, 1),
                new Vector2(0, 30), rounded: false);
            // The cooldown runs from 1 to 5 and repeats: skill 4 shows 5, skill 5 shows 1. The
            // text ignores the pointer, which leaves the row behind it as the target.
            UiFactory.Text(rowBg.Transform, "Text", $"技能 {i:00}   能量消耗: {10 + i}   冷却时间(秒): {i % 5 + 1}", 15,
                TextAnchor.MiddleLeft, size: new Vector2(300, 30)).RaycastTarget = false;
        }
    }

    static void BuildGrid(Transform root)
    {
        Image panel = UiFactory.Panel(root, "Grid", UiFactory.PanelColor, new Vector2(320, 130));
        // The list ends at -304 (54 + 250), so -320 leaves a gap of 16. The drag area follows the
        // same rule: 320 + 130 + 16 = 466. Changing one height means moving what lies below it.
        Place(panel.RectTransform, new Vector2(1, 1), new Vector2(-16, -320), new Vector2(1, 1));
        var grid = panel.GameObject.AddComponent<GridLayoutGroup>();
        grid.Padding = new RectOffset(10, 10, 10, 10);
        grid.CellSize = new Vector2(68, 50);
        grid.Spacing = new Vector2(8, 10);
        grid.Constraint = GridConstraint.FixedColumnCount;
        // Four cells of 68, three gaps of 8 and the padding take 316 of the 320 width; two rows of
        // 50 with one gap of 10 and the padding fill the 130 height exactly. A ninth name would
        // start a third row and need a taller panel.
        grid.ConstraintCount = 4;
        string[] names = { "射击", "瞄准", "弹夹", "散布", "爆炸跳", "眩晕敌人", "自动跳跃", "无限子弹" };
        for (int i = 0; i < names.Length; i++)
        {
            // Dividing by the count gives 0, 0.125 and so on to 0.875. It stops short of 1, which
            // would repeat the red of 0.
            float hue = i / (float)names.Length;
            // No size is given because the grid applies CellSize; the text below repeats that 68
            // by 50 by hand.
            Image cell = UiFactory.Panel(panel.Transform, "Cell " + i, Hsv(hue, 0.55f, 0.75f), Vector2.Zero);
            UiFactory.Text(cell.Transform, "Text", names[i], 14, TextAnchor.MiddleCenter, size: new Vector2(68, 50)).RaycastTarget = false;
        }
    }

    static void BuildDragAndDrop(Transform root)
    {
        Image area = UiFactory.Panel(root, "DragDrop", UiFactory.PanelColor, new Vector2(320, 150));
        Place(area.RectTransform, new Vector2(1, 1), new Vector2(-16, -466), new Vector2(1, 1));
        Text hint = UiFactory.Text(area.Transform, "Hint", "拖动技能到武器槽 (drag onto the slot)", 14, TextAnchor.UpperLeft, size: new Vector2(300, 24));
        Place(hint.RectTransform, new Vector2(0, 1), new Vector2(10, -6), new Vector2(0, 1));

        Image slot = UiFactory.Panel(area.Transform, "Slot", new Color(0.25f, 0.25f, 0.3f, 1), new Vector2(110, 90));
        Place(slot.RectTransform, new Vector2(1, 0), new Vector2(-14, 12), new Vector2(1, 0));
        Text slotText = UiFactory.Text(slot.Transform, "Text", "武器槽\n(空)", 15, TextAnchor.MiddleCenter, size: new Vector2(110, 90));
        // The text covers the whole slot, so it must let the pointer through for the slot's image
        // to be hit.
        slotText.RaycastTarget = false;
        var drop = slot.GameObject.AddComponent<DemoDropSlot>();
        // OnDrop ignores every drop until Label is set; Frame is optional.
        drop.Label = slotText;
        drop.Frame = slot;

        Image item = UiFactory.Image(area.Transform, "SkillItem", new Color(0.95f, 0.55f, 0.2f, 1), new Vector2(74, 74), Sprite.Circle);
        Place(item.RectTransform, new Vector2(0, 0), new Vector2(24, 20), new Vector2(0, 0));
        UiFactory.Text(item.Transform, "Text", "技能", 16, TextAnchor.MiddleCenter, size: new Vector2(74, 74)).RaycastTarget = false;
        item.GameObject.AddComponent<DemoDragItem>();
    }

    static void BuildOverheadBar(World world)
    {
        GameObject? target = world.Find("Capsule");
        // Without the capsule only this bar is left out.
        if (target is null) return;
        Canvas wc = UiFactory.WorldCanvas(target.Transform, "OverheadCanvas", new Vector2(160, 40), 0.01f);
        // Relative to the capsule, so the bar moves along with it.
        wc.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        Image back = UiFactory.Image(wc.Transform, "Back", new Color(0, 0, 0, 0.6f), new Vector2(150, 16));
        back.RectTransform.AnchoredPosition = new Vector2(0, -8);
        Image fill = UiFactory.Image(back.Transform, "Fill", new Color(0.9f, 0.15f, 0.1f, 1), Vector2.Zero);
        fill.RectTransform.Stretch(2, 2, 2, 2);
        fill.Type = ImageType.Filled;
        // Holds only until DemoFillCycle's first Update, which overwrites it.
        fill.FillAmount = 0.7f;
        fill.GameObject.AddComponent<DemoFillCycle>().Period = 6f;
        Text label = UiFactory.Text(wc.Transform, "Label", "生命值 70", 16, TextAnchor.MiddleCenter, size: new Vector2(160, 20));
        label.RectTransform.AnchoredPosition = new Vector2(0, 10);
        label.GameObject.AddComponent<Shadow>().EffectDistance = new Vector2(1, -1);
    }

    /// <summary>
    /// The anchor is a point on the parent, from (0, 0) at the bottom left to (1, 1) at the top
    /// right. The position is the offset from there to the element's pivot, so negative values move
    /// it left and down.
    /// </summary>
    static void Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 pivot)
    {
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
    }

    static Color Hsv(float h, float s, float v)
    {
        // Gives the pure hue, each channel held to 0 to 1. h is not wrapped, so callers must keep
        // it within 0 to 1.
        float r = Math.Clamp(MathF.Abs(h * 6 - 3) - 1, 0, 1), g = Math.Clamp(2 - MathF.Abs(h * 6 - 2), 0, 1), b = Math.Clamp(2 - MathF.Abs(h * 6 - 4), 0, 1);
        // Saturation blends from white to the pure hue, then v scales the result. With h = 0, s =
        // 0.55 and v = 0.75, red is 0.75 and the other two are 0.45 * 0.75 = 0.3375.
        return new Color((1 - s + s * r) * v, (1 - s + s * g) * v, (1 - s + s * b) * v, 1);
    }

    /// <summary>Runs a filled image's amount from empty to full and over again.</summary>
    sealed class DemoFillCycle : Component
    {
        /// <summary>
        /// Length of one cycle; it must be above zero because Update divides by it.
        /// </summary>
        public float Period = 3f;

        protected override void Update()
        {
            // The remainder is taken first: at time 7.5 with a period of 3 it is 1.5, so the fill
            // is 0.5. The amount drops back to 0 just before reaching 1. Images with equal periods
            // run in step, since they read the same clock.
            if (GetComponent<Image>() is { } img) img.FillAmount = Time.Now % Period / Period;
        }
    }

    /// <summary>Swings its element between 135° and -180°, as the speedometer needle does.</summary>
    sealed class DemoNeedle : Component
    {
        protected override void Update()
        {
            // Maps the sine from -1..1 to 0..1. At t = 0 the angle is 135, at 0.5 it is -22.5 and
            // at 1 it is -180; a full swing there and back takes 2π / 1.3, about 4.8 units of
            // time.
            float t = 0.5f + 0.5f * MathF.Sin(Time.Now * 1.3f);
            GetComponent<RectTransform>()!.Rotation = 135f - 315f * t;
        }
    }

    /// <summary>Follows the pointer while dragged and springs back home when let go.</summary>
    sealed class DemoDragItem : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        Vector2 home;
        Image? image;

        public void OnBeginDrag(PointerEventData e)
        {
            RectTransform rt = GetComponent<RectTransform>()!;
            // Taken anew at each drag, so the item returns to wherever it was last picked up.
            home = rt.AnchoredPosition;
            image = GetComponent<Image>();
            if (image is not null) image.RaycastTarget = false;   // let the drop reach the slot below
        }

        public void OnDrag(PointerEventData e)
        {
            RectTransform rt = GetComponent<RectTransform>()!;
            float scale = rt.Canvas?.ScaleFactor ?? 1f;
            // Divides the pointer's movement by the canvas scale so the item keeps pace with the
            // pointer: at a scale of 2, a delta of 10 moves it 5 units. Without a canvas the scale
            // counts as 1.
            rt.AnchoredPosition += e.Delta / scale;
        }

        public void OnEndDrag(PointerEventData e)
        {
            // The item goes home whether or not a slot took it; a successful drop shows only on
            // the slot.
            GetComponent<RectTransform>()!.AnchoredPosition = home;
            // Undoes the change made in OnBeginDrag; otherwise the item could not be picked up a
            // second time.
            if (image is not null) image.RaycastTarget = true;
        }
    }

    /// <summary>Accepts a dropped item: shows its name and lights its frame.</summary>
    sealed class DemoDropSlot : Component, IDropHandler
    {
        public Text? Label;
        public Image? Frame;

        public void OnDrop(PointerEventData e)
        {
            if (e.PointerDrag is null || Label is null) return;
            // The wording is fixed and does not depend on the item; only the log line below uses
            // the dropped object's name.
            Label.Value = "武器槽\n已装备: 技能";
            if (Frame is not null) Frame.Color = new Color(0.2f, 0.55f, 0.3f, 1);
            Log.Info($"ShowcaseUi: dropped {e.PointerDrag.Name} on the slot");
        }
    }
}
