/*
 * Checks that looking up an absent font gives null and a single warning, and that the shipped
 * fonts are found and the code point list covers sample labels.
 */
using Riposte.Engine.Backends;
using Riposte.Engine.Core;

namespace Riposte.Engine.Tests.UI;

public sealed class FontLocatorTests
{
    [Fact]
    public void A_missing_font_file_gives_null_and_one_warning()
    {
        using var logs = new LogCapture();
        // The random part makes sure that the directory does not exist.
        string dir = Path.Combine(Path.GetTempPath(), "riposte-no-fonts-" + Guid.NewGuid().ToString("N"));
        Assert.Null(FontLocator.Find("NoSuchFont.ttf", new[] { dir, "/definitely/not/here" }));
        Assert.Single(logs.Of(LogLevel.Warning), w => w.Contains("NoSuchFont.ttf") && w.Contains("default font"));
    }

    [Fact]
    public void Shipped_fonts_and_code_points_cover_the_games_chinese_labels()
    {
        Assert.NotNull(FontLocator.Find(FontLocator.LatinFont));
        Assert.NotNull(FontLocator.Find(FontLocator.CjkFont));
        List<int> cps = FontLocator.ReadCodepoints(FontLocator.Find(FontLocator.CodepointFile));
        // Characters up to 0xFF are skipped, such as digits and the braces of placeholders; the
        // box-drawing dashes are above it and are checked.
        foreach (string label in new[] { "游戏设置", "鼠标灵敏度", "反转强度", "输入数值...", "能量消耗: {0}\n冷却时间: {1}s", "已达上限", "── 通用 ──" })
            foreach (char c in label)
                if (c > 0xFF) Assert.Contains((int)c, cps);
    }
}
