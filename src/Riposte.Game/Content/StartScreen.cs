using System.Numerics;
using Riposte.Engine;
using Riposte.Engine.Audio;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;
using Riposte.Engine.UI;
using Riposte.Game.Foundation;
using Riposte.Game.Hud;
using Riposte.Game.Menus;
using Riposte.Game.Menus.Effects;
using Riposte.Game.SceneFlow;

namespace Riposte.Game.Content;

/// <summary>
/// Where the game starts: a scrolling backdrop, a slowly turning emblem, the title, and buttons into the training
/// ground and the city arena and out of the game. It has its own camera and no player rig.
/// </summary>
public sealed class StartScreen : ISceneSource
{
    public const string SceneName = "StartScreen";
    public const string ArenaScene = "ArenaCity";
    public const string CanvasName = "StartCanvas";

    public void Register(SceneManager scenes) => scenes.Register(SceneName, Build);

    static void Build(Scene scene)
    {
        var eye = new GameObject("MainCamera") { Tag = GameTags.MainCamera };
        var cam = eye.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.03f, 0.04f, 0.06f, 1f);
        eye.AddComponent<AudioListener>();

        ChangeSceneSystem.Build();

        Canvas canvas = MenuStyle.Canvas(CanvasName, 0);
        Transform root = canvas.Transform;
        var menu = root.GameObject.AddComponent<StartMenu>();
        root.GameObject.AddComponent<AudioSource>().Volume = 0.7f;
        AudioClip click = GameSounds.Get("ui_click");

        // The backdrop: a tiled pattern drifting left.
        RectTransform back = UiFactory.Stretched(root, "Background");
        var pattern = back.GameObject.AddComponent<RawImage>();
        pattern.Texture = BackdropTexture();
        pattern.UvRect = new Rect(0f, 0f, 1920f / 256f, 1080f / 256f);
        pattern.RaycastTarget = false;
        back.GameObject.AddComponent<BGScroller>();
        // Darker toward the left, where the text sits.
        RectTransform shade = UiFactory.Stretched(root, "Shade");
        var gradient = shade.GameObject.AddComponent<RawImage>();
        gradient.Texture = ShadeTexture();
        gradient.RaycastTarget = false;

        Image emblem = UiFactory.Image(root, "Emblem", new Color(1f, 0.92156863f, 0.015686275f, 0.9f), new Vector2(620f, 620f), EmblemSprite());
        emblem.RaycastTarget = false;
        emblem.RectTransform.AnchoredPosition = new Vector2(470f, 0f);
        emblem.GameObject.AddComponent(new ImageRotate { rotateSpeed = 12f });

        RectTransform columnRect = UiFactory.Rect(root, "Menu", new Vector2(720f, 900f));
        columnRect.AnchoredPosition = new Vector2(-500f, 0f);
        Transform column = columnRect.Transform;
        column.GameObject.AddComponent<PanelFader>().fadeInDuration = 0.6f;
        Text title = MenuStyle.Title(column, "Riposte", new Vector2(0f, 260f), 120f);
        title.RectTransform.SizeDelta = new Vector2(720f, 170f);
        Text subtitle = MenuStyle.Title(column, "弹反射击", new Vector2(0f, 145f), 48f, UiStyle.Active);
        subtitle.GameObject.Name = "Subtitle";
        subtitle.Bold = false;

