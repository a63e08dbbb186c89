using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;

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

    /// <summary>
    /// Start-up physics options, before the first scene: queries hit back faces and skip triggers. Also the collision
    /// matrix: the first-person meshes and the parry volumes touch nothing (a parry box is part of its owner's body, so
    /// a contact would shove the owner; bullets find it by sweeps), the player's own layers never push each other, and thrown items ("TransparentFX") never touch the player.
    /// </summary>
    public static void InitPhysicsQuery(World world)
    {
        world.Physics.QueriesHitBackfaces = true;
        world.Physics.QueriesHitTriggers = false;

        int mesh = Layer(PlayerMesh), playerCol = Layer(PlayerCol), playerBody = Layer(PlayerBody);
        int playerCrash = Layer(PlayerCrashCol), enemyCrash = Layer(EnemyCrashCol);
        for (int i = 0; i < 32; i++)
        {
            world.Physics.IgnoreLayerCollision(mesh, i);
            world.Physics.IgnoreLayerCollision(playerCrash, i);
            world.Physics.IgnoreLayerCollision(enemyCrash, i);
        }
        world.Physics.IgnoreLayerCollision(playerCol, playerBody);
        // Thrown grenades and flash-bangs fly out of the player's own body.
        world.Physics.IgnoreLayerCollision(TransparentFX, playerCol);
        world.Physics.IgnoreLayerCollision(TransparentFX, playerBody);
    }

    /// <summary>Line of sight with <see cref="NoCrashColLayer"/>.</summary>
    public static RaycastHit DetectBarrier(Vector3 startPos, Vector3 endPos) => DetectBarrier(startPos, endPos, NoCrashColLayer);

    /// <summary>
    /// A thin (0.05) sphere swept from <paramref name="startPos"/> toward <paramref name="endPos"/>, 0.1 past it, triggers
    /// ignored. The first hit, or an empty one (no collider): the caller decides whether that collider was the target.
    /// </summary>
    public static RaycastHit DetectBarrier(Vector3 startPos, Vector3 endPos, int targetLayer)
    {
        Vector3 d = endPos - startPos;
        Vector3 direction = MathUtil.NormalizedOrZero(d);
        if (direction == Vector3.Zero) return default;
        Physics.SphereCast(startPos, 0.05f, direction, out RaycastHit hit, d.Length() + 0.1f, targetLayer, QueryTriggers.Ignore);
        return hit;
    }

    /// <summary>The point of <paramref name="hitCol"/> nearest to <paramref name="self"/>: exact for boxes, spheres and
    /// capsules, the bounding box's for anything else (meshes are never convex here).</summary>
    public static Vector3 GetClosestPoint(Collider hitCol, Transform self)
    {
        Vector3 p = self.Position;
        if (hitCol is BoxCollider or SphereCollider or CapsuleCollider) return hitCol.ClosestPoint(p);
        return hitCol.Bounds.ClosestPoint(p);
    }
}
