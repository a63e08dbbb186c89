using Riposte.Engine.Backends;
using Riposte.Engine.Core;
using Riposte.Engine.Input;

namespace Riposte;

/// <summary>The frame loops: headless (a fixed frame time, a fixed number of frames) and in the window.</summary>
internal static class GameHost
{
    public const float HeadlessFrameTime = 1f / 60f;

    public static void RunHeadless(World world, CommandLineOptions o, InputScript? script)
    {
        float dt = o.FixedDt ?? HeadlessFrameTime;
        int frames = o.Frames ?? 0;
        for (int i = 0; i < frames && !world.Scenes.QuitRequested; i++)
            world.Step(script?.FrameTimeAt(world.Time.RealtimeAsDouble) ?? dt);
    }

    /// <summary>
    /// Runs until the window closes, the frame count is reached or the game quits; returns the frames run.
    /// <paramref name="saveSoFar"/> runs after a frame in which the window's F9 was pressed.
    /// </summary>
    public static int RunWindow(World world, RaylibWindow window, CommandLineOptions o, InputScript? script, Action saveSoFar)
    {
        int frames = 0;
        while (!(o.Frames is int limit && frames >= limit) && !world.Scenes.QuitRequested && !window.CloseRequested)
        {
            // A script's frame times beat --fixed-dt, which beats the real time: a replay steps as the recording did.
            window.RunFrame(script?.FrameTimeAt(world.Time.RealtimeAsDouble) ?? o.FixedDt ?? window.MeasuredFrameTime);
            frames++;
            if (window.Input.DevicePressed(Key.F9)) saveSoFar();
        }
        return frames;
    }
}
