/*
 * Shows that LogCapture drops what another thread logs: Join makes sure that line was written
 * before the check, and the prefix filter leaves unrelated warnings out.
 */
using Riposte.Engine.Core;

namespace Riposte.Engine.Tests;

public sealed class LogCaptureTests
{
    [Fact]
    public void A_capture_keeps_the_lines_of_its_own_thread_only()
    {
        using var logs = new LogCapture();
        var other = new Thread(() => Log.Warning("capture test: from another test's thread"));
        other.Start();
        other.Join();
        Log.Warning("capture test: from this test");

        Assert.Equal(["capture test: from this test"], logs.Of(LogLevel.Warning).Where(m => m.StartsWith("capture test:")));
    }
}
