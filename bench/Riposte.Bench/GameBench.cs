using System.Diagnostics;
using Riposte.Engine;
using Riposte.Engine.Core;
using Riposte.Engine.Input;
using Riposte.Game;

namespace Riposte.Bench;

/// <summary>Frame cost and allocation of the training ground, headless, with the player running and jumping.</summary>
public static class GameBench
{
    public static void Run()
    {
        Log.ToConsole = false;
        const int warmup = 300, frames = 1200;
        using var world = new World(new WorldOptions { Seed = 1 });
        SceneSources.RegisterAll(world, typeof(GameAssembly).Assembly);
        world.Scenes.LoadScene("TrainingGround");
        world.Input.Enqueue(InputEvent.KeyDown(Key.W));
        var times = new double[frames];
        long allocated = 0;
        for (int i = 0; i < warmup + frames; i++)
        {
            if (i % 45 == 0) world.Input.Enqueue(InputEvent.KeyPress(Key.Space));
            if (i % 120 == 0) world.Input.Enqueue(InputEvent.MouseMove(i % 240 == 0 ? 40 : -40, 0));
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            world.Step(1 / 60f);
            long t1 = Stopwatch.GetTimestamp();
            if (i >= warmup)
            {
                times[i - warmup] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
                allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
            }
        }
        Array.Sort(times);
        Console.WriteLine($"game: TrainingGround headless, running and hopping, {frames} frames after {warmup} warm-up");
        Console.WriteLine($"game: frame median {times[frames / 2]:F3} ms, p95 {times[frames * 95 / 100]:F3} ms, max {times[^1]:F3} ms, " +
                          $"{allocated / (double)frames:F1} B allocated per frame");
    }
}
