using System.Numerics;
using Riposte.Engine;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;
using Riposte.Game.SceneFlow;

namespace Riposte.Game.Content;

/// <summary>
/// A fenced 60 × 60 m square to fight in: low walls, crates and pillars for cover, two platforms reached by ramps, and
/// riflemen, snipers and shields arriving three every 6 s round the player. The start sits at the south fence facing
/// +Z with 30 m clear ahead, the guns laid out on two tables either side of it, a door back to the training ground
/// behind it. The scene flow, pause menu and death screen are the game's own.
/// </summary>
public sealed class ArenaCity : ISceneSource
{
    public const string SceneName = "ArenaCity";
    public const float Half = 30f, FenceHeight = 4f;
    public static readonly Vector3 StartPoint = new(0f, 0.05f, -26f);
    public static readonly Vector3 PortalPoint = new(0f, 0f, -28.6f);
    /// <summary>Ahead of the start, x within ±ClearHalfWidth up to z = ClearToZ, nothing stands.</summary>
    public const float ClearHalfWidth = 3f, ClearToZ = 4f;
    public const float PlatformHeight = 3f;
    public static readonly Vector3[] PlatformCenters = { new(-19f, 0f, 14f), new(19f, 0f, 14f) };
    public const int BatchSize = 3;
    public const float BatchPeriod = 6f;

    public void Register(SceneManager scenes) => scenes.Register(SceneName, Build);

    static void Build(Scene scene)
    {
        World world = scene.World;
        FightProps.Sky(world, ambient: new Color(0.58f, 0.58f, 0.62f, 1f), sky: new Color(0.5f, 0.6f, 0.78f, 1f),
            horizon: new Color(0.86f, 0.8f, 0.72f, 1f), fog: new Color(0.82f, 0.78f, 0.72f, 1f), fogStart: 50f, fogEnd: 160f);
        FightProps.Sun(55f, -40f, new Color(1f, 0.94f, 0.86f, 1f), 0.9f);
        FightProps.PlayerStart(world, StartPoint);

        BuildGround();
        BuildCover();
        BuildPlatforms();
        BuildGunTables(world);
        // Barrels, breakable crates and walls, and the rocket launcher beside the right gun table.
        ArenaProps.Place(new Vector3(6.2f, 0.3f, -23f));
        FightProps.Navigation();
        FightProps.Spawner(world, SceneName, "CreateEnemyPoint", new Vector3(0f, 0f, 10f), BatchSize, BatchPeriod, active: true,
            EnemyTemplates.Rifleman, EnemyTemplates.Sniper, EnemyTemplates.ShieldEnemy);
        ChangeSceneSystem.Build();
        MenuScreens.BuildStartHint();
        // Behind the start, against the south fence: the way back.
        ScenePortal.Create("Portal_TrainingGround", PortalPoint, 0f, TrainingGround.SceneName, "训练场");
    }

