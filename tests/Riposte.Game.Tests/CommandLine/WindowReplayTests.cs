using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Riposte.Game.Tests.CommandLine;

/// <summary>A run in a real window (real-time frames, X input) recorded, then replayed headless to the same bytes.</summary>
[Collection(nameof(WindowCollection))]   // one window at a time: X events go to whatever window is under the pointer
public sealed partial class WindowReplayTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("riposte-winreplay-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    string PathOf(string name) => Path.Combine(dir, name);

    const string Play = """
        0.0  key down W
        0.3  mouse move 120 -40
        0.5  key press SPACE
        0.6  mouse press LEFT
        1.0  key up W
        1.1  key down D
        1.5  key up D
        1.7  key press ESCAPE
        2.2  mouse at 640 400
        2.3  mouse press LEFT
        2.6  key press ESCAPE
        2.8  key down A
        3.5  key up A
        """;

    [WindowFact]
    public void A_window_run_and_its_F9_save_replay_headless_to_the_same_bytes()
    {
        File.WriteAllText(PathOf("play.txt"), Play);
        string saved;
        using (Process p = ReplayTests.Launch(dir, ["--scene", "TrainingGround", "--frames", "360", "--input", PathOf("play.txt"),
                   "--record", PathOf("full.txt"), "--dump-state", PathOf("window.json")]))
        {
            Task<string> stderr = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            try
            {
                string window = WindowFactAttribute.Xdotool("search", "--sync", "--pid", p.Id.ToString(), "--name", "^Riposte$").Split('\n')[0].Trim();
                WindowFactAttribute.Xdotool("mousemove", "--window", window, "300", "300");
                Thread.Sleep(1500);
                WindowFactAttribute.Xdotool("key", "F9");   // a quick tap, default timing
                Assert.True(p.WaitForExit(120_000), "the window run did not end");
            }
            finally
            {
                if (!p.HasExited) p.Kill(entireProcessTree: true);
            }
            Assert.True(p.ExitCode == 0, stderr.Result);
            Match m = SavedLine().Match(File.ReadAllText(PathOf("logs/riposte.log")));
            Assert.True(m.Success, "no log line names the F9 recording");
            saved = m.Groups["path"].Value;
            Assert.StartsWith(Path.Combine(dir, "recordings") + Path.DirectorySeparatorChar, saved);
            Assert.Equal(int.Parse(m.Groups["frames"].Value), ReplayTests.FrameLines(saved));
        }

        var (code, err) = ReplayTests.Run(dir, "--headless", "--input", PathOf("full.txt"), "--dump-state", PathOf("replay.json"));
        Assert.True(code == 0, err);
        Assert.Equal(File.ReadAllBytes(PathOf("window.json")), File.ReadAllBytes(PathOf("replay.json")));

        // The F9 file holds the run up to the press: it replays to the state the full recording reaches at that frame.
        int pressFrames = ReplayTests.FrameLines(saved);
        Assert.InRange(pressFrames, 2, 359);
        (code, err) = ReplayTests.Run(dir, "--headless", "--input", saved, "--dump-state", PathOf("f9.json"));
        Assert.True(code == 0, err);
        (code, err) = ReplayTests.Run(dir, "--headless", "--input", PathOf("full.txt"), "--frames", pressFrames.ToString(), "--dump-state", PathOf("atpress.json"));
        Assert.True(code == 0, err);
        Assert.Equal(File.ReadAllBytes(PathOf("atpress.json")), File.ReadAllBytes(PathOf("f9.json")));
    }

    /// <summary>The play command's start (no scene named): the window opens before the world is made, while a worker
    /// warms the start screen up. The game played from there into the training ground replays headless to the same
    /// bytes, so nothing of the warm-up or of the order of start-up reaches the run.</summary>
    [DisplayFact]
    public void A_run_from_the_play_commands_start_replays_headless_to_the_same_bytes()
    {
        var (code, err) = ReplayTests.Run(dir, "--frames", "240", "--fixed-dt", "0.016666668", "--input", GameRun.ScriptPath("start_to_training.txt"),
            "--record", PathOf("run.txt"), "--dump-state", PathOf("window.json"));
        Assert.True(code == 0, err);
        Assert.Contains("\"scenes\":[\"TrainingGround\",", File.ReadAllText(PathOf("window.json")));   // the click went through
        Assert.Contains("# scene StartScreen", File.ReadAllText(PathOf("run.txt")));

        (code, err) = ReplayTests.Run(dir, "--headless", "--input", PathOf("run.txt"), "--dump-state", PathOf("replay.json"));
        Assert.True(code == 0, err);
        Assert.Equal(File.ReadAllBytes(PathOf("window.json")), File.ReadAllBytes(PathOf("replay.json")));
    }

    [GeneratedRegex(@"Saved the run so far \((?<frames>\d+) frames\) to (?<path>\S+)")]
    private static partial Regex SavedLine();
}
