using Riposte.Engine.Core;

namespace Riposte.Engine.Rendering;

/// <summary>Drawn over the finished 3D frame (UI, debug readouts), lowest order first.</summary>
public interface IScreenOverlay
{
    int OverlayOrder { get; }
    void DrawOverlay(World world);
}

/// <summary>The overlays of one world; the renderer draws them after every camera.</summary>
public sealed class ScreenOverlays
{
    readonly List<IScreenOverlay> items = new();

    public static ScreenOverlays Of(World world) => world.Services.GetOrAdd(() => new ScreenOverlays());

    public IReadOnlyList<IScreenOverlay> Items => items;

    public void Add(IScreenOverlay overlay)
    {
        if (items.Contains(overlay)) return;
        int i = items.Count;
        while (i > 0 && items[i - 1].OverlayOrder > overlay.OverlayOrder) i--;
        items.Insert(i, overlay);
    }

    public void Remove(IScreenOverlay overlay) => items.Remove(overlay);
}
