using Riposte.Engine.Core;

namespace Riposte.Engine.Backends;

/// <summary>Finds the UI's font files: next to the build output, in the repository's data/fonts, then in system font folders.</summary>
public static class FontLocator
{
    public const string LatinFont = "DejaVuSans.ttf";
    public const string LatinBoldFont = "DejaVuSans-Bold.ttf";
    public const string CjkFont = "DroidSansFallbackFull.ttf";
    public const string CodepointFile = "cjk-codepoints.txt";

    static readonly string[] SystemFolders =
    {
        "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/truetype/droid", "/usr/share/fonts/TTF",
        "/usr/share/fonts/truetype", "/usr/local/share/fonts", "/Library/Fonts", "/System/Library/Fonts",
        @"C:\Windows\Fonts",
    };

    /// <summary>The folders searched, in order.</summary>
    public static IEnumerable<string> SearchFolders()
    {
        string baseDir = AppContext.BaseDirectory;
        yield return Path.Combine(baseDir, "data", "fonts");
        // Walk up to the repository root (running from bin/Release/... of a project).
        DirectoryInfo? d = new DirectoryInfo(baseDir);
        for (int i = 0; i < 8 && d is not null; i++, d = d.Parent)
            yield return Path.Combine(d.FullName, "data", "fonts");
        foreach (string s in SystemFolders) yield return s;
    }

    /// <summary>The full path of a font file, or null with a warning when it is nowhere to be found.</summary>
    public static string? Find(string fileName, string? fallback = null) => Find(fileName, SearchFolders(), fallback);

    public static string? Find(string fileName, IEnumerable<string> folders, string? fallback = null)
    {
        foreach (string dir in folders)
        {
            try
            {
                string p = Path.Combine(dir, fileName);
                if (File.Exists(p)) return p;
            }
            catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException) { }
        }
        Log.Warning($"Font file '{fileName}' not found (looked in data/fonts next to the program, the repository and the system font folders); {fallback ?? "text falls back to the default font"}.");
        return null;
    }

    /// <summary>The code points listed in a code point file (every character outside comment lines); empty with a warning when unreadable.</summary>
    public static List<int> ReadCodepoints(string? path)
    {
        var list = new List<int>();
        if (path is null) return list;
        try
        {
            foreach (string line in File.ReadLines(path))
            {
                if (line.StartsWith('#')) continue;
                for (int i = 0; i < line.Length; i++)
                {
                    char c = line[i];
                    if (char.IsWhiteSpace(c)) continue;
                    if (char.IsHighSurrogate(c) && i + 1 < line.Length) { list.Add(char.ConvertToUtf32(c, line[i + 1])); i++; }
                    else list.Add(c);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not read the code point list '{path}': {e.Message}");
        }
        return list;
    }
}
