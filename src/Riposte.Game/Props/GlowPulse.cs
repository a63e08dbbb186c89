using Riposte.Engine.Core;
using Riposte.Engine.Rendering;

namespace Riposte.Game.Props;

/// <summary>Breathes its renderer's emission between <see cref="low"/> and full strength, so a danger reads as live.</summary>
public sealed class GlowPulse : Component
{
    public float period = 1.2f;
    public float low = 0.35f;

    [NonSerialized] Material? material;
    [NonSerialized] Color full;

    protected override void Start()
    {
        material = GetComponent<MeshRenderer>()?.Material;
        if (material is not null) full = material.EmissionColor;
    }

    protected override void Update()
    {
        if (material is null || period <= 0f) return;
        float k = low + (1f - low) * (0.5f + 0.5f * MathF.Sin(Time.Now * MathF.Tau / period));
        material.EmissionColor = new Color(full.R * k, full.G * k, full.B * k, full.A);
    }
}
