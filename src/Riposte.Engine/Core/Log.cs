using System.Text;

namespace Riposte.Engine.Core;

public enum LogLevel { Info, Warning, Error }

/// <summary>Three-level log to the console and, when opened, a UTF-8 file.</summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? file;

    /// <summary>Console output; tests silence it, the executable keeps it.</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Every message also goes here (tests capture with it).</summary>
    public static event Action<LogLevel, string>? Written;

    public static string? FilePath { get; private set; }

    /// <summary>
    /// Starts a fresh log at <paramref name="path"/>. The log already there is kept as <see cref="PreviousPath"/>
    /// (one generation), so a second command does not erase the run before it. Throws IOException or
    /// UnauthorizedAccessException when the file cannot be made.
    /// </summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            CloseFile();
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null) Directory.CreateDirectory(dir);
            if (File.Exists(path)) File.Move(path, PreviousPath(path), overwrite: true);
            file = new StreamWriter(path, append: false, new UTF8Encoding(false)) { AutoFlush = true };
            FilePath = path;
        }
    }

    /// <summary>Where <see cref="OpenFile"/> keeps the log it replaces: <c>riposte.log</c> becomes <c>riposte.1.log</c>.</summary>
    public static string PreviousPath(string path) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + ".1" + Path.GetExtension(path));

    /// <summary>Writes a line to the log file only (for messages already shown to the user another way).</summary>
    public static void ToFile(LogLevel level, string message)
    {
        lock (Gate) file?.WriteLine(Prefix(level) + message);
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
            FilePath = null;
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    [ThreadStatic] static bool quiet;

    /// <summary>Drops every line written on the calling thread (work whose results are thrown away, such as warming up).</summary>
    public static bool QuietOnThisThread { get => quiet; set => quiet = value; }

    public static void Write(LogLevel level, string message)
    {
        if (quiet) return;
        string line = Prefix(level) + message;
        lock (Gate)
        {
            if (ToConsole)
            {
                var w = level == LogLevel.Error ? Console.Error : Console.Out;
                w.WriteLine(line);
            }
            file?.WriteLine(line);
        }
        Written?.Invoke(level, message);
    }

    static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warning] ",
        LogLevel.Error => "[error] ",
        _ => "[info] ",
    };
}
