using Riposte.Engine;
using Riposte.Engine.Backends;
using Riposte.Engine.Core;
using Riposte.Engine.Input;
using Riposte.Game;
using Riposte.Game.Content;
using Riposte.Game.Weapons;

namespace Riposte;

public static class Program
{
    /// <summary>The scene a run starts in without --scene.</summary>
    public const string DefaultScene = "StartScreen";

    public const string LogPath = "logs/riposte.log";

    const string WindowTitle = "Riposte";

    public const int ExitOk = 0;
    public const int ExitRunError = 1;
    public const int ExitUsage = 2;

    public static int Main(string[] args)
    {
        try
        {
            Log.OpenFile(Path.Combine(Environment.CurrentDirectory, LogPath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only working directory still runs, only without the file.
            Console.Error.WriteLine($"[warning] The log file {LogPath} could not be opened ({e.Message}); logging to the console only.");
        }
        try
        {
            return Run(args, Console.Out, Console.Error, echoEveryThread: true);
        }
        finally
        {
            Log.CloseFile();
        }
    }

    /// <summary>
    /// The whole program without the log file: parses <paramref name="args"/>, runs, returns the exit code.
    /// <paramref name="configure"/> runs after the scenes are registered (tests add their own scenes there).
    /// Warnings and errors are echoed to <paramref name="stderr"/>: from every thread for the executable, only from
    /// the calling thread otherwise (other code in the same process logs to the same place).
    /// </summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, Action<World>? configure = null, bool echoEveryThread = false)
    {
        stderr = TextWriter.Synchronized(stderr);
        if (!CommandLineOptions.TryParse(args, out CommandLineOptions o, out string? error))
            return Usage(stderr, error!);
        if (o.Help)
        {
            stdout.Write(CommandLineOptions.Usage);
            return ExitOk;
        }
        bool import = o.ImportGunsPath is not null;
        if (o.Headless && o.ScreenshotPath is not null)
            return Usage(stderr, "--screenshot needs the window; it cannot be used with --headless.");

        InputScript? script = null;
        if (o.InputPath is not null)
        {
            if (InputFiles.Problem("Input script", o.InputPath) is string problem) return Usage(stderr, problem);
            try
            {
                script = InputScript.Load(o.InputPath);
            }
            catch (InputScriptException e)
            {
                return Usage(stderr, "Input script error: " + e.Message);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Usage(stderr, $"Input script could not be read: {Quote.Token(o.InputPath)} ({e.Message})");
            }
            // A recording brings its own scene, seed and length; the command line still wins.
            if (script.IsRecording)
                o = o with
                {
                    Frames = o.Frames ?? script.FrameTimes.Count,
                    Seed = o.SeedGiven ? o.Seed : script.RecordedSeed ?? o.Seed,
                };
        }
        if (o.Headless && o.Frames is null && !o.ListScenes && !import)
            return Usage(stderr, "--headless needs --frames N (a headless run has no window to close).");

        if (!o.ListScenes && OutputProblem(o) is string outputProblem) return Usage(stderr, outputProblem);

        bool window = !o.Headless && !o.ListScenes && !import;
        if (window && RaylibWindow.DisplayProblem() is string noDisplay) return Usage(stderr, noDisplay);

        // Info lines go to the log file only; warnings and errors to stderr too, so stdout holds only what was asked for.
        bool toConsole = Log.ToConsole;
        Log.ToConsole = false;
        int thread = Environment.CurrentManagedThreadId;
        Action<LogLevel, string> echo = (level, message) =>
        {
            if (!echoEveryThread && Environment.CurrentManagedThreadId != thread) return;
            if (level == LogLevel.Warning) stderr.WriteLine("[warning] " + message);
            else if (level == LogLevel.Error) stderr.WriteLine("[error] " + message);
        };
        Log.Written += echo;
        try
        {
            if (script?.CutLine is int cut)
                Log.Warning($"The recording {Quote.Token(o.InputPath!)} was cut off inside line {cut} (a killed run?); it replays up to the last whole line.");
            return import ? ImportGuns(o.ImportGunsPath!, stderr) : RunWorld(o, script, window, stdout, stderr, configure);
        }
        finally
        {
            Log.Written -= echo;
            Log.ToConsole = toConsole;
        }
    }

    static int RunWorld(CommandLineOptions o, InputScript? script, bool window, TextWriter stdout, TextWriter stderr, Action<World>? configure)
    {
        World? world = null;
        RaylibWindow? win = null;
        InputRecorder? recorder = null;
        // The play command names no scene, so nothing has to be checked against the scenes before the window shows:
        // it opens at once while a worker readies the start screen's code (the two take about as long).
        bool openFirst = window && o.Scene is null && script?.RecordedScene is null && configure is null;
        Task? warm = null;
        try
        {
            if (openFirst)
            {
                warm = StartupWarmup.Begin(DefaultScene, o.Seed);
                RaylibWindow.Open(o.Width, o.Height, WindowTitle);
            }
            world = new World(new WorldOptions { Seed = o.Seed, Headless = !window });
            world.Time.FrameRateCap = o.FpsCap;
            SceneSources.RegisterAll(world, typeof(Program).Assembly, typeof(GameAssembly).Assembly);
            // The window's font metrics headless too: text sizes are part of the state, and a replay must match.
            FontMetrics.Use(world);
            configure?.Invoke(world);

            if (o.ListScenes)
            {
                foreach (string name in world.Scenes.Names) stdout.WriteLine(name);
                return ExitOk;
            }

            string? recorded = script?.RecordedScene;
            if (o.Scene is null && recorded is not null && !world.Scenes.Exists(recorded))
                return Usage(stderr, $"Input script error: {Path.GetFileName(o.InputPath)} line {script!.RecordedSceneLine}: the recorded scene {Quote.Token(recorded)} does not exist (--list-scenes prints the names).");
            if (o.Scene is not null && recorded is not null && recorded != o.Scene)
                Log.Warning($"The recording was made in '{recorded}'; replaying it in '{o.Scene}' will not repeat it.");
            string scene = o.Scene ?? recorded ?? DefaultScene;
            if (!world.Scenes.Exists(scene))
            {
                if (o.Scene is not null) return Usage(stderr, $"Unknown scene {Quote.Token(scene)} (--list-scenes prints the names).");
                scene = FallbackScene(world.Scenes);
                Log.Warning($"The default scene '{DefaultScene}' is not registered; starting in '{scene}'.");
            }

            Log.Info($"Starting scene '{scene}' (seed {o.Seed}, {(window ? "window" : "headless")}).");
            // Kept from the first frame in the window too, so F9 can save the run so far.
            if (window || o.RecordPath is not null)
            {
                recorder = new InputRecorder(world, Recordings.Header(o, scene, window));
                if (o.RecordPath is not null) recorder.WriteTo(Recordings.OpenSink(o.RecordPath));
                Recordings.FlushAtExit(recorder);
            }
            if (window)
            {
                warm ??= StartupWarmup.Begin(scene, o.Seed);
                win = new RaylibWindow(world, o.Width, o.Height, WindowTitle);
                warm.Wait();
                if (recorder is not null) RaylibWindow.ConnectionLost += recorder.Flush;
            }
            if (script is not null) world.Input.AddFeed(script);
            world.Scenes.LoadScene(scene);

            int rendered = 0;
            if (win is null) GameHost.RunHeadless(world, o, script);
            else rendered = GameHost.RunWindow(world, win, o, script, () => Recordings.SaveSoFar(recorder));
            recorder?.Flush();

            if (win is not null && win.Failed) return ExitRunError;   // logged where it happened
            if (o.ScreenshotPath is not null && win is not null)
            {
                if (rendered == 0) Log.Warning("No frame was rendered; no screenshot written.");
                else if (win.Lost) Log.Warning("The window is gone; no screenshot written.");
                else if (!TryWrite("The screenshot", o.ScreenshotPath, () => win.SaveScreenshot(o.ScreenshotPath)))
                    return ExitRunError;
            }
            if (o.DumpStatePath is not null
                && !TryWrite("The state dump", o.DumpStatePath, () => { StateDump.WriteFile(world, o.DumpStatePath); return true; }))
                return ExitRunError;
            Log.Info($"Finished after {world.Time.FrameCount} frames.");
            return ExitOk;
        }
        catch (Exception e)
        {
            Log.Error($"Run stopped by an exception at frame {world?.Time.FrameCount ?? 0}: {e}");
            return ExitRunError;
        }
        finally
        {
            if (recorder is not null)
            {
                Recordings.Close(recorder);
                RaylibWindow.ConnectionLost -= recorder.Flush;
            }
            // Scene resources may live on the GPU: release them while the window still exists.
            world?.Dispose();
            if (win is null && openFirst) RaylibWindow.CloseUnclaimed();
            win?.Dispose();
        }
    }

    /// <summary>
    /// --import-guns: checks the whole CSV, then writes the gun data file beside it. No window, no scene. A refused file
    /// writes nothing and is one line on stderr naming file, line and column.
    /// </summary>
    static int ImportGuns(string csvPath, TextWriter stderr)
    {
        if (InputFiles.Problem("Gun statistics file", csvPath) is string problem) return Usage(stderr, problem);
        string jsonPath = GunDataFile.BesideCsv(csvPath);
        var importer = new CSVToGameData { csvName = csvPath };
        try
        {
            importer.csvFile = File.ReadAllText(csvPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Usage(stderr, $"Gun statistics file could not be read: {Quote.Token(csvPath)} ({e.Message})");
        }
        // Assets the CSV leaves alone (blank lines, a shorter file) keep what was saved.
        if (GunDataFile.TryRead(jsonPath, out List<SumGunDataSO> saved, out _) && saved.Count == WeaponRoster.Count)
            importer.SGDList = saved;
        else
            importer.SGDList = WeaponRoster.NewAssets();
        importer.InitializeFieldMappings();
        if (!importer.CSVToGunData())
        {
            Log.Info(importer.Error!);
            return Usage(stderr, importer.Error!);
        }
        try
        {
            GunDataFile.Write(jsonPath, importer.SGDList);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Usage(stderr, $"Gun data could not be written to {Quote.Token(jsonPath)} ({e.Message})");
        }
        Log.Info("SO枪械数据初始化完成！");
        return ExitOk;
    }

    // A failed output file is one line (no stack: the cause is the disk, not the code); the file there before stays.
    static bool TryWrite(string what, string path, Func<bool> write)
    {
        string? reason;
        try
        {
            reason = write() ? null : "the image could not be encoded or written";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
        }
        if (reason is null) return true;
        Log.Error($"{what} could not be written to {Quote.Token(path)}: {Quote.Bare(reason)}");
        return false;
    }

    // Output paths are checked before the first frame, so a long run is not wasted on a path that cannot be written.
    static string? OutputProblem(CommandLineOptions o)
    {
        foreach ((string option, string? path) in new[] { ("--dump-state", o.DumpStatePath), ("--screenshot", o.ScreenshotPath), ("--record", o.RecordPath) })
            if (path is not null && SafeFile.CheckCreatable(path) is string why)
                return $"{option} {Quote.Token(path)} cannot be written: {Quote.Bare(why)}";
        return null;
    }

    // Any real scene beats the empty one.
    static string FallbackScene(SceneManager scenes)
    {
        foreach (string name in scenes.Names)
            if (name != EmptyScene.Name) return name;
        return EmptyScene.Name;
    }

    static int Usage(TextWriter stderr, string message)
    {
        stderr.WriteLine(message);
        Log.ToFile(LogLevel.Error, "Usage: " + message);
        return ExitUsage;
    }
}
