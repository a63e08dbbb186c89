using Riposte.Engine.Backends;
using Riposte.Engine.Core;

namespace Riposte;

/// <summary>The frame loops: headless (a fixed frame time, a fixed number of frames) and in the window.</summary>
internal static class GameHost
{
    public const float HeadlessFrameTime = 1f / 60f;

    public static void RunHeadless(World world, CommandLineOptions o)
    {
        float dt = o.FixedDt ?? HeadlessFrameTime;
        int frames = o.Frames ?? 0;
        for (int i = 0; i < frames && !world.Scenes.QuitRequested; i++) world.Step(dt);
    }

    /// <summary>Runs until the window closes, the frame count is reached or the game quits; returns the frames run.</summary>
    public static int RunWindow(World world, RaylibWindow window, CommandLineOptions o)
    {
        int frames = 0;
        while (!(o.Frames is int limit && frames >= limit) && !world.Scenes.QuitRequested && !window.CloseRequested)
        {
            window.RunFrame(o.FixedDt ?? window.MeasuredFrameTime);
            frames++;
        }
        return frames;
    }
}
