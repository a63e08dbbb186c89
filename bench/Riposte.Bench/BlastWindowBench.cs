using System.Diagnostics;
using System.Numerics;
using Riposte.Engine;
using Riposte.Engine.Backends;
using Riposte.Engine.Core;
using Riposte.Game;
using Riposte.Game.Content;
using Riposte.Game.Foundation;
using Riposte.Game.Player;
using Riposte.Game.Props;

namespace Riposte.Bench;

/// <summary>
/// ArenaCity in a 1280×720 window, uncapped, while it is at its loudest: ten barrels smoking (the arena's eight and two
/// more, all below half health) and five more barrels set off in view together every 3 s (their blasts, fire, smoke and
/// debris), their effects' whole life long;
/// the arena's spawner is off and the player is kept alive. Prints the median frame and the frame rate.
/// </summary>
public static class BlastWindowBench
{
    const int Width = 1280, Height = 720, WarmFrames = 120, QuietFrames = 300, Cycles = 5;
    const float FrameTime = 1f / 60f;
    // An explosion's effects last 3 s; five barrels go off at each cycle's start.
    const int FramesPerCycle = 180;

    // 17 to 25 m ahead of the player, more than a blast's 8 m from the smoking barrels, so nothing else is set off.
    static readonly Vector3[] BlastsAt =
    {
        new(-3f, 0f, -2f), new(0f, 0f, -6f), new(3f, 0f, -2f), new(-1.5f, 0f, 2f), new(1.5f, 0f, -9f),
    };
    static readonly Vector3[] ExtraBarrels = { new(-7f, 0f, -17f), new(7f, 0f, -17f) };

    public static int Run()
    {
        if (BenchWindow.Open("blast-window", Width, Height) is not ({ } world, { } win)) return 2;
        try
        {
            world.Scenes.LoadScene(ArenaCity.SceneName);
            win.RunFrame(FrameTime);
            for (int i = 0; i < ExtraBarrels.Length; i++)
                PropTemplates.Place(PropTemplates.BarrelName, "SmokingBarrel_" + i, ExtraBarrels[i]);
            win.RunFrame(FrameTime);
            // No enemies, so every run draws the same frames and they are about the effects.
            world.Find("CreateEnemyPoint")?.SetActive(false);
            PlayerHealth health = PlayerHealth.ins!;
            // The same arena quiet first (no smoke, no blasts), for what the effects add.
            var quiet = new List<double>(QuietFrames);
            for (int i = 0; i < WarmFrames + QuietFrames; i++)
            {
                health.currentHealth = health.maxHealth;
                long t0 = Stopwatch.GetTimestamp();
                win.RunFrame(FrameTime);
                if (i >= WarmFrames) quiet.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            int smoking = 0;
            foreach (ObjectHealth h in world.FindComponents<ObjectHealth>())
            {
                if (h.GetComponent<ObjectBomb>() is null) continue;
                h.health = 0.4f * h.maxHealth;
                smoking++;
            }
            var fresh = new ObjectHealth[BlastsAt.Length];
            var emptying = new HitInfo { damage = 1000f, attackType = AttackEnum.EntityBullet };
            int frame = 0;
            void Frame()
            {
                // Placed the frame before, so they have started when the hit lands.
                int inCycle = frame++ % FramesPerCycle;
                if (inCycle == FramesPerCycle - 1)
                    for (int i = 0; i < BlastsAt.Length; i++)
                        fresh[i] = PropTemplates.Place(PropTemplates.BarrelName, "BlastBarrel_" + i, BlastsAt[i])!.GetComponent<ObjectHealth>()!;
                else if (inCycle == 0 && fresh[0] is not null)
                    for (int i = 0; i < BlastsAt.Length; i++)
                        if (fresh[i].Alive()) fresh[i].TakeDamage(emptying);
                health.currentHealth = health.maxHealth;
                win.RunFrame(FrameTime);
            }
            for (int i = 0; i < 60; i++) Frame();
            // Line the cycles up with the measured frames, so each measured cycle holds a whole explosion.
            while (frame % FramesPerCycle != 0) Frame();
            var times = new List<double>(Cycles * FramesPerCycle);
            var first = new List<double>(Cycles * 60);
            long bytes = 0;
            for (int i = 0; i < Cycles * FramesPerCycle; i++)
            {
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                Frame();
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
                times.Add(ms);
                // The first second of each cycle: fire, flash and thickest smoke.
                if (i % FramesPerCycle < 60) first.Add(ms);
            }
            int stillSmoking = 0;
            foreach (ObjectBomb b in world.FindComponents<ObjectBomb>())
                if (b.SmokeEffect.Alive()) stillSmoking++;
            // RIPOSTE_BENCH_SHOTS=DIR keeps pictures of the blasts a quarter of a second and a second in, to check how they look.
            if (Environment.GetEnvironmentVariable("RIPOSTE_BENCH_SHOTS") is { Length: > 0 } shots)
            {
                for (int i = 0; i < 18; i++) Frame();
                win.SaveScreenshot(Path.Combine(shots, "ArenaCity-blasts-0.25s.png"));
                for (int i = 0; i < 45; i++) Frame();
                win.SaveScreenshot(Path.Combine(shots, "ArenaCity-blasts-1s.png"));
                // And one 9 m away, just out of its push.
                ObjectHealth near = PropTemplates.Place(PropTemplates.BarrelName, "NearBarrel", ArenaCity.StartPoint + new Vector3(0f, 0f, 9f))!.GetComponent<ObjectHealth>()!;
                win.RunFrame(FrameTime);
                near.TakeDamage(emptying);
                for (int i = 0; i < 15; i++) win.RunFrame(FrameTime);
                win.SaveScreenshot(Path.Combine(shots, "ArenaCity-near-0.2s.png"));
                for (int i = 0; i < 30; i++) win.RunFrame(FrameTime);
                win.SaveScreenshot(Path.Combine(shots, "ArenaCity-near-0.7s.png"));
            }
            int n = times.Count;
            double quietMedian = WindowBench.Median(quiet);
            times.Sort();
            double median = WindowBench.Median(times), p95 = times[n * 95 / 100], firstMedian = WindowBench.Median(first);
            Console.WriteLine($"blast-window: ArenaCity {Width}x{Height} uncapped, {smoking} barrels smoking ({stillSmoking} still at the end), {BlastsAt.Length} barrels set off every " +
                              $"{FramesPerCycle * FrameTime:F0} s, {n} frames");
            Console.WriteLine($"blast-window: frame median {median:F2} ms ({1000.0 / median:F0} FPS), p95 {p95:F2} ms, " +
                              $"first second of the blasts median {firstMedian:F2} ms ({1000.0 / firstMedian:F0} FPS); {bytes / (double)n:F0} B/frame; " +
                              $"quiet before them {quietMedian:F2} ms ({1000.0 / quietMedian:F0} FPS)");
        }
        finally
        {
            world.Dispose();
            win.Dispose();
        }
        return 0;
    }
}
