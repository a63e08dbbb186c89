/*
 * Measures what one world step of the training ground costs in time and in bytes allocated on the
 * calling thread. Run calls Measure three times, and each call builds its own world with the same
 * seed, feeds it a scripted input pattern and returns figures from the steps after the warm-up.
 * The HUD cost is the difference between two such runs that fire the weapon. TakeRifle runs before
 * the measured loop, because picking up the weapon takes steps of its own.
 */
using System.Diagnostics;
using System.Numerics;
using Riposte.Engine;
using Riposte.Engine.Core;
using Riposte.Engine.Input;
using Riposte.Game;
using Riposte.Game.Content;
using Riposte.Game.Weapons;

namespace Riposte.Bench;

/// <summary>
/// Frame cost and allocation of the training ground, headless: the player running and jumping; then running and
/// firing the rifle at 1920×1080 with the full HUD and with it switched off, to show what the HUD costs.
/// </summary>
public static class GameBench
{
    const int Warmup = 300, Frames = 1200;

    public static void Run()
    {
        Log.ToConsole = false;
        var hop = Measure(hud: true, firing: false);
        Console.WriteLine($"game: TrainingGround headless, running and hopping, {Frames} frames after {Warmup} warm-up");
        Console.WriteLine($"game: frame median {hop.Median:F3} ms, p95 {hop.P95:F3} ms, max {hop.Max:F3} ms, {hop.Bytes:F1} B allocated per frame");

        var with = Measure(hud: true, firing: true);
        var without = Measure(hud: false, firing: true);
        Console.WriteLine("game: TrainingGround at 1920x1080, running, hopping and firing the rifle, HUD on / off (update and layout; drawing needs a window)");
        Console.WriteLine($"game: with HUD    median {with.Median:F3} ms, p95 {with.P95:F3} ms, {with.Bytes:F1} B per frame");
        Console.WriteLine($"game: without HUD median {without.Median:F3} ms, p95 {without.P95:F3} ms, {without.Bytes:F1} B per frame");
        Console.WriteLine($"game: HUD costs {with.Median - without.Median:F3} ms and {with.Bytes - without.Bytes:F1} B per frame (median difference)");
    }

    static (double Median, double P95, double Max, double Bytes) Measure(bool hud, bool firing)
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        world.Input.ScreenSize = new Vector2(1920, 1080);
        SceneSources.RegisterAll(world, typeof(GameAssembly).Assembly);
        world.Scenes.LoadScene("TrainingGround");
        world.Step(1 / 60f);
        if (firing) TakeRifle(world);
        if (!hud) world.Find(PlayerHud.CanvasName)?.SetActive(false);
        world.Input.Enqueue(InputEvent.KeyDown(Key.W));
        var times = new double[Frames];
        long allocated = 0;
        for (int i = 0; i < Warmup + Frames; i++)
        {
            if (i % 45 == 0) world.Input.Enqueue(InputEvent.KeyPress(Key.Space));
            // The turns cancel out: +40 at step 0, -40 at step 120, +40 again at step 240, so the
            // view swings between two headings instead of circling.
            if (i % 120 == 0) world.Input.Enqueue(InputEvent.MouseMove(i % 240 == 0 ? 40 : -40, 0));
            // Bursts with pauses, so the magazine also empties and reloads.
            if (firing && i % 60 == 0) world.Input.Enqueue(InputEvent.MouseDown(MouseButton.Left));
            // The button is held for 40 steps and released for 20, for example down at step 300
            // and up at 340.
            if (firing && i % 60 == 40) world.Input.Enqueue(InputEvent.MouseUp(MouseButton.Left));
            // Input is queued before these readings, so only the step itself is charged. The byte
            // counter is read outside the two timestamps, which keeps its own cost out of the
            // time.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            world.Step(1 / 60f);
            long t1 = Stopwatch.GetTimestamp();
            if (i >= Warmup)
            {
                times[i - Warmup] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
                allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
            }
        }
        Array.Sort(times);
        // With 1200 sorted samples the median is index 600, the upper of the two middle values,
        // and the 95th percentile is index 1140.
        return (times[Frames / 2], times[Frames * 95 / 100], times[^1], allocated / (double)Frames);
    }

    static void TakeRifle(World world)
    {
        GameObject? holder = world.Scenes.HasTemplate(WeaponTemplates.HolderName(WeaponRoster.Rifle))
            ? world.Instantiate(world.Scenes.Template(WeaponTemplates.HolderName(WeaponRoster.Rifle))!, new Vector3(0, 1, 2), Quaternion.Identity)
            : null;
        PickWeaponModel? pick = holder?.GetComponentInChildren<PickWeaponModel>(includeInactive: true);
        if (pick is null)
        {
            Console.WriteLine("game: no rifle holder; firing runs with the knife");
            return;
        }
        pick.PickWeapon(0);
        // One simulated second passes here, before the caller's warm-up, so the pickup is not part
        // of the measured steps.
        for (int i = 0; i < 60; i++) world.Step(1 / 60f);
    }
}
