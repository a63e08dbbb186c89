using Riposte.Engine.Core;

namespace Riposte.Engine.Physics;

internal enum PhysicsEventKind : byte
{
    TriggerEnter,
    TriggerStay,
    TriggerExit,
    CollisionEnter,
    CollisionStay,
    CollisionExit,
}

/// <summary>A callback waiting for dispatch after the step. Trigger events carry both colliders; collision events their pair.</summary>
internal readonly record struct PhysicsEvent(
    PhysicsEventKind Kind, Collider? A, Collider? B, GameObject? BodyObjectA, GameObject? BodyObjectB, CollisionPair? Pair);
