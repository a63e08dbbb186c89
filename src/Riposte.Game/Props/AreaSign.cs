using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Engine.Rendering;
using Riposte.Engine.UI;
using Riposte.Game.Foundation;

namespace Riposte.Game.Props;

/// <summary>
/// A floating label naming an area of the training ground, on a world-space canvas. World canvases draw over the
/// scene, so the label hides itself while level geometry stands between it and the view, and fades out far away,
/// right under the eye and toward the screen's edges. Its on-screen size stays within bounds, so it neither fills the view nor shrinks to dots.
/// </summary>
public sealed class AreaSign : Component
{
    public float unitSize = 0.03f;
    /// <summary>Nearer than this the label keeps its largest on-screen size, farther than <see cref="constantSizeBeyond"/>
    /// its smallest; between them it keeps its size in the world.</summary>
    public float constantSizeWithin = 14f, constantSizeBeyond = 25f;
    public float nearGone = 2.5f, nearFull = 5f;
    public float farFull = 50f, farGone = 60f;
    /// <summary>Angles off the view's centre (degrees) where the label starts to fade and is gone: labels cut by the
    /// screen's edge are clutter.</summary>
    public float sideFull = 40f, sideGone = 55f;
    public float refreshInterval = 0.1f;
    /// <summary>Alpha change per second of real time.</summary>
    public float fadeSpeed = 5f;
    public Graphic?[] graphics = Array.Empty<Graphic?>();

    [NonSerialized] Color[] baseColors = Array.Empty<Color>();
    [NonSerialized] float alpha = -1f, target = 1f, untilCheck;

    /// <summary>The label's current opacity, 0 hidden to 1.</summary>
    public float Alpha => Math.Max(alpha, 0f);
    public bool Occluded { get; private set; }

    protected override void Start()
    {
        baseColors = new Color[graphics.Length];
        for (int i = 0; i < graphics.Length; i++) baseColors[i] = graphics[i]?.Color ?? Color.White;
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        Camera? cam = Camera.Main;
        if (cam is null) return;
        Vector3 eye = cam.Transform.Position, at = Transform.Position;
        float distance = Vector3.Distance(eye, at);

        // The screen scale goes with depth along the view, not distance: a label at the side would grow otherwise.
        float depth = MathF.Max(Vector3.Dot(at - eye, cam.Transform.Forward), 0.5f);
        float size = Math.Clamp(unitSize, unitSize * depth / constantSizeBeyond, unitSize * depth / constantSizeWithin);
        if (MathF.Abs(Transform.LocalScale.X - size) > size * 0.01f) Transform.LocalScale = new Vector3(size, size, size);

        untilCheck -= dt;
        if (untilCheck <= 0f)
        {
            untilCheck = refreshInterval;
            Occluded = IsOccluded(eye, at);
            float offAxis = distance > 0.1f ? MathF.Acos(Math.Clamp(Vector3.Dot((at - eye) / distance, cam.Transform.Forward), -1f, 1f)) * MathUtil.Rad2Deg : 0f;
            target = Occluded ? 0f : Ramp(nearGone, nearFull, distance) * (1f - Ramp(farFull, farGone, distance)) * (1f - Ramp(sideFull, sideGone, offAxis));
        }

        // The first frame shows the right state at once instead of fading in from nothing.
        float next = alpha < 0f ? target : alpha + Math.Clamp(target - alpha, -fadeSpeed * dt, fadeSpeed * dt);
        if (next == alpha) return;
        alpha = next;
        for (int i = 0; i < graphics.Length && i < baseColors.Length; i++)
            if (graphics[i] is { } g && !g.IsDestroyed) g.Color = baseColors[i].WithAlpha(baseColors[i].A * alpha);
    }

    /// <summary>Whether level geometry stands between the eye and a label at <paramref name="at"/> (the player and its parts never count).</summary>
    public static bool IsOccluded(Vector3 eye, Vector3 at)
    {
        float distance = Vector3.Distance(eye, at);
        return distance > 0.1f && Physics.Raycast(eye, (at - eye) / distance, distance - 0.3f, GameLayers.NoPlayerLayer, QueryTriggers.Ignore);
    }

    static float Ramp(float from, float to, float x) => to > from ? Math.Clamp((x - from) / (to - from), 0f, 1f) : x >= to ? 1f : 0f;

    /// <summary>A sign at <paramref name="position"/> (the centre of its panel) with a Chinese and an English line
    /// and an arrow pointing down at the area.</summary>
    public static AreaSign Create(string name, Vector3 position, string chinese, string english)
    {
        Canvas canvas = UiFactory.WorldCanvas(null, name, new Vector2(340f, 190f), 0.03f);
        canvas.GameObject.Layer = GameLayers.UI;
        canvas.Transform.Position = position;
        Transform root = canvas.Transform;
        var sign = canvas.GameObject.AddComponent<AreaSign>();

        Image board = UiFactory.Panel(root, "Board", new Color(0.06f, 0.08f, 0.12f, 0.8f), new Vector2(340f, 130f));
        board.RectTransform.AnchoredPosition = new Vector2(0f, 30f);
        Text zh = UiFactory.Text(board.Transform, "Chinese", chinese, 52f, TextAnchor.MiddleCenter, Color.White, new Vector2(320f, 64f));
        zh.Bold = true;
        zh.RectTransform.AnchoredPosition = new Vector2(0f, 22f);
        Text en = UiFactory.Text(board.Transform, "English", english, 31f, TextAnchor.MiddleCenter, new Color(1f, 0.88f, 0.45f, 1f), new Vector2(320f, 42f));
        en.RectTransform.AnchoredPosition = new Vector2(0f, -30f);
        Text arrow = UiFactory.Text(root, "Arrow", "▼", 44f, TextAnchor.MiddleCenter, new Color(1f, 0.88f, 0.45f, 0.95f), new Vector2(80f, 56f));
        arrow.RectTransform.AnchoredPosition = new Vector2(0f, -64f);
        board.RaycastTarget = zh.RaycastTarget = en.RaycastTarget = arrow.RaycastTarget = false;
        sign.graphics = new Graphic?[] { board, zh, en, arrow };
        return sign;
    }
}
