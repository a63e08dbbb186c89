namespace Riposte.Engine.UI;

/// <summary>Headless metrics: 0.55 × size per Latin character, 1 × size per CJK character, lines 1.2 × size apart.</summary>
public sealed class ApproxTextMeasurer : ITextMeasurer
{
    public static readonly ApproxTextMeasurer Instance = new();

    public float Advance(int codepoint, float fontSize, bool bold) =>
        TextLayout.IsWide(codepoint) ? fontSize : 0.55f * fontSize;

    public float LineHeight(float fontSize) => 1.2f * fontSize;

    public int Version => 0;
}
