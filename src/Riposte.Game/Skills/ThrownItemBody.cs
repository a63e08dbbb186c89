using Riposte.Engine.Core;
using Riposte.Engine.Physics;

namespace Riposte.Game.Skills;

/// <summary>
/// Continuous detection for a small thrown item only while it is fast enough to pass through a thin wall in one step:
/// Jitter's continuous contacts stop a body dead, so a slow item without them bounces as its body says.
/// </summary>
public sealed class ThrownItemBody : Component
{
    /// <summary>Metres per second; at 0.02 s steps a faster item moves more than 0.2 m a step.</summary>
    public float fastSpeed = 10f;
    [NonSerialized] Rigidbody? body;

    protected override void Start() => body = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (body is null || body.IsKinematic) return;
        bool fast = body.Velocity.LengthSquared() > fastSpeed * fastSpeed;
        if (body.ContinuousDetection != fast) body.ContinuousDetection = fast;
    }
}
