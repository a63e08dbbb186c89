using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;

namespace Riposte.Demos;

/// <summary>Draws a debug wire sphere around its object every frame (it goes when the object goes).</summary>
public sealed class DemoWireSphere : Component
{
    public float Radius { get; set; } = 1f;
    public Vector3 Offset { get; set; }
    public Color Color { get; set; } = Color.Green;

    protected override void Update() => DebugDraw.Of(World).AddWireSphere(Transform.Position + Offset, Radius, Color);
}
