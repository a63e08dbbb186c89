using System.Diagnostics;

namespace Riposte.Game.Tests;

/// <summary>
/// A test that drives a real window with X events: skipped (visibly) without a display or xdotool, unless
/// RIPOSTE_WINDOW_TESTS=required (CI sets it), where a missing display or tool fails the test instead.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Required) return;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "needs an X display (run under xvfb-run)";
        else if (!XdotoolFound) Skip = "needs xdotool (apt-get install xdotool)";
    }

    public static bool Required => Environment.GetEnvironmentVariable("RIPOSTE_WINDOW_TESTS") == "required";

    static bool XdotoolFound =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, "xdotool")));

    /// <summary>Runs xdotool with the arguments; returns its stdout (fails the test on an error or after 30 s).</summary>
    public static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi)!;
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish in 30 s.");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} exited {p.ExitCode}: {stderr.Result}");
        return stdout.Result;
    }
}
