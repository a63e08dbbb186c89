using Riposte.Engine.Core;

namespace Riposte.Engine.Rendering;

/// <summary>A light. The first enabled directional light lights the scene along its object's forward axis; up to four point
/// and spot lights add local light within <see cref="Range"/> (spots in a cone of <see cref="SpotAngle"/> degrees along forward).</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
    public float SpotAngle { get; set; } = 30f;

    protected internal override void OnEnable() => RenderRegistry.Add(RenderRegistry.Of(World).Lights, this);
    protected internal override void OnDisable() => RenderRegistry.Remove(RenderRegistry.Of(World).Lights, this);
}
