using System.Numerics;
using Riposte.Engine;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Engine.Rendering;
using Riposte.Game.Foundation;
using Riposte.Game.Props;
using Riposte.Game.SceneFlow;

namespace Riposte.Game.Content;

/// <summary>
/// A yard for every movement feature and a place to shoot. The start faces +Z over open floor (the lane x -10..10,
/// z 0..45 stays empty); left of it a row of single steps (0.1 to 0.5 m), a staircase up to a ledge, jump blocks and
/// a hazard patch that hurts; right of it a gun rack with one gun per bay, paint balls that colour the gun in hand,
/// two ramps and a trigger volume; ahead two long parallel walls to slide on and jump between, and past them a range
/// with target walls at 10, 25 and 50 m from a firing line and crates to push about; far right a 40 m tower, reached
/// by a teleport pad, to fall from until the fall cap holds. Whoever gets over the fence falls onto a catcher that
/// puts them back at the start. Floating signs name the areas; behind the start a door leads to the city arena, and a
/// parkour piece is added from its own scene at the far left.
/// </summary>
public sealed partial class TrainingGround : ISceneSource
{
    public const string SceneName = "TrainingGround";

    public static readonly Vector3 StartPoint = new(0f, 0.05f, 0f);

    /// <summary>Behind the start, facing it: the door to the city arena.</summary>
    public static readonly Vector3 PortalPoint = new(0f, 0f, -12f);

    /// <summary>Where the additive parkour piece is put (it runs along +Z from here).</summary>
    public static readonly Vector3 ParkourAnchor = new(-50f, 0f, 50f);

    /// <summary>The floor spans x ±FloorHalfX and z FloorMinZ..FloorMaxZ, fenced all round.</summary>
    public const float FloorHalfX = 70f, FloorMinZ = -30f, FloorMaxZ = 150f;

    /// <summary>The inner faces of the slide walls are at x = ±WallInnerX, from z = WallStartZ to WallEndZ.</summary>
    public const float WallInnerX = 3.25f, WallStartZ = 50f, WallEndZ = 90f, WallHeight = 8f;

    public static readonly float[] StepHeights = { 0.1f, 0.2f, 0.3f, 0.4f, 0.5f };
    public const float StepRowX = -16f;
    public static float StepZ(int i) => 4f + 6f * i;

    public static readonly Vector3 TriggerCenter = new(15f, 1.5f, 36f);
    public static readonly Vector3 TriggerSize = new(4f, 3f, 4f);

    public static readonly Vector3 TowerTop = new(40f, 40f, 60f);
    public static readonly Vector3 TeleportPadCenter = new(40f, 0.1f, 50f);

    /// <summary>Beside the range, left of it: barrels in a row along z (2 m apart, so each sets off the next), from
    /// <see cref="BarrelChainStart"/>; crates by them and two breakable walls.</summary>
    public static readonly Vector3 BarrelChainStart = new(-26f, 0f, 104f);
    public const int BarrelCount = 5;
    public const float BarrelSpacing = 2f;
    public static Vector3 BarrelAt(int i) => BarrelChainStart + new Vector3(0f, 0f, BarrelSpacing * i);

    /// <summary>A stairless block on open floor, higher than any jump or wall jump reaches: explosion jumps only.</summary>
    public static readonly Vector3 BlastTowerCenter = new(52f, 0f, 28f);
    public const float BlastTowerHeight = 6f, BlastTowerSide = 6f;

    /// <summary>Falling below this height (off the floor's edge) returns the player to the start.</summary>
    public const float FallCatcherTop = -30f;

    /// <summary>The rack's shelf runs along z at x = RackX, its top at RackShelfTop; bay i holds gun i + 1.</summary>
    public const float RackX = 12.6f, RackShelfTop = 1.0f, RackStartZ = 3f, RackBayLength = 1.45f;
    public const int RackBays = 8;
    public static Vector3 RackBay(int i) => new(RackX, RackShelfTop, RackStartZ + RackBayLength * (i + 0.5f));
    public static string WeaponHolderName(int weaponId) => "WeaponHolder" + weaponId;

    public static readonly Vector3 PaintBallsCenter = new(12.6f, 0f, 17f);

