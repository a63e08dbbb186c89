using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;

namespace Riposte.Game.Weapons;

/// <summary>
/// On a casing: it leaves the ejection port along its forward, tumbling, on top of the velocity the gun gives it (the
/// player's own), so brass flies clear of the gun instead of dropping off the port.
/// </summary>
public sealed class CasingEject : Component
{
    public float ejectSpeed = 2.2f;
    /// <summary>Radians per second of tumble.</summary>
    public float spin = 25f;

    protected override void Start()
    {
        Rigidbody? rb = GetComponent<Rigidbody>();
        if (rb is null) return;
        // A little spread so a burst does not stack its casings on one arc.
        float k = 0.8f + 0.4f * (float)World.Random.NextDouble();
        rb.AddForce(Transform.Forward * (ejectSpeed * k), ForceMode.VelocityChange);
        rb.AngularVelocity = Transform.TransformDirection(new Vector3(0.3f, 1f, 0.2f)) * (spin * k);
    }
}
