using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Game.Foundation;

namespace Riposte.Game.Player;

/// <summary>Climbs small steps: a downward probe in front of the feet finds a raised surface and sets the player onto it.</summary>
public sealed class StepUp : Component
{
    [NonSerialized] Transform? UpPoint;
    [NonSerialized] Transform? Player;
    float height;

    const float ProbeRadius = 0.35f;
    const float MinLift = 0.02f;
    const float LiftTolerance = 0.005f;
    const float LevelNormalY = 0.995f;   // about 6 degrees
    [NonSerialized] readonly RaycastHit[] hits = new RaycastHit[16];
    // Seconds after a lift in which the body is not let bounce off the step's edge.
    const float SettleTime = 0.1f;
    [NonSerialized] float settle;
    [NonSerialized] PlayerMove? lifted;

    /// <summary>The probe height used by the next test (last frame's local height).</summary>
    public float Height => height;

    protected override void Start()
    {
        UpPoint = Transform;
        Player = World.FindWithTag(GameTags.Player)?.Transform;
    }

    protected override void Update()
    {
        if (TimeManager.ins is { isPaused: true } || UpPoint is null) return;
        StepUpFunction();
        height = UpPoint.LocalPosition.Y;
    }

    // The lift comes a little before the body's round bottom reaches the edge (the probe looks ahead); meeting the
    // edge just below its top at running speed, without friction, would throw the body up like a bump in the road.
    // The lift already did the climbing, so for a moment after it upward speed is dropped, unless the player jumps.
    protected override void FixedUpdate()
    {
        if (settle <= 0f) return;
        settle -= Time.DeltaTime;
        if (lifted is null || lifted.NotJumpTimer > 0f || lifted.isSlideWall || lifted.myrb is not { } body || !Player.Alive()) return;
        Vector3 up = Player!.Up;
        float rising = Vector3.Dot(body.Velocity, up);
        if (rising > 0f) body.Velocity -= up * rising;
    }

    public void StepUpFunction()
    {
        if (UpPoint is null || !Player.Alive()) return;
        float maxDistance = height - ProbeRadius;
        if (maxDistance <= 0f) return;
        Vector3 origin = UpPoint.Position;
        if (!ProbeQueries.FirstSweepHit(origin, ProbeRadius, UpPoint.Forward, maxDistance, GameLayers.NoPlayerAndEnemyLayer, hits, out RaycastHit hit))
            return;
        PlayerMove? pm = PlayerMove.ins;
        if (pm is null || pm.moveDir.LengthSquared() < 1e-10f) return;
        // Ramps are climbed by the body itself: lifting onto a slope every frame would make the player hop up it
        // with the contacts dropped each time. Only a level surface under the probe is a step.
        if (Physics.Raycast(origin, UpPoint.Forward, out RaycastHit under, height + 0.05f, GameLayers.NoPlayerAndEnemyLayer, QueryTriggers.Ignore)
            && under.Normal.Y < LevelNormalY)
            return;
        // Measured along the probe's axis: a sphere that meets a step's edge touches it off to the side, and the
        // straight-line distance to that point would lift the player short of the top, into the edge. Along the
        // axis the lift is the surface's height, at the edge too.
        float lift = height - Vector3.Dot(hit.Point - origin, UpPoint.Forward);
        // Resting contact leaves the body a hair in the floor; writing the position would teleport the body and drop
        // its contacts every frame, so lifts below a couple of centimetres are not applied.
        if (lift < MinLift) return;
        // Higher surfaces are met only at their edge (the probe starts inside them above it); they are for jumping.
        if (lift > maxDistance + LiftTolerance) return;
        Player!.Position += Player.Up * lift;
        settle = SettleTime;
        lifted = pm;
    }
}
