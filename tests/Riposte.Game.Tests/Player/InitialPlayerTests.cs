/*
 * Checks how `InitialPlayer` brings the player into a scene: it spawns the rig from a template if
 * there is none, and otherwise moves the kept one. `Arena` registers a scene with a floor and a
 * start object, and the tests load such scenes in turn and look at the rig. The last test leaves
 * out the template and expects one error line in place of a player.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Game.Content;
using Riposte.Game.Foundation;
using Riposte.Game.Player;

namespace Riposte.Game.Tests.Player;

public sealed class InitialPlayerTests
{
    /// <summary>Sees whether the player exists when its own creation step runs.</summary>
    public sealed class EarlyReader : Component
    {
        [NonSerialized] public bool SawPlayer;
        /// <summary>
        /// Read once, at wake-up, so a player that appears later cannot turn the result true.
        /// </summary>
        protected override void Awake() => SawPlayer = PlayerMove.ins is not null && MouseLook.ins is not null;
    }

    static void Arena(World world, string name, Vector3 start, float yaw, Action? before = null) =>
        world.Scenes.Register(name, _ =>
        {
            GameRun.Block("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(100f, 1f, 100f));
            // Runs before the start object exists, so a component added here comes first in
            // creation order.
            before?.Invoke();
            var s = new GameObject("Start");
            s.Transform.SetPositionAndRotation(start, MathUtil.Euler(0f, yaw, 0f));
            s.AddComponent(new InitialPlayer { PlayerAndUI = world.Scenes.Template(PlayerRig.TemplateName) });
        });

    [Fact]
    public void First_scene_spawns_one_rig_at_the_start_before_other_components_wake()
    {
        using var run = new GameRun();
        EarlyReader? reader = null;
        // The reader is created ahead of the spawner and must still see the player. That holds
        // only if the rig is made before other components wake, whatever the order in the scene.
        Arena(run.World, "A", new Vector3(3f, 0.02f, -4f), 90f, () => reader = new GameObject("Reader").AddComponent<EarlyReader>());
        run.World.Scenes.LoadScene("A");
        run.Step();

        Assert.True(reader!.SawPlayer);
        Assert.Single(run.World.FindAllWithTag(GameTags.Player));
        Assert.Single(run.World.FindAllWithTag(GameTags.MainCamera));
        Assert.Equal(3f, run.Root.Position.X, 3);
        Assert.Equal(-4f, run.Root.Position.Z, 3);
        Assert.Equal(90f, run.Root.EulerAngles.Y, 2);
        Assert.Equal(0f, run.Look.sumMoveY);
    }

    [Fact]
    public void Next_scene_moves_the_kept_rig_to_its_start_at_rest_with_a_level_view()
    {
        using var run = new GameRun();
        Arena(run.World, "A", new Vector3(0f, 0.02f, 0f), 0f);
        Arena(run.World, "B", new Vector3(10f, 5f, 20f), 200f);
        run.World.Scenes.LoadScene("A");
        run.Step(5);
        GameObject rig = run.Root.GameObject;
        // Leaves motion and a tilted view on the rig, so the zeros below show a real reset.
        run.Body.Velocity = new Vector3(5f, 3f, 1f);
        run.Look.sumMoveY = 40f;

        run.World.Scenes.LoadScene("B");
        // Checked before the next step, since gravity would already have changed the velocity by
        // then.
        Assert.Equal(Vector3.Zero, run.Body.Velocity);
        run.Step();

        Assert.Same(rig, run.Root.GameObject);
        Assert.Single(run.World.FindAllWithTag(GameTags.Player));
        Assert.Equal(10f, run.Root.Position.X, 2);
        Assert.Equal(20f, run.Root.Position.Z, 2);
        // The look component holds its own yaw and writes it to the root. Had only the root been
        // turned, the next frame would have swung it back.
        Assert.Equal(200f, run.Look.sumMoveX, 3);
        Assert.Equal(200f, run.Root.EulerAngles.Y, 2);
        Assert.Equal(0f, run.Look.sumMoveY);
    }

    [Fact]
    public void Without_a_template_or_a_player_nothing_happens_but_an_error_line()
    {
        using var logs = new LogCapture();
        using var world = new World();
        // The component is added without `PlayerAndUI`, and this world holds no player to move.
        world.Scenes.Register("Bare", _ => new GameObject("Start").AddComponent<InitialPlayer>());
        world.Scenes.LoadScene("Bare");
        world.Step(0.02f);
        Assert.Null(world.FindWithTag(GameTags.Player));
        Assert.Single(logs.Of(LogLevel.Error));
    }
}
