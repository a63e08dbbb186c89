using Riposte.Engine.Rendering;

namespace Riposte.Engine.UI;

/// <summary>Shows a whole texture (pixel data or a camera's render texture) through a UV rectangle; moving the rectangle scrolls it.</summary>
public sealed class RawImage : Graphic
{
    /// <summary>The picture; none draws a solid rectangle of <see cref="Graphic.Color"/>.</summary>
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown, in 0..1 units from the top-left (values outside repeat when the texture repeats).</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    internal override void GetLayoutSizes(int axis, float width, out float min, out float preferred, out float flexible)
    {
        min = 0;
        flexible = -1;
        preferred = Texture is null ? 0 : axis == 0 ? Texture.Width : Texture.Height;
    }
}
