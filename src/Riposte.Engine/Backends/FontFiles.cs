using Riposte.Engine.Core;

namespace Riposte.Engine.Backends;

/// <summary>
/// The UI's font files, read once for the process: the text metrics of every world and the window's atlas share the
/// same bytes (the CJK font alone is 4 MB).
/// </summary>
internal static class FontFiles
{
    static readonly Lazy<(byte[]? Latin, byte[]? Bold, byte[]? Cjk)> files = new(() =>
        (Read(FontLocator.Find(FontLocator.LatinFont)), Read(FontLocator.Find(FontLocator.LatinBoldFont)),
         Read(FontLocator.Find(FontLocator.CjkFont))));

    public static byte[]? Latin => files.Value.Latin;
    public static byte[]? Bold => files.Value.Bold;
    public static byte[]? Cjk => files.Value.Cjk;

    static byte[]? Read(string? path)
    {
        if (path is null) return null;
        try { return File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Font file '{path}' could not be read ({e.Message}); text falls back to the default font.");
            return null;
        }
    }
}
