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
    public const string DefaultScene = "TrainingGround";

    public const string LogPath = "logs/riposte.log";

    public const int ExitOk = 0;
    public const int ExitRunError = 1;
    public const int ExitUsage = 2;

    public static int Main(string[] args)
    {
        Log.OpenFile(Path.Combine(Environment.CurrentDirectory, LogPath));
        try
        {
            return Run(args, Console.Out, Console.Error);
        }
        finally
        {
            Log.CloseFile();
        }
    }

    /// <summary>
    /// The whole program without the log file: parses <paramref name="args"/>, runs, returns the exit code.
    /// <paramref name="configure"/> runs after the scenes are registered (tests add their own scenes there).
    /// </summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, Action<World>? configure = null)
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
        if (o.Headless && o.Frames is null && !o.ListScenes && !import)
            return Usage(stderr, "--headless needs --frames N (a headless run has no window to close).");
        if (o.Headless && o.ScreenshotPath is not null)
            return Usage(stderr, "--screenshot needs the window; it cannot be used with --headless.");

        InputScript? script = null;
        if (o.InputPath is not null)
        {
            if (!File.Exists(o.InputPath)) return Usage(stderr, $"Input script not found: {o.InputPath}");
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
                return Usage(stderr, $"Input script could not be read: {o.InputPath} ({e.Message})");
            }
        }

        bool window = !o.Headless && !o.ListScenes && !import;
        if (window && !RaylibWindow.DisplayAvailable) return Usage(stderr, RaylibWindow.NoDisplayMessage);

        // Info lines go to the log file only; warnings and errors to stderr too, so stdout holds only what was asked for.
        bool toConsole = Log.ToConsole;
        Log.ToConsole = false;
        Action<LogLevel, string> echo = (level, message) =>
        {
            if (level == LogLevel.Warning) stderr.WriteLine("[warning] " + message);
            else if (level == LogLevel.Error) stderr.WriteLine("[error] " + message);
        };
        Log.Written += echo;
        try
        {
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
        try
        {
            world = new World(new WorldOptions { Seed = o.Seed, Headless = !window });
            world.Time.FrameRateCap = o.FpsCap;
            SceneSources.RegisterAll(world, typeof(Program).Assembly, typeof(GameAssembly).Assembly);
            configure?.Invoke(world);

            if (o.ListScenes)
            {
                foreach (string name in world.Scenes.Names) stdout.WriteLine(name);
                return ExitOk;
            }

            string scene = o.Scene ?? DefaultScene;
            if (!world.Scenes.Exists(scene))
            {
                if (o.Scene is not null) return Usage(stderr, $"Unknown scene '{scene}' (--list-scenes prints the names).");
                scene = FallbackScene(world.Scenes);
                Log.Warning($"The default scene '{DefaultScene}' is not registered; starting in '{scene}'.");
            }

            Log.Info($"Starting scene '{scene}' (seed {o.Seed}, {(window ? "window" : "headless")}).");
            if (window)
            {
                Task warm = StartupWarmup.Begin(scene, o.Seed);
                win = new RaylibWindow(world, o.Width, o.Height, "Riposte");
                warm.Wait();
            }
            if (script is not null) world.Input.AddFeed(script);
            world.Scenes.LoadScene(scene);

            int rendered = 0;
            if (win is null) GameHost.RunHeadless(world, o);
            else rendered = GameHost.RunWindow(world, win, o);

            if (o.ScreenshotPath is not null && win is not null)
            {
                if (rendered == 0) Log.Warning("No frame was rendered; no screenshot written.");
                else if (!win.SaveScreenshot(o.ScreenshotPath))
                {
                    Log.Error($"The screenshot could not be written to {o.ScreenshotPath}.");
                    return ExitRunError;
                }
            }
            if (o.DumpStatePath is not null) StateDump.WriteFile(world, o.DumpStatePath);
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
            // Scene resources may live on the GPU: release them while the window still exists.
            world?.Dispose();
            win?.Dispose();
        }
    }

    /// <summary>
    /// --import-guns: checks the whole CSV, then writes the gun data file beside it. No window, no scene. A refused file
    /// writes nothing and is one line on stderr naming file, line and column.
    /// </summary>
    static int ImportGuns(string csvPath, TextWriter stderr)
    {
        if (!File.Exists(csvPath)) return Usage(stderr, $"Gun statistics file not found: {csvPath}");
        string jsonPath = GunDataFile.BesideCsv(csvPath);
        var importer = new CSVToGameData { csvName = csvPath };
        try
        {
            importer.csvFile = File.ReadAllText(csvPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Usage(stderr, $"Gun statistics file could not be read: {csvPath} ({e.Message})");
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
            return Usage(stderr, $"Gun data could not be written to {jsonPath} ({e.Message})");
        }
        Log.Info("SO枪械数据初始化完成！");
        return ExitOk;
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
        return ExitUsage;
    }
}
