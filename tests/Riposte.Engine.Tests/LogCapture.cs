using Riposte.Engine.Core;

namespace Riposte.Engine.Tests;

/// <summary>Collects the log lines written on this thread: tests run side by side and the log is shared, so a
/// listener with no filter would see the lines of every other test too.</summary>
public sealed class LogCapture : IDisposable
{
    readonly int thread = Environment.CurrentManagedThreadId;
    readonly Action<LogLevel, string> handler;

    public LogCapture()
    {
        Log.ToConsole = false;
        handler = (level, message) =>
        {
            if (Environment.CurrentManagedThreadId != thread) return;
            lock (Entries) Entries.Add((level, message));
        };
        Log.Written += handler;
    }

    public List<(LogLevel Level, string Message)> Entries { get; } = new();

    /// <summary>The messages of every level, in order.</summary>
    public IEnumerable<string> Lines => Entries.Select(e => e.Message);

    public IEnumerable<string> Of(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public void Dispose() => Log.Written -= handler;
}
