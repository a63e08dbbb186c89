/*
 * Brings each screen up in a running game, steps past its opening frames and then requires
 * Allocations.Least to report 0 for a further run of frames. The warm-up matters, because building
 * the screen may allocate and is not part of the claim.
 */
using Riposte.Engine.Input;
using Riposte.Game.Content;
using Riposte.Game.Player;
using Riposte.Game.SceneFlow;

namespace Riposte.Game.Tests.Menus;

/// <summary>Screens that stay up for a while allocate nothing per frame, paused or not.</summary>
public sealed class MenuAllocationTests
{
    [Fact]
    public void The_start_screen_with_its_scrolling_backdrop_and_turning_emblem()
    {
        using var run = new GameRun();
        run.World.Scenes.LoadScene(StartScreen.SceneName);
        run.Step(120);
        Assert.Equal(0, Allocations.Least(() => run.Step(60)));
    }

    [Fact]
    public void The_pause_menu_open_over_the_training_ground()
    {
        using var run = GameRun.TrainingGround();
        run.Step(30);
        run.Press(Key.Escape);
        run.Step(60);
        Assert.Equal(0, Allocations.Least(() => run.Step(60)));
    }

    [Fact]
    public void The_death_screen_fading_in_and_shown()
    {
        // Shown without a death: the falling rig's own frames are not the screen's.
        using var run = GameRun.Flat();
        run.Step(30);
        Riposte.Game.Menus.DeadMenu menu = run.World.FindComponent<Riposte.Game.Menus.DeadMenu>()!;
        menu.ShowDeadMenu(PlayerHealth.ins!);
        // Fading and shown are measured apart: the first block starts five frames after the screen
        // appears, the second after at least sixty more.
        run.Step(5);
        long fading = Allocations.Least(() => run.Step(10));
        run.Step(60);
        long shown = Allocations.Least(() => run.Step(10));
        Assert.Equal((0L, 0L), (fading, shown));
    }

    [Fact]
    public void The_eyes_closing_and_holding_shut()
    {
        using var run = GameRun.TrainingGround();
        run.Step(30);
        ChangeSceneSystem.ins!.StartChangeScene(new SceneReference(TrainingGround.SceneName));
        // Two frames, far fewer than in the other tests, so that measuring starts early in the
        // scene change.
        run.Step(2);
        Assert.Equal(0, Allocations.Least(() => run.Step(8)));
    }
}
