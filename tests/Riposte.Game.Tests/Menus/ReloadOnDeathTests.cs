/*
 * Kills the player in the training yard and follows the reload that comes after. A `GameRun` steps
 * the world frame by frame, at about 60 frames a second, and `PlayerHealth.ins` tells the old
 * player from the new one by reference. The second death runs on the reloaded yard.
 */
using Riposte.Engine.Core;
using Riposte.Game.Content;
using Riposte.Game.Foundation;
using Riposte.Game.Player;

namespace Riposte.Game.Tests.Menus;

public sealed class ReloadOnDeathTests
{
    [Fact]
    public void Three_seconds_after_dying_the_yard_loads_again_with_a_live_player_at_the_start()
    {
        using var run = GameRun.TrainingGround();
        run.Step(2);
        PlayerHealth dead = PlayerHealth.ins!;
        // Moved away from the start, so the position checks at the end can pass only through a new
        // spawn.
        run.Place(TrainingGround.StartPoint + new System.Numerics.Vector3(5f, 0f, 20f));
        dead.TakeDamage(new HitInfo { damage = 500f });
        run.Step();
        Assert.True(dead.isDead);

        // With the step above this makes 171 frames, about 2.85 s; the swap must then come within
        // 20 more, by about 3.2 s.
        run.Step(170);
        Assert.Same(dead, PlayerHealth.ins);
        Assert.True(run.StepUntil(() => PlayerHealth.ins is { } p && !ReferenceEquals(p, dead), 20));

        Assert.True(dead.IsDestroyed);
        PlayerHealth alive = PlayerHealth.ins!;
        Assert.False(alive.isDead);
        Assert.Equal(100f, alive.currentHealth);
        Assert.True(run.Input.canInput);
        Assert.Equal(TrainingGround.SceneName, run.World.Scenes.ActiveScene.Name);
        run.Step(5);
        Assert.Single(run.World.FindAllWithTag(GameTags.Player));
        Assert.Single(run.World.FindAllWithTag(GameTags.MainCamera));
        Assert.Equal(TrainingGround.StartPoint.X, run.Root.Position.X, 2);
        Assert.Equal(TrainingGround.StartPoint.Z, run.Root.Position.Z, 2);
        Assert.Equal(0f, PlayerHealth.ins!.PlayerRotationX);

        // The new yard reloads on the next death as well.
        PlayerHealth.ins!.TakeDamage(new HitInfo { damage = 500f });
        PlayerHealth second = PlayerHealth.ins!;
        Assert.True(run.StepUntil(() => PlayerHealth.ins is { } p && !ReferenceEquals(p, second), 200));
    }
}
