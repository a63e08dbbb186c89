using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;

namespace Riposte.Demos;

/// <summary>Sends a camera-shake impulse from its <see cref="ImpulseSource"/> every few seconds.</summary>
public sealed class DemoPulse : Component
{
    public float Interval { get; set; } = 3f;
    public Vector3 Velocity { get; set; } = new(0.08f, 0.05f, 0);

    float timer;

    protected override void Update()
    {
        timer += Time.DeltaTime;
        if (timer < Interval) return;
        timer -= Interval;
        GetComponent<ImpulseSource>()?.GenerateImpulse(Velocity);
    }
}
