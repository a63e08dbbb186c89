using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;
using Riposte.Engine.UI;

namespace Riposte.Game.Hud;

/// <summary>
/// The game's one look for HUD and menus, on top of <see cref="UiFactory"/>: dark translucent nine-sliced panels with a
/// thin light border, white text, yellow for active or selected, red for danger, cyan for energy. Sizes are at the
/// 1920×1080 reference.
/// </summary>
public static class UiStyle
{
    public static readonly Vector2 ReferenceResolution = new(1920, 1080);

    public static readonly Color PanelFill = new(0.05f, 0.06f, 0.08f, 0.62f);
    public static readonly Color PanelBorder = new(1f, 1f, 1f, 0.28f);
    public static readonly Color TextColor = Color.White;
    public static readonly Color TextDim = new(1f, 1f, 1f, 0.6f);
    public static readonly Color Active = Color.Yellow;
    public static readonly Color Danger = Color.Red;
    public static readonly Color Energy = new(0.1f, 0.9f, 1f, 1f);
    public static readonly Color Track = new(1f, 1f, 1f, 0.12f);

    public const float SizeSmall = 22, SizeLabel = 28, SizeButton = 36, SizeNumber = 44, SizeTitle = 72;
    public const float BorderWidth = 2;

    static Sprite? panelSprite, borderSprite, vignette, thinRing;

    /// <summary>The panel body: a rounded rectangle, corners 12 px at the reference.</summary>
    public static Sprite PanelSprite => panelSprite ??= Sprite.MakeRounded(48, 12, 0, "StylePanel");

    /// <summary>The panel border: a 2 px ring of the same shape.</summary>
    public static Sprite BorderSprite => borderSprite ??= Sprite.MakeRounded(48, 12, 2, "StyleBorder");

    /// <summary>
    /// A screen-edge glow, clear in the middle and strongest in the corners, a little heavier towards one corner so a
    /// mirrored copy looks different (tint it for hurt and recovery flashes).
    /// </summary>
    public static Sprite Vignette => vignette ??= MakeVignette(128);

    static Sprite MakeVignette(int size)
    {
        var tex = new Texture2D(size, size) { Name = "Vignette", Repeat = false };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(u * u * 0.8f + v * v);
                float a = Math.Clamp((d - 0.55f) / 0.65f, 0f, 1f);
                a = a * a * (3f - 2f * a) * (0.85f + 0.15f * (u - v) * 0.5f);
                tex.Pixels[y * size + x] = new Color32(255, 255, 255, (byte)MathF.Round(Math.Clamp(a, 0f, 1f) * 255));
            }
        tex.Apply();
        return new Sprite(tex) { Name = "Vignette" };
    }

    /// <summary>A circle outline 3 px thick at 128 px (dials and round frames).</summary>
    public static Sprite ThinRing => thinRing ??= Sprite.MakeRounded(128, 64, 3, "StyleRing", noBorder: true);

    /// <summary>A styled panel: the dark body with a light border child ("Border") that catches no pointer.</summary>
    public static Image Panel(Transform parent, string name, Vector2 size)
    {
        Image body = UiFactory.Image(parent, name, PanelFill, size, PanelSprite);
        body.Type = ImageType.Sliced;
        body.RaycastTarget = false;
        Border(body.Transform, PanelBorder);
        return body;
    }

    /// <summary>A ring over the whole of <paramref name="parent"/>, for panel edges and highlight frames.</summary>
    public static Image Border(Transform parent, Color color, string name = "Border")
    {
        RectTransform rt = UiFactory.Stretched(parent, name);
        var ring = rt.GameObject.AddComponent<Image>();
        ring.Sprite = BorderSprite;
        ring.Type = ImageType.Sliced;
        ring.Color = color;
        ring.RaycastTarget = false;
        return ring;
    }

    /// <summary>A white label that catches no pointer, sized to its font.</summary>
    public static Text Label(Transform parent, string name, string value, float fontSize = SizeLabel,
        TextAnchor alignment = TextAnchor.MiddleLeft, Vector2? size = null, Color? color = null)
    {
        Text t = UiFactory.Text(parent, name, value, fontSize, alignment, color ?? TextColor, size);
        t.RaycastTarget = false;
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        return t;
    }

    /// <summary>A filled bar (track and fill) growing from the left; returns the fill.</summary>
    public static Image Bar(Transform parent, string name, Vector2 size, Color fill)
    {
        Image track = UiFactory.Image(parent, name, Track, size);
        track.RaycastTarget = false;
        return FillImage(track.Transform, "Fill", fill);
    }

    /// <summary>A horizontal filled image stretched over its parent.</summary>
    public static Image FillImage(Transform parent, string name, Color color)
    {
        RectTransform rt = UiFactory.Stretched(parent, name);
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Horizontal;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>Places an element by a corner or edge of its parent: anchor and pivot at <paramref name="anchor"/>.</summary>
    public static RectTransform Place(RectTransform rt, Vector2 anchor, Vector2 position)
    {
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = anchor;
        rt.AnchoredPosition = position;
        return rt;
    }
}
