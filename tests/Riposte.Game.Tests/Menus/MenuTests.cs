/*
 * Plays the menus with key presses, clicks and stepped frames, and checks what they leave behind:
 * active screens, the pause requests held by TimeManager, the time scale, the pointer lock and the
 * player's state. A menu that opens adds one pause request and must take back just its own when it
 * closes; several tests turn on that balance. The scene tests follow the player rig across a
 * change of scene, during which PlayerHealth.ins goes null and then gets a new instance, so it is
 * read again afterwards.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Input;
using Riposte.Engine.UI;
using Riposte.Game.Content;
using Riposte.Game.Foundation;
using Riposte.Game.Input;
using Riposte.Game.Menus;
using Riposte.Game.Menus.Effects;
using Riposte.Game.Player;
using Riposte.Game.SceneFlow;
using Riposte.Game.Weapons;

namespace Riposte.Game.Tests.Menus;

public sealed class MenuTests
{
    static PauseMenu Pause => PauseMenu.ins ?? throw new InvalidOperationException("no pause menu");
    static MenuManager Root(GameRun run) => run.World.FindComponent<MenuManager>()!;
    static DeadMenu Dead(GameRun run) => run.World.FindComponent<DeadMenu>()!;

    /// <summary>
    /// The object names passed in are shared with the code that builds the screens: renaming one
    /// there breaks these tests.
    /// </summary>
    static Button ButtonIn(GameObject screen, string name) => screen.Transform.FindDeep(name)!.GameObject.GetComponent<Button>()!;

    /// <summary>Each step is a key press and two frames; the expected states say which menus are open after it:
    /// P the pause menu, R the root menu, - neither.</summary>
    [Theory]
    [InlineData("Esc Esc", "P -")]
    [InlineData("C C", "R -")]
    [InlineData("C Esc Esc", "R P -")]
    [InlineData("Esc C Esc", "P P -")]
    [InlineData("C Esc C Esc C", "R P P - R")]
    public void Key_sequences_open_and_close_the_menus_with_one_pause_per_open_menu(string keys, string states)
    {
        using var run = GameRun.Flat();
        run.Step(2);
        // Keys and states pair up by index. In the row C Esc Esc, C opens the root menu, the first
        // Esc swaps it for the pause menu and the second closes that, so the expected pause count
        // runs 1, 1, 0.
        string[] k = keys.Split(' '), s = states.Split(' ');
        for (int i = 0; i < k.Length; i++)
        {
            run.Press(k[i] == "Esc" ? Key.Escape : Key.C);
            run.Step(2);
            bool pause = s[i].Contains('P'), root = s[i].Contains('R');
            string at = $"after {string.Join(' ', k[..(i + 1)])}";
            Assert.True(pause == Pause.isOpenPauseMenu, at);
            Assert.True(root == Root(run).isOpenMenu, at);
            Assert.True(pause == Pause.PauseMenuUI!.ActiveInHierarchy, at);
            Assert.True(root == Root(run).rootMenu!.ActiveInHierarchy, at);
            // A swap that forgot to release the old menu's request would show 2 here, and time
            // would stay stopped after the last close.
            int count = (pause ? 1 : 0) + (root ? 1 : 0);
            Assert.True(count == TimeManager.ins!.pauseCount, $"{at}: pauseCount {TimeManager.ins.pauseCount}");
            Assert.True((count > 0 ? 0f : 1f) == Time.TimeScale, $"{at}: time scale {Time.TimeScale}");
            // The > binds tighter than !=, so this reads: the pointer is locked exactly when no
            // menu is open.
            Assert.True(count > 0 != run.World.Input.PointerLocked, $"{at}: pointer");
        }
    }

    [Fact]
    public void The_pause_menu_stops_the_player_and_its_resume_button_lets_it_run_again()
    {
        using var run = GameRun.Flat();
        run.Step(2);
        run.Press(Key.Escape);
        run.Step(2);
        Assert.Equal("暂停", Pause.currentPage!.Transform.Find("Title")!.GameObject.GetComponent<Text>()!.Value);
        Vector3 before = run.Root.Position;
        // W stays down through the pause and the click. The player must not move for 30 frames,
        // then has to run on without a new press once resumed.
        run.Down(Key.W);
        run.Step(30);
        Assert.Equal(before, run.Root.Position);

        run.Click(ButtonIn(Pause.PauseMenuUI!, "Resume"));
        Assert.False(Pause.isOpenPauseMenu);
        Assert.Equal(0, TimeManager.ins!.pauseCount);
        Assert.True(run.World.Input.PointerLocked);
        run.Step(30);
        Assert.True(run.Root.Position.Z > before.Z + 0.5f, "runs again after the resume");
    }

    [Fact]
    public void A_menu_closed_while_closed_leaves_another_pause_request_alone()
    {
        using var run = GameRun.Flat();
        run.Step(2);
        // This request belongs to the test, not to a menu. A close that released a request without
        // checking that its menu is open would bring the count to 0 and restart time.
        TimeManager.ins!.Pause();
        Pause.ClosePauseMenu();
        Root(run).CloseRootMenu();
        Assert.Equal(1, TimeManager.ins.pauseCount);
        Assert.True(TimeManager.ins.isPaused);
    }

    [Fact]
    public void The_root_menu_lists_the_default_keys()
    {
        using var run = GameRun.Flat();
        run.Step(2);
        run.Press(Key.C);
        run.Step(2);
        GameObject page = Root(run).currentPage!;
        Assert.Equal(MenuScreens.ControlsPage, page.Name);
        Assert.True(page.ActiveInHierarchy);
        string[] texts = page.GetComponentsInChildren<Text>().Select(t => t.Value).ToArray();
        foreach (string key in new[] { "W A S D", "Space", "Q", "Shift", "R", "E", "G", "V", "Esc", "C" }) Assert.Contains(key, texts);
    }

    [Fact]
    public void Death_shows_the_screen_with_its_sound_and_fade_and_revive_restores_the_player_where_it_fell()
    {
        using var run = GameRun.Flat();
        run.Step(2);
        DeadMenu menu = Dead(run);
        Assert.False(menu.IsShown);
        // The revive at the end is checked against this spot, so standing up at some other point
        // would be noticed.
        run.Place(new Vector3(3f, 0.02f, 7f));
        run.Step(2);
        // The test needs this one hit to kill, so 500 has to cover the player's whole health.
        PlayerHealth.ins!.TakeDamage(new HitInfo { damage = 500f });
        run.Step();
        Assert.True(menu.IsShown);
        Assert.False(run.World.Input.PointerLocked);
        Assert.True(run.World.Input.PointerVisible);
        Assert.Same(menu.deathClip, menu.myAS!.Clip);
        Assert.True(menu.myAS.IsPlaying);
        Assert.Equal("你倒下了", menu.deadMenu!.GetComponentInChildren<Text>()!.Value);
        // Gives the fade time to reach its final alpha of 0.85 and the body time to fall past 60
        // degrees.
        run.Step(70);
        ImageFade fade = menu.deadMenu.GetComponent<ImageFade>()!;
        Assert.Equal(0.85f, fade.img!.Color.A, 3);
        Assert.Equal(0.85f, fade.Text!.Color.A, 3);
        Assert.True(PlayerHealth.ins.PlayerRotationX < -60f, "fallen over");
        Assert.False(SumWeapon.ins!.currentWeaponBase!.GameObject.ActiveSelf, "the weapon is put away");

        run.Click(ButtonIn(menu.deadMenu, "Revive"));
        PlayerHealth health = PlayerHealth.ins;
        Assert.False(menu.IsShown);
        Assert.False(health.isDead);
        Assert.Equal(DeadMenu.ReviveHealth, health.currentHealth);
        Assert.Equal(0f, health.yellowHealth.Value);
        Assert.True(PlayerInput.ins!.canInput);
        Assert.True(run.World.Input.PointerLocked);
        WeaponBase weapon = SumWeapon.ins!.currentWeaponBase!;
        Assert.True(weapon.GameObject.ActiveSelf);
        // A frame passes before the root's rotation and position are read. DeltaAngle then
        // compares around the circle, so an angle stored as 359.999 counts as 0.
        run.Step();
        Assert.Equal(0f, MathUtil.DeltaAngle(0f, run.Root.EulerAngles.X), 2);
        Assert.Equal(3f, run.Root.Position.X, 1);
        Assert.Equal(7f, run.Root.Position.Z, 1);
    }

    [Fact]
    public void A_pause_closed_over_the_death_screen_leaves_the_pointer_free_for_its_buttons()
    {
        using var run = GameRun.Flat();
        run.Step(2);
        PlayerHealth.ins!.TakeDamage(new HitInfo { damage = 500f });
        run.Step(2);
        // Two Escape presses must leave no pause menu open and, unlike a close during play, the
        // pointer still unlocked, as the death screen's buttons need it.
        run.Press(Key.Escape);
        run.Step(2);
        run.Press(Key.Escape);
        run.Step(2);
        Assert.False(Pause.isOpenPauseMenu);
        Assert.False(run.World.Input.PointerLocked);
    }

    /// <summary>Reads the rig's managers every frame, as the old scene's enemies and bullets do.</summary>
    public sealed class RigReader : Component
    {
        /// <summary>
        /// Frames proves that the reader ran at all; without it a Missing of 0 would say nothing.
        /// </summary>
        [NonSerialized] public int Frames, Missing;
        protected override void Update()
        {
            Frames++;
            if (PlayerInput.ins is null || PlayerHealth.ins is null || TimeManager.ins is null) Missing++;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Giving_up_keeps_the_rig_until_the_start_screen_is_in_then_a_new_rig_comes_with_the_next_scene(bool fromPause)
    {
        using var run = GameRun.TrainingGround();
        run.Step(3);
        RigReader reader = new GameObject("Reader").AddComponent<RigReader>();
        // Kept now because run.Root yields the new rig later on, and the two are compared at the
        // end.
        GameObject rig = run.Root.GameObject;
        if (fromPause)
        {
            run.Press(Key.Escape);
            run.Step(2);
            run.Click(ButtonIn(Pause.PauseMenuUI!, "MainMenu"));
        }
        else
        {
            PlayerHealth.ins!.TakeDamage(new HitInfo { damage = 500f });
            run.Step(2);
            run.Click(ButtonIn(Dead(run).deadMenu!, "GiveUp"));
        }
        Assert.True(run.StepUntil(() => run.World.Scenes.ActiveScene.Name == StartScreen.SceneName, 60));
        // The old scene ran its frames with the rig in place.
        Assert.True(reader.Frames > 20, $"{reader.Frames} frames");
        // Zero means that no update of the reader found a singleton gone, which is what scene code
        // that uses ins without a null check depends on.
        Assert.Equal(0, reader.Missing);
        Assert.True(rig.IsDestroyed);
        Assert.Empty(run.World.FindAllWithTag(GameTags.Player));
        Assert.Null(PlayerHealth.ins);
        run.Step();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(run.World.Input.PointerLocked);

        // The button carries the name of the scene it loads, so one constant serves both this
        // lookup and the wait below.
        Button training = run.World.Find(StartScreen.CanvasName)!.Transform.FindDeep(TrainingGround.SceneName)!.GameObject.GetComponent<Button>()!;
        run.Click(training);
        Assert.True(run.StepUntil(() => run.World.Scenes.ActiveScene.Name == TrainingGround.SceneName, 60));
        run.Step();
        Assert.Single(run.World.FindAllWithTag(GameTags.Player));
        Assert.NotSame(rig, run.Root.GameObject);
        Assert.False(PlayerHealth.ins!.isDead);
        Assert.Equal(0, TimeManager.ins!.pauseCount);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_start_hint_fades_after_a_few_seconds_or_once_the_pause_menu_was_opened()
    {
        using var run = GameRun.TrainingGround();
        run.Step(2);
        StartHint hint = run.World.FindComponent<StartHint>()!;
        Graphic text = hint.graphics[^1]!;
        float shown = text.Color.A;
        Assert.True(shown > 0.9f);
        // The alpha must be unchanged after about 3 s and exactly 0 after about 6 s, which
        // brackets the fade without fixing its start.
        run.Step((int)(3f / GameRun.Dt));
        Assert.Equal(shown, text.Color.A);
        run.Step((int)(3f / GameRun.Dt));
        Assert.Equal(0f, text.Color.A);

        using var early = GameRun.TrainingGround();
        early.Step(2);
        early.Press(Key.Escape);
        early.Step(2);
        // The pause menu is still open and holds time still, so the hint has to be gone after 1.6
        // s of frames without relying on scaled time.
        early.Step((int)(1.6f / GameRun.Dt));
        Assert.Equal(0f, early.World.FindComponent<StartHint>()!.graphics[^1]!.Color.A);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_start_hint_stays_clear_of_the_score(int width, int height)
    {
        using var run = GameRun.TrainingGround();
        run.World.Input.ScreenSize = new Vector2(width, height);
        run.Step(2);
        Rect hint = run.World.FindComponent<StartHint>()!.graphics[0]!.RectTransform.ScreenRect;
        foreach (string name in new[] { "Score", "CreatePlace" })
        {
            Rect r = run.World.Find(name)!.GetComponent<RectTransform>()!.ScreenRect;
            // Two rectangles are apart if one ends before the other starts on either axis.
            // Touching counts as apart: a hint at Y 10 with height 30 clears a box that starts at
            // Y 40.
            bool apart = hint.Y + hint.Height <= r.Y || r.Y + r.Height <= hint.Y || hint.X + hint.Width <= r.X || r.X + r.Width <= hint.X;
            Assert.True(apart, $"the hint {hint} overlaps {name} {r}");
        }
    }

    [Fact]
    public void The_start_screen_runs_time_frees_the_pointer_and_its_quit_button_quits()
    {
        using var run = new GameRun();
        // Starts with time stopped and the pointer locked, so the checks after loading show that
        // the start screen itself undoes both.
        Time.TimeScale = 0f;
        run.World.Input.PointerLocked = true;
        run.World.Scenes.LoadScene(StartScreen.SceneName);
        run.Step(2);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(run.World.Input.PointerLocked);
        Assert.Empty(run.World.FindAllWithTag(GameTags.Player));
        Assert.NotNull(run.World.FindWithTag(GameTags.MainCamera));
        Transform canvas = run.World.Find(StartScreen.CanvasName)!.Transform;
        Assert.Equal("Riposte", canvas.FindDeep("Title")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal("弹反射击", canvas.FindDeep("Subtitle")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal("城市竞技场", canvas.FindDeep("ArenaCity")!.GameObject.GetComponentInChildren<Text>()!.Value);
        Assert.NotNull(canvas.FindDeep("Emblem")!.GameObject.GetComponent<ImageRotate>());
        Assert.NotNull(canvas.FindDeep("Background")!.GameObject.GetComponent<BGScroller>());

        run.Click(canvas.FindDeep("Quit")!.GameObject.GetComponent<Button>()!);
        Assert.True(run.World.Scenes.QuitRequested);
    }

    [Fact]
    public void Menu_buttons_light_their_edge_on_hover_and_click()
    {
        using var run = new GameRun();
        run.World.Scenes.LoadScene(StartScreen.SceneName);
        run.Step(2);
        Button quit = run.World.Find(StartScreen.CanvasName)!.Transform.FindDeep("Quit")!.GameObject.GetComponent<Button>()!;
        MenuButton look = quit.GetComponent<MenuButton>()!;
        Assert.Equal(look.borderColor, look.border!.Color);
        Vector2 c = quit.RectTransform.ScreenRect.Center;
        // Screen rectangles and mouse events count Y from opposite edges, so the value is flipped:
        // at a height of 720 a centre at 100 becomes 620.
        run.World.Input.Enqueue(InputEvent.MouseAt(c.X, run.World.Input.ScreenSize.Y - c.Y));
        run.Step(2);
        Assert.Equal(look.hoverColor, look.border.Color);
        Assert.Equal(look.hoverColor, look.label!.Color);
        // The pointer is left on the button, so this also shows that the disabled label colour
        // wins over the hover colour.
        quit.Interactable = false;
        run.Step();
        Assert.Equal(look.disabledLabelColor, look.label.Color);
        Assert.Equal("ui_click", look.clickClip!.Name);
    }
}
