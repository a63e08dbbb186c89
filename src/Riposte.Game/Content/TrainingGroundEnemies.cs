using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;
using Riposte.Game.Props;

namespace Riposte.Game.Content;

/// <summary>
/// The training ground's enemies: a straw dummy on a post at each range distance, a turret at the end of a walled lane
/// and a shield in a walled bay on the west side, each back 3 s after it breaks; a yard spawner of riflemen and
/// snipers that a console at the firing line switches on and off (off at start); the walkable surface they use.
/// </summary>
public sealed partial class TrainingGround
{
    /// <summary>Where each range distance's dummy stands, beside its target wall so the farther ones show past it.</summary>
    public static readonly Vector3[] DummyPosts = { new(-4.5f, 0f, FiringLineZ + 10f), new(4.5f, 0f, FiringLineZ + 25f), new(-5.5f, 0f, FiringLineZ + 50f) };

    /// <summary>The turret lane runs along z between walls at x = LaneX ± LaneHalfWidth; the turret stands at its far end.</summary>
    public const float LaneX = -55f, LaneHalfWidth = 5f, LaneStartZ = 50f, LaneEndZ = 100f;
    public static readonly Vector3 TurretPost = new(LaneX, 0f, LaneEndZ - 2f);
    public static readonly Vector3 ShieldPost = new(-57f, 0f, 125f);

    /// <summary>The yard's console stands just right of the lane at the firing line, its screen toward the lane.</summary>
    public static readonly Vector3 PanelPoint = new(6f, 0f, FiringLineZ + 1f);
    public const string YardSpawnerName = "YardSpawner", PanelName = "YardPanel";
    public const int YardBatch = 2;
    public const float YardPeriod = 10f;

    static void BuildEnemyRange(World world)
    {
        for (int i = 0; i < DummyPosts.Length; i++)
        {
            string tag = RangeDistances[i].ToString("F0", System.Globalization.CultureInfo.InvariantCulture);
            FightProps.Target(world, SceneName, $"DummyPost_{tag}m", DummyPosts[i], 180f, EnemyTemplates.TrainingDummy);
        }
        BuildTurretLane(world);
        BuildShieldBay(world);
        BuildYard(world);
        FightProps.Navigation();
    }

    static void BuildTurretLane(World world)
    {
        var wall = new Material { Name = "LaneWall", Color = new Color(0.62f, 0.58f, 0.66f, 1f) };
        const float h = 3f, t = 0.5f;
        float length = LaneEndZ - LaneStartZ, mid = (LaneStartZ + LaneEndZ) * 0.5f;
        for (int side = -1; side <= 1; side += 2)
            FightProps.Block(side < 0 ? "Lane_West" : "Lane_East", new Vector3(LaneX + side * (LaneHalfWidth + t * 0.5f), h * 0.5f, mid), new Vector3(t, h, length), wall);
        FightProps.Block("Lane_End", new Vector3(LaneX, h * 0.5f, LaneEndZ + t * 0.5f), new Vector3(LaneHalfWidth * 2f + 2f * t, h, t), wall);
        FightProps.Target(world, SceneName, "TurretPost", TurretPost, 180f, EnemyTemplates.Turret);
        AreaSign.Create("Sign_TurretLane", new Vector3(LaneX, 4.5f, LaneStartZ - 1f), "炮台通道", "Turret lane: parry with the knife");
    }

    static void BuildShieldBay(World world)
    {
        var wall = new Material { Name = "BayWall", Color = new Color(0.5f, 0.58f, 0.66f, 1f) };
        const float h = 3f, t = 0.5f, x0 = -63f, x1 = -51f, z0 = 118f, z1 = 132f;
        FightProps.Block("Bay_Back", new Vector3(x0 - t * 0.5f, h * 0.5f, (z0 + z1) * 0.5f), new Vector3(t, h, z1 - z0 + 2f * t), wall);
        FightProps.Block("Bay_North", new Vector3((x0 + x1) * 0.5f, h * 0.5f, z1 + t * 0.5f), new Vector3(x1 - x0, h, t), wall);
        FightProps.Block("Bay_South", new Vector3((x0 + x1) * 0.5f, h * 0.5f, z0 - t * 0.5f), new Vector3(x1 - x0, h, t), wall);
        FightProps.Target(world, SceneName, "ShieldPost", ShieldPost, 90f, EnemyTemplates.ShieldEnemy);
        AreaSign.Create("Sign_ShieldBay", new Vector3(x1 + 1f, 4.5f, (z0 + z1) * 0.5f), "盾兵", "Shield: shots come back");
    }

    /// <summary>East of the range: a few low walls for the yard's arrivals, and the console that switches them.</summary>
    static void BuildYard(World world)
    {
        var cover = new Material { Name = "YardCover", Color = new Color(0.72f, 0.68f, 0.58f, 1f) };
        (Vector3 at, float yaw)[] walls =
        {
            (new(34f, 0f, 100f), 0f), (new(44f, 0f, 108f), 90f), (new(30f, 0f, 120f), 0f), (new(52f, 0f, 124f), 0f), (new(40f, 0f, 134f), 90f),
        };
        for (int i = 0; i < walls.Length; i++)
            FightProps.Block("YardCover_" + i, walls[i].at + new Vector3(0f, 0.6f, 0f), new Vector3(5f, 1.2f, 0.5f), cover, walls[i].yaw);

        var spawner = FightProps.Spawner(world, SceneName, YardSpawnerName, new Vector3(42f, 0f, 118f), YardBatch, YardPeriod, active: false,
            EnemyTemplates.Rifleman, EnemyTemplates.Sniper);
        FightProps.Panel(PanelName, PanelPoint, 90f, spawner.GameObject);
    }
}
