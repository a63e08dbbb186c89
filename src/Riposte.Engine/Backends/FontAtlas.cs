using Raylib_cs;
using Riposte.Engine.Core;
using Riposte.Engine.UI;

namespace Riposte.Engine.Backends;

/// <summary>
/// The UI's glyphs: one atlas merging the Latin font (code points below U+2E80) and the CJK font, plus a bold Latin
/// atlas. Code points met at run time that the atlas lacks are queued and the atlases rebuilt before the next draw.
/// Text is measured by <see cref="FontMetrics"/> (the same numbers headless); the atlas learns the code points from it.
/// The font files are read and the first atlases rasterised on a worker thread from <see cref="BeginPreparing"/> (the
/// window calls it as it opens), so start-up does not wait for them; only the upload to the GPU happens when the UI
/// first draws.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    public const int BaseSize = 40;
    /// <summary>Glyphs drawn larger than <see cref="LargeFrom"/> screen pixels (titles) come from a second atlas
    /// rasterised at this size, holding only the code points met that large; upscaled from the base size they blur.</summary>
    public const int LargeSize = 120;
    public const float LargeFrom = 60f;
    const int Padding = 4;
    const int CjkStart = 0x2E80;

    readonly byte[]? latinData, boldData, cjkData;
    readonly FontMetrics metrics;
    readonly HashSet<int> wanted = new();
    // The base-size atlases, and the large ones of the code points met large.
    readonly Pair normal = new(), large = new();
    readonly HashSet<int> largeWanted = new();
    bool largePending;
    int version;

    // The first atlases, made off the main thread.
    sealed class Prepared
    {
        public readonly HashSet<int> Wanted = new();
        public Baked Regular, BoldBaked;
    }

    static Task<Prepared>? preparing;
    static readonly object prepareLock = new();

    /// <summary>Starts reading the fonts and rasterising the first atlases on a worker thread (no GPU work).</summary>
    public static void BeginPreparing()
    {
        lock (prepareLock) preparing ??= Task.Run(Prepare);
    }

    static Prepared Prepare()
    {
        var p = new Prepared();
        for (int c = 32; c < 127; c++) p.Wanted.Add(c);
        for (int c = 160; c < 256; c++) p.Wanted.Add(c);
        p.Wanted.Add(0xFFFD);
        foreach (int cp in FontLocator.ReadCodepoints(FontLocator.Find(FontLocator.CodepointFile, "glyphs are added as texts need them"))) p.Wanted.Add(cp);
        (p.Regular, p.BoldBaked) = BakeAll(FontFiles.Latin, FontFiles.Bold, FontFiles.Cjk, p.Wanted, BaseSize);
        return p;
    }

    public FontAtlas(FontMetrics metrics)
    {
        this.metrics = metrics;
        Task<Prepared>? started;
        lock (prepareLock)
        {
            started = preparing;
            preparing = null;   // one atlas takes it; another window's atlas prepares its own
        }
        Prepared p = started?.GetAwaiter().GetResult() ?? Prepare();
        latinData = FontFiles.Latin;
        boldData = FontFiles.Bold;
        cjkData = FontFiles.Cjk;
        wanted.UnionWith(p.Wanted);
        Install(p.Regular, p.BoldBaked);
    }

    public int Version => version;

    public bool IsDisposed { get; private set; }

    /// <summary>A merged TTF atlas exists (false: raylib's built-in ASCII font draws everything).</summary>
    public bool HasTrueType => normal.HasRegular;

    public FontMetrics Metrics => metrics;

    /// <summary>Rebuilds the atlases when new code points were met; true when it did.</summary>
    public bool FlushPending()
    {
        bool rebuilt = false;
        if (metrics.TakeNewlyMet(wanted))
        {
            Rebuild();
            rebuilt = true;
        }
        if (largePending)
        {
            largePending = false;
            (Baked r, Baked b) = BakeAll(latinData, boldData, cjkData, largeWanted, LargeSize);
            InstallLarge(r, b);
            rebuilt = true;
        }
        return rebuilt;
    }

    /// <summary>As <see cref="TryGlyph(int, bool, out Font, out int, out bool)"/> for a glyph drawn
    /// <paramref name="pixelSize"/> screen pixels tall: a large one comes from the large atlas once it holds it (it is
    /// queued for the next flush and drawn from the base atlas meanwhile).</summary>
    public bool TryGlyph(int codepoint, bool isBold, float pixelSize, out Font font, out int index, out bool fauxBold)
    {
        if (pixelSize > LargeFrom && normal.HasRegular)
        {
            if (large.TryGlyph(codepoint, isBold, out font, out index, out fauxBold)) return true;
            if (codepoint >= 32 && largeWanted.Add(codepoint)) largePending = true;
        }
        return TryGlyph(codepoint, isBold, out font, out index, out fauxBold);
    }

    /// <summary>Atlas data for drawing one glyph; false when the font has none.</summary>
    public bool TryGlyph(int codepoint, bool isBold, out Font font, out int index, out bool fauxBold)
    {
        fauxBold = false;
        if (normal.TryGlyph(codepoint, isBold, out font, out index, out fauxBold)) return true;
        if (!normal.HasRegular)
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
        (Baked r, Baked b) = BakeAll(latinData, boldData, cjkData, wanted, BaseSize);
        Install(r, b);
    }

    // CPU only (safe off the main thread): the merged regular atlas and the bold Latin one.
    internal static (Baked regular, Baked bold) BakeAll(byte[]? latinData, byte[]? boldData, byte[]? cjkData, HashSet<int> wanted, int size)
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
        Baked regular = latinData is not null || cjkData is not null ? Bake(latinData, latin, cjkData, cjk, size) : default;
        Baked bold = boldData is not null && regular.Count > 0 && latin.Count > 0 ? Bake(boldData, latin, null, null, size) : default;
        return (regular, bold);
    }

    // GPU side, on the window's thread.
    void Install(Baked r, Baked b)
    {
        normal.Install(r, b);
        version++;
    }

    void InstallLarge(Baked r, Baked b)
    {
        large.Install(r, b);
        version++;
    }

    /// <summary>A regular atlas (Latin and CJK) and a bold Latin one, at one size.</summary>
    sealed class Pair
    {
        Font regular, bold;
        readonly Dictionary<int, int> regularIndex = new(), boldIndex = new();

        public bool HasRegular { get; private set; }
        public bool HasBold { get; private set; }

        public bool TryGlyph(int codepoint, bool isBold, out Font font, out int index, out bool fauxBold)
        {
            fauxBold = false;
            if (isBold && HasBold && codepoint < CjkStart && boldIndex.TryGetValue(codepoint, out index)) { font = bold; return true; }
            if (HasRegular && regularIndex.TryGetValue(codepoint, out index)) { font = regular; fauxBold = isBold; return true; }
            font = default;
            index = -1;
            return false;
        }

        public void Install(Baked r, Baked b)
        {
            Unload();
            HasRegular = r.Count > 0;
            if (HasRegular)
            {
                regular = Upload(r);
                Index(regular, regularIndex);
            }
            HasBold = HasRegular && b.Count > 0;
            if (HasBold)
            {
                bold = Upload(b);
                Index(bold, boldIndex);
            }
            else if (b.Count > 0) Free(b);
        }

        public void Unload()
        {
            if (HasRegular) Raylib.UnloadFont(regular);
            if (HasBold) Raylib.UnloadFont(bold);
            HasRegular = HasBold = false;
            regularIndex.Clear();
            boldIndex.Clear();
        }
    }

    static void Index(Font f, Dictionary<int, int> map)
    {
        map.Clear();
        for (int i = 0; i < f.GlyphCount; i++) map[f.Glyphs[i].Value] = i;
    }

    /// <summary>Rasterised glyphs and their atlas image, not yet on the GPU (Count 0: nothing could be read).</summary>
    internal readonly struct Baked(GlyphInfo* glyphs, Rectangle* recs, int count, Raylib_cs.Image atlas, int size)
    {
        public readonly int Size = size;
        public readonly GlyphInfo* Glyphs = glyphs;
        public readonly Rectangle* Recs = recs;
        public readonly int Count = count;
        public readonly Raylib_cs.Image Atlas = atlas;

        /// <summary>Glyph <paramref name="i"/>'s code point and its rectangle in the atlas image, for checks.</summary>
        public (int Codepoint, float X, float Y, float Width, float Height) Glyph(int i) =>
            (Glyphs[i].Value, Recs[i].X, Recs[i].Y, Recs[i].Width, Recs[i].Height);

        public int AtlasWidth => Atlas.Width;
        public int AtlasHeight => Atlas.Height;
    }

    static Baked Bake(byte[]? aData, List<int> aCps, byte[]? bData, List<int>? bCps, int size)
    {
        GlyphInfo* ga = null, gb = null;
        int na = 0, nb = 0;
        int[] ca = aCps.ToArray(), cb = bCps?.ToArray() ?? Array.Empty<int>();
        if (aData is not null && ca.Length > 0)
            fixed (byte* p = aData) fixed (int* c = ca) ga = Raylib.LoadFontData(p, aData.Length, size, c, ca.Length, FontType.Default);
        if (ga is not null) na = ca.Length;
        if (bData is not null && cb.Length > 0)
            fixed (byte* p = bData) fixed (int* c = cb) gb = Raylib.LoadFontData(p, bData.Length, size, c, cb.Length, FontType.Default);
        if (gb is not null) nb = cb.Length;
        int n = na + nb;
        if (n == 0)
        {
            Log.Warning("The UI fonts could not be read as TrueType; text falls back to the default font.");
            return default;
        }
        // raylib sizes the atlas from the glyphs' total width and writes the first row without checking its height:
        // a few glyphs (the large atlas starts with one) get an image lower than one glyph, written past its end.
        // Empty glyphs after the real ones widen the total until one row fits; glyphs taller than a row are cropped.
        int rowHeight = size + 2 * Padding, width = 0;
        for (int i = 0; i < na; i++) width += ga[i].Image.Width + 2 * Padding;
        for (int i = 0; i < nb; i++) width += gb[i].Image.Width + 2 * Padding;
        int filler = Math.Max(0, (4 * rowHeight - width + 2 * Padding - 1) / (2 * Padding));
        int bytes = (n + filler) * sizeof(GlyphInfo);
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)bytes);
        new Span<byte>(glyphs, bytes).Clear();
        if (na > 0) Buffer.MemoryCopy(ga, glyphs, bytes, na * sizeof(GlyphInfo));
        if (nb > 0) Buffer.MemoryCopy(gb, glyphs + na, bytes - na * sizeof(GlyphInfo), nb * sizeof(GlyphInfo));
        if (ga is not null) Raylib.MemFree(ga);
        if (gb is not null) Raylib.MemFree(gb);
        for (int i = 0; i < n; i++)
            if (glyphs[i].Image.Height > size + Padding)
                Raylib.ImageCrop(ref glyphs[i].Image, new Rectangle(0, 0, glyphs[i].Image.Width, size + Padding));
        Rectangle* recs;
        Raylib_cs.Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, n + filler, size, Padding, 0);
        // Small UI text samples this large atlas far below its size: mipmaps keep it smooth. Made here, on the CPU,
        // as a software GL builds them slowly on the window's thread.
        BoxMipmaps(ref atlas);
        return new Baked(glyphs, recs, n, atlas, size);
    }

    /// <summary>The full mipmap chain of a grey-and-alpha image (<see cref="MipChain"/>), stored after the image as
    /// raylib uploads them.</summary>
    internal static void BoxMipmaps(ref Raylib_cs.Image image)
    {
        if (image.Format != PixelFormat.UncompressedGrayAlpha || image.Mipmaps > 1) return;
        const int Bpp = 2;
        int w = image.Width, h = image.Height, total = MipChain.Bytes(w, h, Bpp);
        byte* data = (byte*)Raylib.MemAlloc((uint)total);
        Buffer.MemoryCopy(image.Data, data, total, w * h * Bpp);
        MipChain.Fill(new Span<byte>(data, total), w, h, Bpp);
        Raylib.MemFree(image.Data);
        image.Data = data;
        image.Mipmaps = MipChain.Levels(w, h);
    }

    static Font Upload(Baked b)
    {
        var font = new Font
        {
            BaseSize = b.Size, GlyphCount = b.Count, GlyphPadding = Padding, Glyphs = b.Glyphs, Recs = b.Recs,
            Texture = Raylib.LoadTextureFromImage(b.Atlas),
        };
        Raylib.UnloadImage(b.Atlas);
        if (font.Texture.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    internal static void Free(Baked b)
    {
        Raylib.UnloadImage(b.Atlas);
        Raylib.UnloadFontData(b.Glyphs, b.Count);
        Raylib.MemFree(b.Recs);
    }

    void Unload()
    {
        large.Unload();
        normal.Unload();
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        if (Raylib.IsWindowReady()) Unload();
    }
}
