/*
 * Drives the yard's pause panel through real key and pointer events and checks what it does to
 * time, the pointer and scene control. The tests find the panel in the loaded world by its object
 * name and step frames so that queued input is handled. Pauses are counted in the shared
 * `TimeManager`, so closing the panel gives back its own request and no other.
 */
using System.Numerics;
using Riposte.Engine.Input;
using Riposte.Engine.UI;
using Riposte.Game.Content;
using Riposte.Game.Menus;
using Riposte.Game.Foundation;

namespace Riposte.Game.Tests.Menus;

public sealed class TrainingPausePanelTests
{
    static TrainingPausePanel Panel(GameRun run) =>
        run.World.Find(TrainingPausePanel.ObjectName)!.GetComponent<TrainingPausePanel>()!;

    [Fact]
    public void Escape_pauses_with_the_panel_shown_and_escape_again_resumes()
    {
        using var run = GameRun.TrainingGround();
        run.Step(2);
        TrainingPausePanel panel = Panel(run);
        Assert.False(panel.panel!.ActiveInHierarchy);
        Assert.True(run.World.Input.PointerLocked);

        run.Press(Key.Escape);
        run.Step();
        Assert.True(panel.IsOpen);
        Assert.True(panel.panel.ActiveInHierarchy);
        Assert.Equal(0f, run.World.Time.TimeScale);
        Assert.True(TimeManager.ins!.isPaused);
        Assert.False(run.World.Input.PointerLocked);

        // Held keys do nothing under the panel.
        Vector3 before = run.Root.Position;
        run.Down(Key.W);
        run.Step(30);
        Assert.Equal(before, run.Root.Position);

        run.Press(Key.Escape);
        run.Step();
        Assert.False(panel.IsOpen);
        Assert.False(panel.panel.ActiveInHierarchy);
        Assert.Equal(1f, run.World.Time.TimeScale);
        Assert.False(TimeManager.ins!.isPaused);
        Assert.True(run.World.Input.PointerLocked);
        // W is still held from before the resume, so the player sets off without a new key press.
        run.Step(30);
        Assert.True(run.Root.Position.Z > before.Z + 0.5f, "runs again after the resume");
    }

    [Fact]
    public void Clicking_resume_closes_the_panel_and_quit_requests_the_exit()
    {
        using var run = GameRun.TrainingGround();
        run.Step(2);
        TrainingPausePanel panel = Panel(run);

        run.Press(Key.Escape);
        // The panel has to be open and laid out before a click, because `Click` reads the button's
        // place on screen.
        run.Step(2);
        Click(run, panel.resumeButton!);
        Assert.False(panel.IsOpen);
        Assert.Equal(1f, run.World.Time.TimeScale);
        Assert.False(run.World.Scenes.QuitRequested);

        run.Press(Key.Escape);
        run.Step(2);
        Click(run, panel.quitButton!);
        Assert.True(run.World.Scenes.QuitRequested);
    }

    [Fact]
    public void Removing_an_open_panel_releases_its_pause()
    {
        using var run = GameRun.TrainingGround();
        run.Step(2);
        TrainingPausePanel panel = Panel(run);
        // This first request stands for another pauser. The count goes 1, then 2 with the panel
        // open, and back to 1 when its object is switched off without a normal close.
        TimeManager.ins!.Pause();
        panel.Open();
        Assert.Equal(2, TimeManager.ins.pauseCount);

        panel.GameObject.SetActive(false);
        Assert.Equal(1, TimeManager.ins.pauseCount);
        Assert.True(TimeManager.ins.isPaused, "the other pause request still holds");
    }

    [Fact]
    public void Start_hint_fades_out_after_a_few_seconds()
    {
        using var run = GameRun.TrainingGround();
        run.Step(2);
        Graphic hint = Panel(run).hint[1]!;
        float shown = hint.Color.A;
        Assert.True(shown > 0.9f);
        // The hint is still at full alpha after about 3 s and gone by about 7 s, so the fade lies
        // between the two checks.
        run.Step((int)(3f / GameRun.Dt));
        Assert.Equal(shown, hint.Color.A);
        run.Step((int)(4f / GameRun.Dt));
        Assert.Equal(0f, hint.Color.A);
    }

    /// <summary>A left click at the button's centre, through the pointer routing.</summary>
    static void Click(GameRun run, Button button)
    {
        Vector2 c = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        // The screen rectangle counts Y upwards and window events count it downwards. With a
        // screen 720 high, a centre at Y 200 becomes window Y 520.
        Vector2 window = new(c.X, run.World.Input.ScreenSize.Y - c.Y);
        // Move, press and release each get their own frame, so the pointer is over the button
        // before the press, and the press is seen before the release.
        run.World.Input.Enqueue(InputEvent.MouseAt(window.X, window.Y));
        run.Step();
        run.World.Input.Enqueue(InputEvent.MouseDown(MouseButton.Left));
        run.Step();
        run.World.Input.Enqueue(InputEvent.MouseUp(MouseButton.Left));
        run.Step();
    }
}
