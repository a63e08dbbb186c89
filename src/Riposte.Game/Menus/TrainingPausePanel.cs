using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Input;
using Riposte.Engine.Rendering;
using Riposte.Engine.UI;
using Riposte.Game.Foundation;
using Riposte.Game.Input;

namespace Riposte.Game.Menus;

/// <summary>
/// The training ground's stand-in pause: Escape (the menu map's pause action) freezes time through the
/// <see cref="TimeManager"/>, which also frees the pointer, and shows a panel with the controls, Resume and Quit.
/// Also fades out the "Esc" hint shown at the start. Runs after the input snapshot of the frame.
/// </summary>
[ExecutionOrder(10)]
public sealed class TrainingPausePanel : Component
{
    public const string ObjectName = "TrainingUi";

    public GameObject? panel;
    public Button? resumeButton;
    public Button? quitButton;
    /// <summary>The start hint's graphics, faded together.</summary>
    public Graphic?[] hint = Array.Empty<Graphic?>();
    public float hintHold = 4f;
    public float hintFade = 1.5f;

    [NonSerialized] bool pausedHere;
    [NonSerialized] bool wired;
    [NonSerialized] bool warnedNoClock;
    [NonSerialized] float hintAge;
    [NonSerialized] Color[] hintColors = Array.Empty<Color>();

    /// <summary>True while this panel holds a pause open.</summary>
    public bool IsOpen => pausedHere;

    protected override void Start()
    {
        // Widget listeners are not copied with an object, so they are added here rather than by the builder.
        if (!wired)
        {
            wired = true;
            resumeButton?.OnClick.AddListener(Close);
            quitButton?.OnClick.AddListener(Quit);
        }
        panel?.SetActive(pausedHere);
        hintColors = new Color[hint.Length];
        for (int i = 0; i < hint.Length; i++) hintColors[i] = hint[i]?.Color ?? Color.White;
    }

    protected override void Update()
    {
        FadeHint();
        bool toggle = PlayerInput.ins is { } input ? input.inputPauseGame : World.Input.IsKeyPressed(Key.Escape);
        if (!toggle) return;
        if (pausedHere) Close();
        else Open();
    }

    protected override void OnDisable()
    {
        // A panel taken away while open must not leave the game frozen.
        if (pausedHere) Close();
    }

    /// <summary>Pauses the game and shows the panel (nothing if it is already open).</summary>
    public void Open()
    {
        if (pausedHere) return;
        TimeManager? clock = TimeManager.ins;
        if (clock is null)
        {
            if (!warnedNoClock) Log.Warning("TrainingPausePanel: no TimeManager in the world; the game cannot pause.");
            warnedNoClock = true;
            return;
        }
        clock.Pause();
        pausedHere = true;
        panel?.SetActive(true);
        // Once the player has found Escape the hint has done its job.
        hintAge = MathF.Max(hintAge, hintHold);
    }

    /// <summary>Hides the panel and closes this panel's pause request.</summary>
    public void Close()
    {
        if (!pausedHere) return;
        pausedHere = false;
        panel?.SetActive(false);
        TimeManager.ins?.Resume();
    }

    public void Quit() => World.Scenes.Quit();

    void FadeHint()
    {
        if (hintAge > hintHold + hintFade) return;
        hintAge += Time.UnscaledDeltaTime;
        float k = hintFade > 0f ? Math.Clamp((hintAge - hintHold) / hintFade, 0f, 1f) : hintAge >= hintHold ? 1f : 0f;
        for (int i = 0; i < hint.Length && i < hintColors.Length; i++)
        {
            Graphic? g = hint[i];
            if (g is null || g.IsDestroyed) continue;
            Color c = hintColors[i];
            g.Color = c.WithAlpha(c.A * (1f - k));
        }
    }

