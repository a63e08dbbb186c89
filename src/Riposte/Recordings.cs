using System.Text;
using Riposte.Engine.Core;
using Riposte.Engine.Input;

namespace Riposte;

/// <summary>The executable's side of recording a run: the header, the --record file, F9 saves, flushing at exit.</summary>
internal static class Recordings
{
    public const string Folder = "recordings";

    /// <summary>The comment lines a recording starts with: what it is, its scene and seed, and how to replay it.</summary>
    public static string Header(CommandLineOptions o, string scene, bool window)
    {
        var b = new StringBuilder();
        b.Append(InputScript.RecordingMark).Append(": an input script; replay it with --input (it brings its scene, seed, frame times and length)\n");
        b.Append("# scene ").Append(scene).Append('\n');
        b.Append("# seed ").Append(o.Seed).Append('\n');
        b.Append("# made in ").Append(window ? $"the window ({o.Width}x{o.Height})" : "a headless run")
            .Append(" with: ").Append(string.Join(' ', o.Arguments.Select(ShellWord))).Append('\n');
        b.Append("# replay: dotnet run --project src/Riposte -c Release -- --headless --input FILE --dump-state state.json\n");
        return b.ToString();
    }

    // Quoted for a POSIX shell when needed, cut so a header line stays readable.
    static string ShellWord(string a)
    {
        if (a.Length > 200) a = a[..200] + "...";
        return a.Length > 0 && a.All(c => char.IsAsciiLetterOrDigit(c) || "-_=./:,+".Contains(c)) ? a : "'" + a.Replace("'", "'\\''") + "'";
    }

    /// <summary>The --record file, made before the first frame; written through as the run goes.</summary>
    public static FileStream OpenSink(string path)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        return new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read);
    }

    static readonly Dictionary<InputRecorder, EventHandler> ExitFlushes = new();

    /// <summary>A run ended by a signal (SIGTERM, Ctrl+C) still flushes what it recorded.</summary>
    public static void FlushAtExit(InputRecorder recorder)
    {
        EventHandler flush = (_, _) => TryFlush(recorder);
        lock (ExitFlushes) ExitFlushes[recorder] = flush;
        AppDomain.CurrentDomain.ProcessExit += flush;
    }

    public static void Close(InputRecorder recorder)
    {
        lock (ExitFlushes)
            if (ExitFlushes.Remove(recorder, out EventHandler? flush)) AppDomain.CurrentDomain.ProcessExit -= flush;
        try
        {
            recorder.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Log.Error($"The recording could not be finished: {Quote.Bare(e.Message)}");
        }
    }

    static void TryFlush(InputRecorder recorder)
    {
        try
        {
            recorder.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
        }
    }

    /// <summary>F9: the run so far, from the first frame, under recordings/ with a name that says when; one log line.</summary>
    public static void SaveSoFar(InputRecorder? recorder)
    {
        if (recorder is null) return;
        string path = Path.Combine(Environment.CurrentDirectory, Folder,
            $"riposte-{DateTime.Now:yyyyMMdd-HHmmss}-frame{recorder.Frames}.txt");
        try
        {
            recorder.SaveTo(path);
            Log.Info($"Saved the run so far ({recorder.Frames} frames) to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The run so far could not be saved to {path}: {Quote.Bare(e.Message)}");
        }
    }
}
