/*
 * Starts the game as a separate process, takes its window away with xdotool, and checks the exit
 * code, stderr and log. RunAndThen does the whole round and the tests differ only in the command
 * they pass. The process has to be separate because losing the X connection ends it.
 */
using System.Diagnostics;

namespace Riposte.Game.Tests.CommandLine;

/// <summary>The executable's window destroyed or killed by another X client, not through its close button.</summary>
[Collection(nameof(WindowCollection))]   // one window at a time: X events go to whatever window is under the pointer
public sealed class WindowLifetimeTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("riposte-winlife-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    (int code, string stderr, string log) RunAndThen(string xdotoolCommand)
    {
        using Process p = ReplayTests.Launch(dir, ["--scene", "Empty", "--frames", "100000", "--dump-state", Path.Combine(dir, "state.json")]);
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        // Both pipes are drained while the game runs; a full one would block it and the wait below
        // would time out.
        _ = p.StandardOutput.ReadToEndAsync();
        try
        {
            string window = WindowFactAttribute.Xdotool("search", "--sync", "--pid", p.Id.ToString(), "--name", "^Riposte$").Split('\n')[0].Trim();
            Thread.Sleep(500);
            WindowFactAttribute.Xdotool(xdotoolCommand, window);
            // 100000 frames last far longer than this minute at ordinary frame rates, so an exit
            // in time comes from the lost window.
            Assert.True(p.WaitForExit(60_000), "the game did not end after its window went");
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        return (p.ExitCode, stderr.Result, File.ReadAllText(Path.Combine(dir, "logs", "riposte.log")));
    }

    [WindowFact]
    public void A_window_destroyed_from_outside_is_logged_and_ends_the_run_like_a_close()
    {
        var (code, stderr, log) = RunAndThen("windowclose");
        Assert.True(code == 0, stderr);
        Assert.Contains("The window was destroyed from outside", log);
        Assert.DoesNotContain("X Error of failed request", stderr);
        // The dump must still be written, as after a normal close.
        Assert.Contains("\"frame\":", File.ReadAllText(Path.Combine(dir, "state.json")));
    }

    [WindowFact]
    public void A_killed_x_connection_is_logged_before_the_process_exits()
    {
        var (code, _, log) = RunAndThen("windowkill");
        Assert.Equal(1, code);
        Assert.Contains("The connection to the X display was lost", log);
    }
}
