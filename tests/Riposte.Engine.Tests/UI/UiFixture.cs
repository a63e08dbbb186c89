using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Input;
using Riposte.Engine.UI;

namespace Riposte.Engine.Tests.UI;

/// <summary>A headless world with one 1280×720 screen canvas (scale 1) and helpers to point and click in UI coordinates.</summary>
public class UiFixture : IDisposable
{
    protected readonly World world = new();
    protected readonly Canvas canvas;

    protected UiFixture()
    {
        Log.ToConsole = false;
        world.Input.ScreenSize = new Vector2(1280, 720);
        canvas = UiFactory.Canvas("Canvas", world: world);
    }

    public void Dispose() => world.Dispose();

    protected Transform Root => canvas.Transform;

    protected void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) world.Step(1 / 60f);
    }

    /// <summary>Pointer to a UI point (origin bottom-left, y up).</summary>
    protected void MoveTo(Vector2 ui) => world.Input.Enqueue(InputEvent.MouseAt(ui.X, world.Input.ScreenSize.Y - ui.Y));

    protected void Press(Vector2 ui)
    {
        MoveTo(ui);
        world.Input.Enqueue(InputEvent.MouseDown(MouseButton.Left));
        Step();
    }

    protected void Release(Vector2 ui)
    {
        MoveTo(ui);
        world.Input.Enqueue(InputEvent.MouseUp(MouseButton.Left));
        Step();
    }

    protected void DragTo(Vector2 ui)
    {
        MoveTo(ui);
        Step();
    }

    protected void Click(Vector2 ui)
    {
        Press(ui);
        Release(ui);
    }

    /// <summary>An image of a size with its pivot at a UI point of the screen.</summary>
    protected Image Box(string name, Vector2 center, Vector2 size, Transform? parent = null)
    {
        Image img = UiFactory.Image(parent ?? Root, name, Riposte.Engine.Rendering.Color.White, size);
        img.RectTransform.AnchorMin = img.RectTransform.AnchorMax = Vector2.Zero;
        img.RectTransform.AnchoredPosition = center;
        return img;
    }
}
