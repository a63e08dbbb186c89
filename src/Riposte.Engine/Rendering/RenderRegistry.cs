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
}
