/*
 * Checks that a press and release too quick to span two frames still reach the game as one press.
 * The test runs Program.Run on a second thread, with a scene registered for it that holds
 * QuickInputProbe, and sends clicks and keys with xdotool from its own thread. The probe's public
 * counters come back through the state dump. The static Stop flag goes the other way and tells the
 * probe to quit the run.
 */
using System.Text.Json;
using Riposte.Engine;
using Riposte.Engine.Core;
using Riposte.Engine.Input;

namespace Riposte.Game.Tests.CommandLine;

/// <summary>The window's input with real X events, as quick as a touchpad tap: the program run in-process in a window.</summary>
[Collection(nameof(WindowCollection))]
public sealed class WindowInputTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("riposte-window-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>Counts presses, whether each press frame also reads the control down, and releases the frame after.</summary>
    public sealed class QuickInputProbe : Component
    {
        /// <summary>
        /// Written by the test thread and read by the game thread, hence volatile. Being static it
        /// outlives a run, so it must be cleared before the next one starts.
        /// </summary>
        public static volatile bool Stop;
        public int EscapePresses, LeftPresses, RightPresses;
        public int PressesReadDown, ReleasesTheFrameAfter;
        bool escapeLast, leftLast, rightLast;

        protected override void Update()
        {
            InputDevices d = World.Input;
            Count(d.IsKeyPressed(Key.Escape), d.IsKeyDown(Key.Escape), d.IsKeyReleased(Key.Escape), ref EscapePresses, ref escapeLast);
            Count(d.IsButtonPressed(MouseButton.Left), d.IsButtonDown(MouseButton.Left), d.IsButtonReleased(MouseButton.Left), ref LeftPresses, ref leftLast);
            Count(d.IsButtonPressed(MouseButton.Right), d.IsButtonDown(MouseButton.Right), d.IsButtonReleased(MouseButton.Right), ref RightPresses, ref rightLast);
            if (Stop) World.Scenes.Quit();
        }

        /// <summary>
        /// Must be called once per frame for each control, since pressedLast holds the previous
        /// frame's answer and is overwritten last. A quick tap gives pressed and down in frame n,
        /// then released in frame n+1, adding one to each of the three counts.
        /// </summary>
        void Count(bool pressed, bool down, bool released, ref int presses, ref bool pressedLast)
        {
            if (pressedLast && released) ReleasesTheFrameAfter++;
            if (pressed) presses++;
            if (pressed && down) PressesReadDown++;
            pressedLast = pressed;
        }
    }

    [WindowFact]
    public void Quick_clicks_and_key_taps_each_count_once_in_the_window()
    {
        const int Clicks = 10, Taps = 10, RightClicks = 5;
        string dump = Path.Combine(dir, "state.json");
        QuickInputProbe.Stop = false;
        // Starts at -1 so that only a value returned by the run can pass as success.
        int code = -1;
        var err = new StringWriter();
        var run = new Thread(() => code = Program.Run(["--scene", "QuickInput", "--frames", "7200", "--dump-state", dump],
            new StringWriter(), err, w => w.Scenes.Register("QuickInput", _ => new GameObject("Probe").AddComponent<QuickInputProbe>())));
        run.Start();
        try
        {
            string window = WindowFactAttribute.Xdotool("search", "--sync", "--name", "^Riposte$").Split('\n')[0].Trim();
            WindowFactAttribute.Xdotool("mousemove", "--window", window, "200", "200");
            Thread.Sleep(500);   // the first frames settle (cursor, focus)
            // Default xdotool timing: down and up a few milliseconds apart, inside one frame.
            for (int i = 0; i < Clicks; i++) { WindowFactAttribute.Xdotool("click", "1"); Thread.Sleep(120); }
            // 120 ms is about seven frames at 60 a second, so each release is seen before the next
            // press.
            for (int i = 0; i < Taps; i++) { WindowFactAttribute.Xdotool("key", "Escape"); Thread.Sleep(120); }
            for (int i = 0; i < RightClicks; i++) { WindowFactAttribute.Xdotool("click", "3"); Thread.Sleep(120); }
            Thread.Sleep(300);
        }
        finally
        {
            // Set in finally so the game thread also ends when xdotool fails. The join comes
            // before the exit code, stderr and dump are read, as the run must have finished with
            // them.
            QuickInputProbe.Stop = true;
            Assert.True(run.Join(60_000), "the window run did not end");
        }
        Assert.True(code == 0, err.ToString());
        JsonElement probe = JsonDocument.Parse(File.ReadAllText(dump)).RootElement.GetProperty("objects")[0]
            .GetProperty("components").GetProperty(nameof(QuickInputProbe));
        Assert.Equal(Clicks, probe.GetProperty("LeftPresses").GetInt32());
        Assert.Equal(Taps, probe.GetProperty("EscapePresses").GetInt32());
        Assert.Equal(RightClicks, probe.GetProperty("RightPresses").GetInt32());
        // All 10 + 10 + 5 = 25 presses must also read as down in their own frame.
        Assert.Equal(Clicks + Taps + RightClicks, probe.GetProperty("PressesReadDown").GetInt32());
        Assert.Equal(Clicks + Taps + RightClicks, probe.GetProperty("ReleasesTheFrameAfter").GetInt32());
    }
}
