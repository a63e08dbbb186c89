using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Navigation;
using Riposte.Engine.Physics;
using Riposte.Game.Foundation;
using Riposte.Game.Input;

namespace Riposte.Game.Enemies;

/// <summary>
/// The arena spawner: while fewer than the cap live, a batch of random enemies every period at random reachable points
/// around the player, spawned under this object (switching it off hides them and stops it).
/// </summary>
public sealed class CreateEnemyPoint : Component
{
    public const float spawnRadius = 50f;
    public const float minSpawnDistance = 5f;
    public const int maxSpawnRetries = 10;
    public const float groundRayDistance = 200f;
    const float NavSampleDistance = 20f;

    public int spawnCountPerBatch = 2;
    public List<GameObject> EnemyTemplates = new();
    public Clock create = new() { maxTime = 10f };

    protected override void Update()
    {
        if (TimeManager.ins is { isPaused: true }) return;
        if (!DectectEnemy()) return;
        CreateEnemy();
    }

    /// <summary>There is a registry and it is below the cap. The cap is tested once per frame, so a batch may pass it.</summary>
    public bool DectectEnemy() => EnemyManager.ins is { } m && m.EnemyList.Count < m.maxEnemy;

    public GameObject ChooseEnemy() => EnemyTemplates[World.Random.Range(0, EnemyTemplates.Count)];

    public void CreateEnemy()
    {
        if (EnemyTemplates.Count == 0) return;
        // The batch clock runs only while there is room.
        if (!create.CheckAddTimer()) return;
        GameObject? player = PlayerInput.ins?.Player;
        if (!player.Alive()) return;
        Vector3 center = player!.Transform.Position;
        for (int n = 0; n < spawnCountPerBatch; n++)
        {
            GameObject template = ChooseEnemy();
            for (int attempt = 0; attempt < maxSpawnRetries; attempt++)
            {
                if (!TrySampleSpawnPoint(center, spawnRadius, minSpawnDistance, out Vector3 point)) continue;
                if (template.Alive()) World.Instantiate(template, point, Transform.Rotation, Transform);
                break;
            }
        }
    }

    /// <summary>A random point on the surface between the two distances from <paramref name="center"/> with room to stand.</summary>
    public static bool TrySampleSpawnPoint(Vector3 center, float spawnRadius, float minSpawnDistance, out Vector3 point)
    {
        point = default;
        Vector3 candidate = EnemyStateBase.GetRandomPoint(center, minSpawnDistance, spawnRadius);
        if (Physics.Raycast(candidate, -Vector3.UnitY, out RaycastHit ground, groundRayDistance, GameLayers.NoEnemyLayer))
            candidate.Y = ground.Point.Y;
        if (!NavMesh.SamplePosition(candidate, out NavMeshHit hit, NavSampleDistance, NavMesh.AllAreas)) return false;
        if (EnemyTransmit.IsPositionInsideSolid(hit.Position)) return false;
        point = hit.Position;
        return true;
    }
}
