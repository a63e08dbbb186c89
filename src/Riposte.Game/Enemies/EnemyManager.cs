using Riposte.Engine.Core;
using Riposte.Game.Foundation;

namespace Riposte.Game.Enemies;

/// <summary>
/// The registry of enemies: every enemy adds itself when it starts, destroyed ones are dropped each frame. Readers
/// still skip entries that are not alive (the list may be read before this frame's pruning) or hidden.
/// </summary>
public sealed class EnemyManager : SingletonMono<EnemyManager>
{
    /// <summary>The arena spawner's population cap.</summary>
    public int maxEnemy = 15;
    public List<GameObject> EnemyList = new();

    public void AddEnemy(GameObject enemy) => EnemyList.Add(enemy);

    protected override void Update() => EnemyList.RemoveAll(static e => e is null || e.IsDestroyed);

    /// <summary>An entry a reader may use: alive and shown (a switched-off spawner hides its enemies).</summary>
    public static bool IsUsable(GameObject? enemy) => enemy is not null && !enemy.IsDestroyed && enemy.ActiveInHierarchy;
}
