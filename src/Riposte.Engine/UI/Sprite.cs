using System.Numerics;
using Riposte.Engine.Rendering;

namespace Riposte.Engine.UI;

/// <summary>A region of a texture for UI images, with optional nine-slice borders (pixels: left, bottom, right, top).</summary>
public sealed class Sprite
{
    static Sprite? roundedPanel, circle, ring;

    public Sprite(Texture2D texture, Rect? region = null, Vector4 border = default)
    {
        Texture = texture;
        Region = region ?? new Rect(0, 0, texture.Width, texture.Height);
        Border = border;
    }

    public Texture2D Texture { get; }

    /// <summary>Pixel rectangle inside the texture (origin top-left, as the texture's rows).</summary>
    public Rect Region { get; }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    public string Name { get; set; } = "";

    public Vector2 Size => Region.Size;

    public static Sprite Create(Texture2D texture, Vector4 border = default) => new(texture, null, border);

    /// <summary>A white rounded rectangle with nine-slice borders, for panels and buttons of any size (tint it).</summary>
    public static Sprite RoundedPanel => roundedPanel ??= MakeRounded(48, 16, 0);

    /// <summary>A white disc (knobs, joystick bases, dots).</summary>
    public static Sprite Circle => circle ??= MakeRounded(64, 32, 0, "Circle", noBorder: true);

    /// <summary>A white ring, 6 pixels thick at 64 pixels (radial gauges).</summary>
    public static Sprite Ring => ring ??= MakeRounded(64, 32, 6, "Ring", noBorder: true);

    /// <summary>Generates a rounded rectangle (or ring when <paramref name="thickness"/> is above 0) with smooth edges.</summary>
    public static Sprite MakeRounded(int size, int radius, int thickness, string name = "RoundedPanel", bool noBorder = false)
    {
        var tex = new Texture2D(size, size) { Name = name, Repeat = false };
        float r = radius;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance outside the rounded rectangle (negative inside).
                float px = x + 0.5f, py = y + 0.5f;
                float qx = MathF.Max(MathF.Abs(px - size * 0.5f) - (size * 0.5f - r), 0f);
                float qy = MathF.Max(MathF.Abs(py - size * 0.5f) - (size * 0.5f - r), 0f);
                float d = MathF.Sqrt(qx * qx + qy * qy) - r;
                float a = Math.Clamp(0.5f - d, 0f, 1f);
                if (thickness > 0) a *= Math.Clamp(d + thickness + 0.5f, 0f, 1f);
                tex.Pixels[y * size + x] = new Color32(255, 255, 255, (byte)MathF.Round(a * 255));
            }
        tex.Apply();
        float b = noBorder ? 0 : radius;
        return new Sprite(tex, null, new Vector4(b, b, b, b)) { Name = name };
    }
}
