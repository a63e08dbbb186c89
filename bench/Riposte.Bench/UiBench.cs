using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Input;
using Riposte.Engine.UI;

namespace Riposte.Bench;

/// <summary>
/// A configuration panel (a scroll view of 300, 1,200 or 4,800 rows, each a label and a widget, plus 20 HUD labels),
/// stepped headless: a steady frame with the pointer moving over it, a frame where one HUD label changes (it lays out
/// only itself, whatever the rows), and one where a row's label changes (its row and the column of rows).
/// </summary>
public static class UiBench
{
    const int HudLabels = 20, Frames = 600, WarmFrames = 300;

    enum Change { None, HudLabel, RowLabel }

    public static void Run()
    {
        Log.ToConsole = false;
        foreach (int rows in new[] { 300, 1200, 4800 })
        {
            Measure("steady", rows, Change.None);
            Measure("one HUD label changes", rows, Change.HudLabel);
            Measure("one row label changes", rows, Change.RowLabel);
        }
    }

    static void Measure(string label, int rows, Change change)
    {
        var build = Stopwatch.StartNew();
        using var world = new World();
        world.Input.ScreenSize = new Vector2(1920, 1080);
        Canvas canvas = UiFactory.Canvas("Canvas", world: world);
        ScrollRect list = UiFactory.ScrollView(canvas.Transform, "Panel", new Vector2(600, 900));
        var rowLabels = new Text[rows];
        for (int i = 0; i < rows; i++)
        {
            RectTransform row = UiFactory.Rect(list.Content!.Transform, "Field_" + i, new Vector2(0, 30));
            var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
            h.ChildAlignment = TextAnchor.MiddleLeft;
            h.ChildForceExpandWidth = false;
            h.ChildForceExpandHeight = false;
            rowLabels[i] = UiFactory.Text(row.Transform, "Label", "字段 " + i, 15, size: new Vector2(150, 24));
            switch (i % 3)
            {
                case 0: UiFactory.Slider(row.Transform, "Slider", 0, 100, i, new Vector2(140, 20)); break;
                case 1: UiFactory.Toggle(row.Transform, "Toggle", "开关", i % 2 == 0, new Vector2(120, 24)); break;
                default: UiFactory.InputField(row.Transform, "Input", i.ToString(CultureInfo.InvariantCulture), "输入数值...", new Vector2(100, 24)); break;
            }
        }
        var hud = new Text[HudLabels];
        for (int i = 0; i < HudLabels; i++) hud[i] = UiFactory.Text(canvas.Transform, "Hud" + i, "0.0s", 18);
        string[] values = new string[64];
        for (int i = 0; i < values.Length; i++) values[i] = (i * 1.5f).ToString("F1", CultureInfo.InvariantCulture) + "s <color=red><size=70%>-1.0s</size></color>";

        world.Step(1 / 60f);
        build.Stop();
        int layouts0 = UiSystem.Of(world).LayoutVersion;
        Text[] changing = change == Change.RowLabel ? rowLabels : hud;
        for (int f = 0; f < WarmFrames; f++) Frame(world, change == Change.None ? null : changing, values, f);

        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < Frames; f++) Frame(world, change == Change.None ? null : changing, values, f);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Console.WriteLine($"ui {rows,5} rows {label,-22}: {sw.Elapsed.TotalMilliseconds / Frames:F3} ms/frame, {bytes / (double)Frames:F0} B/frame " +
                $"({rows} rows, {HudLabels} labels; building and first frame {build.Elapsed.TotalMilliseconds:F1} ms; {UiSystem.Of(world).LayoutVersion - layouts0} layouts in {WarmFrames + Frames} frames)");
    }

    static void Frame(World world, Text[]? changing, string[] values, int f)
    {
        // The pointer moves over the rows (the panel spans x 510..1410 on this 1920-wide screen).
        world.Input.Enqueue(InputEvent.MouseAt(700 + f % 200, 300 + f % 400));
        // 64 labels spread over the list take turns, so the warm-up has arranged each once (a label's first text
        // layout allocates its buffers).
        if (changing is not null) changing[f % 64 * changing.Length / 64].Value = values[(f + f / 64) % values.Length];
        world.Step(1 / 60f);
    }
}
