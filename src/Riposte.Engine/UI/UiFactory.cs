/*
 * Assembles widgets by creating a GameObject with a RectTransform, adding graphics and child
 * elements, then attaching the controlling component and wiring it to those parts. Rect is the
 * base for elements under a parent; Stretched, Image, Panel, Text and FillText build on it, and
 * the widget methods combine them. Starting values go in last through the WithoutNotify setters,
 * once the parts and options they act on are assigned. The class keeps no state besides its shared
 * default colours, and the layout pass turns the anchors and sizes set here into screen
 * rectangles.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;

namespace Riposte.Engine.UI;

/// <summary>
/// Builds standard widgets from code, each a small object tree under <c>parent</c> with default looks, centred on the
/// parent (move them through their <see cref="RectTransform"/>). Returns the widget's main component.
/// </summary>
public static class UiFactory
{
    public static readonly Color PanelColor = new(0.1f, 0.11f, 0.14f, 0.92f);
    public static readonly Color WidgetColor = new(0.22f, 0.24f, 0.3f, 1f);
    public static readonly Color FieldColor = new(0.15f, 0.15f, 0.15f, 1f);
    public static readonly Color AccentColor = new(0.3f, 0.6f, 1f, 1f);
    public static readonly Color TextColor = Color.White;

    /// <summary>Tints for the dark widgets: hover brightens them (the default block only darkens, which dark widgets hide).</summary>
    public static readonly ColorBlock WidgetColors = new(
        Color.White, new Color(1.35f, 1.35f, 1.35f, 1f), new Color(0.7f, 0.7f, 0.75f, 1f), Color.White,
        new Color(0.75f, 0.75f, 0.75f, 0.6f), 1f, 0.08f);

    /// <summary>A screen-space canvas scaled from a 1280×720 reference, with its event system.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0, Vector2? referenceResolution = null, World? world = null)
    {
        var go = new GameObject(name, world ?? World.Current);
        go.AddComponent<RectTransform>();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        // A null reference resolution falls back to 1280 by 720; the layout pass divides the
        // screen size by the scaler's result to get the canvas size in UI units.
        scaler.ReferenceResolution = referenceResolution ?? new Vector2(1280, 720);
        scaler.MatchWidthOrHeight = 0.5f;
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A world-space canvas (UI units × <paramref name="unitSize"/> metres), for overhead bars and floating texts.</summary>
    public static Canvas WorldCanvas(Transform? parent, string name, Vector2 size, float unitSize = 0.01f, World? world = null)
    {
        // An explicit world wins, then the parent's world, then the current one.
        var go = new GameObject(name, world ?? parent?.GameObject.World ?? World.Current);
        if (parent is not null) go.Transform.SetParent(parent, false);
        // Scales UI units to metres: a 200-unit-wide canvas at 0.01 is 2 metres wide.
        go.Transform.LocalScale = new Vector3(unitSize, unitSize, unitSize);
        var rt = go.AddComponent<RectTransform>();
        // In world space the layout takes the root's size straight from SizeDelta, and no scaler
        // is added because layout uses a scale of 1 here.
        rt.SizeDelta = size;
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        return canvas;
    }

    /// <summary>An empty element.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 size)
    {
        // The element is created in its parent's world, so the parent must not be null.
        var go = new GameObject(name, parent.GameObject.World);
        go.Transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        // SizeDelta is the actual size only while both anchors coincide. Once they are spread
        // along an axis, it is added to the parent's size times the spread.
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>An element stretched over its parent, inset by margins.</summary>
    public static RectTransform Stretched(Transform parent, string name, float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        // The zero size is a placeholder that Stretch replaces with anchors and margins.
        RectTransform rt = Rect(parent, name, Vector2.Zero);
        rt.Stretch(left, right, top, bottom);
        return rt;
    }

    /// <summary>A rounded panel (nine-sliced) of a colour.</summary>
    public static Image Panel(Transform parent, string name, Color color, Vector2 size, bool rounded = true)
    {
        Image img = Image(parent, name, color, size, rounded ? Sprite.RoundedPanel : null);
        if (rounded)
        {
            // Slicing is set only along with the rounded sprite, so the corners keep their shape
            // as the panel changes size; a square panel has no sprite to slice.
            img.Type = ImageType.Sliced;
            img.PixelsPerUnitMultiplier = 2f;
        }
        return img;
    }

    public static Image Image(Transform parent, string name, Color color, Vector2 size, Sprite? sprite = null)
    {
        RectTransform rt = Rect(parent, name, size);
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        return img;
    }

    public static Text Text(Transform parent, string name, string value, float fontSize = 18, TextAnchor alignment = TextAnchor.MiddleLeft,
        Color? color = null, Vector2? size = null)
    {
        // Without a size the box is 200 wide and one and a half font sizes tall, so 27 for the
        // default 18.
        RectTransform rt = Rect(parent, name, size ?? new Vector2(200, fontSize * 1.5f));
        var t = rt.GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Alignment = alignment;
        t.Color = color ?? TextColor;
        return t;
    }

    /// <summary>
    /// Makes the text inside widgets: it fills the parent minus the margins and ignores raycasts,
    /// so pointer events go to the widget and not its label.
    /// </summary>
    static Text FillText(Transform parent, string name, string value, float fontSize, TextAnchor alignment, Color color,
        float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        RectTransform rt = Stretched(parent, name, left, right, top, bottom);
        var t = rt.GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Alignment = alignment;
        t.Color = color;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A rounded button with a centred label.</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 size, Action? onClick = null, float fontSize = 18)
    {
        Image bg = Panel(parent, name, WidgetColor, size);
        var b = bg.GameObject.AddComponent<Button>();
        // The background doubles as the graphic the button tints for its hover and pressed states.
        b.TargetGraphic = bg;
        b.Colors = WidgetColors;
        FillText(bg.Transform, "Text", label, fontSize, TextAnchor.MiddleCenter, TextColor, 6, 6);
        if (onClick is not null) b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>A check box with a label to its right; the whole row toggles.</summary>
    public static Toggle Toggle(Transform parent, string name, string label, bool isOn, Vector2 size, float fontSize = 18)
    {
        RectTransform root = Rect(parent, name, size);
        // The box is square and as tall as the row, up to 28: a row of 40 gives 28, a row of 20
        // gives 20.
        float box = MathF.Min(size.Y, 28);
        // A transparent hit area so the label is clickable too.
        var hit = root.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        Image bg = Panel(root.Transform, "Background", WidgetColor, new Vector2(box, box));
        bg.RectTransform.AnchorMin = bg.RectTransform.AnchorMax = new Vector2(0, 0.5f);
        // Measured from the row's left edge, the pivot lands half a box in (14 for a box of 28),
        // which puts a centred box flush with that edge.
        bg.RectTransform.AnchoredPosition = new Vector2(box * 0.5f, 0);
        // Leaves a rim of 4 on each side, so a box of 28 holds a mark of 20.
        Image check = Panel(bg.Transform, "Checkmark", AccentColor, new Vector2(box - 8, box - 8));
        check.RaycastTarget = false;
        // The label starts 8 past the box, at 36 for a box of 28.
        Text t = FillText(root.Transform, "Label", label, fontSize, TextAnchor.MiddleLeft, TextColor, box + 8);
        _ = t;
        var toggle = root.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = bg;
        toggle.Colors = WidgetColors;
        toggle.Graphic = check;
        // Must follow the Graphic assignment: even when isOn is false and nothing changes, this
        // call hides the check mark.
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A horizontal slider: background, fill and a round handle.</summary>
    public static Slider Slider(Transform parent, string name, float min, float max, float value, Vector2 size, bool wholeNumbers = false)
    {
        RectTransform root = Rect(parent, name, size);
        Image bg = Panel(root.Transform, "Background", new Color(0.2f, 0.2f, 0.2f, 1f), Vector2.Zero);
        // Spreads the bar over the middle 40% of the height, so a slider 20 tall gets a bar 8
        // tall, whatever the width.
        bg.RectTransform.AnchorMin = new Vector2(0, 0.3f);
        bg.RectTransform.AnchorMax = new Vector2(1, 0.7f);
        bg.RectTransform.SizeDelta = Vector2.Zero;
        RectTransform fillArea = Stretched(root.Transform, "Fill Area", 5, 5);
        // Uses the same vertical band as the background so the fill lies over it, while the side
        // margins of 5 stay from Stretched.
        fillArea.AnchorMin = new Vector2(0, 0.3f);
        fillArea.AnchorMax = new Vector2(1, 0.7f);
        Image fill = Panel(fillArea.Transform, "Fill", AccentColor, Vector2.Zero);
        fill.RectTransform.Stretch();
        fill.RaycastTarget = false;
        RectTransform handleArea = Stretched(root.Transform, "Handle Slide Area", 5, 5);
        // The handle is as tall as the slider but at least 12, so a thin slider of 6 still has
        // something to grab.
        float hs = MathF.Max(12, size.Y);
        Image handle = Image(handleArea.Transform, "Handle", Color.White, new Vector2(hs, hs), Sprite.Circle);
        handle.PreserveAspect = true;
        var s = root.GameObject.AddComponent<Slider>();
        s.FillRect = fill.RectTransform;
        s.HandleRect = handle.RectTransform;
        s.TargetGraphic = handle;
        // The range and rounding mode are set before the value, so the value is applied under the
        // final limits.
        s.MinValue = min;
        s.MaxValue = max;
        s.WholeNumbers = wholeNumbers;
        s.SetValueWithoutNotify(value);
        return s;
    }

    /// <summary>A dropdown showing the chosen option with an arrow; a click opens the list.</summary>
    public static Dropdown Dropdown(Transform parent, string name, IReadOnlyList<string> options, int value, Vector2 size, float fontSize = 16)
    {
        Image bg = Panel(parent, name, WidgetColor, size);
        // The right margin of 24 keeps long captions clear of the arrow; the text stays empty
        // until the value is shown below.
        Text caption = FillText(bg.Transform, "Label", "", fontSize, TextAnchor.MiddleLeft, TextColor, 10, 24);
        FillText(bg.Transform, "Arrow", "▼", fontSize * 0.7f, TextAnchor.MiddleRight, TextColor, 0, 8);
        var d = bg.GameObject.AddComponent<Dropdown>();
        d.TargetGraphic = bg;
        d.Colors = WidgetColors;
        d.CaptionText = caption;
        // Options are added one by one to the dropdown's own list, so later changes to the
        // caller's list don't reach it.
        for (int i = 0; i < options.Count; i++) d.Options.Add(options[i]);
        d.SetValueWithoutNotify(value);
        // Refreshes the caption explicitly, so it doesn't depend on the value having changed.
        d.RefreshShownValue();
        return d;
    }

    /// <summary>A one-line text box with a placeholder.</summary>
    public static InputField InputField(Transform parent, string name, string text, string placeholder, Vector2 size,
        InputContentType contentType = InputContentType.Standard, float fontSize = 16)
    {
        Image bg = Image(parent, name, FieldColor, size, Sprite.RoundedPanel);
        bg.Type = ImageType.Sliced;
        bg.PixelsPerUnitMultiplier = 3f;
        RectTransform area = Stretched(bg.Transform, "TextArea", 6, 6, 2, 2);
        // The mask sits on the inner area because it clips children, not its own element: text is
        // cut at the margins while the background stays whole.
        area.GameObject.AddComponent<RectMask2D>();
        Text ph = FillText(area.Transform, "Placeholder", placeholder, fontSize, TextAnchor.MiddleLeft, new Color(0.6f, 0.6f, 0.6f, 1f));
        ph.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // Added after the placeholder, so it is drawn over it, as graphics are drawn in hierarchy
        // order.
        Text tx = FillText(area.Transform, "Text", "", fontSize, TextAnchor.MiddleLeft, TextColor);
        // Overflow keeps long text on one line, with the mask cutting off what sticks out.
        tx.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var f = bg.GameObject.AddComponent<InputField>();
        f.TargetGraphic = bg;
        f.Colors = WidgetColors;
        f.ContentType = contentType;
        f.TextComponent = tx;
        f.Placeholder = ph;
        // Comes last so that the content type and both text elements are in place when the text
        // arrives.
        f.SetTextWithoutNotify(text);
        return f;
    }

    /// <summary>
    /// A clipped, vertically scrolling view. Its <see cref="ScrollRect.Content"/> stacks children top to bottom at full
    /// width and grows with them.
    /// </summary>
    public static ScrollRect ScrollView(Transform parent, string name, Vector2 size, float spacing = 4)
    {
        Image bg = Panel(parent, name, PanelColor, size);
        RectTransform viewport = Stretched(bg.Transform, "Viewport", 4, 4, 4, 4);
        viewport.GameObject.AddComponent<RectMask2D>();
        RectTransform content = Rect(viewport.Transform, "Content", Vector2.Zero);
        // Anchored to the viewport's top edge across its full width; with a zero SizeDelta the
        // width equals the viewport's.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        // With the pivot on the top edge, added height extends downwards and the first child stays
        // at the top.
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var group = content.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = spacing;
        group.ChildControlWidth = true;
        group.ChildForceExpandWidth = true;
        // Children keep their own heights, while their widths are driven by the group.
        group.ChildControlHeight = false;
        group.ChildForceExpandHeight = false;
        // Sets the content's height to the group's preferred height. The vertical anchors
        // coincide, so that height goes into SizeDelta unchanged.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var sr = bg.GameObject.AddComponent<ScrollRect>();
        sr.Viewport = viewport;
        sr.Content = content;
        sr.Vertical = true;
        sr.Horizontal = false;
        return sr;
    }
}
