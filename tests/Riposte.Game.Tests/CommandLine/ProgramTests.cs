using System.Text.Json;
using Riposte.Engine;
using Riposte.Engine.Core;
using Riposte.Engine.Input;

namespace Riposte.Game.Tests.CommandLine;

/// <summary>The executable's entry point run in-process, with scenes the tests register.</summary>
[Collection(nameof(ProgramRunCollection))]
public sealed class ProgramTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("riposte-cli-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    public sealed class FrameCounter : Component
    {
        public int Frames;
        public int QuitAtFrame = -1;
        public int ThrowAtFrame = -1;
        public int WDownAtFrame = -1;
        public int Seed;

        protected override void Start() => Seed = World.Options.Seed;

        protected override void Update()
        {
            Frames++;
            if (WDownAtFrame < 0 && World.Input.IsKeyDown(Key.W)) WDownAtFrame = Frames;
            if (Frames == QuitAtFrame) World.Scenes.Quit();
            if (Frames == ThrowAtFrame) throw new InvalidOperationException("boom in Update");
        }
    }

    static void Scenes(World world)
    {
        world.Scenes.Register("Counting", _ => new GameObject("Counter").AddComponent<FrameCounter>());
        world.Scenes.Register("Quitting", _ => new GameObject("Counter").AddComponent<FrameCounter>().QuitAtFrame = 5);
        world.Scenes.Register("Throwing", _ => new GameObject("Counter").AddComponent<FrameCounter>().ThrowAtFrame = 3);
    }

    static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = Program.Run(args, o, e, Scenes);
        return (code, o.ToString(), e.ToString());
    }

    string PathOf(string name) => Path.Combine(dir, name);

    JsonElement CounterIn(string dumpPath) =>
        JsonDocument.Parse(File.ReadAllText(dumpPath)).RootElement.GetProperty("objects")[0]
            .GetProperty("components").GetProperty(nameof(FrameCounter));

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
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(message, line);
    }

    [Fact]
    public void An_unknown_scene_exits_2_and_names_it()
    {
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
        string dump = PathOf("out/state.json");
        var (code, _, stderr) = Run("--headless", "--scene", "Counting", "--frames", "12", "--fixed-dt", "0.05", "--seed", "42", "--dump-state", dump);
        Assert.True(code == 0, stderr);
        JsonElement root = JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
        Assert.Equal(12, root.GetProperty("frame").GetInt32());
        Assert.Equal(0.6, root.GetProperty("time").GetDouble(), 5);
        JsonElement counter = CounterIn(dump);
        Assert.Equal(12, counter.GetProperty("Frames").GetInt32());
        Assert.Equal(42, counter.GetProperty("Seed").GetInt32());
    }

    [Fact]
    public void An_input_script_plays_into_a_headless_run()
    {
        string script = PathOf("walk.txt");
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
        var (code, _, _) = Run("--headless", "--scene", "Quitting", "--frames", "100", "--dump-state", dump);
        Assert.Equal(0, code);
        Assert.Equal(5, CounterIn(dump).GetProperty("Frames").GetInt32());
    }

    [Fact]
    public void An_exception_in_a_frame_exits_1_and_logs_the_stack()
    {
        var errors = new List<string>();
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
            Log.Written -= capture;
        }
        string logged;
        lock (errors) logged = Assert.Single(errors, m => m.Contains("boom in Update"));
        Assert.Contains("at frame 3", logged);
        Assert.Contains("FrameCounter.Update", logged);   // the stack names the throwing method
    }

    [Fact]
    public void List_scenes_prints_one_name_a_line_and_runs_nothing()
    {
        var (code, stdout, _) = Run("--list-scenes");
        Assert.Equal(0, code);
        string[] names = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
        Assert.Contains("Empty", names);
        Assert.Equal(new[] { "Counting", "Quitting", "Throwing" }, names[^3..]);
    }

    [Fact]
    public void Help_prints_every_option_and_exits_0()
    {
        var (code, stdout, _) = Run("--help");
        Assert.Equal(0, code);
        foreach (string opt in new[] { "--scene", "--list-scenes", "--frames", "--fixed-dt", "--headless", "--windowed", "--seed", "--input", "--dump-state", "--screenshot", "--fps-cap" })
            Assert.Contains(opt + " ", stdout);
    }

    [Fact]
    public void Options_take_values_after_a_space_or_an_equals_sign()
    {
        Assert.True(CommandLineOptions.TryParse(["--frames=7", "--windowed", "800X600", "--seed", "-3", "--fixed-dt=0.02", "--scene", "A"], out var o, out string? error), error);
        Assert.Equal(new CommandLineOptions { Frames = 7, Width = 800, Height = 600, Seed = -3, FixedDt = 0.02f, Scene = "A" }, o);
        Assert.True(CommandLineOptions.TryParse(["--fps-cap=0"], out o, out error), error);
        Assert.Equal(0, o.FpsCap);
    }
}
