namespace Riposte.Engine.Backends;

/// <summary>
/// Mipmap chains made on the CPU. A software GL (Mesa's llvmpipe) generates mipmaps by compiling a blit shader the
/// first time each kind of texture asks, which cost about 80 ms a texture at start-up; the box filter here gives
/// the same levels (the rounded mean of 2×2 texels, edge texels repeated for odd sizes) in well under a millisecond.
/// </summary>
internal static class MipChain
{
    /// <summary>Levels of a full chain down to 1×1, the image itself included.</summary>
    public static int Levels(int width, int height)
    {
        int levels = 1;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        return levels;
    }

    /// <summary>Bytes of the whole chain, levels stored one after another as GL uploads them.</summary>
    public static int Bytes(int width, int height, int bytesPerTexel)
    {
        int total = 0;
        for (int w = width, h = height, level = Levels(width, height); level > 0; level--)
        {
            total += w * h * bytesPerTexel;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        return total;
    }

    /// <summary>
    /// Fills <paramref name="chain"/> (of <see cref="Bytes"/> length) with level 0 already in its first
    /// width×height texels: each further level is made from the one before.
    /// </summary>
    public static void Fill(Span<byte> chain, int width, int height, int bytesPerTexel)
    {
        int src = 0;
        for (int sw = width, sh = height; sw > 1 || sh > 1;)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            int dst = src + sw * sh * bytesPerTexel;
            for (int y = 0; y < dh; y++)
            {
                int y0 = Math.Min(2 * y, sh - 1) * sw, y1 = Math.Min(2 * y + 1, sh - 1) * sw;
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    int a = src + (y0 + x0) * bytesPerTexel, b = src + (y0 + x1) * bytesPerTexel;
                    int c = src + (y1 + x0) * bytesPerTexel, d = src + (y1 + x1) * bytesPerTexel;
                    int o = dst + (y * dw + x) * bytesPerTexel;
                    for (int k = 0; k < bytesPerTexel; k++)
                        chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                }
            }
            src = dst;
            sw = dw;
            sh = dh;
        }
    }
}