    /// <summary>The screen canvas with the start hint and the (hidden) pause panel.</summary>
    public static TrainingPausePanel Build()
    {
        Canvas canvas = UiFactory.Canvas(ObjectName, sortOrder: 50);
        canvas.GameObject.Layer = GameLayers.UI;
        Transform root = canvas.Transform;
        var self = canvas.GameObject.AddComponent<TrainingPausePanel>();

        // The hint: a pill at the top centre.
        Image pill = UiFactory.Panel(root, "StartHint", new Color(0.05f, 0.06f, 0.08f, 0.6f), new Vector2(300f, 44f));
        Anchor(pill.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -18f));
        pill.RaycastTarget = false;
        Text hintText = UiFactory.Text(pill.Transform, "Text", "Esc 暂停 / Pause", 22f, TextAnchor.MiddleCenter, size: new Vector2(300f, 44f));
        hintText.RaycastTarget = false;
        self.hint = new Graphic?[] { pill, hintText };

        // The panel: a dimmed screen with a box in the middle.
        RectTransform backdrop = UiFactory.Stretched(root, "PausePanel");
        backdrop.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.45f);
        self.panel = backdrop.GameObject;
        Transform box = UiFactory.Panel(backdrop.Transform, "Box", UiFactory.PanelColor, new Vector2(980f, 520f)).Transform;

        Text title = UiFactory.Text(box, "Title", "已暂停  Paused", 36f, TextAnchor.MiddleCenter, size: new Vector2(500f, 56f));
        title.Bold = true;
        title.RectTransform.AnchoredPosition = new Vector2(0f, 205f);

        // Movement on the left, weapons on the right.
        ControlColumn(box, "Move", MoveControls, -245f);
        ControlColumn(box, "Weapon", WeaponControls, 245f);

        self.resumeButton = UiFactory.Button(box, "Resume", "继续 Resume", new Vector2(200f, 54f), fontSize: 22f);
        self.resumeButton.RectTransform.AnchoredPosition = new Vector2(-115f, -195f);
        self.quitButton = UiFactory.Button(box, "Quit", "退出 Quit", new Vector2(200f, 54f), fontSize: 22f);
        self.quitButton.RectTransform.AnchoredPosition = new Vector2(115f, -195f);
        backdrop.GameObject.SetActive(false);
        return self;
    }

    static void ControlColumn(Transform box, string name, (string key, string action)[] rows, float x)
    {
        Color keyColor = new(0.55f, 0.78f, 1f, 1f), restColor = new(0.88f, 0.9f, 0.94f, 1f);
        for (int i = 0; i < rows.Length; i++)
        {
            float y = 150f - 34f * i;
            Text key = UiFactory.Text(box, name + "Key" + i, rows[i].key, 18f, TextAnchor.MiddleRight, keyColor, new Vector2(180f, 30f));
            key.RectTransform.AnchoredPosition = new Vector2(x - 125f, y);
            Text what = UiFactory.Text(box, name + "Action" + i, rows[i].action, 18f, TextAnchor.MiddleLeft, restColor, new Vector2(250f, 30f));
            what.RectTransform.AnchoredPosition = new Vector2(x + 100f, y);
        }
    }

    static readonly (string key, string action)[] MoveControls =
    {
        ("WASD", "移动 Move"),
        ("鼠标 Mouse", "视角 Look"),
        ("空格 Space", "跳跃 / 二段跳 Jump / air jump"),
        ("贴墙滑行 + 空格", "蹬墙跳 Wall jump"),
        ("Esc", "继续 Resume"),
    };

    static readonly (string key, string action)[] WeaponControls =
    {
        ("左键 LMB", "开火 / 拿枪 Fire / draw gun"),
        ("按住左键 Hold LMB", "狙击枪瞄准 Aim (snipers)"),
        ("右键 RMB", "近战 / 按住蓄力 Melee / charge"),
        ("R", "换弹 Reload"),
        ("E", "交互 / 拾取 Interact / pick up"),
        ("G", "扔枪 Throw gun"),
        ("V", "检视 Inspect"),
        ("中键 MMB", "标记 Mark a spot"),
    };

    static void Anchor(RectTransform rt, Vector2 anchor, Vector2 position)
    {
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = anchor;
        rt.AnchoredPosition = position;
    }
}
