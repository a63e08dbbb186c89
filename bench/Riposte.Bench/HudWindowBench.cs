/*
 * Compares whole window frames with and without the HUD in one running world. After a warm-up, Run
 * alternates blocks in which the HUD canvas is active or inactive and collects each frame's time
 * and allocation on the matching side. The local Frame function drives warm-up and measured frames
 * alike through one shared counter, so the jump rhythm carries on across blocks.
 */
using System.Diagnostics;
using Riposte.Engine;
using Riposte.Engine.Backends;
using Riposte.Engine.Core;
using Riposte.Engine.Input;
using Riposte.Game;
using Riposte.Game.Content;

namespace Riposte.Bench;

/// <summary>
/// The HUD's whole cost in a 1920×1080 window: the training ground with the player running and hopping, blocks of
/// frames with the HUD alternating with blocks without it (its canvas switched off), so both see the same load.
/// </summary>
public static class HudWindowBench
{
    const int Width = 1920, Height = 1080, WarmFrames = 240, Blocks = 8, FramesPerBlock = 60;
    const float FrameTime = 1f / 60f;

    public static int Run()
    {
        // Without both a world and a window there is nothing to measure or dispose, so the bench
        // leaves with exit code 2 before the try block.
        if (BenchWindow.Open("hud", Width, Height, "1920x1080x24") is not ({ } world, { } win)) return 2;
        try
        {
            world.Scenes.LoadScene("TrainingGround");
            world.Input.Enqueue(InputEvent.KeyDown(Key.W));
            int frame = 0;
            void Frame()
            {
                if (frame++ % 45 == 0) world.Input.Enqueue(InputEvent.KeyPress(Key.Space));
                win.RunFrame(FrameTime);
            }
            for (int i = 0; i < WarmFrames; i++) Frame();
            GameObject hud = world.Find(PlayerHud.CanvasName)!;
            // Sized up front for all 480 samples, so growing a list does not add to the bytes
            // counted in a block.
            var on = new List<double>(Blocks * FramesPerBlock);
            var off = new List<double>(Blocks * FramesPerBlock);
            long bytesOn = 0, bytesOff = 0;
            for (int b = 0; b < Blocks * 2; b++)
            {
                bool shown = b % 2 == 0;
                hud.SetActive(shown);
                // The first frame after the switch is run but not counted, which keeps the cost of
                // turning the canvas on or off out of the block.
                Frame();
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < FramesPerBlock; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    Frame();
                    (shown ? on : off).Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                }
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (shown) bytesOn += bytes; else bytesOff += bytes;
            }
            double mOn = WindowBench.Median(on), mOff = WindowBench.Median(off);
            int n = Blocks * FramesPerBlock;
            Console.WriteLine($"hud: TrainingGround {Width}x{Height} running, frame with HUD {mOn:F2} ms, without {mOff:F2} ms, " +
                              $"HUD {mOn - mOff:F2} ms; {bytesOn / (double)n:F1} B/frame with, {bytesOff / (double)n:F1} without");
        }
        finally
        {
            world.Dispose();
            win.Dispose();
        }
        return 0;
    }
}
