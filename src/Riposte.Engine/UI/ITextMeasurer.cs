namespace Riposte.Engine.UI;

/// <summary>Glyph metrics for text layout: the window's fonts, or an approximation headless.</summary>
public interface ITextMeasurer
{
    /// <summary>Horizontal advance of one code point at a font size, in UI units.</summary>
    float Advance(int codepoint, float fontSize, bool bold);

    /// <summary>Distance between two baselines at a font size.</summary>
    float LineHeight(float fontSize);

    /// <summary>Bumped when metrics change (glyphs added to the atlas); cached layouts compare against it.</summary>
    int Version { get; }
}
