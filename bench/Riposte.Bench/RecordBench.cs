/*
 * Compares the step time and allocation of the training ground with and without an input recorder
 * attached. Run calls Measure for both variants in three rounds; each call builds a new world,
 * plays the same scripted input and appends its times to the list of its variant, so each list
 * ends with 3600 samples. The recording goes to a temporary file that is deleted at the end, even
 * when a round throws.
 */
using System.Diagnostics;
using Riposte.Engine;
using Riposte.Engine.Core;
using Riposte.Engine.Input;
using Riposte.Game;

namespace Riposte.Bench;

/// <summary>
/// What recording costs: the training ground headless with the player running and jumping, plain and recorded (every
/// event and frame time written to a file as it goes), in interleaved rounds.
/// </summary>
public static class RecordBench
{
    public static void Run()
    {
        Log.ToConsole = false;
        const int warmup = 300, frames = 1200;
        Console.WriteLine($"record: TrainingGround headless, running and hopping, {frames} frames after {warmup} warm-up");
        string file = Path.Combine(Path.GetTempPath(), $"riposte-bench-{Environment.ProcessId}.txt");
        try
        {
            // Interleaved rounds, so machine load drifts evenly over both variants.
            var plain = new List<double>();
            var recorded = new List<double>();
            long plainBytes = 0, recordedBytes = 0;
            for (int round = 0; round < 3; round++)
            {
                plainBytes += Measure(warmup, frames, null, plain);
                recordedBytes += Measure(warmup, frames, file, recorded);
            }
            Report("plain", plain, plainBytes);
            Report("recorded", recorded, recordedBytes);
            Console.WriteLine($"record: recording adds {Median(recorded) - Median(plain):F4} ms to the median frame " +
                              $"({new FileInfo(file).Length / 1024.0:F0} KiB for {warmup + frames} frames)");
        }
        finally
        {
            File.Delete(file);
        }
    }

    static long Measure(int warmup, int frames, string? recordTo, List<double> times)
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        SceneSources.RegisterAll(world, typeof(GameAssembly).Assembly);
        using InputRecorder? recorder = recordTo is null ? null : new InputRecorder(world, InputScript.RecordingMark);
        // Attached before the scene loads and the first key is queued, so the recording covers the
        // run from its start, warm-up included. FileMode.Create replaces the previous round's
        // file, so the size Run prints is that of one round.
        recorder?.WriteTo(new FileStream(recordTo!, FileMode.Create, FileAccess.Write));
        world.Scenes.LoadScene("TrainingGround");
        world.Input.Enqueue(InputEvent.KeyDown(Key.W));
        long allocated = 0;
        for (int i = 0; i < warmup + frames; i++)
        {
            if (i % 45 == 0) world.Input.Enqueue(InputEvent.KeyPress(Key.Space));
            if (i % 120 == 0) world.Input.Enqueue(InputEvent.MouseMove(i % 240 == 0 ? 40 : -40, 0));
            if (i % 2 == 0) world.Input.Enqueue(InputEvent.MouseMove(1.25f, -0.5f));   // mouse look every other frame
            // Events are queued before these readings, so only work done inside the step counts as
            // cost.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            world.Step(1 / 60f);
            long t1 = Stopwatch.GetTimestamp();
            if (i >= warmup)
            {
                times.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
                allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
            }
        }
        return allocated;
    }

    static double Median(List<double> times)
    {
        var sorted = times.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    static void Report(string label, List<double> times, long allocated)
    {
        var sorted = times.ToArray();
        Array.Sort(sorted);
        // With 3600 samples the median is index 1800 and the 95th percentile index 3420. The byte
        // total covers all three rounds, as the sample count does, so their quotient is bytes per
        // frame.
        Console.WriteLine($"record ({label}): frame median {sorted[sorted.Length / 2]:F3} ms, p95 {sorted[sorted.Length * 95 / 100]:F3} ms, " +
                          $"max {sorted[^1]:F3} ms, {allocated / (double)sorted.Length:F1} B allocated per frame");
    }
}
