/*
 * Checks the path that sets a Text from a span of characters, which lets changing values be shown
 * without making strings. SetCharacters and the Value property write the same text, and Version
 * tells whether a write really changed it. The first test covers equality, change and markup
 * across both ways of writing; the second measures allocation over whole frames.
 */
using System.Numerics;
using Riposte.Engine.UI;

namespace Riposte.Engine.Tests.UI;

public sealed class TextCharactersTests : UiFixture
{
    [Fact]
    public void Characters_show_like_a_string_and_lay_out_again_only_on_change()
    {
        Text t = UiFactory.Text(Root, "Ammo", "", 20, size: new Vector2(200, 30));
        char[] buffer = new char[16];
        "12/30".AsSpan().CopyTo(buffer);
        t.SetCharacters(buffer.AsSpan(0, 5));
        Step();
        int version = t.Version;
        TextLayout layout = t.GetLayout();
        Assert.Equal("12/30".Select(c => (int)c), layout.Codepoints);

        // The same characters from another buffer: no change, no new layout.
        t.SetCharacters("12/30".ToCharArray());
        Assert.Equal(version, t.Version);
        Assert.Equal("12/30", t.Value);
        t.Value = "12/30";
        Assert.Equal(version, t.Version);

        // A change in the reused buffer is a new text; a string set afterwards wins.
        buffer[1] = '1';
        t.SetCharacters(buffer.AsSpan(0, 5));
        Assert.NotEqual(version, t.Version);
        Assert.Equal("11/30", t.Value);
        Assert.Equal("11/30".Select(c => (int)c), t.GetLayout().Codepoints);
        t.Value = "<color=red>0</color>/0";
        // Markup is parsed whichever way the text was set, so the tags leave no codepoints behind.
        Assert.Equal("0/0".Select(c => (int)c), t.GetLayout().Codepoints);
        t.SetCharacters("<b>7</b>");
        Assert.Equal(new[] { (int)'7' }, t.GetLayout().Codepoints);
    }

    [Fact]
    public void Setting_changing_numbers_every_frame_allocates_nothing()
    {
        Text t = UiFactory.Text(Root, "Speed", "", 20, size: new Vector2(200, 30));
        char[] buffer = new char[16];
        void Show(int i)
        {
            // TryFormat writes the digits into the buffer and reports their count, so no string is
            // made.
            i.TryFormat(buffer, out int n);
            t.SetCharacters(buffer.AsSpan(0, n));
            Step();
        }
        // Warm up with one-, two- and three-digit numbers, so that first-use allocations fall
        // outside the measurement.
        for (int i = 0; i < 200; i++) Show(i);
        // Kept outside the measured delegate so that numbers go on rising and a frame never
        // repeats the previous text.
        int next = 200;
        Assert.Equal(0, Riposte.Tests.Allocations.Least(() =>
        {
            for (int i = 0; i < 100; i++) Show(next++);
        }));
    }
}
