/*
 * Picks the benchmarks to run from the arguments and turns the outcome into the exit code. A few
 * modes match only as the sole argument and return at once; other names are looked up in a table
 * and run in the order given. An unknown name is reported and sets exit code 2, but the remaining
 * names still run.
 */
using Riposte.Bench;

// dotnet run --project bench/Riposte.Bench -c Release -- <name> [<name> ...]   (no name: all)
if (args is [WindowBench.BareWindowArg]) return WindowBench.BareWindow();
if (args is ["startup"]) return WindowBench.RunStartup();
if (args is ["hud"]) return HudWindowBench.Run();
if (args is ["blast-window"]) return BlastWindowBench.Run();

var benches = new (string Name, Action Run)[]
{
    ("physics", PhysicsBench.Run),
    ("nav", NavBench.Run),
    ("ui", UiBench.Run),
    ("render", RenderBench.Run),
    ("game", GameBench.Run),
    ("bullets", BulletBench.Run),
    ("stress", StressBench.Run),
    ("scenes", SceneChangeBench.Run),
    ("record", RecordBench.Run),
    ("explosions", ExplosionBench.Run),
};
// Needs a display; not part of the default run.
bool window = Array.IndexOf(args, "window") >= 0;
if (window) args = Array.FindAll(args, a => a != "window");

// When window was the only argument, args is empty by now, so no table entry runs and only the
// window bench follows.
string[] wanted = args.Length > 0 || window ? args : Array.ConvertAll(benches, b => b.Name);
int exit = 0;
foreach (string name in wanted)
{
    int i = Array.FindIndex(benches, b => b.Name == name);
    if (i < 0)
    {
        Console.Error.WriteLine($"unknown bench '{name}'; known: {string.Join(", ", Array.ConvertAll(benches, b => b.Name))}");
        exit = 2;
        continue;
    }
    benches[i].Run();
}
if (window && WindowBench.Run() != 0) exit = 2;
return exit;
