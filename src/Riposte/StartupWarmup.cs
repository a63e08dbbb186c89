using Riposte.Engine;
using Riposte.Engine.Backends;
using Riposte.Engine.Core;
using Riposte.Engine.Input;
using Riposte.Engine.UI;
using Riposte.Game;

namespace Riposte;

/// <summary>
/// Builds the starting scene headless, runs two frames of it (recorded, as the window's are) and arranges its texts with
/// the real fonts' metrics on a worker thread while the window opens, so the code of scene building, of the first
/// frames, of recording and of text layout is compiled by the time the real scene is built. Nothing of it is kept and
/// it logs nothing.
/// </summary>
internal static class StartupWarmup
{
    public static Task Begin(string scene, int seed) => Task.Run(() =>
    {
        Log.QuietOnThisThread = true;
        try
        {
            using var world = new World(new WorldOptions { Seed = seed, Headless = true });
            SceneSources.RegisterAll(world, typeof(Program).Assembly, typeof(GameAssembly).Assembly);
            FontMetrics.Use(world);
            // The window records from its first frame; its code over our own key type is compiled as it first runs.
            using var recorder = new InputRecorder(world, "# warm-up");
            world.Scenes.LoadScene(scene);
            for (int i = 0; i < 2; i++) world.Step(GameHost.HeadlessFrameTime);
            // Text is arranged only when drawn, which a headless world never does.
            foreach (Text t in world.FindComponents<Text>()) t.GetLayout();
        }
        catch (Exception)
        {
            // Whatever fails here fails again, and is reported, in the real run.
        }
        finally
        {
            Log.QuietOnThisThread = false;
        }
    });
}
