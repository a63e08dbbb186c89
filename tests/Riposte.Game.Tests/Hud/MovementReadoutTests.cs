using Riposte.Engine.Input;
using Riposte.Engine.UI;
using Riposte.Game.Content;
using Riposte.Game.Hud;

namespace Riposte.Game.Tests.Hud;

public sealed class MovementReadoutTests
{
    static Text[] Lines(GameRun run) =>
        run.Root.Find("DebugHud")!.Find("Readout")!.GameObject.GetComponent<MovementReadout>()!.lines.Select(l => l!).ToArray();

    [Fact]
    public void Shows_the_locomotion_state_one_line_each()
    {
        using var run = GameRun.TrainingGround();
        run.Step(30);
        string[] shown = Lines(run).Select(t => t.Value).ToArray();

        Assert.Equal(new[]
        {
            "speed 0.0 m/s  (target 0)", "vertical 0.0 m/s", "state IDLE", "grounded yes  wall slide no", "air jumps 1",
            "weapon none", "ammo -", "health 100.0 / 300", "yellow health 0.0",
        }, shown);

        run.Down(Key.W);
        run.Step(60);
        Assert.Matches(@"^speed [78]\.\d m/s  \(target 8\)$", Lines(run)[MovementReadout.Speed].Value);
        Assert.Equal("state RUN", Lines(run)[MovementReadout.State].Value);
    }

    [Fact]
    public void Steady_frames_build_no_strings()
    {
        using var run = GameRun.TrainingGround();
        // Settled on the floor, every value shown once.
        run.Step(240);
        long before = GC.GetAllocatedBytesForCurrentThread();
        run.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
