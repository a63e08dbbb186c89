namespace Riposte.Engine.Core;

/// <summary>Puts user-given text into one-line messages without letting a huge or multi-line token through.</summary>
public static class Quote
{
    public const int MaxQuoted = 80;

    /// <summary><c>'token'</c>, cut to <see cref="MaxQuoted"/> characters (the full length named), control characters as '?'.</summary>
    public static string Token(string token) => Shown(token, "'");

    /// <summary>As <see cref="Token"/>, without the quotes (for paths at the end of a line).</summary>
    public static string Bare(string token) => Shown(token, "");

    static string Shown(string token, string mark)
    {
        bool cut = token.Length > MaxQuoted;
        ReadOnlySpan<char> shown = cut ? token.AsSpan(0, MaxQuoted) : token.AsSpan();
        Span<char> buf = stackalloc char[shown.Length];
        for (int i = 0; i < shown.Length; i++) buf[i] = char.IsControl(shown[i]) ? '?' : shown[i];
        return cut ? $"{mark}{buf}...{mark} ({token.Length} characters)" : $"{mark}{buf}{mark}";
    }
}
