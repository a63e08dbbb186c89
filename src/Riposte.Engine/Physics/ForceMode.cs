namespace Riposte.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, over the physics step (mass-dependent).</summary>
    Force,
    /// <summary>m/s², over the physics step (mass-independent).</summary>
    Acceleration,
    /// <summary>N·s, all at once (mass-dependent).</summary>
    Impulse,
    /// <summary>m/s, all at once (mass-independent).</summary>
    VelocityChange,
}
