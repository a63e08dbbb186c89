/*
 * Calls Program.Run inside the test process, with string writers for its two outputs, and checks
 * the exit code, the text and the files left behind. Scenes registers small scenes whose
 * components count frames, quit, throw or spoil the output directory, and Run passes it to the
 * program as a callback. What happened during a run is read back from the state dump through
 * CounterIn, as the tests hold no reference to the component. The tests expect 2 for a run refused
 * over its options, paths or script, 1 for one that failed after it began, and 0 otherwise, an
 * early quit included.
 */
using System.Text.Json;
using Riposte.Engine;
using Riposte.Engine.Core;
using Riposte.Engine.Input;

namespace Riposte.Game.Tests.CommandLine;

/// <summary>The executable's entry point run in-process, with scenes the tests register.</summary>
[Collection(nameof(ProgramRunCollection))]
public sealed class ProgramTests : IDisposable
{
    /// <summary>
    /// A new directory for each test case, because xUnit builds a new instance per case; names such
    /// as rec.txt can therefore repeat between tests.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("riposte-cli-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Records what a run did to it. The dump lists Frames, WDownAtFrame and Seed under their field
    /// names, so renaming one breaks the lookups in the tests.
    /// </summary>
    public sealed class FrameCounter : Component
    {
        public int Frames;
        /// <summary>
        /// Frames is at least 1 when compared, so -1 never matches and the counter neither quits
        /// nor throws unless a scene sets a frame.
        /// </summary>
        public int QuitAtFrame = -1;
        public int ThrowAtFrame = -1;
        /// <summary>
        /// Stays -1 until W is first seen down, then keeps that frame number.
        /// </summary>
        public int WDownAtFrame = -1;
        public int Seed;

        /// <summary>
        /// Copied into a field so that the seed the world was given shows up in the dump.
        /// </summary>
        protected override void Start() => Seed = World.Options.Seed;

        protected override void Update()
        {
            // Counted before the checks, which makes frames 1-based: with QuitAtFrame at 5, the
            // fifth update asks to quit and the dump says 5.
            Frames++;
            // The test for a negative value keeps the first frame only; without it a held key
            // would overwrite the number on each update.
            if (WDownAtFrame < 0 && World.Input.IsKeyDown(Key.W)) WDownAtFrame = Frames;
            if (Frames == QuitAtFrame) World.Scenes.Quit();
            if (Frames == ThrowAtFrame) throw new InvalidOperationException("boom in Update");
        }
    }

    /// <summary>
    /// Each factory makes a single object, which is why CounterIn can take the first one in the
    /// dump. List_scenes relies on the last three names registered here.
    /// </summary>
    static void Scenes(World world)
    {
        world.Scenes.Register("Blocking", _ => new GameObject("Blocker").AddComponent<DirectoryBlocker>());
        world.Scenes.Register("Counting", _ => new GameObject("Counter").AddComponent<FrameCounter>());
        world.Scenes.Register("Quitting", _ => new GameObject("Counter").AddComponent<FrameCounter>().QuitAtFrame = 5);
        world.Scenes.Register("Throwing", _ => new GameObject("Counter").AddComponent<FrameCounter>().ThrowAtFrame = 3);
    }

    /// <summary>Replaces the directory named by <see cref="Target"/> with a file on its second frame (a disk gone bad mid-run).</summary>
    public sealed class DirectoryBlocker : Component
    {
        /// <summary>
        /// Static because the scene factory has no way to receive a path; a test has to set it
        /// before it calls Run.
        /// </summary>
        public static string Target = "";
        int frames;

        protected override void Update()
        {
            // Acts on the second update only, when the run is already past its start-up checks of
            // the output path.
            if (++frames != 2) return;
            // The directory has to go first, as a file cannot be created under a name a directory
            // still holds.
            Directory.Delete(Target, recursive: true);
            File.WriteAllText(Target, "");
        }
    }

