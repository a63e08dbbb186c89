using Riposte.Engine.Core;

namespace Riposte.Engine.UI;

/// <summary>A text label: rich-text tags, alignment, wrapping, Latin and CJK glyphs.</summary>
public sealed class Text : Graphic
{
    string value = "";
    float fontSize = 14;
    TextAnchor alignment = TextAnchor.UpperLeft;
    bool bold, richText = true;
    HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    VerticalWrapMode verticalOverflow = VerticalWrapMode.Overflow;
    float lineSpacing = 1f;

    [NonSerialized] TextLayout? layout;
    [NonSerialized] bool parsed;
    [NonSerialized] int arrangedVersion = -1;
    // Set through SetCharacters: the shown characters live here and the string is made only when Value is read.
    // Kept in copies, like the string.
    char[]? chars;
    int charCount;
    bool fromChars;
    [NonSerialized] float arrangedWidth = float.NaN, arrangedHeight = float.NaN;
    [NonSerialized] int arrangedMeasurer = -1;
    [NonSerialized] ITextMeasurer? arrangedWith;
    [NonSerialized] int version;
    [NonSerialized] float unwrappedWidth = -1;
    [NonSerialized] ITextMeasurer? unwrappedWith;
    [NonSerialized] int unwrappedVersion = -1;
    [NonSerialized] internal InputField? caretOwner;

    /// <summary>The string shown (with tags when <see cref="RichText"/> is on).</summary>
    public string Value
    {
        get
        {
            if (fromChars)
            {
                value = new string(chars!, 0, charCount);
                fromChars = false;
            }
            return value;
        }
        set
        {
            value ??= "";
            bool same = fromChars ? value.AsSpan().SequenceEqual(Shown) : string.Equals(this.value, value, StringComparison.Ordinal);
            this.value = value;
            fromChars = false;
            if (!same) Changed();
        }
    }

    /// <summary>
    /// Shows these characters without making a string (numbers formatted into a reused buffer): nothing happens when
    /// they equal what is shown, and the text is laid out again only when they differ.
    /// </summary>
    public void SetCharacters(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(Shown)) return;
        if (chars is null || chars.Length < text.Length) chars = new char[Math.Max(text.Length, 16)];
        text.CopyTo(chars);
        charCount = text.Length;
        fromChars = true;
        Changed();
    }

    ReadOnlySpan<char> Shown => fromChars ? chars.AsSpan(0, charCount) : value.AsSpan();

    public float FontSize { get => fontSize; set { value = MathF.Max(1f, value); if (fontSize != value) { fontSize = value; Changed(); } } }
    public TextAnchor Alignment { get => alignment; set { if (alignment != value) { alignment = value; Changed(); } } }
    public bool Bold { get => bold; set { if (bold != value) { bold = value; Changed(); } } }
    public bool RichText { get => richText; set { if (richText != value) { richText = value; Changed(); } } }
    public HorizontalWrapMode HorizontalOverflow { get => horizontalOverflow; set { if (horizontalOverflow != value) { horizontalOverflow = value; Changed(); } } }
    public VerticalWrapMode VerticalOverflow { get => verticalOverflow; set { if (verticalOverflow != value) { verticalOverflow = value; Changed(); } } }
    public float LineSpacing { get => lineSpacing; set { if (lineSpacing != value) { lineSpacing = value; Changed(); } } }

    /// <summary>The input field editing through this label (the renderer draws its caret and selection).</summary>
    public InputField? CaretOwner => caretOwner;

    /// <summary>Bumped on every change of text or style (the renderer keys caches on it).</summary>
    public int Version => version;

    void Changed()
    {
        parsed = false;
        unwrappedWidth = -1;
        version++;
        SetLayoutDirty();
    }

    TextLayout Parsed()
    {
        layout ??= new TextLayout();
        if (!parsed)
        {
            layout.Parse(Shown, richText, fontSize, bold);
            parsed = true;
            arrangedVersion = -1;
        }
        return layout;
    }

    ITextMeasurer Measurer => owner is null ? ApproxTextMeasurer.Instance : UiSystem.Of(World).Measurer;

    /// <summary>The glyphs placed in the current rectangle (laid out again only when text, style, size or metrics changed).</summary>
    public TextLayout GetLayout()
    {
        Rect r = RectTransform.Rect;
        return Arranged(r.Width, r.Height);
    }

    TextLayout Arranged(float width, float height)
    {
        TextLayout l = Parsed();
        ITextMeasurer m = Measurer;
        if (arrangedVersion == version && arrangedWidth == width && arrangedHeight == height
            && ReferenceEquals(arrangedWith, m) && arrangedMeasurer == m.Version) return l;
        l.Arrange(m, width, horizontalOverflow == HorizontalWrapMode.Wrap, width, height, alignment, lineSpacing,
            verticalOverflow == VerticalWrapMode.Truncate);
        arrangedVersion = version;
        arrangedWidth = width;
        arrangedHeight = height;
        arrangedWith = m;
        arrangedMeasurer = m.Version;
        return l;
    }

    /// <summary>Width of the text on one line (explicit line breaks aside).</summary>
    public float PreferredWidth
    {
        get
        {
            ITextMeasurer m = Measurer;
            if (unwrappedWidth < 0 || !ReferenceEquals(unwrappedWith, m) || unwrappedVersion != m.Version)
            {
                unwrappedWidth = Parsed().MeasureUnwrapped(m);
                unwrappedWith = m;
                unwrappedVersion = m.Version;
            }
            return unwrappedWidth;
        }
    }

    /// <summary>Height of the text wrapped at the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            Rect r = RectTransform.Rect;
            return Arranged(r.Width, r.Height).Height;
        }
    }

    internal override void GetLayoutSizes(int axis, float width, out float min, out float preferred, out float flexible)
    {
        min = 0;
        flexible = -1;
        if (axis == 0) preferred = PreferredWidth;
        else preferred = Arranged(width, RectTransform.rect.Height).Height;
    }

    public override string ToString() => $"{base.ToString()} \"{Value}\"";
}
