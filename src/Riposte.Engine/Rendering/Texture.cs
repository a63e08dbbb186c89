using System.Numerics;

namespace Riposte.Engine.Rendering;

public enum TextureFilter { Point, Bilinear }

/// <summary>An image the renderer can sample: pixel data (<see cref="Texture2D"/>) or a camera's output (<see cref="RenderTexture"/>).
/// GPU copies are made lazily by the backend, so textures work headless.</summary>
public abstract class Texture : IDisposable
{
    static int nextId;

    private protected Texture() { Id = Interlocked.Increment(ref nextId); }

    /// <summary>Unique per texture; the backend keys its GPU copies on it.</summary>
    public int Id { get; }
    public string Name { get; set; } = "";
    public abstract int Width { get; }
    public abstract int Height { get; }
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    /// <summary>Keep smaller copies for distant, tiled surfaces (pixel textures only).</summary>
    public bool Mipmaps { get; set; } = true;

    /// <summary>Repeat outside 0..1 (tiling) rather than clamp.</summary>
    public bool Repeat { get; set; } = true;

    /// <summary>Bumped when the content or size changes; the backend re-uploads on change.</summary>
    public int Version { get; protected set; }

    public bool IsDisposed { get; private set; }

    /// <summary>Frees the GPU copy; the texture must not be used afterwards.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        GpuReleaseQueue.Enqueue(this);
    }

    public static Texture2D FromPixels(int width, int height, Color32[] pixels) => new(width, height, pixels);

    public static Texture2D Solid(Color color, int size = 4)
    {
        var t = new Texture2D(size, size);
        Array.Fill(t.Pixels, color.ToColor32());
        t.Apply();
        return t;
    }

    /// <summary>A disc fading from <paramref name="inner"/> at the centre to <paramref name="outer"/> at the edge (soft particles, glows).</summary>
    public static Texture2D RadialGradient(int size, Color inner, Color outer, float density = 0f)
    {
        size = Math.Max(1, size);
        var t = new Texture2D(size, size);
        float r = size * 0.5f;
        density = Math.Clamp(density, 0f, 0.999f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r)) / r;
                float k = Math.Clamp((d - density) / (1f - density), 0f, 1f);
                t.Pixels[y * size + x] = Color.Lerp(inner, outer, k).ToColor32();
            }
        t.Apply();
        return t;
    }

    static Texture2D? white;

    /// <summary>A shared 4×4 white texture.</summary>
    public static Texture2D White => white ??= Solid(Color.White);

    private protected void Touch() => Version++;
}
