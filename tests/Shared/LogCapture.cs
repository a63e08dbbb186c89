using Riposte.Engine.Core;

namespace Riposte.Tests;

/// <summary>Collects the log lines written on this thread: tests run side by side and <see cref="Log.Written"/> is
/// shared, so a listener with no filter would see the lines of every other test too. Both test projects compile
/// this file.</summary>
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
            lock (Lines) Lines.Add((level, message));
        };
        Log.Written += handler;
    }

    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    public IEnumerable<string> Of(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Message);

    public void Dispose() => Log.Written -= handler;
}
