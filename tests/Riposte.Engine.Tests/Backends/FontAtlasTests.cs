using Riposte.Engine.Backends;

namespace Riposte.Engine.Tests.Backends;

public sealed class FontAtlasTests
{
    // raylib sizes an atlas from the glyphs' total width: one or two tall glyphs (the large atlas starts with the first
    // title character met) used to get an image lower than a glyph, written past its end.
    [Theory]
    [InlineData("!", FontAtlas.LargeSize)]
    [InlineData("!|", FontAtlas.LargeSize)]
    [InlineData("中", FontAtlas.LargeSize)]
    [InlineData("!", FontAtlas.BaseSize)]
    [InlineData("ÅÇjgy", FontAtlas.BaseSize)]
    public void Every_glyph_lies_inside_its_atlas(string text, int size)
    {
        var wanted = new HashSet<int>();
        foreach (char c in text) wanted.Add(c);
        (FontAtlas.Baked regular, FontAtlas.Baked bold) = FontAtlas.BakeAll(FontFiles.Latin, FontFiles.Bold, FontFiles.Cjk, wanted, size);
        try
        {
            Assert.Equal(wanted.Count, regular.Count);
            foreach (FontAtlas.Baked b in new[] { regular, bold })
                for (int i = 0; i < b.Count; i++)
                {
                    var (cp, x, y, w, h) = b.Glyph(i);
                    Assert.True(x >= 0 && y >= 0 && x + w <= b.AtlasWidth && y + h <= b.AtlasHeight,
                        $"glyph {cp} at {x},{y} {w}x{h} in a {b.AtlasWidth}x{b.AtlasHeight} atlas");
                    Assert.True(h > size / 3, $"glyph {cp} is {h} px tall at size {size}");
                }
        }
        finally
        {
            if (regular.Count > 0) FontAtlas.Free(regular);
            if (bold.Count > 0) FontAtlas.Free(bold);
        }
    }
}
