/*
 * Lays out text in two steps: Parse strips the tags and records code points with their style runs,
 * then Arrange measures them, breaks lines and places glyphs. Arrange can run again with another
 * box without a new Parse, but a new Parse leaves the old lines and glyphs in place until Arrange
 * runs. CaretPosition and IndexAt read the lines and advances, so they need an Arrange first,
 * while MeasureUnwrapped needs just Parse. Indices count visible code points, not chars of the
 * source string.
 */
using System.Globalization;
using Riposte.Engine.Rendering;

namespace Riposte.Engine.UI;

/// <summary>A stretch of text with one style (rich-text tags resolved).</summary>
public struct TextRun
{
    /// <summary>
    /// Start and Length count visible code points, so a surrogate pair counts once and tags count
    /// nothing.
    /// </summary>
    public int Start;
    public int Length;
    /// <summary>Set by a colour tag; otherwise the label's own colour applies.</summary>
    public bool HasColor;
    public Color Color;
    public bool Bold;
    public float Size;
}

/// <summary>One laid-out glyph: its cell's top-left corner relative to the text rectangle's top-left, x right, y down.</summary>
public struct GlyphPlacement
{
    public int Codepoint;
    public float X, Y;
    public float Size;
    public float Advance;
    /// <summary>
    /// Index into TextLayout.Runs, which gives the glyph its colour and weight.
    /// </summary>
    public int Run;
    /// <summary>Index of the code point in the visible (tag-free) text.</summary>
    public int Index;
    public int Line;
}

public struct TextLine
{
    /// <summary>
    /// Spaces and tabs have no glyph, so GlyphCount can be smaller than End - Start.
    /// </summary>
    public int FirstGlyph;
    public int GlyphCount;
    /// <summary>Visible code points [Start, End) of this line, break spaces excluded.</summary>
    public int Start, End;
    public float X, Y, Width, Height;
}

public enum HorizontalWrapMode { Wrap, Overflow }

public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>
/// Turns a string into styled runs and placed glyphs: rich-text tags (&lt;color=red&gt;, &lt;color=#RRGGBBAA&gt;, &lt;b&gt;,
/// &lt;i&gt;, &lt;size=70%&gt;, &lt;size=20&gt;), word wrap for Latin text and per-character wrap for CJK text.
/// Reuses its buffers, so re-laying the same label allocates nothing.
/// </summary>
public sealed class TextLayout
{
    readonly List<int> codepoints = new();
    /// <summary>
    /// Parallel to codepoints: runOf holds the index into runs for each one, and advances, filled
    /// by Arrange, holds its width.
    /// </summary>
    readonly List<int> runOf = new();
    readonly List<float> advances = new();
    readonly List<TextRun> runs = new();
    readonly List<GlyphPlacement> glyphs = new();
    readonly List<TextLine> lines = new();
    /// <summary>
    /// Open colour and size tags, innermost last; closing a tag returns to the enclosing one.
    /// </summary>
    readonly List<Color> colorStack = new();
    readonly List<float> sizeStack = new();

    public IReadOnlyList<TextRun> Runs => runs;
    public IReadOnlyList<GlyphPlacement> Glyphs => glyphs;
    public IReadOnlyList<TextLine> Lines => lines;

    /// <summary>Visible code points (tags removed).</summary>
    public IReadOnlyList<int> Codepoints => codepoints;

    /// <summary>Widest line.</summary>
    public float Width { get; private set; }

    /// <summary>Sum of the line heights.</summary>
    public float Height { get; private set; }

    /// <summary>
    /// Arrange allows a line break on either side of such a code point without needing a space.
    /// </summary>
    public static bool IsWide(int cp) =>
        (cp >= 0x1100 && cp <= 0x115F) || (cp >= 0x2E80 && cp <= 0xA4CF) || (cp >= 0xAC00 && cp <= 0xD7A3)
        || (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFE30 && cp <= 0xFE4F) || (cp >= 0xFF00 && cp <= 0xFF60)
        || (cp >= 0xFFE0 && cp <= 0xFFE6) || (cp >= 0x20000 && cp <= 0x3FFFD);

    // Closing punctuation that must not begin a line.
    static bool NoLineStart(int cp) => cp is '，' or '。' or '、' or '！' or '？' or '：' or '；' or '）' or '」' or '』' or '》'
        or '】' or ',' or '.' or '!' or '?' or ':' or ';' or ')' or ']' or '}' or '…';

