/*
 * Assembles the pause, controls and death screens as one tree under the player rig, plus a
 * separate canvas for the start hint. Build makes the canvas and then the screens in turn,
 * beginning with the death screen because the pause menu is given a reference to its DeadMenu.
 * Each screen is a backdrop that starts switched off, while the component holding it is added to
 * the canvas object, outside the part being hidden. The code here creates the widgets, hands their
 * references to those components and keeps the layout numbers and labels.
 */
using System.Numerics;
using Riposte.Engine.Audio;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;
using Riposte.Engine.UI;
using Riposte.Game.Hud;
using Riposte.Game.Menus;
using Riposte.Game.Menus.Effects;
using Riposte.Game.SceneFlow;

namespace Riposte.Game.Content;

/// <summary>
/// The menus that travel with the player rig on one canvas "MenuCanvas": the pause menu (Esc), the root menu (C) with
/// its controls page, and the death screen; and the start hint a playable scene shows.
/// </summary>
public static class MenuScreens
{
    public const string CanvasName = "MenuCanvas";
    /// <summary>
    /// ControlsPage is both the page object's name and the title drawn on it, so changing it
    /// changes the visible text too.
    /// </summary>
    public const string PauseName = "PauseMenu", RootName = "RootMenu", DeadName = "DeadMenu", ControlsPage = "操作说明";
    /// <summary>Over the HUD, under the scene-change overlay.</summary>
    public const int SortOrder = 100;

    /// <summary>
    /// Button centres lie 110 apart on the death screen and 120 apart on the pause page, so a
    /// height of 88 leaves gaps of 22 and 32; a taller button needs new offsets.
    /// </summary>
    static readonly Vector2 ButtonSize = new(460f, 88f);

    /// <summary>Adds the menu canvas under the rig's root.</summary>
    public static GameObject Build(Transform rigRoot)
    {
        Canvas canvas = MenuStyle.Canvas(CanvasName, SortOrder);
        canvas.Transform.SetParent(rigRoot, false);
        Transform root = canvas.Transform;
        var clicks = root.GameObject.AddComponent<AudioSource>();
        clicks.Volume = 0.7f;
        // One clip is shared by the four buttons of the death and pause screens; the root menu has
        // no buttons and so does not receive it.
        AudioClip click = GameSounds.Get("ui_click");

        DeadMenu dead = BuildDeathScreen(root, click);
        BuildPauseMenu(root, click, dead);
        BuildRootMenu(root);
        return canvas.GameObject;
    }

    static DeadMenu BuildDeathScreen(Transform root, AudioClip click)
    {
        // A dark red veil and the title fade in together to 0.85 over a second.
        Image veil = MenuStyle.Backdrop(root, DeadName, new Color(0.32f, 0.02f, 0.03f, 0f));
        GameObject screen = veil.GameObject;
        screen.AddComponent<PanelFader>();
        screen.AddComponent(new ImageFade { fadeCurve = AnimationCurve.Linear(0f, 0f, 1f, 0.85f), OnAwake = true });
        // The title is the screen's first text: the fade drives it with the veil.
        MenuStyle.Title(screen.Transform, "你倒下了", new Vector2(0f, 150f), color: new Color(1f, 1f, 1f, 0f));
        // Added to the canvas object rather than to the screen, which is switched off below; the
        // component therefore does not go inactive along with what it shows.
        var menu = root.GameObject.AddComponent(new DeadMenu
        {
            deadMenu = screen,
            startMenuScene = new SceneReference(StartScreen.SceneName),
            deathClip = GameSounds.Get("player_death"),
        });
        // The buttons are assigned after AddComponent, so code that DeadMenu runs while being
        // added would not see them yet.
        menu.reviveButton = MenuStyle.Button(screen.Transform, "Revive", "原地复活", ButtonSize, new Vector2(0f, -30f), click);
        menu.giveUpButton = MenuStyle.Button(screen.Transform, "GiveUp", "返回主菜单", ButtonSize, new Vector2(0f, -140f), click);
        screen.SetActive(false);
        return menu;
    }

    static void BuildPauseMenu(Transform root, AudioClip click, DeadMenu dead)
    {
        Image backdrop = MenuStyle.Backdrop(root, PauseName, new Color(0f, 0f, 0f, 0.55f));
        backdrop.GameObject.AddComponent<PanelFader>();
        Image page = MenuStyle.Page(backdrop.Transform, "PausePage", new Vector2(640f, 560f));
        page.GameObject.AddComponent<PanelFader>();
        MenuStyle.Title(page.Transform, "暂停", new Vector2(0f, 180f));
        // The DeadMenu built earlier is passed in here, which fixes the order of the calls in
        // Build.
        var menu = root.GameObject.AddComponent(new PauseMenu { PauseMenuUI = backdrop.GameObject, currentPage = page.GameObject, deadMenu = dead });
        menu.resumeButton = MenuStyle.Button(page.Transform, "Resume", "继续游戏", ButtonSize, new Vector2(0f, 30f), click);
        menu.mainMenuButton = MenuStyle.Button(page.Transform, "MainMenu", "返回主菜单", ButtonSize, new Vector2(0f, -90f), click);
        Text hint = UiStyle.Label(page.Transform, "Hint", "Esc 继续   ·   C 操作说明", UiStyle.SizeSmall, TextAnchor.MiddleCenter,
            new Vector2(600f, 40f), UiStyle.TextDim);
        hint.RectTransform.AnchoredPosition = new Vector2(0f, -215f);
        backdrop.GameObject.SetActive(false);
    }