    static void BuildGround()
    {
        // 3 m paving slabs with dark joints: distance and speed read at a glance.
        const int size = 96;
        var pixels = new Color32[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool joint = x % (size / 2) < 2 || y % (size / 2) < 2;
                bool dark = (x < size / 2) ^ (y < size / 2);
                pixels[y * size + x] = joint ? new Color32(88, 84, 80) : dark ? new Color32(150, 142, 132) : new Color32(170, 162, 150);
            }
        var paving = Texture2D.FromPixels(size, size, pixels);
        paving.Name = "Paving";
        paving.Repeat = true;
        var floor = new Material { Name = "CityFloor", Color = Color.White, MainTexture = paving, MainTextureScale = new Vector2(10f, 10f) };
        FightProps.Block("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(Half * 2f, 1f, Half * 2f), floor);

        var fence = new Material { Name = "CityFence", Color = new Color(0.42f, 0.4f, 0.44f, 1f) };
        const float t = 0.5f;
        float h = FenceHeight, len = Half * 2f + 2f * t;
        FightProps.Block("Fence_West", new Vector3(-Half - t * 0.5f, h * 0.5f, 0f), new Vector3(t, h, len), fence);
        FightProps.Block("Fence_East", new Vector3(Half + t * 0.5f, h * 0.5f, 0f), new Vector3(t, h, len), fence);
        FightProps.Block("Fence_South", new Vector3(0f, h * 0.5f, -Half - t * 0.5f), new Vector3(len, h, t), fence);
        FightProps.Block("Fence_North", new Vector3(0f, h * 0.5f, Half + t * 0.5f), new Vector3(len, h, t), fence);
        var line = new Material { Name = "CityStartLine", Color = new Color(0.95f, 0.8f, 0.2f, 1f) };
        FightProps.Decor("StartLine", null, new Vector3(0f, 0.005f, StartPoint.Z + 1.5f), new Vector3(6f, 0.01f, 0.25f), line);
    }

    /// <summary>Low walls to crouch behind, stacked crates and pillars, spread so no lane is open end to end.</summary>
    static void BuildCover()
    {
        var wall = new Material { Name = "LowWall", Color = new Color(0.7f, 0.66f, 0.6f, 1f) };
        var crate = new Material { Name = "CityCrate", Color = new Color(0.66f, 0.47f, 0.26f, 1f) };
        var pillar = new Material { Name = "Pillar", Color = new Color(0.55f, 0.57f, 0.62f, 1f) };

        (Vector3 at, float length, float yaw)[] walls =
        {
            (new(-9f, 0f, -12f), 5f, 0f), (new(10f, 0f, -14f), 6f, 0f), (new(-20f, 0f, -6f), 5f, 90f),
            (new(21f, 0f, -3f), 5f, 90f), (new(-6f, 0f, 8f), 6f, 0f), (new(7f, 0f, 10f), 5f, 0f),
            (new(0f, 0f, 20f), 8f, 0f), (new(-12f, 0f, 24f), 4f, 90f), (new(13f, 0f, 25f), 4f, 90f),
        };
        for (int i = 0; i < walls.Length; i++)
        {
            var (at, length, yaw) = walls[i];
            FightProps.Block("LowWall_" + i, at + new Vector3(0f, 0.6f, 0f), new Vector3(length, 1.2f, 0.5f), wall, yaw);
        }

        (Vector3 at, float size)[] crates =
        {
            (new(-14f, 0f, -18f), 1.5f), (new(-12.6f, 0f, -18.3f), 1.2f), (new(-13.4f, 1.5f, -18.1f), 1.2f),
            (new(15f, 0f, -20f), 1.5f), (new(4f, 0f, -4f), 1.2f), (new(-4.5f, 0f, -1f), 1.2f),
            (new(24f, 0f, 6f), 1.5f), (new(-25f, 0f, 2f), 1.5f), (new(-3f, 0f, 26f), 1.5f), (new(4f, 0f, 27f), 1.2f),
        };
        for (int i = 0; i < crates.Length; i++)
        {
            var (at, size) = crates[i];
            FightProps.Block("Crate_" + i, at + new Vector3(0f, size * 0.5f, 0f), new Vector3(size, size, size), crate);
        }

        Vector3[] pillars = { new(-8f, 0f, -4f), new(8f, 0f, 2f), new(-12f, 0f, 14f), new(12f, 0f, 18f), new(0f, 0f, 13f), new(-24f, 0f, -20f), new(24f, 0f, -22f) };
        for (int i = 0; i < pillars.Length; i++)
            FightProps.Block("Pillar_" + i, pillars[i] + new Vector3(0f, 2.5f, 0f), new Vector3(1.2f, 5f, 1.2f), pillar);
    }

    /// <summary>Two raised decks along the side fences, each with a ramp up from the square and a parapet.</summary>
    static void BuildPlatforms()
    {
        var deck = new Material { Name = "Platform", Color = new Color(0.45f, 0.52f, 0.6f, 1f) };
        var ramp = new Material { Name = "CityRamp", Color = new Color(0.36f, 0.6f, 0.8f, 1f) };
        var parapet = new Material { Name = "Parapet", Color = new Color(0.35f, 0.38f, 0.44f, 1f) };
        var size = new Vector3(8f, PlatformHeight, 10f);
        for (int i = 0; i < PlatformCenters.Length; i++)
        {
            Vector3 c = PlatformCenters[i];
            float side = c.X < 0f ? -1f : 1f;
            FightProps.Block("Platform_" + i, c + new Vector3(0f, PlatformHeight * 0.5f, 0f), size, deck);
            // The ramp climbs north to the deck's south edge.
            float run = PlatformHeight / MathF.Tan(25f * MathUtil.Deg2Rad);
            FightProps.Ramp("PlatformRamp_" + i, new Vector3(c.X, 0f, c.Z - size.Z * 0.5f - run), 0f, 3f, PlatformHeight, 25f, ramp);
            // A parapet on the side facing the middle, to shoot over.
            FightProps.Block("Parapet_" + i, new Vector3(c.X - side * (size.X * 0.5f - 0.2f), PlatformHeight + 0.5f, c.Z + 1f),
                new Vector3(0.4f, 1f, size.Z - 2f), parapet);
        }
    }

    /// <summary>Two tables either side of the start, four guns on the left and three on the right.</summary>
    static void BuildGunTables(World world)
    {
        var wood = new Material { Name = "GunTable", Color = new Color(0.6f, 0.43f, 0.28f, 1f) };
        const float top = 0.9f, x = 4.5f, z0 = -24.5f, pitch = 1.5f;
        FightProps.Block("GunTable_Left", new Vector3(-x, top * 0.5f, z0 + pitch * 1.5f), new Vector3(1f, top, pitch * 4f), wood);
        FightProps.Block("GunTable_Right", new Vector3(x, top * 0.5f, z0 + pitch * 1f), new Vector3(1f, top, pitch * 3f), wood);
        var spots = new List<Vector3>();
        for (int i = 0; i < 4; i++) spots.Add(new Vector3(-x, top + 0.15f, z0 + pitch * i));
        for (int i = 0; i < 3; i++) spots.Add(new Vector3(x, top + 0.15f, z0 + pitch * i));
        FightProps.GunPickups(world, SceneName, spots);
    }
}
