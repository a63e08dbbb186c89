using System.Collections.Concurrent;

namespace Riposte.Engine.Rendering;

/// <summary>Assets whose GPU copies should go; the backend drains it once per frame (headless it only grows until cleared).</summary>
internal static class GpuReleaseQueue
{
    static readonly ConcurrentQueue<object> Items = new();
    const int HeadlessCap = 4096;

    public static void Enqueue(object asset)
    {
        // Nobody drains the queue without a backend; keep it bounded.
        if (Items.Count >= HeadlessCap) Items.TryDequeue(out _);
        Items.Enqueue(asset);
    }

    public static bool TryDequeue(out object? asset) => Items.TryDequeue(out asset);
}