    public static readonly Vector3 HazardCenter = new(-16f, 0.25f, 44f);
    public static readonly Vector3 HazardSize = new(4f, 0.5f, 4f);

    /// <summary>The range: a firing line across z = FiringLineZ, target walls this far beyond it.</summary>
    public const float FiringLineZ = 95f;
    public static readonly float[] RangeDistances = { 10f, 25f, 50f };

    public void Register(SceneManager scenes) => scenes.Register(SceneName, Build);

    static void Build(Scene scene)
    {
        World world = scene.World;
        // A strong sky fill: faces turned from the sun (the far side of each slide wall) must still read clearly.
        FightProps.Sky(world, ambient: new Color(0.6f, 0.62f, 0.68f, 1f), sky: new Color(0.36f, 0.55f, 0.82f, 1f),
            horizon: new Color(0.78f, 0.82f, 0.88f, 1f), fog: new Color(0.74f, 0.79f, 0.86f, 1f), fogStart: 60f, fogEnd: 220f);

        FightProps.Sun(50f, -35f, new Color(1f, 0.96f, 0.9f, 1f), 0.85f);
        Transform start = FightProps.PlayerStart(world, StartPoint);

        BuildFloor();
        BuildSteps();
        BuildStairsAndLedges();
        BuildRamps();
        BuildWalls();
        BuildTriggerVolume();
        BuildTower();
        BuildFallCatcher(start);
        BuildRack(world);
        BuildPaintBalls();
        BuildHazard();
        BuildRange();
        BuildDestructibles();
        BuildBlastTower();
        BuildEnemyRange(world);
        BuildSigns();
        ChangeSceneSystem.Build();
        MenuScreens.BuildStartHint();
        ScenePortal.Create("Portal_ArenaCity", PortalPoint, 0f, StartScreen.ArenaScene, "城市竞技场");
        var piece = new GameObject("ParkourAnchor");
        piece.Transform.Position = ParkourAnchor;
        piece.AddComponent(new AddScene { sceneName = ParkourPiece.SceneName });
        AreaSign.Create("Sign_Parkour", ParkourAnchor + new Vector3(4.5f, 3f, 6f), "跑酷", "Parkour piece");
    }

    static void BuildFloor()
    {
        // 2 m tiles in a soft checker with thin seams, so speed reads at a glance without shimmering far away.
        const int size = 128;
        var pixels = new Color32[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool dark = (x < size / 2) ^ (y < size / 2);
                int lx = x % (size / 2), ly = y % (size / 2);
                bool seam = lx < 2 || ly < 2;
                pixels[y * size + x] = seam ? new Color32(96, 102, 110) : dark ? new Color32(140, 148, 156) : new Color32(166, 173, 180);
            }
        var grid = Texture2D.FromPixels(size, size, pixels);
        grid.Name = "FloorGrid";
        grid.Repeat = true;
        var floorSize = new Vector3(FloorHalfX * 2f, 1f, FloorMaxZ - FloorMinZ);
        var mat = new Material
        {
            Name = "Floor",
            Color = Color.White,
            MainTexture = grid,
            MainTextureScale = new Vector2(floorSize.X / 4f, floorSize.Z / 4f),
        };
        FightProps.Block("Floor", new Vector3(0f, -0.5f, (FloorMinZ + FloorMaxZ) * 0.5f), floorSize, mat);

        // A fence all round, as high as the slide walls, so a fast run or a wall jump ends against it, not off the edge.
        var fence = new Material { Name = "Fence", Color = new Color(0.3f, 0.33f, 0.4f, 1f) };
        const float h = 8f, t = 0.5f;
        float midZ = (FloorMinZ + FloorMaxZ) * 0.5f, lenZ = FloorMaxZ - FloorMinZ;
        FightProps.Block("Fence_West", new Vector3(-FloorHalfX - t * 0.5f, h * 0.5f, midZ), new Vector3(t, h, lenZ), fence);
        FightProps.Block("Fence_East", new Vector3(FloorHalfX + t * 0.5f, h * 0.5f, midZ), new Vector3(t, h, lenZ), fence);
        FightProps.Block("Fence_South", new Vector3(0f, h * 0.5f, FloorMinZ - t * 0.5f), new Vector3(FloorHalfX * 2f + 2f * t, h, t), fence);
        FightProps.Block("Fence_North", new Vector3(0f, h * 0.5f, FloorMaxZ + t * 0.5f), new Vector3(FloorHalfX * 2f + 2f * t, h, t), fence);

        // A stripe marks the start line.
        var startLine = new Material { Name = "StartLine", Color = new Color(0.95f, 0.85f, 0.2f, 1f) };
        FightProps.Decor("StartLine", null, new Vector3(0f, 0.005f, 1f), new Vector3(20f, 0.01f, 0.3f), startLine);
    }

