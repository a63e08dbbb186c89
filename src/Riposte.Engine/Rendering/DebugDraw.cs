using System.Numerics;
using Riposte.Engine.Core;

namespace Riposte.Engine.Rendering;

/// <summary>Debug lines and wire spheres of one world, drawn over the scene by the backend. Shapes with no duration last for
/// the frame they were added in.</summary>
public sealed class DebugDraw
{
    public enum Kind { Line, WireSphere }

    public struct Item
    {
        public Kind Kind;
        public Vector3 A, B;
        public float Radius;
        public Color Color;
        public double Until;
        public bool Seen;
        public bool DepthTest;
    }

    const int Cap = 20000;
    readonly World world;
    readonly List<Item> items = new();

    DebugDraw(World world)
    {
        this.world = world;
        world.FrameEnded += Prune;
    }

    public static DebugDraw Of(World world) => world.Services.GetOrAdd(world, static w => new DebugDraw(w));

    public IReadOnlyList<Item> Items => items;

    public static void Line(Vector3 a, Vector3 b, Color color, float duration = 0f, bool depthTest = false) =>
        Of(World.Current).AddLine(a, b, color, duration, depthTest);

    public static void Ray(Vector3 origin, Vector3 direction, Color color, float duration = 0f) =>
        Line(origin, origin + direction, color, duration);

    public static void WireSphere(Vector3 center, float radius, Color color, float duration = 0f) =>
        Of(World.Current).AddWireSphere(center, radius, color, duration);

    public void AddLine(Vector3 a, Vector3 b, Color color, float duration = 0f, bool depthTest = false) =>
        Add(new Item { Kind = Kind.Line, A = a, B = b, Color = color, Until = world.Time.TimeAsDouble + Math.Max(0, duration), DepthTest = depthTest });

    public void AddWireSphere(Vector3 center, float radius, Color color, float duration = 0f) =>
        Add(new Item { Kind = Kind.WireSphere, A = center, Radius = radius, Color = color, Until = world.Time.TimeAsDouble + Math.Max(0, duration) });

    void Add(Item item)
    {
        if (items.Count >= Cap) return;
        items.Add(item);
    }

    public void Clear() => items.Clear();

    // Runs just before the frame is drawn: a shape survives the first of these so it is drawn at least once, then stays
    // until its time is up.
    void Prune()
    {
        double now = world.Time.TimeAsDouble;
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            Item it = items[r];
            if (it.Seen && it.Until <= now) continue;
            it.Seen = true;
            items[w++] = it;
        }
        items.RemoveRange(w, items.Count - w);
    }
}
