using System.Numerics;
using Riposte.Engine.Core;

namespace Riposte.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A coloured rectangle or sprite: simple, nine-sliced, or filled by an amount (bars, radial gauges).</summary>
public sealed class Image : Graphic
{
    Sprite? sprite;
    float fillAmount = 1f;

    /// <summary>The picture; none draws a solid rectangle of <see cref="Graphic.Color"/>.</summary>
    public Sprite? Sprite { get => sprite; set { if (sprite != value) { sprite = value; SetLayoutDirty(); } } }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0..1 share drawn when <see cref="Type"/> is Filled.</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f); }

    /// <summary>Horizontal/vertical fills grow from the left/bottom (false) or right/top (true); radial fills run clockwise when true.</summary>
    public bool FillOrigin { get; set; }

    /// <summary>Radial fills start at the top and turn clockwise (true) or counter-clockwise (false).</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Keep the sprite's proportions inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Divides the nine-slice borders: 2 draws the corners at half their pixel size.</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    /// <summary>Sets the size to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (sprite is null) return;
        RectTransform.SizeDelta = sprite.Size;
    }

    /// <summary>The rectangle actually covered after <see cref="PreserveAspect"/>, in the element's own space.</summary>
    public Rect DrawRect()
    {
        Rect r = RectTransform.Rect;
        if (!PreserveAspect || sprite is null || Type == ImageType.Sliced || sprite.Size.X <= 0 || sprite.Size.Y <= 0) return r;
        float aspect = sprite.Size.X / sprite.Size.Y;
        float w = r.Width, h = r.Height;
        if (w / MathF.Max(h, 1e-6f) > aspect) w = h * aspect; else h = w / aspect;
        Vector2 pivot = RectTransform.Pivot;
        return new Rect(r.X + (r.Width - w) * pivot.X, r.Y + (r.Height - h) * pivot.Y, w, h);
    }

    internal override void GetLayoutSizes(int axis, float width, out float min, out float preferred, out float flexible)
    {
        min = 0;
        flexible = -1;
        preferred = sprite is null ? 0 : sprite.Size[axis];
    }
}