    static void BuildSteps()
    {
        for (int i = 0; i < StepHeights.Length; i++)
        {
            float h = StepHeights[i];
            float t = i / (float)(StepHeights.Length - 1);
            var mat = new Material { Name = $"Step{h:F1}", Color = Color.Lerp(new Color(0.35f, 0.8f, 0.45f, 1f), new Color(0.95f, 0.35f, 0.3f, 1f), t) };
            FightProps.Block($"Step_{h:F1}m", new Vector3(StepRowX, h * 0.5f, StepZ(i)), new Vector3(4f, h, 4f), mat);
        }
    }

    static void BuildStairsAndLedges()
    {
        var stairMat = new Material { Name = "Stairs", Color = new Color(0.78f, 0.72f, 0.6f, 1f) };
        var ledgeMat = new Material { Name = "Ledge", Color = new Color(0.62f, 0.55f, 0.45f, 1f) };
        const float x = -28f, rise = 0.25f, run = 0.8f;
        const int count = 12;
        for (int i = 0; i < count; i++)
        {
            float top = rise * (i + 1);
            FightProps.Block($"Stair_{i + 1}", new Vector3(x, top * 0.5f, 2f + run * (i + 0.5f)), new Vector3(4f, top, run), stairMat);
        }
        float height = rise * count;
        float z0 = 2f + run * count;
        FightProps.Block("StairLedge", new Vector3(x, height * 0.5f, z0 + 5f), new Vector3(4f, height, 10f), ledgeMat);

        var jumpMat = new Material { Name = "JumpBlock", Color = new Color(0.55f, 0.45f, 0.75f, 1f) };
        FightProps.Block("JumpBlock_1m", new Vector3(-40f, 0.5f, 6f), new Vector3(6f, 1f, 6f), jumpMat);
        FightProps.Block("JumpBlock_2m", new Vector3(-40f, 1f, 16f), new Vector3(6f, 2f, 6f), jumpMat);
        FightProps.Block("Ledge_4m", new Vector3(-40f, 2f, 28f), new Vector3(6f, 4f, 8f), ledgeMat);
    }

    static void BuildRamps()
    {
        var mat = new Material { Name = "Ramp", Color = new Color(0.35f, 0.62f, 0.85f, 1f) };
        Ramp("Ramp_15deg", 20f, 2f, 14f, 15f, mat);
        Ramp("Ramp_30deg", 28f, 2f, 10f, 30f, mat);
    }

    static void Ramp(string name, float x, float z0, float length, float degrees, Material mat)
    {
        const float thickness = 0.4f;
        float a = degrees * MathUtil.Deg2Rad;
        float rise = MathF.Sin(a) * length, run = MathF.Cos(a) * length;
        // The top surface starts at floor level at z0 and climbs toward +Z.
        Vector3 topMid = new(x, rise * 0.5f, z0 + run * 0.5f);
        Vector3 down = new(0f, -MathF.Cos(a), MathF.Sin(a));
        var go = FightProps.Block(name, topMid + down * (thickness * 0.5f), new Vector3(4f, thickness, length), mat);
        go.Transform.LocalRotation = MathUtil.Euler(-degrees, 0f, 0f);
        FightProps.Block(name + "_Top", new Vector3(x, rise * 0.5f, z0 + run + 2f), new Vector3(4f, rise, 4f), mat);
    }

