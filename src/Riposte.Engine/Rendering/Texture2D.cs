/*
 * Holds an image in CPU memory as one flat array of width × height pixels. Edits through the
 * setters or the array leave Version alone until Apply raises it, which tells the backend to
 * upload again. Resize raises it itself.
 */
namespace Riposte.Engine.Rendering;

/// <summary>A texture from pixel data. Rows are stored top row first (image order); call <see cref="Apply"/> after editing pixels.</summary>
public sealed class Texture2D : Texture
{
    int width, height;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture sizes must be positive.");
        this.width = width;
        this.height = height;
        Pixels = new Color32[width * height];
    }

    public Texture2D(int width, int height, Color32[] pixels) : this(width, height)
    {
        if (pixels.Length != width * height)
        {
            Riposte.Engine.Core.Log.Warning($"Texture2D: {pixels.Length} pixels given for {width}x{height}; missing ones are transparent.");
        }
        Array.Copy(pixels, Pixels, Math.Min(pixels.Length, Pixels.Length));
    }

    public override int Width => width;
    public override int Height => height;

    /// <summary>Row-major, top row first.</summary>
    public Color32[] Pixels { get; private set; }

    /// <summary>
    /// The uint casts turn a negative coordinate into a huge number, so one comparison per axis
    /// rejects both sides. With width 4, (1, 2) reads index 9.
    /// </summary>
    public Color32 GetPixel(int x, int y) => (uint)x < (uint)width && (uint)y < (uint)height ? Pixels[y * width + x] : default;

    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x < (uint)width && (uint)y < (uint)height) Pixels[y * width + x] = c;
    }

    public void SetPixels(ReadOnlySpan<Color32> pixels)
    {
        // A short span leaves the remaining pixels unchanged; a long one is cut.
        pixels[..Math.Min(pixels.Length, Pixels.Length)].CopyTo(Pixels);
    }

    public void Resize(int newWidth, int newHeight)
    {
        if (newWidth <= 0 || newHeight <= 0) throw new ArgumentOutOfRangeException(nameof(newWidth), "Texture sizes must be positive.");
        width = newWidth;
        height = newHeight;
        // Old pixels are dropped, not scaled, and an array fetched from Pixels earlier is no
        // longer this texture's.
        Pixels = new Color32[newWidth * newHeight];
        Touch();
    }

    /// <summary>Marks the pixels changed so the GPU copy is refreshed.</summary>
    public void Apply() => Touch();
}
