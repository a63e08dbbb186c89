using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Navigation;
using Riposte.Engine.Physics;
using Riposte.Engine.Rendering;
using Riposte.Engine.UI;
using Riposte.Game.Enemies;
using Riposte.Game.Foundation;
using Riposte.Game.Player;
using Riposte.Game.Props;

namespace Riposte.Game.Content;

/// <summary>
/// The pieces a scene needs to fight in, shared by the arenas: the walkable surface, spawners, training-target posts,
/// the spawner switch, gun pickups, and plain solid or drawn-only boxes. Templates are looked up by name; a missing
/// one is one warning naming all that are missing, and the scene goes on without them.
/// </summary>
public static class FightProps
{
    /// <summary>The surface every static collider of the scene is baked into at start.</summary>
    public static NavManager Navigation()
    {
        var nav = new GameObject("Navigation");
        nav.AddComponent(new NavMeshSurface());
        return nav.AddComponent<NavManager>();
    }

    /// <summary>The scene's directional light, tilted <paramref name="pitch"/> down and turned <paramref name="yaw"/>.</summary>
    public static Light Sun(float pitch, float yaw, Color color, float intensity)
    {
        var sun = new GameObject("Sun");
        sun.Transform.LocalRotation = MathUtil.Euler(pitch, yaw, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = color;
        light.Intensity = intensity;
        return light;
    }

    /// <summary>The sky gradient, the ambient fill and a linear fog from <paramref name="fogStart"/> to <paramref name="fogEnd"/> metres.</summary>
    public static void Sky(World world, Color ambient, Color sky, Color horizon, Color fog, float fogStart, float fogEnd)
    {
        RenderSettings rs = RenderSettings.Of(world);
        rs.AmbientColor = ambient;
        rs.SkyColor = sky;
        rs.HorizonColor = horizon;
        rs.FogEnabled = true;
        rs.FogColor = fog;
        rs.FogStart = fogStart;
        rs.FogEnd = fogEnd;
    }

    /// <summary>Where the player rig is spawned when the scene starts.</summary>
    public static Transform PlayerStart(World world, Vector3 at)
    {
        var start = new GameObject("StartPoint");
        start.Transform.Position = at;
        start.AddComponent(new InitialPlayer { PlayerAndUI = world.Scenes.Template(PlayerRig.TemplateName) });
        return start.Transform;
    }

    /// <summary>The templates of those names that are registered, warning once for the rest.</summary>
    public static List<GameObject> Templates(World world, string scene, params string[] names)
    {
        var found = new List<GameObject>();
        string? missing = null;
        foreach (string name in names)
            if (Lookup(world, name, ref missing) is { } t) found.Add(t);
        if (missing is not null) Log.Warning($"{scene}: no templates {missing}; built without them.");
        return found;
    }

    /// <summary>The template of that name, or null with the name added to the comma-separated missing list.</summary>
    static GameObject? Lookup(World world, string name, ref string? missing)
    {
        if (world.Scenes.HasTemplate(name) && world.Scenes.Template(name) is { } t) return t;
        missing = missing is null ? name : missing + ", " + name;
        return null;
    }

    /// <summary>A spawner of <paramref name="perBatch"/> enemies every <paramref name="period"/> seconds round the player.</summary>
    public static CreateEnemyPoint Spawner(World world, string scene, string name, Vector3 at, int perBatch, float period,
        bool active, params string[] enemies)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var point = go.AddComponent(new CreateEnemyPoint
        {
            spawnCountPerBatch = perBatch,
            EnemyTemplates = Templates(world, scene, enemies),
            create = new Clock { maxTime = period },
        });
        // Off from the first frame, so a switched-off yard never gets a step in before its panel.
        if (!active) go.SetActive(false);
        return point;
    }

    /// <summary>A post that keeps one enemy of the template standing at <paramref name="at"/>, facing <paramref name="yaw"/>.</summary>
    public static TargetSpawner Target(World world, string scene, string name, Vector3 at, float yaw, string template)
    {
        var go = new GameObject(name);
        go.Transform.SetPositionAndRotation(at, MathUtil.Euler(0f, yaw, 0f));
        List<GameObject> t = Templates(world, scene, template);
        return go.AddComponent(new TargetSpawner { enemyTemplate = t.Count > 0 ? t[0] : null });
    }

    static readonly Color PanelBody = new(0.24f, 0.27f, 0.32f, 1f);
    static readonly Color PanelScreen = new(0.1f, 0.75f, 0.95f, 1f);