    static void BuildWalls()
    {
        var mat = new Material { Name = "SlideWall", Color = new Color(0.9f, 0.56f, 0.36f, 1f) };
        float length = WallEndZ - WallStartZ, centerZ = (WallStartZ + WallEndZ) * 0.5f;
        const float thickness = 0.5f;
        for (int side = -1; side <= 1; side += 2)
            FightProps.Block(side < 0 ? "SlideWall_Left" : "SlideWall_Right",
                new Vector3(side * (WallInnerX + thickness * 0.5f), WallHeight * 0.5f, centerZ), new Vector3(thickness, WallHeight, length), mat);
    }

    static void BuildTriggerVolume()
    {
        var mat = new Material { Name = "TriggerVolume", Color = new Color(0.2f, 0.55f, 1f, 0.35f) };
        mat.SetFadeMode();
        var go = FightProps.Block("TriggerVolume", TriggerCenter, TriggerSize, mat);
        go.GetComponent<BoxCollider>()!.IsTrigger = true;
        // The interaction ray sees triggers; this one is nothing to use.
        go.Layer = GameLayers.IgnoreRaycast;
        go.AddComponent<TriggerTint>();
    }

    static void BuildTower()
    {
        var towerMat = new Material { Name = "Tower", Color = new Color(0.5f, 0.52f, 0.58f, 1f) };
        var size = new Vector3(8f, TowerTop.Y, 8f);
        FightProps.Block("DropTower", new Vector3(TowerTop.X, TowerTop.Y * 0.5f, TowerTop.Z), size, towerMat);

        var arrival = new GameObject("TowerTopArrival");
        arrival.Transform.Position = TowerTop + new Vector3(0f, 0.05f, -2f);

        var padMat = new Material { Name = "TeleportPad", Color = new Color(0.3f, 1f, 0.7f, 1f), EmissionColor = new Color(0.1f, 0.5f, 0.3f, 1f) };
        var pad = FightProps.Block("TeleportPad", TeleportPadCenter, new Vector3(3f, 0.2f, 3f), padMat);
        pad.GetComponent<BoxCollider>()!.IsTrigger = true;
        pad.Layer = GameLayers.IgnoreRaycast;
        pad.AddComponent(new TeleportPad { target = arrival.Transform });
    }

    /// <summary>Below the floor, well past its edges: a player who got over the fence (wall jumps climb anything) is
    /// put back at the start rather than falling for ever.</summary>
    static void BuildFallCatcher(Transform start)
    {
        const float margin = 200f;
        var go = new GameObject("FallCatcher");
        go.Transform.Position = new Vector3(0f, FallCatcherTop - 5f, (FloorMinZ + FloorMaxZ) * 0.5f);
        go.Transform.LocalScale = new Vector3(FloorHalfX * 2f + margin, 10f, FloorMaxZ - FloorMinZ + margin);
        go.IsStatic = true;
        go.Layer = GameLayers.IgnoreRaycast;
        go.AddComponent<BoxCollider>().IsTrigger = true;
        go.AddComponent(new TeleportPad { target = start });
    }

