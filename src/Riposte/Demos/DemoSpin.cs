using System.Numerics;
using Riposte.Engine.Core;

namespace Riposte.Demos;

/// <summary>Turns its object about its own axes at a steady rate.</summary>
public sealed class DemoSpin : Component
{
    /// <summary>Degrees per second about x (pitch), y (yaw) and z (roll).</summary>
    public Vector3 DegreesPerSecond { get; set; } = new(0, 45, 0);

    protected override void Update() => Transform.Rotate(DegreesPerSecond * Time.DeltaTime);
}
