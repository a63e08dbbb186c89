using Riposte.Engine.Core;

namespace Riposte.Engine.Physics;

/// <summary>The world's rigid-body simulation (over Jitter2).</summary>
public sealed class PhysicsWorld : IDisposable
{
    readonly World world;

    internal PhysicsWorld(World world) { this.world = world; }

    internal void Step(float dt) { }

    internal void DispatchCallbacks() { }

    public void Dispose() { }
}