    /// <summary>
    /// A shelf beside the start lane with a bay per gun: each bay holds a copy of that gun's holder, lying as a pickup.
    /// A gun whose template is not registered leaves its bay empty (one warning names them all).
    /// </summary>
    static void BuildRack(World world)
    {
        var wood = new Material { Name = "RackWood", Color = new Color(0.66f, 0.47f, 0.3f, 1f) };
        var backWood = new Material { Name = "RackBack", Color = new Color(0.5f, 0.35f, 0.22f, 1f) };
        var frame = new Material { Name = "RackFrame", Color = new Color(0.25f, 0.27f, 0.3f, 1f) };
        float length = RackBayLength * RackBays, midZ = RackStartZ + length * 0.5f;
        const float depth = 0.8f, thickness = 0.08f, post = 0.08f;
        FightProps.Block("Rack_Shelf", new Vector3(RackX, RackShelfTop - thickness * 0.5f, midZ), new Vector3(depth, thickness, length), wood);
        FightProps.Block("Rack_Back", new Vector3(RackX + depth * 0.5f - 0.025f, RackShelfTop + 0.35f, midZ), new Vector3(0.05f, 0.7f, length), backWood);
        for (int i = 0; i <= RackBays; i++)
        {
            float z = RackStartZ + RackBayLength * i;
            // A peg between bays on the shelf, and a pair of posts under the shelf at every other bay end.
            FightProps.Block("Rack_Peg" + i, new Vector3(RackX + 0.2f, RackShelfTop + 0.06f, z), new Vector3(0.3f, 0.12f, 0.04f), backWood);
            if (i % 2 == 1 && i != RackBays) continue;
            for (int side = -1; side <= 1; side += 2)
                FightProps.Block($"Rack_Post{i}_{(side < 0 ? "Front" : "Back")}", new Vector3(RackX + side * (depth * 0.5f - post * 0.5f), (RackShelfTop - thickness) * 0.5f, z),
                    new Vector3(post, RackShelfTop - thickness, post), frame);
        }

        string? missing = null;
        for (int i = 0; i < RackBays; i++)
        {
            string name = WeaponHolderName(i + 1);
            GameObject? template = world.Scenes.HasTemplate(name) ? world.Scenes.Template(name) : null;
            if (template is null)
            {
                missing = missing is null ? name : missing + ", " + name;
                continue;
            }
            // A little above the shelf: the pickup's body settles onto it.
            world.Instantiate(template, RackBay(i) + new Vector3(0f, 0.15f, 0f), Quaternion.Identity);
        }
        if (missing is not null) Log.Warning($"TrainingGround: no weapon templates {missing}; their rack bays stay empty.");
    }

    static void BuildPaintBalls()
    {
        var stand = new Material { Name = "BallStand", Color = new Color(0.3f, 0.32f, 0.36f, 1f) };
        var paints = new[]
        {
            new Material { Name = "Paint_Gold", Color = new Color(1f, 0.78f, 0.2f, 1f), EmissionColor = new Color(0.25f, 0.17f, 0f, 1f) },
            new Material { Name = "Paint_Jade", Color = new Color(0.2f, 0.85f, 0.55f, 1f), EmissionColor = new Color(0f, 0.2f, 0.1f, 1f) },
            new Material { Name = "Paint_Violet", Color = new Color(0.62f, 0.35f, 1f, 1f), EmissionColor = new Color(0.15f, 0.05f, 0.3f, 1f) },
        };
        for (int i = 0; i < paints.Length; i++)
        {
            Vector3 at = PaintBallsCenter + new Vector3(0f, 0f, (i - 1) * 1.4f);
            FightProps.Block("BallStand_" + i, at + new Vector3(0f, 0.5f, 0f), new Vector3(0.5f, 1f, 0.5f), stand);
            var ball = new GameObject("RenderBall_" + paints[i].Name[6..]);
            ball.Transform.Position = at + new Vector3(0f, 1.3f, 0f);
            ball.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
            ball.IsStatic = true;
            ball.AddComponent<MeshFilter>().Mesh = Mesh.Primitive(PrimitiveType.Sphere);
            ball.AddComponent<MeshRenderer>().SharedMaterial = paints[i];
            ball.AddComponent<SphereCollider>();
            ball.AddComponent<RenderBall>();
        }
    }

    static void BuildHazard()
    {
        var mat = new Material { Name = "Hazard", Color = new Color(1f, 0.3f, 0.1f, 1f), EmissionColor = new Color(0.9f, 0.2f, 0.02f, 1f) };
        // The glowing patch is drawn flat on the floor; the trigger above it reaches the standing body.
        FightProps.Decor("HazardPatch", null, new Vector3(HazardCenter.X, 0.01f, HazardCenter.Z), new Vector3(HazardSize.X, 0.02f, HazardSize.Z), mat)
            .AddComponent<GlowPulse>();
        var rim = new Material { Name = "HazardRim", Color = new Color(0.25f, 0.08f, 0.04f, 1f) };
        for (int side = -1; side <= 1; side += 2)
        {
            FightProps.Decor("HazardRim_X" + side, null, new Vector3(HazardCenter.X + side * (HazardSize.X * 0.5f + 0.1f), 0.015f, HazardCenter.Z), new Vector3(0.2f, 0.03f, HazardSize.Z + 0.4f), rim);
            FightProps.Decor("HazardRim_Z" + side, null, new Vector3(HazardCenter.X, 0.015f, HazardCenter.Z + side * (HazardSize.Z * 0.5f + 0.1f)), new Vector3(HazardSize.X, 0.03f, 0.2f), rim);
        }
        var zone = new GameObject("Hazard") { Layer = GameLayers.IgnoreRaycast };
        zone.Transform.Position = HazardCenter;
        zone.Transform.LocalScale = HazardSize;
        zone.IsStatic = true;
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        zone.AddComponent<HazardZone>();
    }

