/*
 * Spawns a target at start and replaces it after each death. OnEnemyDied hears the deaths of all
 * enemies, reacts only to currentEnemy and starts Respawn, which waits respawnDelay and calls
 * SpawnEnemy again.
 */
using System.Collections;
using Riposte.Engine.Core;
using Riposte.Game.Foundation;

namespace Riposte.Game.Enemies;

/// <summary>Keeps one training target alive at a fixed spot: after its death a new one comes in real seconds (so also while paused).</summary>
public sealed class TargetSpawner : Component
{
    public GameObject? enemyTemplate;
    public float respawnDelay = 3f;
    /// <summary>In this object's frame.</summary>
    public System.Numerics.Vector3 spawnOffset;
    public GameObject? currentEnemy;

    [NonSerialized] Action<EnemyHealth, HitInfo>? onDied;

    protected override void Start()
    {
        SpawnEnemy();
        onDied ??= OnEnemyDied;
        EventManager.EnemyDied += onDied;
    }

    protected override void OnDestroy()
    {
        if (onDied is not null) EventManager.EnemyDied -= onDied;
    }

    public void SpawnEnemy()
    {
        // Without a template currentEnemy stays null, so no death can match it and no respawn
        // follows.
        if (!enemyTemplate.Alive())
        {
            Log.Error($"[TargetSpawner] {Name} 未设置 enemyTemplate，无法生成训练目标");
            return;
        }
        // The offset turns with the spawner: at 180° about Y, (1, 0, 0) lands at (-1, 0, 0) from
        // it.
        currentEnemy = World.Instantiate(enemyTemplate!,
            Transform.Position + System.Numerics.Vector3.Transform(spawnOffset, Transform.Rotation), Transform.Rotation, Transform);
    }

    public void OnEnemyDied(EnemyHealth enemy, HitInfo hit)
    {
        if (currentEnemy is null || !ReferenceEquals(enemy.GameObject, currentEnemy)) return;
        // Cleared at once, so a repeated event for the same target cannot start a second respawn.
        currentEnemy = null;
        StartRoutine(Respawn());
    }

    IEnumerator Respawn()
    {
        yield return Wait.Realtime(respawnDelay);
        SpawnEnemy();
    }
}