    /// <summary>A standing console to look at and use (E), its screen at eye height: it switches the points on and
    /// off, its label above it.</summary>
    public static ControlPanel Panel(string name, Vector3 feet, float yaw, params GameObject[] points)
    {
        var root = new GameObject(name);
        root.Transform.SetPositionAndRotation(feet, MathUtil.Euler(0f, yaw, 0f));
        root.IsStatic = true;
        var body = Decor("Console", root.Transform, new Vector3(0f, 0.85f, 0f), new Vector3(0.9f, 1.7f, 0.5f),
            new Material { Name = "PanelBody", Color = PanelBody });
        body.AddComponent<BoxCollider>();
        var screen = Decor("Screen", root.Transform, new Vector3(0f, 1.4f, -0.26f), new Vector3(0.7f, 0.5f, 0.04f),
            new Material { Name = "PanelScreen", Color = PanelScreen, EmissionColor = new Color(0.05f, 0.35f, 0.45f, 1f) });
        screen.AddComponent<BoxCollider>();

        Canvas canvas = UiFactory.WorldCanvas(root.Transform, "Label", new Vector2(260f, 60f), 0.01f);
        canvas.GameObject.Layer = GameLayers.UI;
        canvas.Transform.LocalPosition = new Vector3(0f, 2.1f, 0f);
        UiFactory.Panel(canvas.Transform, "Back", new Color(0.05f, 0.07f, 0.1f, 0.8f), new Vector2(260f, 60f)).RaycastTarget = false;
        Text label = UiFactory.Text(canvas.Transform, "Text", "刷新 [No]", 34f, TextAnchor.MiddleCenter, Color.White, new Vector2(250f, 56f));
        label.RaycastTarget = false;
        var panel = root.AddComponent(new ControlPanel { txt = label });
        panel.CreatePoints.AddRange(points);
        return panel;
    }

    /// <summary>Copies of the gun holders "WeaponHolder1".."7" lying at the given spots (the first spots for the
    /// lowest numbers); missing holders leave their spot empty, one warning for all.</summary>
    public static void GunPickups(World world, string scene, IReadOnlyList<Vector3> spots)
    {
        string? missing = null;
        for (int i = 0; i < spots.Count; i++)
            if (Lookup(world, TrainingGround.WeaponHolderName(i + 1), ref missing) is { } t)
                world.Instantiate(t, spots[i], Quaternion.Identity);
        if (missing is not null) Log.Warning($"{scene}: no weapon templates {missing}; their spots stay empty.");
    }

    /// <summary>A static solid box, drawn.</summary>
    public static GameObject Block(string name, Vector3 center, Vector3 size, Material material, float yaw = 0f)
    {
        var go = Decor(name, null, center, size, material);
        if (yaw != 0f) go.Transform.LocalRotation = MathUtil.Euler(0f, yaw, 0f);
        go.IsStatic = true;
        go.AddComponent<BoxCollider>().Friction = 0f;
        return go;
    }

    /// <summary>A box that is only drawn.</summary>
    public static GameObject Decor(string name, Transform? parent, Vector3 localCenter, Vector3 size, Material material)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localCenter;
        go.Transform.LocalScale = size;
        go.AddComponent<MeshFilter>().Mesh = Mesh.Primitive(PrimitiveType.Box);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    /// <summary>A ramp of <paramref name="degrees"/> climbing along the yaw's forward from <paramref name="foot"/>
    /// (floor level, the middle of its lower edge) to the height <paramref name="rise"/>.</summary>
    public static GameObject Ramp(string name, Vector3 foot, float yaw, float width, float rise, float degrees, Material material)
    {
        const float thickness = 0.4f;
        float a = degrees * MathUtil.Deg2Rad;
        float length = rise / MathF.Sin(a), run = rise / MathF.Tan(a);
        Quaternion turn = MathUtil.Euler(0f, yaw, 0f);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, turn);
        Vector3 topMid = foot + forward * (run * 0.5f) + new Vector3(0f, rise * 0.5f, 0f);
        Quaternion tilt = turn * MathUtil.Euler(-degrees, 0f, 0f);
        Vector3 down = Vector3.Transform(-Vector3.UnitY, tilt);
        GameObject go = Block(name, topMid + down * (thickness * 0.5f), new Vector3(width, thickness, length), material);
        go.Transform.LocalRotation = tilt;
        return go;
    }
}
