using Riposte.Engine.Core;

namespace Riposte.Demos;

/// <summary>Destroys its object once it has fallen below <see cref="MinY"/>: a body that leaves the arena would
/// otherwise fall, and be simulated, for ever.</summary>
public sealed class DemoRemoveBelow : Component
{
    public float MinY = -20f;

    protected override void Update()
    {
        if (Transform.Position.Y < MinY) World.Destroy(GameObject);
    }
}
