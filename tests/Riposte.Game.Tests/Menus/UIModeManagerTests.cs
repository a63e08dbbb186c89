/*
 * Checks the shared count of open UI screens and the rule that one manager object survives. The
 * count and the change event are static, so the first test clears the count before it listens and
 * removes its handler at the end. It also follows the pointer lock, which depends on both the
 * count and the pause state.
 */
using Riposte.Engine.Core;
using Riposte.Game.Foundation;
using Riposte.Game.Menus;

namespace Riposte.Game.Tests.Menus;

public sealed class UIModeManagerTests
{
    [Fact]
    public void Screens_count_in_and_out_and_only_the_first_and_last_raise_the_change()
    {
        using var run = GameRun.Flat();
        run.Step(2);
        // Done before the handler is added, so a count left by earlier code can neither shift the
        // numbers nor reach the list.
        UIModeManager.ForceExitAllUIMode();
        var changes = new List<bool>();
        Action<bool> record = changes.Add;
        UIModeManager.OnUIModeChanged += record;
        try
        {
            // An exit without an entry leaves the count at 0 and raises nothing.
            UIModeManager.ExitUIMode();
            Assert.Equal(0, UIModeManager.OpenScreens);
            Assert.Empty(changes);

            UIModeManager.EnterUIMode();
            Assert.True(UIModeManager.IsInUIMode);
            Assert.False(run.World.Input.PointerLocked);
            // The count goes 1, 2, 1 here, and the list still holds just the first entry's `true`.
            UIModeManager.EnterUIMode();
            UIModeManager.ExitUIMode();
            Assert.True(UIModeManager.IsInUIMode);
            Assert.Equal([true], changes);
            UIModeManager.ExitUIMode();
            Assert.False(UIModeManager.IsInUIMode);
            Assert.True(run.World.Input.PointerLocked, "a running game takes the pointer back");
            Assert.Equal([true, false], changes);

            // Leaving while paused keeps the pointer free for the pause menu.
            UIModeManager.EnterUIMode();
            TimeManager.ins!.Pause();
            UIModeManager.EnterUIMode();
            // Two screens are open, yet dropping the count from 2 to 0 raises a single `false`.
            UIModeManager.ForceExitAllUIMode();
            Assert.Equal(0, UIModeManager.OpenScreens);
            Assert.False(run.World.Input.PointerLocked);
            Assert.Equal([true, false, true, false], changes);
        }
        finally
        {
            // The event outlives this run, so a handler left on it would go on recording in later
            // tests.
            UIModeManager.OnUIModeChanged -= record;
        }
    }

    [Fact]
    public void A_second_manager_removes_its_object()
    {
        using var run = GameRun.Flat();
        // The order of creation decides: the first manager keeps `Instance`, and the later one
        // takes its whole object with it.
        var first = new GameObject("First").AddComponent<UIModeManager>();
        var second = new GameObject("Second").AddComponent<UIModeManager>();
        run.Step();
        Assert.Same(first, UIModeManager.Instance);
        Assert.True(second.GameObject.IsDestroyed);
    }
}
