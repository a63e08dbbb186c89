/*
 * Shows input values as text that is refreshed on a timer. Create builds the canvas and panel and
 * hands the panel and its text to a component on the canvas; Awake gives that component its own
 * PlayerAct over the world's input, Update rewrites the text and OnDestroy disposes the actions.
 */
using System.Numerics;
using Riposte.Engine;
using Riposte.Engine.Core;
using Riposte.Engine.UI;
using Riposte.Game.Input;

namespace Riposte.Demos;

/// <summary>Debug panel of the player action maps' live values, read from this world's devices; F1 hides it.</summary>
public sealed class InputActionsReadout : Component
{
    public float RefreshInterval = 0.05f;

    [NonSerialized] PlayerAct? actions;
    [NonSerialized] Text? text;
    [NonSerialized] GameObject? panel;
    [NonSerialized] float untilRefresh;
    [NonSerialized] readonly System.Text.StringBuilder lines = new();

    /// <summary>Adds the panel to the scene being built.</summary>
    public static void Create(Scene scene)
    {
        Canvas canvas = UiFactory.Canvas("Input Readout Canvas", sortOrder: 50, world: scene.World);
        Image bg = UiFactory.Panel(canvas.Transform, "Input Readout", new Riposte.Engine.Rendering.Color(0.05f, 0.06f, 0.08f, 0.75f), new Vector2(330, 300));
        RectTransform rt = bg.GetComponent<RectTransform>()!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(1, 1);
        rt.AnchoredPosition = new Vector2(-12, -12);
        Text t = UiFactory.Text(bg.Transform, "Values", "", 14, TextAnchor.UpperLeft, size: new Vector2(310, 285));
        t.RaycastTarget = false;
        RectTransform trt = t.GetComponent<RectTransform>()!;
        trt.AnchorMin = trt.AnchorMax = trt.Pivot = new Vector2(0, 1);
        trt.AnchoredPosition = new Vector2(10, -10);
        // Goes on the canvas and not on the panel: Update has to keep running while the panel is
        // inactive, or F1 could not bring it back.
        var readout = canvas.GameObject.AddComponent<InputActionsReadout>();
        readout.panel = bg.GameObject;
        readout.text = t;
    }

    protected override void Awake()
    {
        actions = new PlayerAct(World.Input);
        actions.Enable();
    }

    protected override void OnDestroy() => actions?.Dispose();

    protected override void Update()
    {
        if (World.Input.IsKeyPressed(Riposte.Engine.Input.Key.F1) && panel is not null) panel.SetActive(!panel.ActiveSelf);
        // Counts in unscaled time, so the readout keeps its pace when game time is slowed. It
        // starts at 0, so the first Update already fills the text.
        untilRefresh -= Time.UnscaledDeltaTime;
        if (untilRefresh > 0f || actions is null || text is null) return;
        untilRefresh = RefreshInterval;
        // The same builder is cleared and reused for each refresh, so the new text can be compared
        // before any string is made.
        lines.Clear().Append("Input actions (F1 hides)\n");
        actions.asset.DescribeValues(lines);
        // A new string only when a value changed: the panel is refreshed often and mostly reads the same.
        if (!lines.Equals(text.Value.AsSpan())) text.Value = lines.ToString();
    }
}
