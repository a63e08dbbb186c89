using System.Numerics;
using Riposte.Engine.Audio;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;
using Riposte.Engine.UI;
using Riposte.Game.Foundation;

namespace Riposte.Game.Menus;

/// <summary>Builders for the menus' widgets in the game's look, at the 1920×1080 reference.</summary>
public static class MenuStyle
{
    public static readonly Vector2 ReferenceResolution = new(1920, 1080);
    public static readonly Color PanelFill = new(0.05f, 0.06f, 0.08f, 0.62f);
    /// <summary>Menu pages are denser than HUD panels: the scene must not read through their text.</summary>
    public static readonly Color PageFill = new(0.05f, 0.06f, 0.08f, 0.9f);
    public static readonly Color PanelBorder = new(1f, 1f, 1f, 0.28f);
    public static readonly Color ButtonFill = new(0.12f, 0.13f, 0.17f, 0.85f);
    public static readonly Color Yellow = new(1f, 0.92156863f, 0.015686275f, 1f);
    public static readonly Color Red = new(1f, 0f, 0f, 1f);
    public const float SizeSmall = 22, SizeLabel = 28, SizeButton = 36, SizeTitle = 72;

    /// <summary>Fill tints: hover brighter, pressed darker, disabled faded.</summary>
    public static readonly ColorBlock ButtonColors = new(
        Color.White, new Color(1.6f, 1.6f, 1.6f, 1.1f), new Color(0.7f, 0.7f, 0.72f, 1f), Color.White,
        new Color(0.6f, 0.6f, 0.6f, 0.5f), 1f, 0.08f);

    static Sprite? panelSprite, borderSprite;
    static Sprite PanelSprite => panelSprite ??= Sprite.MakeRounded(48, 12, 0, "MenuPanel");
    static Sprite BorderSprite => borderSprite ??= Sprite.MakeRounded(48, 12, 2, "MenuBorder");

    /// <summary>A screen canvas for menus, scaled from the reference.</summary>
    public static Canvas Canvas(string name, int sortOrder)
    {
        Canvas canvas = UiFactory.Canvas(name, sortOrder, ReferenceResolution);
        canvas.GameObject.Layer = GameLayers.UI;
        return canvas;
    }

    /// <summary>A full-screen tint that takes the clicks meant for what lies beneath.</summary>
    public static Image Backdrop(Transform parent, string name, Color color)
    {
        RectTransform rt = UiFactory.Stretched(parent, name);
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        return img;
    }

    /// <summary>A dark translucent rounded panel with a thin light border.</summary>
    public static Image Panel(Transform parent, string name, Vector2 size, Color? fill = null)
    {
        Image body = UiFactory.Image(parent, name, fill ?? PanelFill, size, PanelSprite);
        body.Type = ImageType.Sliced;
        body.RaycastTarget = false;
        Border(body.Transform, PanelBorder);
        return body;
    }

    public static Image Border(Transform parent, Color color)
    {
        RectTransform rt = UiFactory.Stretched(parent, "Border");
        var ring = rt.GameObject.AddComponent<Image>();
        ring.Sprite = BorderSprite;
        ring.Type = ImageType.Sliced;
        ring.Color = color;
        ring.RaycastTarget = false;
        return ring;
    }

    public static Text Label(Transform parent, string name, string value, float fontSize, TextAnchor alignment, Vector2 size, Color? color = null)
    {
        Text t = UiFactory.Text(parent, name, value, fontSize, alignment, color ?? Color.White, size);
        t.RaycastTarget = false;
        return t;
    }

    public static Text Title(Transform parent, string value, Vector2 position, float fontSize = SizeTitle, Color? color = null)
    {
        Text t = Label(parent, "Title", value, fontSize, TextAnchor.MiddleCenter, new Vector2(900f, fontSize * 1.4f), color);
        t.Bold = true;
        t.RectTransform.AnchoredPosition = position;
        return t;
    }

    /// <summary>A menu button: the panel look with a label, hover and press looks and a click sound.</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 size, Vector2 position, AudioClip? click)
    {
        Image fill = UiFactory.Image(parent, name, ButtonFill, size, PanelSprite);
        fill.Type = ImageType.Sliced;
        fill.RectTransform.AnchoredPosition = position;
        var button = fill.GameObject.AddComponent<Button>();
        button.TargetGraphic = fill;
        button.Colors = ButtonColors;
        Image border = Border(fill.Transform, PanelBorder);
        RectTransform textRect = UiFactory.Stretched(fill.Transform, "Text");
        var text = textRect.GameObject.AddComponent<Text>();
        text.Value = label;
        text.FontSize = SizeButton;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        fill.GameObject.AddComponent(new MenuButton { border = border, label = text, clickClip = click });
        return button;
    }
}
