using System.Diagnostics;
using System.Reflection;
using Raylib_cs;
using Riposte.Engine.Backends;
using Riposte.Engine;
using Riposte.Engine.Core;

using Riposte.Game;

namespace Riposte.Bench;

/// <summary>
/// The game in its window against bare raylib in the same process and run: each scene runs uncapped (its logic and its
/// drawing) for a warm-up, one frame is recorded, and then blocks of the real scene alternate with blocks of
/// <see cref="WindowFloor"/> drawing the recorded frame, so both see the same machine load. Prints the median frame
/// times and their ratio per scene, then the start-up to the first frame of the game against a bare raylib window
/// (each a fresh process, median of several).
/// </summary>
public static class WindowBench
{
    static readonly string[] Scenes = ["TrainingGround", "PhysicsDemo", "NavDemo", "Showcase"];
    const int Width = 1280, Height = 720;
    // The warm-up covers NavDemo's scripted block drop and the background rebuild it starts (2.5 s in).
    const int WarmFrames = 300, Blocks = 6, FramesPerBlock = 50, StartupRuns = 9;
    const float FrameTime = 1f / 60f;

    const string NoDisplay = "window: no display to open a window on; run it under Xvfb (xvfb-run -a -s \"-screen 0 1280x720x24\" ...)";

    public static int Run()
    {
        if (!RaylibWindow.DisplayAvailable)
        {
            Console.WriteLine(NoDisplay);
            return 2;
        }
        Log.ToConsole = false;
        foreach (string scene in Scenes) Measure(scene);
        Startup();
        return 0;
    }

    /// <summary>The start-up line alone.</summary>
    public static int RunStartup()
    {
        if (!RaylibWindow.DisplayAvailable)
        {
            Console.WriteLine(NoDisplay);
            return 2;
        }
        Startup();
        return 0;
    }

    static void Measure(string scene)
    {
        World world = new(new WorldOptions { Seed = 1 });
        SceneSources.RegisterAll(world, typeof(Riposte.Program).Assembly, typeof(GameAssembly).Assembly);
        world.Time.FrameRateCap = 0;
        var win = new RaylibWindow(world, Width, Height, "Riposte window bench");
        try
        {
            world.Scenes.LoadScene(scene);
            for (int i = 0; i < WarmFrames; i++) win.RunFrame(FrameTime);
            var renderer = (RaylibRenderer)world.Renderer!;
            var recording = new FrameRecording();
            renderer.Recording = recording;
            win.RunFrame(FrameTime);
            renderer.Recording = null;

            using var floor = new WindowFloor(recording);
            for (int i = 0; i < 20; i++) FloorFrame(floor);
            // RIPOSTE_BENCH_SHOTS=DIR keeps a picture of each side, to check that the floor draws the same frame.
            if (Environment.GetEnvironmentVariable("RIPOSTE_BENCH_SHOTS") is { Length: > 0 } shots)
            {
                Directory.CreateDirectory(shots);
                win.SaveScreenshot(Path.Combine(shots, scene + "-floor.png"));
                win.RunFrame(FrameTime);
                win.SaveScreenshot(Path.Combine(shots, scene + "-ours.png"));
            }
            // Sized up front: growing them would count as the scene's allocation.
            var ours = new List<double>(Blocks * FramesPerBlock);
            var bare = new List<double>(Blocks * FramesPerBlock);
            long bytes = 0;
            for (int b = 0; b < Blocks; b++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < FramesPerBlock; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    win.RunFrame(FrameTime);
                    ours.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                }
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                for (int i = 0; i < FramesPerBlock; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    FloorFrame(floor);
                    bare.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                }
            }
            double o = Median(ours), f = Median(bare);
            Console.WriteLine($"{scene} ours {o:F2} ms floor {f:F2} ms ratio {o / f:F2}   ({bytes / (double)(Blocks * FramesPerBlock):F0} B/frame ours)");
        }
        finally
        {
            world.Dispose();
            win.Dispose();
        }
    }

    static void FloorFrame(WindowFloor floor)
    {
        Raylib.BeginDrawing();
        floor.Draw();
        Raylib.EndDrawing();
    }

    internal static double Median(List<double> xs)
    {
        xs.Sort();
        int n = xs.Count;
        return n % 2 == 1 ? xs[n / 2] : (xs[n / 2 - 1] + xs[n / 2]) / 2;
    }

    // ---- start-up ----

    static void Startup()
    {
        // The play command starts the ahead-of-time build; RIPOSTE_BENCH_GAME=PATH times another build in its place.
        string? other = Environment.GetEnvironmentVariable("RIPOSTE_BENCH_GAME") is { Length: > 0 } o ? Path.GetFullPath(o) : null;
        var pairs = new (string Label, string Game, string Bare)[]
        {
            (other is null ? "ReadyToRun builds, as the play command starts the game" : "RIPOSTE_BENCH_GAME " + other + ", against the ReadyToRun bare window",
                other ?? Built("GameReadyToRun"), Built("BareWindowReadyToRun")),
            ("plain builds, compiled as they run", Path.Combine(AppContext.BaseDirectory, "Riposte.dll"), Built("BareWindow")),
        };
        foreach (var pair in pairs)
            foreach (string dll in new[] { pair.Game, pair.Bare })
                if (!File.Exists(dll))
                {
                    Console.WriteLine($"startup: {dll} is missing (build the solution in Release first)");
                    return;
                }
        string work = Directory.CreateTempSubdirectory("riposte-bench-").FullName;
        try
        {
            var ours = new List<double>[pairs.Length];
            var bare = new List<double>[pairs.Length];
            for (int k = 0; k < pairs.Length; k++) (ours[k], bare[k]) = (new List<double>(), new List<double>());
            // Interleaved, so every build sees the same machine load.
            for (int i = 0; i < StartupRuns; i++)
                for (int k = 0; k < pairs.Length; k++)
                {
                    ours[k].Add(TimeProcess(work, pairs[k].Game, "--frames", "1"));
                    bare[k].Add(TimeProcess(work, pairs[k].Bare));
                }
            for (int k = 0; k < pairs.Length; k++)
            {
                string spread = $"runs {ours[k].Min():F0}-{ours[k].Max():F0} against {bare[k].Min():F0}-{bare[k].Max():F0}";
                double m = Median(ours[k]), f = Median(bare[k]);
                string name = k == 0 ? "startup" : "startup (plain)";
                Console.WriteLine($"{name} ours {m:F0} ms floor {f:F0} ms ratio {m / f:F2}   ({pairs[k].Label}; {spread}; a fresh process to its first frame shown, then exit; {Riposte.Program.DefaultScene})");
            }
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    // Paths of the builds next door, written into this assembly by its project file.
    static string Built(string key) =>
        typeof(WindowBench).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == key)?.Value ?? key;

    static double TimeProcess(string dir, string dll, params string[] args)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { WorkingDirectory = dir, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (string a in args) psi.ArgumentList.Add(a);
        long t0 = Stopwatch.GetTimestamp();
        using Process p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(dll)} {string.Join(' ', args)} exited {p.ExitCode}");
        return ms;
    }
}
