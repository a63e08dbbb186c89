using System.Numerics;
using Riposte.Engine;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Engine.Rendering;
using Riposte.Game.Menus;
using Riposte.Game.Player;
using Riposte.Game.Props;

namespace Riposte.Game.Content;

/// <summary>
/// A yard for every movement feature. The start faces +Z over open floor (the lane x -10..10, z 0..45 stays empty);
/// left of it a row of single steps (0.1 to 0.5 m), a staircase up to a ledge and jump blocks; right of it two
/// ramps and a trigger volume; ahead two long parallel walls to slide on and jump between; far right a 40 m tower,
/// reached by a teleport pad, to fall from until the fall cap holds. Whoever gets over the fence falls onto a catcher
/// that puts them back at the start. Floating signs name the areas; Escape opens a stand-in pause panel.
/// </summary>
public sealed class TrainingGround : ISceneSource
{
    public const string SceneName = "TrainingGround";

    public static readonly Vector3 StartPoint = new(0f, 0.05f, 0f);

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

    /// <summary>Falling below this height (off the floor's edge) returns the player to the start.</summary>
    public const float FallCatcherTop = -30f;

    public void Register(SceneManager scenes) => scenes.Register(SceneName, Build);

    static void Build(Scene scene)
    {
        World world = scene.World;
        SetUpSky(world);

        var sun = new GameObject("Sun");
        sun.Transform.LocalRotation = MathUtil.Euler(50f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.96f, 0.9f, 1f);
        light.Intensity = 0.85f;

        var start = new GameObject("StartPoint");
        start.Transform.Position = StartPoint;
        start.AddComponent(new InitialPlayer { PlayerAndUI = world.Scenes.Template(PlayerRig.TemplateName) });

        BuildFloor();
        BuildSteps();
        BuildStairsAndLedges();
        BuildRamps();
        BuildWalls();
        BuildTriggerVolume();
        BuildTower();
        BuildFallCatcher(start.Transform);
        BuildSigns();
        TrainingPausePanel.Build();
    }

    static void SetUpSky(World world)
    {
        RenderSettings rs = RenderSettings.Of(world);
        // A strong sky fill: faces turned from the sun (the far side of each slide wall) must still read clearly.
        rs.AmbientColor = new Color(0.6f, 0.62f, 0.68f, 1f);
        rs.SkyColor = new Color(0.36f, 0.55f, 0.82f, 1f);
        rs.HorizonColor = new Color(0.78f, 0.82f, 0.88f, 1f);
        rs.FogEnabled = true;
        rs.FogColor = new Color(0.74f, 0.79f, 0.86f, 1f);
        rs.FogStart = 60f;
        rs.FogEnd = 220f;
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
        Block("Floor", new Vector3(0f, -0.5f, (FloorMinZ + FloorMaxZ) * 0.5f), floorSize, mat);

        // A fence all round, as high as the slide walls, so a fast run or a wall jump ends against it, not off the edge.
        var fence = new Material { Name = "Fence", Color = new Color(0.3f, 0.33f, 0.4f, 1f) };
        const float h = 8f, t = 0.5f;
        float midZ = (FloorMinZ + FloorMaxZ) * 0.5f, lenZ = FloorMaxZ - FloorMinZ;
        Block("Fence_West", new Vector3(-FloorHalfX - t * 0.5f, h * 0.5f, midZ), new Vector3(t, h, lenZ), fence);
        Block("Fence_East", new Vector3(FloorHalfX + t * 0.5f, h * 0.5f, midZ), new Vector3(t, h, lenZ), fence);
        Block("Fence_South", new Vector3(0f, h * 0.5f, FloorMinZ - t * 0.5f), new Vector3(FloorHalfX * 2f + 2f * t, h, t), fence);
        Block("Fence_North", new Vector3(0f, h * 0.5f, FloorMaxZ + t * 0.5f), new Vector3(FloorHalfX * 2f + 2f * t, h, t), fence);

        // A stripe marks the start line.
        var startLine = new Material { Name = "StartLine", Color = new Color(0.95f, 0.85f, 0.2f, 1f) };
        Decor("StartLine", new Vector3(0f, 0.005f, 1f), new Vector3(20f, 0.01f, 0.3f), startLine);
    }

