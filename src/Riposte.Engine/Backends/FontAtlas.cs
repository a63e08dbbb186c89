using Raylib_cs;
using Riposte.Engine.Core;
using Riposte.Engine.UI;

namespace Riposte.Engine.Backends;

/// <summary>
/// The UI's glyphs: one atlas merging the Latin font (code points below U+2E80) and the CJK font, plus a bold Latin
/// atlas. Code points met at run time that the atlas lacks are queued and the atlases rebuilt before the next draw.
/// Text is measured by <see cref="FontMetrics"/> (the same numbers headless); the atlas learns the code points from it.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    public const int BaseSize = 40;
    const int Padding = 4;
    const int CjkStart = 0x2E80;

    readonly byte[]? latinData, boldData, cjkData;
    readonly FontMetrics metrics;
    readonly HashSet<int> wanted = new();
    readonly Dictionary<int, int> regularIndex = new(), boldIndex = new();
    Font regular, bold;
    bool hasRegular, hasBold;
    int version;

    public FontAtlas(FontMetrics metrics)
    {
        this.metrics = metrics;
        latinData = metrics.LatinData;
        boldData = metrics.BoldData;
        cjkData = metrics.CjkData;
        for (int c = 32; c < 127; c++) wanted.Add(c);
        for (int c = 160; c < 256; c++) wanted.Add(c);
        wanted.Add(0xFFFD);
        foreach (int cp in FontLocator.ReadCodepoints(FontLocator.Find(FontLocator.CodepointFile, "glyphs are added as texts need them"))) wanted.Add(cp);
        Rebuild();
    }

    internal static byte[]? Read(string? path)
    {
        if (path is null) return null;
        try { return File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Font file '{path}' could not be read ({e.Message}); text falls back to the default font.");
            return null;
        }
    }

    public int Version => version;

    public bool IsDisposed { get; private set; }

    /// <summary>A merged TTF atlas exists (false: raylib's built-in ASCII font draws everything).</summary>
    public bool HasTrueType => hasRegular;

    public FontMetrics Metrics => metrics;

    /// <summary>Rebuilds the atlases when new code points were met; true when it did.</summary>
    public bool FlushPending()
    {
        if (!metrics.TakeNewlyMet(wanted)) return false;
        Rebuild();
        return true;
    }

    /// <summary>Atlas data for drawing one glyph; false when the font has none.</summary>
    public bool TryGlyph(int codepoint, bool isBold, out Font font, out int index, out bool fauxBold)
    {
        fauxBold = false;
        if (isBold && hasBold && codepoint < CjkStart && boldIndex.TryGetValue(codepoint, out index)) { font = bold; return true; }
        if (hasRegular && regularIndex.TryGetValue(codepoint, out index)) { font = regular; fauxBold = isBold; return true; }
        if (!hasRegular)
        {
            font = Raylib.GetFontDefault();
            index = Raylib.GetGlyphIndex(font, codepoint);
            fauxBold = isBold;
            return true;
        }
        font = default;
        index = -1;
        return false;
    }

    void Rebuild()
    {
        var latin = new List<int>();
        var cjk = new List<int>();
        foreach (int cp in wanted)
        {
            if (cp >= CjkStart && cjkData is not null) cjk.Add(cp);
            else if (cp < CjkStart || latinData is null) latin.Add(cp);
        }
        latin.Sort();
        cjk.Sort();
        Unload();
        if (latinData is not null || cjkData is not null)
        {
            hasRegular = TryBuild(latinData, latin, cjkData, cjk, out regular);
            if (hasRegular) Index(regular, regularIndex);
        }
        if (boldData is not null && hasRegular)
        {
            hasBold = TryBuild(boldData, latin, null, null, out bold);
            if (hasBold) Index(bold, boldIndex);
        }
        version++;
    }

    static void Index(Font f, Dictionary<int, int> map)
    {
        map.Clear();
        for (int i = 0; i < f.GlyphCount; i++) map[f.Glyphs[i].Value] = i;
    }

    static bool TryBuild(byte[]? aData, List<int> aCps, byte[]? bData, List<int>? bCps, out Font font)
    {
        font = default;
        GlyphInfo* ga = null, gb = null;
        int na = 0, nb = 0;
        int[] ca = aCps.ToArray(), cb = bCps?.ToArray() ?? Array.Empty<int>();
        if (aData is not null && ca.Length > 0)
            fixed (byte* p = aData) fixed (int* c = ca) ga = Raylib.LoadFontData(p, aData.Length, BaseSize, c, ca.Length, FontType.Default);
        if (ga is not null) na = ca.Length;
        if (bData is not null && cb.Length > 0)
            fixed (byte* p = bData) fixed (int* c = cb) gb = Raylib.LoadFontData(p, bData.Length, BaseSize, c, cb.Length, FontType.Default);
        if (gb is not null) nb = cb.Length;
        int n = na + nb;
        if (n == 0)
        {
            Log.Warning("The UI fonts could not be read as TrueType; text falls back to the default font.");
            return false;
        }
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(n * sizeof(GlyphInfo)));
        if (na > 0) Buffer.MemoryCopy(ga, glyphs, n * sizeof(GlyphInfo), na * sizeof(GlyphInfo));
        if (nb > 0) Buffer.MemoryCopy(gb, glyphs + na, (n - na) * sizeof(GlyphInfo), nb * sizeof(GlyphInfo));
        if (ga is not null) Raylib.MemFree(ga);
        if (gb is not null) Raylib.MemFree(gb);
        Rectangle* recs;
        Raylib_cs.Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, n, BaseSize, Padding, 0);
        font = new Font
        {
            BaseSize = BaseSize, GlyphCount = n, GlyphPadding = Padding, Glyphs = glyphs, Recs = recs,
            Texture = Raylib.LoadTextureFromImage(atlas),
        };
        Raylib.UnloadImage(atlas);
        // Small UI text samples this large atlas far below its size: mipmaps keep it smooth.
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return true;
    }

    void Unload()
    {
        if (hasRegular) Raylib.UnloadFont(regular);
        if (hasBold) Raylib.UnloadFont(bold);
        hasRegular = hasBold = false;
        regularIndex.Clear();
        boldIndex.Clear();
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        if (Raylib.IsWindowReady()) Unload();
    }
}