    /// <summary>Past the slide walls: a firing line, a target wall at each range distance (off the lane's line, so
    /// each farther one shows past the nearer), target boards on them and crates with bodies.</summary>
    static void BuildRange()
    {
        var line = new Material { Name = "FiringLine", Color = new Color(0.95f, 0.85f, 0.2f, 1f) };
        FightProps.Decor("FiringLine", null, new Vector3(0f, 0.005f, FiringLineZ), new Vector3(40f, 0.01f, 0.3f), line);
        var wallMat = new Material { Name = "RangeWall", Color = new Color(0.78f, 0.78f, 0.74f, 1f) };
        var distanceMark = new Material { Name = "DistanceMark", Color = new Color(1f, 1f, 1f, 1f) };
        Texture2D target = TargetTexture();
        var board = new Material { Name = "TargetBoard", Color = Color.White, MainTexture = target };
        float[] xs = { -10f, 10f, 0f };
        for (int i = 0; i < RangeDistances.Length; i++)
        {
            float d = RangeDistances[i], z = FiringLineZ + d;
            string tag = d.ToString("F0", System.Globalization.CultureInfo.InvariantCulture);
            FightProps.Block($"RangeWall_{tag}m", new Vector3(xs[i], 1.5f, z + 0.25f), new Vector3(8f, 3f, 0.5f), wallMat);
            for (int k = -1; k <= 1; k++)
                FightProps.Block($"Target_{tag}m_{k + 1}", new Vector3(xs[i] + 2.5f * k, 1.6f, z - 0.05f), new Vector3(1.2f, 1.2f, 0.1f), board);
            FightProps.Decor($"DistanceMark_{tag}m", null, new Vector3(xs[i], 0.005f, z - 1f), new Vector3(8f, 0.01f, 0.15f), distanceMark);
            AreaSign.Create($"Sign_Range_{tag}m", new Vector3(xs[i], 4.5f, z), $"{tag} 米", $"{tag} m");
        }

        var crate = new Material { Name = "Crate", Color = new Color(0.7f, 0.5f, 0.28f, 1f) };
        var heavy = new Material { Name = "HeavyCrate", Color = new Color(0.4f, 0.45f, 0.5f, 1f) };
        Crate("Crate_1", new Vector3(15f, 0.5f, FiringLineZ + 4f), 1f, 20f, crate);
        Crate("Crate_2", new Vector3(16.4f, 0.5f, FiringLineZ + 4.4f), 1f, 20f, crate);
        Crate("Crate_3", new Vector3(15.7f, 1.5f, FiringLineZ + 4.2f), 1f, 20f, crate);
        Crate("Crate_4", new Vector3(18f, 0.35f, FiringLineZ + 9f), 0.7f, 8f, crate);
        Crate("Crate_5", new Vector3(-16f, 0.75f, FiringLineZ + 14f), 1.5f, 60f, heavy);
        Crate("Crate_6", new Vector3(-14f, 0.35f, FiringLineZ + 16f), 0.7f, 8f, crate);
    }

    static void Crate(string name, Vector3 center, float size, float mass, Material material)
    {
        var go = FightProps.Decor(name, null, center, new Vector3(size, size, size), material);
        go.AddComponent<BoxCollider>().Friction = 0.6f;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.Friction = 0.6f;
    }

