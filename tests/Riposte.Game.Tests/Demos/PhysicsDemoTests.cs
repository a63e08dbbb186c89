/*
 * Plays the physics demo in a seeded world and checks how dropped balls are counted, capped and
 * removed. The constructor registers and loads the scene, and xUnit creates the class anew for
 * each test, so no ball carries over. Drop sends key presses through the input queue, and the
 * tests then read the counts from the controls component and look up the bodies by name.
 */
using System.Numerics;
using Riposte.Demos;
using Riposte.Engine.Core;
using Riposte.Engine.Input;
using Riposte.Engine.Physics;

namespace Riposte.Game.Tests.Demos;

public sealed class PhysicsDemoTests : IDisposable
{
    readonly World world = new(new WorldOptions { Seed = 1 });

    public PhysicsDemoTests()
    {
        Log.ToConsole = false;
        new PhysicsDemo().Register(world.Scenes);
        world.Scenes.LoadScene(PhysicsDemo.SceneName);
    }

    public void Dispose() => world.Dispose();

    PhysicsDemoControls Controls => world.FindComponent<PhysicsDemoControls>()!;

    void Drop(int times)
    {
        // Two frames per press: ten drops take 20 frames, a third of a second.
        for (int i = 0; i < times; i++)
        {
            world.Input.Enqueue(InputEvent.KeyPress(Key.Space));
            world.Step(1f / 60f);
            world.Step(1f / 60f);
        }
    }

    [Fact]
    public void Past_the_cap_each_drop_removes_the_oldest_dropped_ball()
    {
        Controls.MaxDropped = 4;
        Drop(10);
        world.Step(1f / 60f);

        Assert.Equal(10, Controls.Dropped);
        Assert.Equal(4, Controls.DroppedInScene);
        string[] left = world.FindComponents<DemoRemoveBelow>().Select(r => r.GameObject.Name)
            .Where(n => n.StartsWith("Dropped", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToArray();
        // Ten drops less a cap of four leave numbers 7 to 10. Ordinal order compares characters,
        // so "Dropped 10" sorts before "Dropped 7".
        Assert.Equal(["Dropped 10", "Dropped 7", "Dropped 8", "Dropped 9"], left);
        Assert.NotNull(world.FindComponents<Rigidbody>().FirstOrDefault(b => b.GameObject.Name == "Box 0-0"));   // the scene's own bodies stay
    }

    [Fact]
    public void Bodies_that_fall_off_the_arena_are_removed_and_free_their_place_under_the_cap()
    {
        Drop(2);
        GameObject ball = world.FindComponents<DemoRemoveBelow>().First(r => r.GameObject.Name == "Dropped 1").GameObject;
        GameObject box = world.FindComponents<DemoRemoveBelow>().First(r => r.GameObject.Name == "Box 3-0").GameObject;
        ball.Transform.Position = new Vector3(60, 5, 0);   // beyond the 40 m floor
        box.Transform.Position = new Vector3(0, 3, -60);
        float lowest = 0;
        for (int i = 0; i < 600 && (ball.Alive() || box.Alive()); i++)
        {
            world.Step(1f / 60f);
            // Read while the ball lives, so the last value is its height just before removal.
            if (ball.Alive()) lowest = MathF.Min(lowest, ball.Transform.Position.Y);
        }

        Assert.False(ball.Alive());
        Assert.False(box.Alive());
        Assert.InRange(lowest, -21f, -19f);   // gone as it passed the limit, not later
        Assert.Equal(1, Controls.DroppedInScene);
        Assert.Equal(2, Controls.Dropped);
    }
}
