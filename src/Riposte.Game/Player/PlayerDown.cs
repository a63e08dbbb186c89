using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Game.Foundation;

namespace Riposte.Game.Player;

/// <summary>Caps the fall speed at 20 m/s unless a ground slam lifts the cap. The slam settings wait for the slam itself.</summary>
public sealed class PlayerDown : Component
{
    public float downSpeed = 40f;
    public float downHeight, minHeight;
    public Clock downCD = new();
    public float TransRate = 1f;
    bool _isDowning;
    public GameObject? ExplodeEffect;
    [NonSerialized] Rigidbody? myrb;

    public bool isDowning
    {
        get => _isDowning;
        set { if (_isDowning != value) _isDowning = value; }
    }

    protected override void Start() => myrb = GetComponent<Rigidbody>();

    protected override void Update()
    {
        if (TimeManager.ins is { isPaused: true }) return;
        LimitFallSpeed();
    }

    public void LimitFallSpeed()
    {
        if (myrb is null || myrb.IsDestroyed) return;
        var v = myrb.Velocity;
        if (v.Y < -20f && !isDowning) myrb.Velocity = new System.Numerics.Vector3(v.X, -20f, v.Z);
    }
}
