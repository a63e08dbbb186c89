/*
 * Checks TextLayout on its own, without a world or canvas. Parse turns a string into codepoints
 * and styled runs, and Arrange then breaks those codepoints into lines and positions them in a
 * box. Runs and lines hold indices into the codepoint list, which the helpers here turn back into
 * strings for comparison. Widths come from an approximate measurer, so the expected breaks can be
 * worked out by hand: at size 20, Latin characters are 11 px wide and Chinese ones 20.
 */
using Riposte.Engine.Rendering;
using Riposte.Engine.UI;

namespace Riposte.Engine.Tests.UI;

public sealed class TextLayoutTests
{
    static readonly ApproxTextMeasurer M = ApproxTextMeasurer.Instance;

    /// <summary>
    /// Converts by codepoint rather than by char, so a character outside the 16-bit range would
    /// come back as a surrogate pair.
    /// </summary>
    static string Visible(TextLayout l) => string.Concat(l.Codepoints.Select(c => char.ConvertFromUtf32(c)));

    static string RunText(TextLayout l, TextRun r) => string.Concat(l.Codepoints.Skip(r.Start).Take(r.Length).Select(c => char.ConvertFromUtf32(c)));

    [Fact]
    public void Health_readout_splits_into_a_plain_run_and_a_small_red_run()
    {
        var l = new TextLayout();
        l.Parse("87.5s <color=red><size=70%>-12.0s</size></color> ", rich: true, fontSize: 20, bold: false);
        Assert.Equal("87.5s -12.0s ", Visible(l));
        // The space after the closing tags makes the third run, which shows that colour and size
        // both return to their defaults. The middle size is 70% of 20 = 14.
        Assert.Equal(3, l.Runs.Count);
        Assert.Equal("87.5s ", RunText(l, l.Runs[0]));
        Assert.False(l.Runs[0].HasColor);
        Assert.Equal("-12.0s", RunText(l, l.Runs[1]));
        Assert.True(l.Runs[1].HasColor);
        Assert.Equal(new Color(1, 0, 0, 1), l.Runs[1].Color);
        Assert.Equal(14, l.Runs[1].Size, 3);
        Assert.Equal(20, l.Runs[2].Size, 3);
        Assert.False(l.Runs[2].HasColor);
    }

    [Theory]
    [InlineData("<b>a</b>b", "ab", true, 20f, "")]
    [InlineData("<color=#00FF0080>a</color>b", "ab", false, 20f, "#00FF0080")]
    [InlineData("<color=yellow>a</color>b", "ab", false, 20f, "#FFFF00FF")]
    [InlineData("<size=30>a</size>b", "ab", false, 30f, "")]
    [InlineData("<wave>a</wave>", "<wave>a</wave>", false, 20f, "")]      // unknown tags stay as text
    [InlineData("<color=nope>a", "<color=nope>a", false, 20f, "")]
    public void Tags_are_removed_and_styles_applied(string text, string visible, bool firstBold, float firstSize, string firstColor)
    {
        var l = new TextLayout();
        l.Parse(text, rich: true, fontSize: 20, bold: false);
        Assert.Equal(visible, Visible(l));
        TextRun first = l.Runs[0];
        Assert.Equal(firstBold, first.Bold);
        Assert.Equal(firstSize, first.Size);
        // An empty expected colour means that the run must carry none.
        Assert.Equal(firstColor != "", first.HasColor);
        if (firstColor != "")
        {
            // The expected hex goes through the same parser, so the name yellow can be matched
            // against #FFFF00FF.
            Assert.True(TextLayout.TryParseColor(firstColor, out Color c));
            Assert.Equal(c, first.Color);
        }
        // Where the visible text is "ab", the last run is the b after the closing tag, and bold
        // must have ended by then. Other inputs pass here regardless.
        Assert.False(l.Runs[^1].Bold && visible == "ab");
    }

    [Fact]
    public void Rich_text_off_shows_tags_literally()
    {
        var l = new TextLayout();
        l.Parse("<b>x</b>", rich: false, fontSize: 10, bold: false);
        Assert.Equal("<b>x</b>", Visible(l));
        Assert.Single(l.Runs);
    }

    /// <summary>
    /// End is exclusive, and the space at which a line wraps belongs to neither neighbouring line.
    /// </summary>
    static string[] Lines(TextLayout l) =>
        l.Lines.Select(line => string.Concat(l.Codepoints.Skip(line.Start).Take(line.End - line.Start).Select(c => char.ConvertFromUtf32(c)))).ToArray();

    [Fact]
    public void Latin_text_wraps_at_spaces_and_breaks_an_overlong_word()
    {
        var l = new TextLayout();
        // 10 px per character at size 20 (0.55 × 20 = 11): a 100-px box holds 9 characters.
        l.Parse("the quick brown fox jumps supercalifragilistic", rich: false, fontSize: 20, bold: false);
        l.Arrange(M, 100, wrap: true, 100, 200, TextAnchor.UpperLeft);
        // Nine characters take 99 px and a tenth would make 110. The 20-letter word starts on a
        // new line after "jumps" and is then cut into 9 + 9 + 2.
        Assert.Equal(new[] { "the quick", "brown fox", "jumps", "supercali", "fragilist", "ic" }, Lines(l));
        Assert.All(l.Lines, line => Assert.True(line.Width <= 100.01f));
        // Six lines at 24 px, which is 1.2 times the font size.
        Assert.Equal(6 * 24, l.Height, 3);
    }

    [Fact]
    public void Chinese_text_wraps_between_any_two_characters_but_not_before_closing_punctuation()
    {
        var l = new TextLayout();
        // 20 px per character at size 20: five per 100-px line.
        l.Parse("冷却时间能量消耗，已达上限", rich: false, fontSize: 20, bold: false);
        l.Arrange(M, 100, wrap: true, 100, 200, TextAnchor.UpperLeft);
        Assert.Equal(new[] { "冷却时间能", "量消耗，已", "达上限" }, Lines(l));

        l.Parse("冷却时间能，量", rich: false, fontSize: 20, bold: false);
        l.Arrange(M, 100, wrap: true, 100, 200, TextAnchor.UpperLeft);
        // Five characters would fit, but the comma would then open the second line, so 能 moves
        // down with it. Parsing again replaces the earlier text in the same layout.
        Assert.Equal(new[] { "冷却时间", "能，量" }, Lines(l));
    }

    [Fact]
    public void Mixed_line_breaks_at_the_script_boundary_and_alignment_centres_each_line()
    {
        var l = new TextLayout();
        l.Parse("Score 分数\nOK", rich: false, fontSize: 20, bold: false);
        l.Arrange(M, 200, wrap: true, 200, 100, TextAnchor.MiddleCenter);
        Assert.Equal(new[] { "Score 分数", "OK" }, Lines(l));
        TextLine second = l.Lines[1];
        // "OK" is 2 × 11 = 22 px wide, so it starts at 89. The block of two 24-px lines starts at
        // y 26.
        Assert.Equal((200 - 22) / 2f, second.X, 3);
        Assert.Equal((100 - 48) / 2f, l.Lines[0].Y, 3);
        // Glyph positions already include the line's alignment offset.
        Assert.Equal(l.Lines[0].X, l.Glyphs[0].X, 3);
    }
}
