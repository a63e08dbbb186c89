/*
 * Checks that a control panel toggles the objects in its list together with its label, and that a
 * second interaction undoes the first.
 */
using Riposte.Engine.Core;
using Riposte.Engine.UI;
using Riposte.Game.Foundation;
using Riposte.Game.Props;
using Riposte.Game.Tests.Enemies;

namespace Riposte.Game.Tests.Props;

public sealed class ControlPanelTests
{
    [Fact]
    public void Interacting_switches_its_objects_and_label_and_twice_restores_them_also_while_paused()
    {
        using var arena = new EnemyArena();
        var spawner = new GameObject("Yard");
        var panelObject = new GameObject("Panel");
        Canvas canvas = UiFactory.Canvas("PanelCanvas");
        var panel = panelObject.AddComponent(new ControlPanel { txt = UiFactory.Text(canvas.Transform, "Label", "") });
        // The object joins the list before the first step, after which it must be off and the
        // label must read No.
        panel.CreatePoints.Add(spawner);
        arena.Step(1);
        Assert.False(spawner.ActiveSelf);
        Assert.Equal("刷新 [No]", panel.txt!.Value);
        Assert.Same(panelObject, ((ICanInteract)panel).RootObj);

        // The pause stays on for both interactions, so the toggle cannot depend on running game
        // time.
        TimeManager.ins!.Pause();
        panel.OnInteract();
        arena.Step(1);
        Assert.True(spawner.ActiveSelf);
        Assert.Equal("刷新 [Yes]", panel.txt.Value);
        panel.OnInteract();
        arena.Step(1);
        Assert.False(spawner.ActiveSelf);
        Assert.Equal("刷新 [No]", panel.txt.Value);
    }
}
