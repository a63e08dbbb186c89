/*
 * Starts the built program through the dotnet host as a child process and judges it by exit code,
 * output streams and the files it leaves. Start does the launching for all tests, with a temporary
 * directory as working directory, so logs and dumps land there and vanish in Dispose. The
 * determinism test runs once per name in SceneNames, and a separate test compares that table with
 * what the program itself lists. The remaining tests cover log rotation and the exit code when no
 * display can be used.
 */
using System.Diagnostics;

namespace Riposte.Game.Tests.CommandLine;

/// <summary>The built executable run as its own process, the way scripts and checks run it.</summary>
public sealed class ExecutableTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so no run finds the logs or dumps of
    /// another test.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("riposte-exe-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    static readonly string Executable = Path.Combine(AppContext.BaseDirectory, "Riposte.dll");

    (int code, string stdout, string stderr) Start(IEnumerable<string> args, bool removeDisplay = false,
        IReadOnlyDictionary<string, string>? environment = null, string? display = null)
    {
        // Prefers the host that runs the tests, when the variable is set and not empty, over
        // whichever dotnet comes first on the PATH.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var psi = new ProcessStartInfo(dotnet)
        {
            WorkingDirectory = dir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(Executable);
        foreach (string a in args) psi.ArgumentList.Add(a);
        if (removeDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        // Applied after the removal above, and display after both, so an explicit display wins
        // over either.
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) psi.Environment[name] = value;
        if (display is not null) psi.Environment["DISPLAY"] = display;
        using Process p = Process.Start(psi)!;
        // Both pipes are drained while the process runs; a child that fills an unread pipe would
        // block on its write and never exit.
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The executable did not finish in 2 minutes.");
        }
        // Result waits for the end of each stream, so text written just before the exit is
        // included.
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    // Every scene the executable lists (checked below), so a new scene cannot skip the check.
    static readonly string[] SceneNames = ["ArenaCity", "BlastDemo", "Empty", "EnemyDemo", "NavDemo", "ParkourPiece", "PhysicsDemo", "Showcase", "StartScreen", "TrainingGround", "WeaponPreview"];
    public static TheoryData<string> Scenes => new(SceneNames);

    [Fact]
    public void The_determinism_table_names_every_scene()
    {
        var (code, stdout, stderr) = Start(["--list-scenes"]);
        Assert.True(code == 0, stderr);
        string[] names = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Both sides are sorted, so the listing order is free, but a missing, extra or repeated
        // name fails.
        Assert.Equal(names.Order(StringComparer.Ordinal), SceneNames.Order(StringComparer.Ordinal));
    }

    /// <summary>Two runs of the same scene, script, seed and frame time, each on one busy core with a slowed, single
    /// worker thread (see <c>StartupHook</c>): background work finishes at different frames in the two runs, and the
    /// dumps must still match byte for byte. 600 frames take in the navigation demo's background rebuild at 2.5 s.</summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    public void Two_runs_with_the_same_script_seed_and_frame_time_dump_identical_bytes(string scene)
    {
        string script = Path.Combine(dir, "play.txt");
        File.WriteAllText(script, """
            # walk, turn, jump, shoot
            0.0 key down W
            0.3 mouse move 120 -40
            0.5 key press SPACE
            0.6 mouse press LEFT
            1.0 key up W
            1.1 key down D
            1.5 key up D
            """);
        // The runtime loads the hook assembly before the program's Main and reports a single
        // processor, which needs no change to the program itself.
        var smallBusyMachine = new Dictionary<string, string>
        {
            ["DOTNET_STARTUP_HOOKS"] = typeof(StartupHook).Assembly.Location,
            ["DOTNET_PROCESSOR_COUNT"] = "1",
        };
        byte[][] dumps = new byte[2][];
        for (int i = 0; i < 2; i++)
        {
            string dump = Path.Combine(dir, $"state{i}.json");
            // 600 frames of 1/60 s make 10 s of game time, well past the last script line at 1.5
            // s.
            var (code, _, stderr) = Start(["--headless", "--scene", scene, "--frames", "600", "--fixed-dt", "0.016666668",
                "--seed", "1234", "--input", script, "--dump-state", dump], environment: smallBusyMachine);
            Assert.True(code == 0, $"run {i} of '{scene}' exited {code}: {stderr}");
            dumps[i] = File.ReadAllBytes(dump);
        }
        // Two dumps cut short in the same way would be equal, so the first is also checked to be
        // of the last frame.
        Assert.True(dumps[0].AsSpan().IndexOf("\"frame\":600,"u8) >= 0, "the dump is not of frame 600");
        Assert.True(dumps[0].AsSpan().SequenceEqual(dumps[1]), $"the two dumps of '{scene}' differ");
    }

    [Fact]
    public void The_run_writes_its_log_under_the_working_directory()
    {
        // No log path is passed: the file is looked for under dir only because Start makes that
        // the working directory.
        var (code, _, stderr) = Start(["--headless", "--scene", EmptyScene.Name, "--frames", "3"]);
        Assert.True(code == 0, stderr);
        string log = File.ReadAllText(Path.Combine(dir, "logs", "riposte.log"));
        Assert.Contains("Starting scene 'Empty'", log);
    }

    [Fact]
    public void A_mistyped_second_command_keeps_the_log_of_the_run_before_and_logs_its_error()
    {
        // A good run first, so that there is a log to lose when the second command fails on its
        // options.
        var (code, _, stderr) = Start(["--headless", "--scene", EmptyScene.Name, "--frames", "3"]);
        Assert.True(code == 0, stderr);
        (code, _, stderr) = Start(["--headles", "--frames", "3"]);
        Assert.Equal(2, code);
        Assert.Contains("Unknown option '--headles'", stderr);
        // The earlier log has moved to riposte.1.log, and riposte.log belongs to the failed
        // command.
        Assert.Contains("Starting scene 'Empty'", File.ReadAllText(Path.Combine(dir, "logs", "riposte.1.log")));
        Assert.Contains("Unknown option '--headles'", File.ReadAllText(Path.Combine(dir, "logs", "riposte.log")));
    }

    [Fact]
    public void The_window_mode_without_a_display_exits_2_with_a_hint()
    {
        var (code, _, stderr) = Start(["--frames", "1"], removeDisplay: true);
        Assert.Equal(2, code);
        Assert.Equal("No display available: run with --headless, or under Xvfb (xvfb-run -a ...)", stderr.Trim());
    }

    [Fact]
    public void A_display_with_no_server_behind_it_exits_2_with_one_line_not_a_crash()
    {
        // Here DISPLAY is set but leads nowhere, which a check for a missing variable alone would
        // let through.
        var (code, _, stderr) = Start(["--frames", "1"], display: ":8765");   // no X server listens there
        Assert.Equal(2, code);
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("The display ':8765' does not open", line);
    }
}
