using Riposte.Engine;
using Riposte.Engine.Backends;
using Riposte.Engine.Core;
using Riposte.Game;

namespace Riposte.Bench;

/// <summary>The game's world in an uncapped window of its own, as the window benches run it.</summary>
public static class BenchWindow
{
    /// <summary>A world with every scene registered and a window on it; null, after one line naming the bench, without a display.</summary>
    public static (World World, RaylibWindow Window)? Open(string bench, int width, int height, string screen = "1280x720x24")
    {
        if (!RaylibWindow.DisplayAvailable)
        {
            Console.WriteLine($"{bench}: no display to open a window on; run it under Xvfb (xvfb-run -a -s \"-screen 0 {screen}\" ...)");
            return null;
        }
        Log.ToConsole = false;
        World world = new(new WorldOptions { Seed = 1 });
        SceneSources.RegisterAll(world, typeof(Riposte.Program).Assembly, typeof(GameAssembly).Assembly);
        world.Time.FrameRateCap = 0;
        return (world, new RaylibWindow(world, width, height, $"Riposte {bench} bench"));
    }
}
