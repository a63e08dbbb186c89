using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Game.Foundation;

namespace Riposte.Game.Enemies;

/// <summary>
/// The enemy's teleport ability. So far it carries the option that allows it and the solid-ground test shared with
/// the spawners; the teleport itself is not built yet.
/// </summary>
public sealed class EnemyTransmit : Component
{
    const float ProbeRadius = 0.8f;

    /// <summary>Set by the enemy options each frame.</summary>
    public bool canTransmit;

    /// <summary>True when a body-sized sphere (0.8, centred 1 up) standing at <paramref name="position"/> overlaps the world.</summary>
    public static bool IsPositionInsideSolid(Vector3 position) =>
        Physics.CheckSphere(position + Vector3.UnitY, ProbeRadius, GameLayers.NoEnemyLayer, QueryTriggers.Ignore);
}
