using System.Numerics;
using Riposte.Engine.Audio;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;
using Riposte.Engine.UI;
using Riposte.Game.Foundation;
using Riposte.Game.Hud;

namespace Riposte.Game.Menus;

/// <summary>The menus' widgets in the game's one look (<see cref="UiStyle"/>), at its 1920×1080 reference: canvases,
/// backdrops, pages, titles and buttons.</summary>
public static class MenuStyle
{
    /// <summary>Menu pages are denser than HUD panels: the scene must not read through their text.</summary>
    public static readonly Color PageFill = UiStyle.PanelFill.WithAlpha(0.9f);
    public static readonly Color ButtonFill = new(0.12f, 0.13f, 0.17f, 0.85f);

    /// <summary>Fill tints: hover brighter, pressed darker, disabled faded.</summary>
    public static readonly ColorBlock ButtonColors = new(
        Color.White, new Color(1.6f, 1.6f, 1.6f, 1.1f), new Color(0.7f, 0.7f, 0.72f, 1f), Color.White,
        new Color(0.6f, 0.6f, 0.6f, 0.5f), 1f, 0.08f);

    /// <summary>A screen canvas for menus, scaled from the reference.</summary>
    public static Canvas Canvas(string name, int sortOrder)
    {
        Canvas canvas = UiFactory.Canvas(name, sortOrder, UiStyle.ReferenceResolution);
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

    /// <summary>A menu page: the style's panel with a denser fill.</summary>
    public static Image Page(Transform parent, string name, Vector2 size)
    {
        Image page = UiStyle.Panel(parent, name, size);
        page.Color = PageFill;
        return page;
    }

    public static Text Title(Transform parent, string value, Vector2 position, float fontSize = UiStyle.SizeTitle, Color? color = null)
    {
        Text t = UiStyle.Label(parent, "Title", value, fontSize, TextAnchor.MiddleCenter, new Vector2(900f, fontSize * 1.4f), color);
        t.Bold = true;
        t.RectTransform.AnchoredPosition = position;
        return t;
    }

    /// <summary>A menu button: the panel look with a label, hover and press looks and a click sound.</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 size, Vector2 position, AudioClip? click)
    {
        Image fill = UiFactory.Image(parent, name, ButtonFill, size, UiStyle.PanelSprite);
        fill.Type = ImageType.Sliced;
        fill.RectTransform.AnchoredPosition = position;
        var button = fill.GameObject.AddComponent<Button>();
        button.TargetGraphic = fill;
        button.Colors = ButtonColors;
        Image border = UiStyle.Border(fill.Transform, UiStyle.PanelBorder);
        RectTransform textRect = UiFactory.Stretched(fill.Transform, "Text");
        var text = textRect.GameObject.AddComponent<Text>();
        text.Value = label;
        text.FontSize = UiStyle.SizeButton;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        fill.GameObject.AddComponent(new MenuButton { border = border, label = text, clickClip = click, borderColor = UiStyle.PanelBorder, hoverColor = UiStyle.Active });
        return button;
    }
}