    /// <summary>Red and white rings with a bull's-eye.</summary>
    static Texture2D TargetTexture()
    {
        const int size = 128;
        var pixels = new Color32[size * size];
        var red = new Color32(200, 40, 36);
        var white = new Color32(240, 238, 230);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - size * 0.5f, dy = y + 0.5f - size * 0.5f;
                int ring = (int)(MathF.Sqrt(dx * dx + dy * dy) / (size / 10f));
                pixels[y * size + x] = ring >= 5 ? white : ring % 2 == 0 ? red : white;
            }
        var t = Texture2D.FromPixels(size, size, pixels);
        t.Name = "Target";
        return t;
    }

    static void BuildDestructibles()
    {
        for (int i = 0; i < BarrelCount; i++)
            PropTemplates.Place(PropTemplates.BarrelName, "Barrel_" + (i + 1), BarrelAt(i));
        for (int i = 0; i < 3; i++)
            PropTemplates.Place(PropTemplates.CrateName, "BarrelCrate_" + (i + 1), BarrelChainStart + new Vector3(-3f, 0f, 1f + 3f * i), yaw: 15f * i);
        PropTemplates.Place(PropTemplates.WallName, "BreakableWall_1", BarrelChainStart + new Vector3(0f, 0f, 16f));
        PropTemplates.Place(PropTemplates.WallName, "BreakableWall_2", BarrelChainStart + new Vector3(-8f, 0f, -2f), yaw: 90f);
    }

    static void BuildBlastTower()
    {
        var mat = new Material { Name = "BlastTower", Color = new Color(0.72f, 0.36f, 0.3f, 1f) };
        var top = new Material { Name = "BlastTowerTop", Color = new Color(0.95f, 0.85f, 0.2f, 1f) };
        FightProps.Block("BlastTower", BlastTowerCenter + new Vector3(0f, BlastTowerHeight * 0.5f, 0f),
            new Vector3(BlastTowerSide, BlastTowerHeight, BlastTowerSide), mat);
        FightProps.Decor("BlastTowerTop", null, BlastTowerCenter + new Vector3(0f, BlastTowerHeight + 0.005f, 0f),
            new Vector3(BlastTowerSide - 1f, 0.01f, BlastTowerSide - 1f), top);
    }

    /// <summary>Labels over each area, placed beside the paths so they never stand in the start lane or the wall lane.</summary>
    static void BuildSigns()
    {
        AreaSign.Create("Sign_Steps", new Vector3(StepRowX, 2.6f, StepZ(3)), "台阶", "Steps 0.1-0.5 m");
        AreaSign.Create("Sign_Stairs", new Vector3(-28f, 6.5f, 17f), "楼梯", "Stairs, 3 m ledge");
        AreaSign.Create("Sign_JumpBlocks", new Vector3(-40f, 3.4f, 6f), "跳台", "Blocks 1 / 2 / 4 m");
        AreaSign.Create("Sign_Ramps", new Vector3(24f, 6.5f, 12f), "坡道", "Ramps 15° / 30°");
        AreaSign.Create("Sign_Trigger", TriggerCenter + new Vector3(0f, 3f, 0f), "触发区", "Trigger zone");
        AreaSign.Create("Sign_Walls", new Vector3(0f, 10f, WallStartZ - 2f), "滑墙", "Wall run");
        AreaSign.Create("Sign_Tower", TeleportPadCenter + new Vector3(0f, 3.5f, 0f), "传送", "Tower 40 m");
        AreaSign.Create("Sign_Rack", new Vector3(RackX + 1.2f, 2.7f, RackStartZ + RackBayLength * RackBays * 0.5f), "枪架 · 材质球", "Guns, paint balls: E");
        AreaSign.Create("Sign_Hazard", HazardCenter + new Vector3(0f, 2.2f, 0f), "危险区", "Hazard: 10 per 0.5 s");
        AreaSign.Create("Sign_Range", new Vector3(-12f, 4.5f, FiringLineZ), "靶场", "Range 10 / 25 / 50 m");
        AreaSign.Create("Sign_Barrels", BarrelAt(2) + new Vector3(3f, 3.5f, 0f), "油桶 · 可破坏墙", "Barrels chain, walls break");
        AreaSign.Create("Sign_BlastTower", BlastTowerCenter + new Vector3(0f, BlastTowerHeight + 2.5f, 0f), "爆炸跳塔", "6 m: rocket or grenade jump");
        AreaSign.Create("Sign_Crates", new Vector3(17f, 3.2f, FiringLineZ + 8f), "箱子", "Crates to shoot and push");
    }
}