    static void BuildRootMenu(Transform root)
    {
        Image backdrop = MenuStyle.Backdrop(root, RootName, new Color(0f, 0f, 0f, 0.55f));
        backdrop.GameObject.AddComponent<PanelFader>();
        Image page = MenuStyle.Page(backdrop.Transform, ControlsPage, new Vector2(1240f, 800f));
        page.GameObject.AddComponent<PanelFader>();
        MenuStyle.Title(page.Transform, ControlsPage, new Vector2(0f, 320f));
        // The two columns mirror each other about the page's centre, at x = -310 and x = 310.
        KeyColumn(page.Transform, "Move", MoveKeys, -310f);
        KeyColumn(page.Transform, "Fight", FightKeys, 310f);
        Text hint = UiStyle.Label(page.Transform, "Hint", "C 关闭", UiStyle.SizeSmall, TextAnchor.MiddleCenter,
            new Vector2(600f, 40f), UiStyle.TextDim);
        hint.RectTransform.AnchoredPosition = new Vector2(0f, -360f);
        root.GameObject.AddComponent(new MenuManager { rootMenu = backdrop.GameObject, currentPage = page.GameObject });
        backdrop.GameObject.SetActive(false);
    }

    // The default bindings of the action maps.
    static readonly (string key, string action)[] MoveKeys =
    {
        ("W A S D", "移动"),
        ("鼠标", "视角"),
        ("Space", "跳跃 / 二段跳"),
        ("贴墙 + Space", "蹬墙跳"),
        ("Q", "技能一"),
        ("Shift", "技能二"),
        ("Esc", "暂停"),
        ("C", "操作说明"),
    };

    /// <summary>
    /// Display text only: neither table is read from the input bindings, so a changed default key
    /// has to be edited here by hand, and in the hint labels as well.
    /// </summary>
    static readonly (string key, string action)[] FightKeys =
    {
        ("左键", "开火 / 拿枪"),
        ("右键", "近战 / 按住蓄力"),
        ("R", "换弹"),
        ("E", "交互 / 拾取"),
        ("G", "扔枪"),
        ("V", "检视"),
        ("中键", "标记"),
    };

    /// <summary>
    /// Lays out one label pair per row, with x as the line between keys and actions. Keys are
    /// right-aligned and actions left-aligned so that both hug that line.
    /// </summary>
    static void KeyColumn(Transform page, string name, (string key, string action)[] rows, float x)
    {
        for (int i = 0; i < rows.Length; i++)
        {
            // Rows step down 62 from 200: the eight movement rows end at 200 - 62 * 7 = -234. A
            // tenth row would land at -358, on top of the closing hint at -360.
            float y = 200f - 62f * i;
            Text key = UiStyle.Label(page, name + "Key" + i, rows[i].key, UiStyle.SizeLabel, TextAnchor.MiddleRight,
                new Vector2(240f, 44f), UiStyle.Active);
            // With centred boxes, the 240 wide key ends at x - 10 and the 300 wide action begins
            // at x + 20, a gap of 30.
            key.RectTransform.AnchoredPosition = new Vector2(x - 130f, y);
            Text what = UiStyle.Label(page, name + "Action" + i, rows[i].action, UiStyle.SizeLabel, TextAnchor.MiddleLeft, new Vector2(300f, 44f));
            what.RectTransform.AnchoredPosition = new Vector2(x + 170f, y);
        }
    }

    /// <summary>A screen canvas with the hint at the start of a playable scene, below the score at the top centre.</summary>
    public static StartHint BuildStartHint()
    {
        // Order 50 puts the hint over the HUD canvas, which uses 0, and under the menus at
        // SortOrder.
        Canvas canvas = MenuStyle.Canvas("StartHint", 50);
        Image pill = UiStyle.Panel(canvas.Transform, "Hint", new Vector2(460f, 64f));
        UiStyle.Place(pill.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -230f));
        Text text = UiStyle.Label(pill.Transform, "Text", "Esc 暂停   ·   C 操作说明", UiStyle.SizeLabel, TextAnchor.MiddleCenter, new Vector2(460f, 64f));
        // Relies on the panel having a child named "Border" with an Image; without it this line
        // throws. The border is a graphic of its own, so it is listed beside the pill and the
        // text.
        Image border = pill.Transform.Find("Border")!.GameObject.GetComponent<Image>()!;
        return canvas.GameObject.AddComponent(new StartHint { graphics = new Graphic?[] { pill, border, text } });
    }
}
