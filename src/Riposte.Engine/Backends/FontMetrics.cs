using Raylib_cs;
using Riposte.Engine.Core;
using Riposte.Engine.UI;

namespace Riposte.Engine.Backends;

/// <summary>
/// The UI fonts' glyph advances, read from the TrueType files on the CPU (no window needed), so text is laid out
/// the same in the window and headless, from the first frame and whatever the atlas holds at the moment. The window's
/// <see cref="FontAtlas"/> draws with these metrics and learns from here which code points the texts use.
/// </summary>
public sealed unsafe class FontMetrics : ITextMeasurer
{
    const int CjkStart = 0x2E80;

    readonly byte[]? latinData, boldData, cjkData;
    readonly Dictionary<int, float> regular = new(), bold = new();
    readonly HashSet<int> met = new();
    readonly List<int> newlyMet = new();

    public FontMetrics()
    {
        latinData = FontFiles.Latin;
        boldData = FontFiles.Bold;
        cjkData = FontFiles.Cjk;
    }

    /// <summary>Lays out the world's UI text with the real fonts' metrics (the executable does this in both modes).</summary>
    public static void Use(World world) => UiSystem.Of(world).Measurer = new FontMetrics();

    /// <summary>The fonts never change once read.</summary>
    public int Version => 0;

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    public float Advance(int codepoint, float fontSize, bool isBold)
    {
        if (codepoint == '\t') codepoint = ' ';
        if (codepoint < 32) return 0.55f * fontSize;
        if (met.Add(codepoint)) newlyMet.Add(codepoint);
        bool cjk = codepoint >= CjkStart;
        if (isBold && !cjk && boldData is not null && latinData is not null)
            return Glyph(bold, boldData, codepoint) * fontSize / FontAtlas.BaseSize;
        byte[]? data = cjk ? cjkData : latinData;
        if (data is null) return TextLayout.IsWide(codepoint) ? fontSize : 0.55f * fontSize;
        return Glyph(regular, data, codepoint) * fontSize / FontAtlas.BaseSize + (isBold && cjk ? fontSize * 0.04f : 0f);
    }

    /// <summary>Adds the code points met since the last call to <paramref name="into"/>; true when there were any.</summary>
    internal bool TakeNewlyMet(HashSet<int> into)
    {
        bool any = false;
        foreach (int cp in newlyMet) any |= into.Add(cp);
        newlyMet.Clear();
        return any;
    }

    // The advance at the atlas's size, exactly as the atlas's own glyph data has it.
    static float Glyph(Dictionary<int, float> cache, byte[] data, int codepoint)
    {
        if (cache.TryGetValue(codepoint, out float adv)) return adv;
        int cp = codepoint;
        GlyphInfo* g;
        fixed (byte* p = data) g = Raylib.LoadFontData(p, data.Length, FontAtlas.BaseSize, &cp, 1, FontType.Default);
        if (g is null) adv = 0.55f * FontAtlas.BaseSize;
        else
        {
            adv = g->AdvanceX != 0 ? g->AdvanceX : g->Image.Width;
            Raylib.UnloadFontData(g, 1);
        }
        cache[codepoint] = adv;
        return adv;
    }
}