    /// <summary>
    /// Goes through the same entry point as the executable but captures both streams as strings,
    /// with the test scenes added.
    /// </summary>
    static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = Program.Run(args, o, e, Scenes);
        return (code, o.ToString(), e.ToString());
    }

    string PathOf(string name) => Path.Combine(dir, name);

    /// <summary>
    /// Expects the counter's object to come first in the dump, and throws if the object or the
    /// component is missing.
    /// </summary>
    JsonElement CounterIn(string dumpPath) =>
        JsonDocument.Parse(File.ReadAllText(dumpPath)).RootElement.GetProperty("objects")[0]
            .GetProperty("components").GetProperty(nameof(FrameCounter));

    /// <summary>
    /// Each row is the expected part of the message followed by the arguments; params gathers
    /// everything after the message into args.
    /// </summary>
    [Theory]
    [InlineData("Unknown option '--bogus'", "--bogus")]
    [InlineData("Unexpected argument 'extra'", "extra")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a whole number >= 0, not 'x'", "--frames", "x")]
    [InlineData("--frames needs a whole number >= 0, not '-1'", "--frames", "-1")]
    [InlineData("--fixed-dt needs a number of seconds > 0", "--fixed-dt", "0")]
    [InlineData("--fixed-dt needs a number of seconds > 0", "--fixed-dt", "abc")]
    [InlineData("--windowed needs a size WIDTHxHEIGHT", "--windowed", "1280")]
    [InlineData("--windowed needs a size WIDTHxHEIGHT", "--windowed", "0x720")]
    [InlineData("--fixed-dt '3e38' is too long: at most 1 s", "--fixed-dt", "3e38")]
    [InlineData("--fixed-dt '1.5' is too long", "--fixed-dt", "1.5")]
    [InlineData("--fixed-dt '1e-7' is too short: at least 0.00001 s", "--fixed-dt", "1e-7")]
    [InlineData("--windowed '65536x100' is too large: at most 16384", "--windowed", "65536x100")]
    [InlineData("--windowed '100x16385' is too large", "--windowed", "100x16385")]
    [InlineData("Input script '/' is a directory", "--headless", "--frames", "1", "--input", "/")]
    [InlineData("Input script '/dev/zero' is not a regular file", "--headless", "--frames", "1", "--input", "/dev/zero")]
    [InlineData("--seed needs a whole number", "--seed", "1.5")]
    [InlineData("--fps-cap needs a whole number of frames per second >= 0", "--fps-cap", "-1")]
    [InlineData("--fps-cap needs a whole number of frames per second >= 0", "--fps-cap", "fast")]
    [InlineData("--scene needs a value", "--scene", "--headless")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("--import-guns needs a value", "--import-guns")]
    [InlineData("Gun statistics file not found: /no/such/guns.csv", "--import-guns", "/no/such/guns.csv")]
    [InlineData("--headless needs --frames N", "--headless")]
    [InlineData("--screenshot needs the window", "--headless", "--frames", "1", "--screenshot", "x.png")]
    [InlineData("Input script not found: /no/such/dir/walk.txt", "--headless", "--frames", "1", "--input", "/no/such/dir/walk.txt")]
    public void A_wrong_option_exits_2_with_one_line_saying_why(string message, params string[] args)
    {
        var (code, stdout, stderr) = Run(args);
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        // Assert.Single fails on no line as well as on two, so neither silence nor a second
        // message or stack trace passes.
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(message, line);
    }

    /// <summary>
    /// Each row takes a token down a different path to an error: option name, stray argument,
    /// option value and scene name.
    /// </summary>
    [Theory]
    [InlineData("--", "Unknown option '--xxxxxxxx")]
    [InlineData("", "Unexpected argument 'xxxxxxxx")]
    [InlineData("--frames=", "--frames needs a whole number >= 0, not 'xxxxxxxx")]
    [InlineData("--scene=", "Unknown scene 'xxxxxxxx")]
    public void A_huge_token_is_quoted_to_80_characters(string prefix, string message)
    {
        string token = prefix + new string('x', 1_000_000);
        // The scene name gets an otherwise complete headless command around it, since --headless
        // without --frames is an error of its own.
        string[] args = prefix == "--scene=" ? ["--headless", "--frames", "1", token] : [token];
        var (code, _, stderr) = Run(args);
        Assert.Equal(2, code);
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(message, line);
        // The count covers only the quoted part. For "--frames=" it is 1,000,009 - 9 = 1,000,000,
        // while for "--" the whole token is quoted and it is 1,000,002.
        Assert.Contains($"({token.Length - (prefix.EndsWith('=') ? prefix.Length : 0)} characters)", line);
        Assert.True(line.Length < 250, $"a {line.Length}-character line");
    }

    [Fact]
    public void An_input_script_over_256_MB_is_refused_unread()
    {
        string big = PathOf("huge.txt");
        // One megabyte above the limit. Setting the length writes no content, so the test stays
        // quick.
        using (var f = File.Create(big)) f.SetLength(257L * 1024 * 1024);   // sparse: costs no disk
        var (code, _, stderr) = Run("--headless", "--frames", "1", "--input", big);
        Assert.Equal(2, code);
        Assert.Contains("is too large: 257 MB, at most 256 MB", Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Theory]
    [InlineData("--dump-state", "adir", "it is a directory")]
    [InlineData("--dump-state", "blocker/state.json", "cannot be written")]
    [InlineData("--screenshot", "blocker/shot.png", "cannot be written")]
    [InlineData("--record", "blocker/rec.txt", "cannot be written")]
    [InlineData("--record", "adir", "it is a directory")]
    public void An_output_path_that_cannot_be_written_exits_2_before_the_first_frame(string option, string relative, string message)
    {
        // Two obstacles: adir is a directory where a file is wanted, and blocker is a file where
        // the path needs a directory.
        Directory.CreateDirectory(PathOf("adir"));
        File.WriteAllText(PathOf("blocker"), "");
        bool worldMade = false;
        var err = new StringWriter();
        // A screenshot is refused together with --headless, so that row runs without it; otherwise
        // the error would be about the options and not the path.
        string[] args = option == "--screenshot" ? ["--frames", "5", option, PathOf(relative)]
            : ["--headless", "--frames", "5", "--scene", "Counting", option, PathOf(relative)];
        // The callback stands where scenes are registered on a world, so the flag staying false
        // shows that no world was made.
        int code = Program.Run(args, new StringWriter(), err, _ => worldMade = true);
        Assert.Equal(2, code);
        string line = Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(option + " '", line);
        Assert.Contains(message, line);
        Assert.False(worldMade);
    }

    [Fact]
    public void A_dump_that_fails_at_the_end_is_one_line_and_exit_1()
    {
        string outDir = PathOf("out");
        // Exists when the run starts, so the path passes the early check and only the write after
        // frame 4 fails.
        Directory.CreateDirectory(outDir);
        DirectoryBlocker.Target = outDir;
        var (code, _, stderr) = Run("--headless", "--scene", "Blocking", "--frames", "4", "--dump-state", Path.Combine(outDir, "state.json"));
        // Exit code 1, not 2: the command was fine and the run itself failed.
        Assert.Equal(1, code);
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("[error] The state dump could not be written to '", line);
    }

    [Fact]
    public void A_recording_of_a_scene_that_does_not_exist_exits_2_naming_its_line()
    {
        string rec = PathOf("rec.txt");
        File.WriteAllText(rec, "# Riposte recording\n# scene Nowhere\n# seed 0\n0 frame 0.02\n");
        // Neither --scene nor --frames is given, as a recording supplies both.
        var (code, _, stderr) = Run("--headless", "--input", rec);
        Assert.Equal(2, code);
        Assert.Contains("rec.txt line 2: the recorded scene 'Nowhere' does not exist", Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Fact]
    public void A_run_stopped_by_an_exception_leaves_a_recording_of_every_frame_it_began()
    {
        string rec = PathOf("rec.txt");
        // The scene throws in its third update, long before the 10 frames asked for.
        var (code, _, _) = Run("--headless", "--scene", "Throwing", "--frames", "10", "--record", rec);
        Assert.Equal(1, code);
        InputScript script = InputScript.Load(rec);
        // Null means that no line was cut off: the recording was closed properly although the run
        // failed.
        Assert.Null(script.CutLine);
        Assert.Equal(3, script.FrameTimes.Count);   // the frame that threw was recorded before it ran
        Assert.Equal("Throwing", script.RecordedScene);
    }

    [Fact]
    public void A_cut_off_recording_warns_once_and_replays_its_whole_lines()
    {
        string rec = PathOf("rec.txt");
        // The fifth line stops in the middle of "key down" and has no line end. The two frame
        // lines before it are whole, hence Frames is 2 below.
        File.WriteAllText(rec, "# Riposte recording\n# scene Counting\n0 frame 0.02\n0.02 frame 0.02\n0.04 key do");
        string dump = PathOf("state.json");
        var (code, _, stderr) = Run("--headless", "--input", rec, "--dump-state", dump);
        Assert.Equal(0, code);
        Assert.Contains("cut off inside line 5", Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal(2, CounterIn(dump).GetProperty("Frames").GetInt32());
    }

    [Fact]
    public void An_unknown_scene_exits_2_and_names_it()
    {
        // The registered name is "Counting", so this also shows that scene names are matched with
        // their case.
        var (code, _, stderr) = Run("--headless", "--frames", "1", "--scene", "counting");
        Assert.Equal(2, code);
        Assert.Contains("Unknown scene 'counting'", stderr);
    }

    [Fact]
    public void A_malformed_script_line_stops_before_the_world_exists()
    {
        string script = PathOf("walk.txt");
        File.WriteAllText(script, "# walk\n0 key down W\n0.5 key dwon W\n");
        bool worldMade = false;
        var err = new StringWriter();
        int code = Program.Run(["--headless", "--frames", "5", "--scene", "Counting", "--input", script], new StringWriter(), err, _ => worldMade = true);
        Assert.Equal(2, code);
        Assert.Contains("walk.txt line 3: unknown key action 'dwon'", err.ToString());
        Assert.False(worldMade);
    }

    [Fact]
    public void A_headless_run_steps_the_frames_with_the_seed_and_dumps_the_state()
    {
        // The directory out does not exist yet, so the run has to create it for the dump.
        string dump = PathOf("out/state.json");
        var (code, _, stderr) = Run("--headless", "--scene", "Counting", "--frames", "12", "--fixed-dt", "0.05", "--seed", "42", "--dump-state", dump);
        Assert.True(code == 0, stderr);
        JsonElement root = JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
        Assert.Equal(12, root.GetProperty("frame").GetInt32());
        // 12 frames of 0.05 s give 0.6 s; five decimals leave room for the rounding of summed
        // floats.
        Assert.Equal(0.6, root.GetProperty("time").GetDouble(), 5);
        JsonElement counter = CounterIn(dump);
        Assert.Equal(12, counter.GetProperty("Frames").GetInt32());
        Assert.Equal(42, counter.GetProperty("Seed").GetInt32());
    }

    [Fact]
    public void An_input_script_plays_into_a_headless_run()
    {
        string script = PathOf("walk.txt");
        // Frame 1 starts at 0 s and each lasts 0.1 s, so 0.5 s is reached as frame 6 begins.
        File.WriteAllText(script, "0.5 key down W\n");
        string dump = PathOf("state.json");
        var (code, _, stderr) = Run("--headless", "--scene", "Counting", "--frames", "10", "--fixed-dt", "0.1", "--input", script, "--dump-state", dump);
        Assert.True(code == 0, stderr);
        Assert.Equal(6, CounterIn(dump).GetProperty("WDownAtFrame").GetInt32());   // the frame starting at 0.5 s
    }

    [Fact]
    public void A_quit_request_ends_the_run_early_and_still_dumps()
    {
        string dump = PathOf("state.json");
        // 100 frames are allowed, so a count of 5 can only come from the quit request.
        var (code, _, _) = Run("--headless", "--scene", "Quitting", "--frames", "100", "--dump-state", dump);
        Assert.Equal(0, code);
        Assert.Equal(5, CounterIn(dump).GetProperty("Frames").GetInt32());
    }

    [Fact]
    public void An_exception_in_a_frame_exits_1_and_logs_the_stack()
    {
        var errors = new List<string>();
        // Log.Written is static and may be raised from other threads, so the list is locked here
        // and again when it is read.
        Action<LogLevel, string> capture = (level, message) => { if (level == LogLevel.Error) lock (errors) errors.Add(message); };
        Log.Written += capture;
        try
        {
            var (code, _, stderr) = Run("--headless", "--scene", "Throwing", "--frames", "10");
            Assert.Equal(1, code);
            Assert.Contains("boom in Update", stderr);
        }
        finally
        {
            // Without this the handler would stay on the static event and go on collecting errors
            // from later tests.
            Log.Written -= capture;
        }
        string logged;
        // The predicate picks out the one matching error, so unrelated errors do not matter but
        // logging the exception twice fails.
        lock (errors) logged = Assert.Single(errors, m => m.Contains("boom in Update"));
        Assert.Contains("at frame 3", logged);
        Assert.Contains("FrameCounter.Update", logged);   // the stack names the throwing method
    }

    [Fact]
    public void List_scenes_prints_one_name_a_line_and_runs_nothing()
    {
        var (code, stdout, _) = Run("--list-scenes");
        Assert.Equal(0, code);
        // The writer ends lines as the platform does, so a carriage return may be left after
        // splitting.
        string[] names = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
        // Empty is not registered by Scenes above: the program adds scenes of its own, and those
        // of the callback come at the end.
        Assert.Contains("Empty", names);
        Assert.Equal(new[] { "Counting", "Quitting", "Throwing" }, names[^3..]);
    }

    [Fact]
    public void Help_prints_every_option_and_exits_0()
    {
        var (code, stdout, _) = Run("--help");
        Assert.Equal(0, code);
        // The space after the name demands that the option ends there, so a longer option with the
        // same beginning does not count.
        foreach (string opt in new[] { "--scene", "--list-scenes", "--frames", "--fixed-dt", "--headless", "--windowed", "--seed", "--input", "--dump-state", "--screenshot", "--fps-cap" })
            Assert.Contains(opt + " ", stdout);
    }

    [Fact]
    public void Options_take_values_after_a_space_or_an_equals_sign()
    {
        // Also covers a capital X in the size and a negative seed: "-3" is taken as a value,
        // whereas "--headless" after --scene is not.
        Assert.True(CommandLineOptions.TryParse(["--frames=7", "--windowed", "800X600", "--seed", "-3", "--fixed-dt=0.02", "--scene", "A"], out var o, out string? error), error);
        // Arguments is taken from o itself, so this comparison says nothing about it. SeedGiven
        // records that a seed was passed.
        Assert.Equal(new CommandLineOptions { Frames = 7, Width = 800, Height = 600, Seed = -3, SeedGiven = true, FixedDt = 0.02f, Scene = "A", Arguments = o.Arguments }, o);
        Assert.True(CommandLineOptions.TryParse(["--fps-cap=0"], out o, out error), error);
        Assert.Equal(0, o.FpsCap);
    }
}
