/*
 * Proves that a recording holds all a run needs, by comparing the state dump of a replay with the
 * dump of the run it came from. Launch starts the program as a child process, and Run wraps it for
 * runs that end by themselves, draining the output and enforcing a time limit. The kill test uses
 * Launch directly, because it has to stop the process while it is still recording. FrameLines
 * counts the recorded frames, both to choose the moment of the kill and to set the length of the
 * run used for comparison.
 */
using System.Diagnostics;

namespace Riposte.Game.Tests.CommandLine;

/// <summary>Runs recorded with --record and replayed with --input, as separate processes: the dumps must match byte for byte.</summary>
public sealed class ReplayTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("riposte-replay-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    static readonly string Executable = Path.Combine(AppContext.BaseDirectory, "Riposte.dll");

    /// <summary>
    /// Returns a running process with both outputs redirected. The caller must read both, or a full
    /// pipe stalls the child, and must dispose of the process.
    /// </summary>
    internal static Process Launch(string workingDirectory, IEnumerable<string> args)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { WorkingDirectory = workingDirectory, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Executable);
        foreach (string a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    internal static (int code, string stderr) Run(string workingDirectory, params string[] args)
    {
        using Process p = Launch(workingDirectory, args);
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        // The text is not needed, but the pipe still has to be emptied for the child to finish.
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(180_000))
        {
            // Leaving the using block would only release the handle, so a stuck child has to be
            // ended explicitly.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The executable did not finish in 3 minutes.");
        }
        return (p.ExitCode, stderr.Result);
    }

    string PathOf(string name) => Path.Combine(dir, name);

    // Uneven frame times (as a real window makes them), turns, jumps, a shot and the pause panel.
    const string Play = """
        0.0   frame 0.016
        0.0   key down W
        0.2   frame 0.0217
        0.3   mouse move 120 -40
        0.5   key press SPACE
        0.55  frame 0.0091
        0.6   mouse press LEFT
        0.7   frame 0.033
        1.0   key up W
        1.1   key down D
        1.2   mouse wheel 1
        1.3   frame 0.0123
        1.5   key up D
        1.6   key press ESCAPE
        2.0   mouse at 640 400
        2.1   mouse press LEFT
        2.3   key press ESCAPE
        2.4   key down A
        2.5   frame 0.0401
        3.0   key up A
        """;

    /// <summary>
    /// The second column adds input for one scene only. Its lines start at 3.0 s, where Play ends,
    /// so the joined script stays in time order.
    /// </summary>
    [Theory]
    [InlineData("TrainingGround", "")]
    [InlineData("PhysicsDemo", "3.0 key press SPACE\n3.2 key press SPACE\n3.3 key down RIGHT\n3.6 key up RIGHT\n3.7 key press R\n")]
    public void A_recorded_headless_run_replays_to_the_same_bytes(string scene, string more)
    {
        File.WriteAllText(PathOf("play.txt"), Play + "\n" + more);
        // Play and record in one run: the input comes from play.txt while rec.txt takes down what
        // the run was given.
        var (code, stderr) = Run(dir, "--headless", "--scene", scene, "--frames", "240", "--seed", "5", "--input", PathOf("play.txt"),
            "--record", PathOf("rec.txt"), "--dump-state", PathOf("run.json"));
        Assert.True(code == 0, stderr);
        // The recording brings its own scene, seed and length.
        (code, stderr) = Run(dir, "--headless", "--input", PathOf("rec.txt"), "--dump-state", PathOf("replay.json"));
        Assert.True(code == 0, stderr);
        byte[] run = File.ReadAllBytes(PathOf("run.json"));
        // Equal dumps prove little if both runs stopped early, so the original must have reached
        // frame 240.
        Assert.True(run.AsSpan().IndexOf("\"frame\":240,"u8) >= 0);
        Assert.Equal(run, File.ReadAllBytes(PathOf("replay.json")));
        string rec = File.ReadAllText(PathOf("rec.txt"));
        Assert.StartsWith("# Riposte recording", rec);
        // Scene and seed stand in the recording's header, which is why the replay command above
        // can leave them out.
        Assert.Contains($"# scene {scene}\n# seed 5\n", rec);
    }

    [Fact]
    public void A_killed_recording_replays_to_its_last_whole_frame()
    {
        File.WriteAllText(PathOf("walk.txt"), "0 key down W\n0.5 mouse move 30 0\n2 key down D\n");
        // The frame count is far more than can be run within the wait, so the process is still
        // recording when it is killed.
        using (Process p = Launch(dir, ["--headless", "--scene", "TrainingGround", "--frames", "100000000", "--fixed-dt", "0.02",
                   "--input", PathOf("walk.txt"), "--record", PathOf("rec.txt")]))
        {
            _ = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            // Flushed at least once a second: wait until some frames are on disk, then kill it without warning.
            var wait = Stopwatch.StartNew();
            while (FrameLines(PathOf("rec.txt")) < 200 && wait.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(100);
            p.Kill();
            p.WaitForExit();
        }
        // Counted again after the exit, since more frames may have reached the disk between the
        // last poll and the kill. The direct run below is given exactly this many.
        int frames = FrameLines(PathOf("rec.txt"));
        Assert.True(frames >= 200, $"only {frames} frames were flushed");

        var (code, stderr) = Run(dir, "--headless", "--input", PathOf("rec.txt"), "--dump-state", PathOf("replay.json"));
        Assert.True(code == 0, stderr);
        (code, stderr) = Run(dir, "--headless", "--scene", "TrainingGround", "--frames", frames.ToString(), "--fixed-dt", "0.02",
            "--input", PathOf("walk.txt"), "--dump-state", PathOf("direct.json"));
        Assert.True(code == 0, stderr);
        // The direct run never saw the recording, so equal bytes mean the cut-off file replays as
        // the same number of ordinary frames.
        Assert.Equal(File.ReadAllBytes(PathOf("direct.json")), File.ReadAllBytes(PathOf("replay.json")));
    }

    /// <summary>
    /// Counts the frames recorded so far and may be called while another process is still writing
    /// the file.
    /// </summary>
    internal static int FrameLines(string path)
    {
        // The poll starts before the child has created its recording; no file counts as no frames.
        if (!File.Exists(path)) return 0;
        // Sharing for writing is required: the recorder has the file open for writing, and a
        // stricter share mode would make the open fail on Windows.
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var r = new StreamReader(f);
        int n = 0;
        string? line;
        // Header lines begin with # and are left out even if their text contains the word frame.
        while ((line = r.ReadLine()) is not null)
            if (line.Contains(" frame ") && !line.StartsWith('#')) n++;
        return n;
    }
}