        Vector2 size = new(480f, 92f);
        Button training = MenuStyle.Button(column, "TrainingGround", "训练场", size, new Vector2(0f, -20f), click);
        training.GameObject.AddComponent(new ChangeSceneComponent { scene = new SceneReference(TrainingGround.SceneName) });
        Button arena = MenuStyle.Button(column, "ArenaCity", "城市竞技场", size, new Vector2(0f, -135f), click);
        arena.GameObject.AddComponent(new ChangeSceneComponent { scene = new SceneReference(ArenaScene) });
        Button quit = MenuStyle.Button(column, "Quit", "退出游戏", size, new Vector2(0f, -250f), click);
        quit.OnClick.AddListener(menu.ButtonQuitGame);
    }

    /// <summary>Dark blue tiles with thin diagonal lines, seamless when repeated.</summary>
    static Texture2D BackdropTexture()
    {
        const int size = 256;
        var pixels = new Color32[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int d = (x + y) % 64, e = (x - y + size) % 128;
                bool line = d < 2, faint = e < 1;
                bool dot = (x % 64 - 32) * (x % 64 - 32) + (y % 64 - 32) * (y % 64 - 32) < 5;
                pixels[y * size + x] = line ? new Color32(34, 52, 78) : faint ? new Color32(26, 38, 58) : dot ? new Color32(60, 84, 120) : new Color32(14, 20, 32);
            }
        var t = Texture2D.FromPixels(size, size, pixels);
        t.Name = "StartBackdrop";
        t.Repeat = true;
        return t;
    }

    const int EmblemSize = 256;

    // Worked out once per process (about 30 ms): the start-up warm-up pays for it while the window opens, and each
    // build after takes a copy.
    static readonly Lazy<Color32[]> emblemPixels = new(EmblemPixels);

    /// <summary>A ring with three blades turned inward: a deflection, drawn in white to be tinted.</summary>
    static Sprite EmblemSprite()
    {
        var t = Texture2D.FromPixels(EmblemSize, EmblemSize, emblemPixels.Value);
        t.Name = "Emblem";
        return Sprite.Create(t);
    }

    static Color32[] EmblemPixels()
    {
        const int size = EmblemSize;
        var pixels = new Color32[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // 3×3 samples a pixel, so the swept blade edges do not stair-step.
                float coverage = 0f;
                for (int sy = 0; sy < 3; sy++)
                    for (int sx = 0; sx < 3; sx++)
                        coverage += EmblemAt((x + (sx + 0.5f) / 3f) / size * 2f - 1f, (y + (sy + 0.5f) / 3f) / size * 2f - 1f);
                byte alpha = (byte)(Math.Clamp(coverage / 9f, 0f, 1f) * 255f);
                pixels[y * size + x] = new Color32(255, 255, 255, alpha);
            }
        return pixels;
    }

    static float EmblemAt(float dx, float dy)
    {
        float r = MathF.Sqrt(dx * dx + dy * dy), a = MathF.Atan2(dy, dx);
        float coverage = MathF.Max(Band(r, 0.86f, 0.97f), Band(r, 0.64f, 0.68f) * 0.7f);
        // Three blades: wedges from the inner ring toward the centre, swept with the radius.
        float phase = (a + r * 1.6f) * 3f / (2f * MathF.PI);
        float f = phase - MathF.Floor(phase);
        float width = 0.22f * (r - 0.12f) / 0.5f;
        if (r > 0.14f && r < 0.62f && MathF.Abs(f - 0.5f) < width * 0.5f) coverage = 1f;
        return MathF.Max(coverage, 1f - Smooth(0.07f, 0.1f, r));
    }

    /// <summary>Black fading from 0.6 at the left edge to nothing past the middle.</summary>
    static Texture2D ShadeTexture()
    {
        const int w = 64, h = 1;
        var pixels = new Color32[w * h];
        for (int x = 0; x < w; x++)
        {
            float k = 1f - Smooth(0.3f, 0.62f, (x + 0.5f) / w);
            pixels[x] = new Color32(0, 0, 0, (byte)(k * 0.6f * 255f));
        }
        var t = Texture2D.FromPixels(w, h, pixels);
        t.Name = "StartShade";
        return t;
    }

    // 1 inside [lo, hi] with soft edges a pixel or so wide.
    static float Band(float v, float lo, float hi) => Smooth(lo - 0.008f, lo + 0.008f, v) * (1f - Smooth(hi - 0.008f, hi + 0.008f, v));

    static float Smooth(float e0, float e1, float v)
    {
        float t = Math.Clamp((v - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
