using Riposte.Engine.Core;

namespace Riposte.Game.Foundation;

/// <summary>The game's physics layers, the masks built from them and the start-up query options.</summary>
public static class GameLayers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    public const string PlayerMesh = "PlayerMesh";
    public const string PlayerCol = "PlayerCol";
    public const string EnemyHead = "EnemyHead";
    public const string EnemyBody = "EnemyBody";
    public const string PlayerBody = "PlayerBody";
    public const string PlayerCrashCol = "PlayerCrashCol";
    public const string EnemyCrashCol = "EnemyCrashCol";

    // The layer table of the project. Only here; everything else resolves layers by name.
    const int PlayerMeshIndex = 8, PlayerColIndex = 9, EnemyHeadIndex = 10, EnemyBodyIndex = 11,
        PlayerBodyIndex = 12, PlayerCrashColIndex = 13, EnemyCrashColIndex = 14;

    static GameLayers()
    {
        DefineLayers();
        NoCrashColLayer = ~Layers.GetMask(PlayerCrashCol, EnemyCrashCol, "Ignore Raycast");
        HeadLayer = Layers.GetMask(EnemyHead);
        EnemyLayer = Layers.GetMask(EnemyHead, EnemyBody);
        PlayerLayer = Layers.GetMask(PlayerCol, PlayerBody);
        NoPlayerLayer = NoCrashColLayer ^ PlayerLayer;
        NoEnemyLayer = NoCrashColLayer ^ EnemyLayer;
        NoPlayerAndEnemyLayer = NoCrashColLayer ^ PlayerLayer ^ EnemyLayer;
        PlayerBulletHitLayer = NoPlayerLayer | Layers.GetMask(EnemyCrashCol);
        EnemyBulletHitLayer = NoEnemyLayer | Layers.GetMask(PlayerCrashCol);
    }

    /// <summary>Names the game's layers in the shared layer table (idempotent).</summary>
    public static void DefineLayers()
    {
        Layers.Define(PlayerMeshIndex, PlayerMesh);
        Layers.Define(PlayerColIndex, PlayerCol);
        Layers.Define(EnemyHeadIndex, EnemyHead);
        Layers.Define(EnemyBodyIndex, EnemyBody);
        Layers.Define(PlayerBodyIndex, PlayerBody);
        Layers.Define(PlayerCrashColIndex, PlayerCrashCol);
        Layers.Define(EnemyCrashColIndex, EnemyCrashCol);
    }

    /// <summary>Layer index of a game layer name (after the table is defined).</summary>
    public static int Layer(string name) => Layers.NameToLayer(name);

    /// <summary>Everything but the parry volumes and "Ignore Raycast".</summary>
    public static readonly int NoCrashColLayer;
    public static readonly int HeadLayer;
    public static readonly int EnemyLayer;
    public static readonly int PlayerLayer;
    public static readonly int NoPlayerLayer;
    public static readonly int NoEnemyLayer;
    /// <summary>The world only: no player, no enemies, no parry volumes.</summary>
    public static readonly int NoPlayerAndEnemyLayer;
    public static readonly int PlayerBulletHitLayer;
    public static readonly int EnemyBulletHitLayer;
}
