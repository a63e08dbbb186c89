using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Game.Player;

namespace Riposte.Game.Content;

/// <summary>
/// A gentle bob of the first-person arms with running speed, and a small lag on vertical speed in the air. Moves only
/// this object's local position; game time, so it stops while paused.
/// </summary>
public sealed class ArmSway : Component
{
    /// <summary>Speed at which the bob reaches full size.</summary>
    public float fullBobSpeed = 8f;
    /// <summary>Bob cycles per metre run (two steps a cycle).</summary>
    public float cyclesPerMetre = 0.32f;
    public float bobSide = 0.008f, bobUp = 0.012f;
    /// <summary>Metres of arm offset per m/s of vertical speed in the air, and its limit.</summary>
    public float airLag = 0.003f, airLagLimit = 0.03f;
    public float smoothing = 10f;

    [NonSerialized] Vector3 rest;
    [NonSerialized] float phase, weight;
    [NonSerialized] float airOffset;

    protected override void Start() => rest = Transform.LocalPosition;

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        PlayerMove? pm = PlayerMove.ins;
        float speed = pm is null || !float.IsFinite(pm.moveSpeed) ? 0f : pm.moveSpeed;
        bool grounded = pm is not null && pm.isGround.Value;
        float vy = pm?.myrb?.Velocity.Y ?? 0f;
        if (!float.IsFinite(vy)) vy = 0f;

        float k = 1f - MathF.Exp(-smoothing * dt);
        weight += ((grounded ? Math.Clamp(speed / fullBobSpeed, 0f, 1f) : 0f) - weight) * k;
        phase = (phase + speed * cyclesPerMetre * dt) % 1f;
        float a = phase * MathF.Tau;
        // Side to side once a cycle, down on each step.
        Vector3 bob = new(MathF.Sin(a) * bobSide, -MathF.Abs(MathF.Cos(a)) * bobUp, 0f);
        // The weight and the air lag are smoothed, the bob itself is not (smoothing would flatten it).
        airOffset += ((grounded ? 0f : Math.Clamp(-vy * airLag, -airLagLimit, airLagLimit)) - airOffset) * k;
        Transform.LocalPosition = rest + bob * weight + new Vector3(0f, airOffset, 0f);
    }
}
