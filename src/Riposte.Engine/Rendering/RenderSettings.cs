using Riposte.Engine.Core;

namespace Riposte.Engine.Rendering;

/// <summary>Per-world lighting environment: ambient light, distance fog and the sky gradient that "Skybox" cameras clear to.</summary>
public sealed class RenderSettings
{
    public static RenderSettings Of(World world) => world.Services.GetOrAdd(() => new RenderSettings());

    public Color AmbientColor { get; set; } = new(0.35f, 0.37f, 0.42f, 1f);
    public bool FogEnabled { get; set; }
    public Color FogColor { get; set; } = new(0.6f, 0.65f, 0.72f, 1f);
    public float FogStart { get; set; } = 20f;
    public float FogEnd { get; set; } = 120f;

    /// <summary>Top of the sky gradient.</summary>
    public Color SkyColor { get; set; } = new(0.32f, 0.5f, 0.78f, 1f);

    /// <summary>Bottom of the sky gradient.</summary>
    public Color HorizonColor { get; set; } = new(0.72f, 0.78f, 0.86f, 1f);
}