    /// <summary>Parses the text into visible code points and style runs (no tags are recognised when <paramref name="rich"/> is false).</summary>
    public void Parse(string? text, bool rich, float fontSize, bool bold) => Parse(text.AsSpan(), rich, fontSize, bold);

    /// <inheritdoc cref="Parse(string?, bool, float, bool)"/>
    public void Parse(ReadOnlySpan<char> text, bool rich, float fontSize, bool bold)
    {
        codepoints.Clear();
        runOf.Clear();
        runs.Clear();
        colorStack.Clear();
        sizeStack.Clear();
        // A bold label starts at depth 1, so a closing tag cannot take away the label's own
        // weight.
        int boldDepth = bold ? 1 : 0;
        // A run must exist before the first character, since the loop below adds to runs[^1].
        StartRun(fontSize, boldDepth > 0);
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (rich && ch == '<')
            {
                // The search is relative to the slice, hence the shift by i + 1. In "x<b>y" the
                // tag opens at 1 and closes at 3, and reading resumes at 4. An unclosed or
                // unrecognised tag falls through and its '<' is shown as text.
                int close = text[(i + 1)..].IndexOf('>');
                if (close >= 0) close += i + 1;
                if (close > i && TryTag(text.Slice(i + 1, close - i - 1), fontSize, ref boldDepth, bold))
                {
                    StartRun(sizeStack.Count > 0 ? sizeStack[^1] : fontSize, boldDepth > 0);
                    i = close + 1;
                    continue;
                }
            }
            int cp;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                i += 2;
            }
            else { cp = ch; i++; }
            // Dropping the carriage return makes "\r\n" count as one line break.
            if (cp == '\r') continue;
            codepoints.Add(cp);
            runOf.Add(runs.Count - 1);
            // TextRun is a struct and the list hands out a copy, so the changed run has to be
            // stored back.
            TextRun r = runs[^1];
            r.Length++;
            runs[^1] = r;
        }
        // Drop empty runs left by adjacent tags, remapping the indices.
        int write = 0;
        // Runs move down over empty ones and their characters are pointed at the new slot. For
        // "<b><i>x" runs 0 and 1 are empty, so run 2 moves to 0 and runOf[0] changes from 2 to 0.
        for (int k = 0; k < runs.Count; k++)
        {
            if (runs[k].Length == 0 && runs.Count > 1) continue;
            if (write != k)
                for (int c = runs[k].Start; c < runs[k].Start + runs[k].Length; c++) runOf[c] = write;
            runs[write++] = runs[k];
        }
        // Text made up of tags alone leaves no filled run; the first is kept so that AddLine still
        // finds a size for the empty line.
        if (write == 0 && runs.Count > 0) write = 1;
        runs.RemoveRange(write, runs.Count - write);
    }

    /// <summary>
    /// Opens a run at the current end of the visible text, coloured by the innermost open colour
    /// tag. Parse fills in its length.
    /// </summary>
    void StartRun(float size, bool bold)
    {
        var r = new TextRun { Start = codepoints.Count, Size = size, Bold = bold };
        if (colorStack.Count > 0) { r.HasColor = true; r.Color = colorStack[^1]; }
        runs.Add(r);
    }

    /// <summary>
    /// Returns true when the tag is consumed and hidden, even for a closing tag with nothing open.
    /// False makes Parse show it as plain text. The italic tags are consumed without changing the
    /// style.
    /// </summary>
    bool TryTag(ReadOnlySpan<char> tag, float baseSize, ref int boldDepth, bool baseBold)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { boldDepth++; return true; }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) { if (boldDepth > (baseBold ? 1 : 0)) boldDepth--; return true; }
        if (tag.Equals("i", StringComparison.OrdinalIgnoreCase) || tag.Equals("/i", StringComparison.OrdinalIgnoreCase)) return true;
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) { if (colorStack.Count > 0) colorStack.RemoveAt(colorStack.Count - 1); return true; }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase)) { if (sizeStack.Count > 0) sizeStack.RemoveAt(sizeStack.Count - 1); return true; }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            ReadOnlySpan<char> v = Unquote(tag[6..]);
            if (!TryParseColor(v, out Color c)) return false;
            colorStack.Add(c);
            return true;
        }
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            ReadOnlySpan<char> v = Unquote(tag[5..]);
            // Percentages apply to the enclosing size, so they compound: with a base of 20, two
            // nested 50% tags give 10 and then 5.
            float current = sizeStack.Count > 0 ? sizeStack[^1] : baseSize;
            float size;
            if (v.Length > 1 && v[^1] == '%')
            {
                if (!float.TryParse(v[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out float pct)) return false;
                size = current * pct / 100f;
            }
            else
            {
                if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
                if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out size)) return false;
            }
            // The negated comparison also rejects NaN, which would pass a plain "size <= 0" test.
            if (!(size > 0) || !float.IsFinite(size)) return false;
            sizeStack.Add(size);
            return true;
        }
        return false;
    }

    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        // Outer spaces go first, then one matching pair of quotes; mismatched quotes stay and are
        // left for the caller's parse to reject.
        v = v.Trim();
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) v = v[1..^1];
        return v;
    }

    /// <summary>Colour names of rich text, or "#RGB", "#RRGGBB", "#RRGGBBAA".</summary>
    public static bool TryParseColor(ReadOnlySpan<char> v, out Color c)
    {
        c = Color.White;
        if (v.Length == 0) return false;
        if (v[0] == '#')
        {
            ReadOnlySpan<char> hex = v[1..];
            if (hex.Length == 3 || hex.Length == 4)
            {
                Span<char> full = stackalloc char[8];
                // Each short digit is doubled: "#f80" becomes ff8800 with opaque alpha added
                // below, and "#f808" becomes ff880088.
                for (int k = 0; k < hex.Length; k++) { full[2 * k] = hex[k]; full[2 * k + 1] = hex[k]; }
                int len = hex.Length * 2;
                if (len == 6) { full[6] = 'f'; full[7] = 'f'; }
                return TryHex8(full, out c);
            }
            if (hex.Length == 6)
            {
                Span<char> full = stackalloc char[8];
                hex.CopyTo(full);
                full[6] = 'f'; full[7] = 'f';
                return TryHex8(full, out c);
            }
            if (hex.Length == 8) return TryHex8(hex, out c);
            return false;
        }
        string? hexOf = NamedColor(v);
        return hexOf is not null && TryHex8(hexOf.AsSpan(), out c);
    }

    static bool TryHex8(ReadOnlySpan<char> hex, out Color c)
    {
        // The colour stays white when parsing fails. Digits are read as red, green, blue, alpha
        // from the highest byte down, so 80 becomes 128 / 255, about 0.5.
        c = Color.White;
        if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint x)) return false;
        c = new Color((x >> 24 & 0xFF) / 255f, (x >> 16 & 0xFF) / 255f, (x >> 8 & 0xFF) / 255f, (x & 0xFF) / 255f);
        return true;
    }

    static string? NamedColor(ReadOnlySpan<char> name)
    {
        Span<char> lower = stackalloc char[16];
        // Longer names would not fit the stack buffer, and no known name is that long.
        if (name.Length > lower.Length) return null;
        name.ToLowerInvariant(lower);
        return lower[..name.Length] switch
        {
            "red" => "ff0000ff",
            "green" => "008000ff",
            "blue" => "0000ffff",
            "white" => "ffffffff",
            "black" => "000000ff",
            "yellow" => "ffff00ff",
            "cyan" or "aqua" => "00ffffff",
            "magenta" or "fuchsia" => "ff00ffff",
            "grey" or "gray" => "808080ff",
            "orange" => "ffa500ff",
            "purple" => "800080ff",
            "brown" => "a52a2aff",
            "lime" => "00ff00ff",
            "silver" => "c0c0c0ff",
            "maroon" => "800000ff",
            "navy" => "000080ff",
            "olive" => "808000ff",
            "teal" => "008080ff",
            "darkblue" => "0000a0ff",
            "lightblue" => "add8e6ff",
            _ => null,
        };
    }

    /// <summary>
    /// Breaks the parsed text into lines no wider than <paramref name="wrapWidth"/> (unless overflow is allowed) and
    /// places each glyph by the alignment inside a box of the given size.
    /// </summary>
    public void Arrange(ITextMeasurer m, float wrapWidth, bool wrap, float boxWidth, float boxHeight, TextAnchor alignment,
        float lineSpacing = 1f, bool truncate = false)
    {
        glyphs.Clear();
        lines.Clear();
        advances.Clear();
        int n = codepoints.Count;
        for (int i = 0; i < n; i++)
        {
            TextRun r = runs[runOf[i]];
            int cp = codepoints[i];
            // A newline keeps an entry of zero width so that advances stays aligned with
            // codepoints.
            advances.Add(cp == '\n' ? 0f : m.Advance(cp, r.Size, r.Bold));
        }
        // A zero, negative, NaN or infinite width cannot guide wrapping, so just explicit line
        // breaks apply.
        if (!(wrapWidth > 0) || !float.IsFinite(wrapWidth)) wrap = false;

        // Line breaking.
        int start = 0;
        // Reaching start == n is intended: empty text gets one empty line, and text ending in a
        // newline gets an empty last line.
        while (start <= n)
        {
            float x = 0;
            int breakAt = -1;          // first index of the next line when breaking at the last opportunity
            int breakEnd = -1;         // end of this line's visible text at that opportunity
            int end = start;
            int next = n + 1;
            bool hard = false;
            for (int i = start; i < n; i++)
            {
                int cp = codepoints[i];
                if (cp == '\n') { end = i; next = i + 1; hard = true; break; }
                float a = advances[i];
                // Requiring i > start puts at least one character on each line, so the loop
                // advances even in a very narrow box. Spaces may run past the edge, as they are
                // trimmed afterwards. The 0.01 keeps rounding from wrapping text that just fits.
                if (wrap && x + a > wrapWidth + 0.01f && i > start && cp != ' ')
                {
                    // The last opportunity is preferred, and a word too long for the line is split
                    // where it overflows. With advances of 10 and width 45, "ab cdef" overflows at
                    // 'd', so the line ends at 2 and the next starts at 3.
                    if (breakAt > start) { end = breakEnd; next = breakAt; }
                    else { end = i; next = i; }
                    hard = true;
                    break;
                }
                x += a;
                end = i + 1;
                if (cp == ' ')
                {
                    // Steps back over a run of spaces so that the visible text ends at the last
                    // word.
                    int e = i;
                    while (e > start && codepoints[e - 1] == ' ') e--;
                    breakEnd = e;
                    breakAt = i + 1;
                }
                else if (i + 1 < n && (IsWide(cp) || IsWide(codepoints[i + 1])) && codepoints[i + 1] != ' ' && !NoLineStart(codepoints[i + 1]))
                {
                    // A break between wide characters swallows nothing, so both indices are the
                    // same. Closing punctuation is kept with the character before it, unless the
                    // line has no earlier opportunity and is split at the overflow.
                    breakEnd = i + 1;
                    breakAt = i + 1;
                }
            }
            // The rest of the text fitted; next beyond n ends the outer loop.
            if (!hard) { end = n; next = n + 1; }
            // Trailing spaces do not count toward the width or alignment.
            int visEnd = end;
            while (visEnd > start && codepoints[visEnd - 1] == ' ') visEnd--;
            AddLine(m, start, visEnd);
            if (next > n) break;
            // Spaces are skipped just after a wrap; those following an explicit newline remain as
            // indentation.
            start = next;
            // A wrapped line does not start with the spaces it broke at.
            if (start < n && codepoints[start - 1] != '\n')
                while (start < n && codepoints[start] == ' ') start++;
        }

        // Placement.
        float totalHeight = 0;
        float widest = 0;
        for (int l = 0; l < lines.Count; l++)
        {
            TextLine line = lines[l];
            // Spacing is applied before the height test, so truncation and the total both use the
            // scaled height.
            line.Height *= lineSpacing;
            // The first line stays even if the box is too short for it. With lines of 16 and a box
            // of 30, the second would reach 32, above 30.5, and is dropped with all after it.
            if (truncate && l > 0 && totalHeight + line.Height > boxHeight + 0.5f)
            {
                lines.RemoveRange(l, lines.Count - l);
                break;
            }
            totalHeight += line.Height;
            widest = MathF.Max(widest, line.Width);
            lines[l] = line;
        }
        // Lines removed by truncation do not count in either measure.
        Width = widest;
        Height = totalHeight;

        // The alignment number is read as a 3 by 3 grid, column by remainder and row by division:
        // 5 gives column 2 and row 1, so ax = 1 and ay = 0.5.
        float ax = ((int)alignment % 3) * 0.5f, ay = ((int)alignment / 3) * 0.5f;
        // Text taller than the box gives a negative offset unless ay is 0; centred text then
        // spills equally above and below.
        float y = (boxHeight - totalHeight) * ay;
        for (int l = 0; l < lines.Count; l++)
        {
            TextLine line = lines[l];
            line.X = (boxWidth - line.Width) * ax;
            line.Y = y;
            line.FirstGlyph = glyphs.Count;
            float maxSize = 0;
            for (int i = line.Start; i < line.End; i++) maxSize = MathF.Max(maxSize, runs[runOf[i]].Size);
            // The tallest cell is centred in the line height, which splits any extra line spacing
            // above and below it.
            float cellTop = y + (line.Height - maxSize) * 0.5f;
            float px = line.X;
            for (int i = line.Start; i < line.End; i++)
            {
                TextRun r = runs[runOf[i]];
                float a = advances[i];
                int cp = codepoints[i];
                // Blanks draw nothing but still move px on. Smaller glyphs are lowered by 0.8 of
                // the size difference, so the point 0.8 down each cell lines up: size 10 beside
                // size 20 starts 8 lower.
                if (cp != ' ' && cp != '\t')
                    glyphs.Add(new GlyphPlacement
                    {
                        Codepoint = cp, X = px, Y = cellTop + (maxSize - r.Size) * 0.8f, Size = r.Size, Advance = a,
                        Run = runOf[i], Index = i, Line = l,
                    });
                px += a;
            }
            line.GlyphCount = glyphs.Count - line.FirstGlyph;
            lines[l] = line;
            y += line.Height;
        }
    }

    /// <summary>
    /// Records a line with its unscaled height, taken from its largest run; Arrange applies the
    /// spacing and position later.
    /// </summary>
    void AddLine(ITextMeasurer m, int start, int end)
    {
        float w = 0, maxSize = 0;
        for (int i = start; i < end; i++)
        {
            w += advances[i];
            maxSize = MathF.Max(maxSize, runs[runOf[i]].Size);
        }
        // An empty line has no character to measure, so it takes the size in force at its newline,
        // or that of the last run at the end of the text.
        if (maxSize <= 0 && runs.Count > 0) maxSize = runs[start < runOf.Count ? runOf[start] : runs.Count - 1].Size;
        lines.Add(new TextLine { Start = start, End = end, Width = w, Height = m.LineHeight(maxSize) });
    }

    /// <summary>Width of the widest line when only explicit line breaks count (the preferred width).</summary>
    public float MeasureUnwrapped(ITextMeasurer m)
    {
        // Asks the measurer directly instead of reading advances, which may be missing or stale
        // before Arrange. Trailing spaces count here, unlike in a line's Width.
        float widest = 0, x = 0;
        for (int i = 0; i < codepoints.Count; i++)
        {
            int cp = codepoints[i];
            if (cp == '\n') { widest = MathF.Max(widest, x); x = 0; continue; }
            TextRun r = runs[runOf[i]];
            x += m.Advance(cp, r.Size, r.Bold);
        }
        // The last line has no newline to close it, so it is compared here.
        return MathF.Max(widest, x);
    }

    /// <summary>X of the caret before visible code point <paramref name="index"/> and its line (for input fields).</summary>
    public void CaretPosition(int index, out float x, out int line)
    {
        line = 0;
        x = 0;
        if (lines.Count == 0) return;
        for (int l = 0; l < lines.Count; l++)
        {
            TextLine ln = lines[l];
            // The last line starting at or before the index wins, so an index at a wrap point goes
            // to the start of the new line.
            if (index < ln.Start) break;
            line = l;
        }
        TextLine t = lines[line];
        x = t.X;
        // Stopping at End puts a caret among trimmed spaces, or in truncated text, at the visible
        // end of the line.
        for (int i = t.Start; i < Math.Min(index, t.End); i++) x += advances[i];
    }

    /// <summary>Visible code point index nearest to a point (x right, y down from the box's top-left).</summary>
    public int IndexAt(float x, float y)
    {
        if (lines.Count == 0) return 0;
        // A point below the text falls back to the last line, and one above it matches the first.
        int line = lines.Count - 1;
        for (int l = 0; l < lines.Count; l++)
            if (y < lines[l].Y + lines[l].Height) { line = l; break; }
        TextLine t = lines[line];
        float px = t.X;
        for (int i = t.Start; i < t.End; i++)
        {
            // The middle of each cell decides: for a first cell 10 wide starting at 0, x = 4 gives
            // its own index and x = 6 the next.
            if (x < px + advances[i] * 0.5f) return i;
            px += advances[i];
        }
        return t.End;
    }
}
