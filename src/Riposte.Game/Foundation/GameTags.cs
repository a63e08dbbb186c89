using Riposte.Engine.Physics;

namespace Riposte.Game.Foundation;

/// <summary>Tag names and the two tag tests.</summary>
public static class GameTags
{
    public const string Untagged = "Untagged";
    public const string Respawn = "Respawn";
    public const string Finish = "Finish";
    public const string EditorOnly = "EditorOnly";
    public const string MainCamera = "MainCamera";
    public const string Player = "Player";
    public const string GameController = "GameController";
    public const string EnemyBody = "EnemyBody";
    public const string PlayerBody = "PlayerBody";
    public const string EnemyHead = "EnemyHead";

    public static bool IsEnemyTag(Collider? other) =>
        other is not null && !other.IsDestroyed && other.Tag is EnemyBody or EnemyHead;

    /// <summary>Only bullets and lasers count; explosions, knives, voids and flames never do.</summary>
    public static bool IsHeadShot(HitInfo hit) =>
        hit.target is { IsDestroyed: false } t && t.Tag == EnemyHead && (int)hit.attackType < 2;
}