    static void BuildSteps()
    {
        for (int i = 0; i < StepHeights.Length; i++)
        {
            float h = StepHeights[i];
            float t = i / (float)(StepHeights.Length - 1);
            var mat = new Material { Name = $"Step{h:F1}", Color = Color.Lerp(new Color(0.35f, 0.8f, 0.45f, 1f), new Color(0.95f, 0.35f, 0.3f, 1f), t) };
            Block($"Step_{h:F1}m", new Vector3(StepRowX, h * 0.5f, StepZ(i)), new Vector3(4f, h, 4f), mat);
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
            Block($"Stair_{i + 1}", new Vector3(x, top * 0.5f, 2f + run * (i + 0.5f)), new Vector3(4f, top, run), stairMat);
        }
        float height = rise * count;
        float z0 = 2f + run * count;
        Block("StairLedge", new Vector3(x, height * 0.5f, z0 + 5f), new Vector3(4f, height, 10f), ledgeMat);

        var jumpMat = new Material { Name = "JumpBlock", Color = new Color(0.55f, 0.45f, 0.75f, 1f) };
        Block("JumpBlock_1m", new Vector3(-40f, 0.5f, 6f), new Vector3(6f, 1f, 6f), jumpMat);
        Block("JumpBlock_2m", new Vector3(-40f, 1f, 16f), new Vector3(6f, 2f, 6f), jumpMat);
        Block("Ledge_4m", new Vector3(-40f, 2f, 28f), new Vector3(6f, 4f, 8f), ledgeMat);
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
        var go = Block(name, topMid + down * (thickness * 0.5f), new Vector3(4f, thickness, length), mat);
        go.Transform.LocalRotation = MathUtil.Euler(-degrees, 0f, 0f);
        Block(name + "_Top", new Vector3(x, rise * 0.5f, z0 + run + 2f), new Vector3(4f, rise, 4f), mat);
    }

    static void BuildWalls()
    {
        var mat = new Material { Name = "SlideWall", Color = new Color(0.9f, 0.56f, 0.36f, 1f) };
        float length = WallEndZ - WallStartZ, centerZ = (WallStartZ + WallEndZ) * 0.5f;
        const float thickness = 0.5f;
        for (int side = -1; side <= 1; side += 2)
            Block(side < 0 ? "SlideWall_Left" : "SlideWall_Right",
                new Vector3(side * (WallInnerX + thickness * 0.5f), WallHeight * 0.5f, centerZ), new Vector3(thickness, WallHeight, length), mat);
    }

    static void BuildTriggerVolume()
    {
        var mat = new Material { Name = "TriggerVolume", Color = new Color(0.2f, 0.55f, 1f, 0.35f) };
        mat.SetFadeMode();
        var go = Block("TriggerVolume", TriggerCenter, TriggerSize, mat);
        go.GetComponent<BoxCollider>()!.IsTrigger = true;
        go.AddComponent<TriggerTint>();
    }

    static void BuildTower()
    {
        var towerMat = new Material { Name = "Tower", Color = new Color(0.5f, 0.52f, 0.58f, 1f) };
        var size = new Vector3(8f, TowerTop.Y, 8f);
        Block("DropTower", new Vector3(TowerTop.X, TowerTop.Y * 0.5f, TowerTop.Z), size, towerMat);

        var arrival = new GameObject("TowerTopArrival");
        arrival.Transform.Position = TowerTop + new Vector3(0f, 0.05f, -2f);

        var padMat = new Material { Name = "TeleportPad", Color = new Color(0.3f, 1f, 0.7f, 1f), EmissionColor = new Color(0.1f, 0.5f, 0.3f, 1f) };
        var pad = Block("TeleportPad", TeleportPadCenter, new Vector3(3f, 0.2f, 3f), padMat);
        pad.GetComponent<BoxCollider>()!.IsTrigger = true;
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
        go.AddComponent<BoxCollider>().IsTrigger = true;
        go.AddComponent(new TeleportPad { target = start });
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
    }

    /// <summary>A solid coloured box.</summary>
    static GameObject Block(string name, Vector3 center, Vector3 size, Material material)
    {
        var go = Decor(name, center, size, material);
        go.IsStatic = true;
        go.AddComponent<BoxCollider>().Friction = 0f;
        return go;
    }

    /// <summary>A box that is only drawn.</summary>
    static GameObject Decor(string name, Vector3 center, Vector3 size, Material material)
    {
        var go = new GameObject(name);
        go.Transform.Position = center;
        go.Transform.LocalScale = size;
        go.AddComponent<MeshFilter>().Mesh = Mesh.Primitive(PrimitiveType.Box);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }
}
