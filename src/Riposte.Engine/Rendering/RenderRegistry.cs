using Riposte.Engine.Core;

namespace Riposte.Engine.Rendering;

/// <summary>The drawable components of one world that are enabled on active objects, kept as they enable and disable
/// so the renderer never walks the scene tree.</summary>
public sealed class RenderRegistry
{
    internal readonly List<Camera> Cameras = new();
    internal readonly List<MeshRenderer> MeshRenderers = new();
    internal readonly List<LineRenderer> Lines = new();
    internal readonly List<TrailRenderer> Trails = new();
    internal readonly List<ParticleSystem> Particles = new();
    internal readonly List<Outline> Outlines = new();
    internal readonly List<Light> Lights = new();
    internal readonly List<ImpulseListener> Listeners = new();

    public static RenderRegistry Of(World world) => world.Services.GetOrAdd(() => new RenderRegistry());

    public IReadOnlyList<Camera> AllCameras => Cameras;
    public IReadOnlyList<MeshRenderer> AllMeshRenderers => MeshRenderers;
    public IReadOnlyList<Light> AllLights => Lights;
    public IReadOnlyList<ParticleSystem> AllParticleSystems => Particles;

    internal static void Add<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item)) list.Add(item);
    }

    internal static void Remove<T>(List<T> list, T item) where T : class => list.Remove(item);

    // Lists that can hold thousands (renderers, emitters): each item knows its slot, removal swaps the last one in.
    internal static void AddSlotted<T>(List<T> list, T item) where T : class, ISlotted
    {
        if (item.Slot >= 0) return;
        item.Slot = list.Count;
        list.Add(item);
    }

    internal static void RemoveSlotted<T>(List<T> list, T item) where T : class, ISlotted
    {
        int i = item.Slot;
        if (i < 0 || i >= list.Count || !ReferenceEquals(list[i], item)) return;
        int last = list.Count - 1;
        if (i != last)
        {
            list[i] = list[last];
            list[i].Slot = i;
        }
        list.RemoveAt(last);
        item.Slot = -1;
    }
}
