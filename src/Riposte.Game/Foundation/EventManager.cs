using Riposte.Game.Enemies;
using Riposte.Game.Player;

namespace Riposte.Game.Foundation;

/// <summary>The game's static event bus. Handlers run synchronously, in subscription order, inside Submit.</summary>
public static class EventManager
{
    // Per thread, like the worlds: the game has one, tests run several side by side.
    [ThreadStatic] static Action<EnemyHealth, HitInfo>? enemyDied;
    [ThreadStatic] static Action<EnemyHealth, HitInfo>? enemyDamaged;
    [ThreadStatic] static Action<PlayerHealth>? playerDied;
    [ThreadStatic] static Action? bulletCrashed;

    public static event Action<EnemyHealth, HitInfo>? EnemyDied
    {
        add => enemyDied += value;
        remove => enemyDied -= value;
    }

    public static event Action<EnemyHealth, HitInfo>? EnemyDamaged
    {
        add => enemyDamaged += value;
        remove => enemyDamaged -= value;
    }

    public static event Action<PlayerHealth>? PlayerDied
    {
        add => playerDied += value;
        remove => playerDied -= value;
    }

    /// <summary>The player's parry box deflected a bullet.</summary>
    public static event Action? BulletCrashed
    {
        add => bulletCrashed += value;
        remove => bulletCrashed -= value;
    }

    public static void SubmitEnemyDied(EnemyHealth enemy, HitInfo hit) => enemyDied?.Invoke(enemy, hit);
    public static void SubmitEnemyDamaged(EnemyHealth enemy, HitInfo hit) => enemyDamaged?.Invoke(enemy, hit);
    public static void SubmitPlayerDied(PlayerHealth player) => playerDied?.Invoke(player);
    public static void SubmitBulletCrashed() => bulletCrashed?.Invoke();
}
