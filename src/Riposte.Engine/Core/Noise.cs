/*
 * Gradient noise driven by one shuffled byte table, built when the type is initialised and only
 * read afterwards. Perlin hashes the four corners of the cell holding the point, takes a gradient
 * value from each through Grad, and blends them with Fade and Lerp.
 */
namespace Riposte.Engine.Core;

/// <summary>Classic 2D gradient (Perlin) noise, mapped to [0, 1]; the same everywhere, every run.</summary>
public static class Noise
{
    static readonly byte[] Perm = BuildPermutation();

    static byte[] BuildPermutation()
    {
        var p = new byte[512];
        var rng = new Random(0x5EED);
        byte[] base256 = new byte[256];
        for (int i = 0; i < 256; i++) base256[i] = (byte)i;
        for (int i = 255; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (base256[i], base256[j]) = (base256[j], base256[i]);
        }
        for (int i = 0; i < 512; i++) p[i] = base256[i & 255];
        return p;
    }

    public static float Perlin(float x, float y)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float xf = x - xi, yf = y - yi;
        xi &= 255;
        yi &= 255;
        float u = Fade(xf), v = Fade(yf);
        // The sums stay inside the doubled table: at most 255 + 255 + 1 = 511, so no wrap is
        // needed here.
        int aa = Perm[Perm[xi] + yi], ab = Perm[Perm[xi] + yi + 1];
        int ba = Perm[Perm[xi + 1] + yi], bb = Perm[Perm[xi + 1] + yi + 1];
        float x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        float x2 = Lerp(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        float n = Lerp(x1, x2, v);   // about [-0.707, 0.707] for 2D gradients of unit length
        // At whole coordinates each weighted gradient is 0, giving exactly 0.5; the clamp catches
        // sums beyond the range.
        return Math.Clamp(n * 0.7071f + 0.5f, 0f, 1f);
    }

    static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);
    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };
}
