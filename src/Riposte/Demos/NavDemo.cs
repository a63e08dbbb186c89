/*
 * Builds a scene for trying out path finding over boxes. Build places the camera with its
 * controls, then the solids, the input panel, the surface and the walkers; Walker makes an agent
 * with a visible body, and Solid makes a static box with mesh and collider. NavDemoControls calls
 * Solid again at run time to drop blocks before it has the surface rebuilt, and EnemyDemo uses it
 * for its floor and cover.
 */
using System.Numerics;
using Riposte.Engine;
using Riposte.Engine.Core;
using Riposte.Engine.Navigation;
using Riposte.Engine.Physics;
using Riposte.Engine.Rendering;

namespace Riposte.Demos;

/// <summary>Navigation: a floor with blocks, a ramp up to a platform, an island beyond a gap, and agents walking to
/// random goals or to a clicked point. The walkable surface is drawn in translucent blue, paths as lines. B drops a
/// new block and rebuilds the surface in the background.</summary>
public sealed class NavDemo : ISceneSource
{
    public const string SceneName = "NavDemo";

    public void Register(SceneManager scenes) => scenes.Register(SceneName, Build);

    static void Build(Scene scene)
    {
        RenderSettings rs = RenderSettings.Of(scene.World);
        rs.FogEnabled = true;
        rs.FogStart = 40;
        rs.FogEnd = 110;

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(55, -35, 0);
        sun.AddComponent<Light>().Intensity = 1.1f;

        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().FieldOfView = 60;
        var view = cam.AddComponent<DemoOrbitView>();
        view.Yaw = 15f;
        view.Pitch = 48f;
        view.Distance = 38f;
        view.Focus = new Vector3(0, 0, 2);
        view.MinPitch = 10f;
        view.MaxPitch = 85f;
        view.MinDistance = 8f;
        view.MaxDistance = 80f;
        view.ZoomStep = 2f;
        // Must share the camera's object: the controls get the Camera from their own object and
        // ignore clicks without one.
        cam.AddComponent<NavDemoControls>();

        var ground = new Color(0.33f, 0.32f, 0.3f, 1);
        var stone = new Color(0.6f, 0.55f, 0.5f, 1);
        // The top is at y = 0 and z runs from -15 to 15. The island's near edge is at 21.5 - 5 =
        // 16.5, which leaves the gap of 1.5.
        Solid("Floor", new Vector3(0, -0.5f, 0), Quaternion.Identity, new Vector3(40, 1, 30), ground);
        // An island past a 1.5 m gap: walkable, never reachable.
        Solid("Island", new Vector3(0, -0.5f, 21.5f), Quaternion.Identity, new Vector3(16, 1, 10), new Color(0.4f, 0.5f, 0.42f, 1));

        // Each block's centre is at half its height, so it stands on y = 0; change height and y
        // together.
        Solid("Block A", new Vector3(-8, 1, -4), Quaternion.Identity, new Vector3(3, 2, 6), stone);
        Solid("Block B", new Vector3(-2, 1, 5), MathUtil.Euler(0, 30, 0), new Vector3(5, 2, 1.5f), stone);
        Solid("Block C", new Vector3(3, 0.75f, -7), Quaternion.Identity, new Vector3(2, 1.5f, 2), stone);
        Solid("Block D", new Vector3(-14, 1.5f, 8), MathUtil.Euler(0, -20, 0), new Vector3(4, 3, 4), stone);
        Solid("Step", new Vector3(-13, 0.15f, -9), Quaternion.Identity, new Vector3(4, 0.3f, 3), new Color(0.7f, 0.65f, 0.45f, 1));

        // Platform 2.5 m up at x 10..17 with a ramp of about 24 degrees from x = 4.4.
        Solid("Platform", new Vector3(13.5f, 1.25f, 0), Quaternion.Identity, new Vector3(7, 2.5f, 8), new Color(0.5f, 0.55f, 0.65f, 1));
        // The ramp rises 2.5 over 5.6 to meet the platform's edge at x = 13.5 - 3.5 = 10. That
        // gives atan(2.5 / 5.6), about 24.1 degrees, and a slope length of 6.13, to which 0.1 is
        // added so the box runs 0.05 past each end.
        const float run = 5.6f, rise = 2.5f;
        float angle = MathF.Atan2(rise, run) * MathUtil.Rad2Deg;
        float length = MathF.Sqrt(run * run + rise * rise) + 0.1f;
        Quaternion tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathUtil.Deg2Rad);
        // Starts from the middle of the slope line, (7.2, 1.25, 0), and moves the box down its own
        // normal by half its 0.2 thickness, so that the top face, not the centre, runs from the
        // floor to the platform's top.
        Vector3 mid = new Vector3(10 - run / 2, rise / 2, 0) - Vector3.Transform(Vector3.UnitY, tilt) * 0.1f;
        Solid("Ramp", mid, tilt, new Vector3(length, 0.2f, 3), new Color(0.75f, 0.55f, 0.3f, 1));

        InputActionsReadout.Create(scene);

        var surface = new GameObject("Nav Surface").AddComponent<NavMeshSurface>();
        surface.BuildOnStart = true;
        surface.GameObject.AddComponent<NavDemoSurfaceView>();

        Color[] colors = [new(0.9f, 0.3f, 0.25f, 1), new(0.3f, 0.8f, 0.35f, 1), new(0.95f, 0.8f, 0.2f, 1), new(0.7f, 0.35f, 0.9f, 1)];
        Vector3[] starts = [new(-16, 0, -12), new(16, 0, -12), new(-4, 0, 12), new(6, 0, 10)];
        // Colours are looked up by the index of the start, so there must be at least as many
        // colours as starts. Speeds come out as 3, 3.4, 3.8 and 4.2.
        for (int i = 0; i < starts.Length; i++) Walker($"Agent {i}", starts[i], colors[i], 3f + i * 0.4f);
    }

    /// <summary>
    /// The agent's object stands at floor level and the visible parts are children raised above it,
    /// so they move and turn with it. The nose sits forward on z to show which way the agent faces.
    /// </summary>
    static void Walker(string name, Vector3 at, Color color, float speed)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        NavMeshAgent agent = go.AddComponent<NavMeshAgent>();
        agent.Speed = speed;
        agent.Acceleration = 12;
        agent.AngularSpeed = 360;
        go.AddComponent<NavDemoWalker>().Color = color;

        var body = new GameObject(name + " Body");
        body.Transform.SetParent(go.Transform, false);
        body.Transform.LocalPosition = new Vector3(0, 1, 0);
        body.AddComponent<MeshFilter>().Mesh = Mesh.Primitive(PrimitiveType.Capsule);
        body.AddComponent<MeshRenderer>().SharedMaterial = new Material { Name = name, Color = color };

        var nose = new GameObject(name + " Nose");
        nose.Transform.SetParent(go.Transform, false);
        nose.Transform.LocalPosition = new Vector3(0, 1.5f, 0.45f);
        nose.Transform.LocalScale = new Vector3(0.3f, 0.2f, 0.3f);
        nose.AddComponent<MeshFilter>().Mesh = Mesh.Primitive(PrimitiveType.Box);
        nose.AddComponent<MeshRenderer>().SharedMaterial = new Material { Name = name + " Nose", Color = new Color(0.1f, 0.1f, 0.1f, 1) };
    }

    /// <summary>
    /// Takes pos as the centre of the box and scale as its full size. The collider is what lets
    /// click rays from NavDemoControls hit it.
    /// </summary>
    internal static GameObject Solid(string name, Vector3 pos, Quaternion rot, Vector3 scale, Color color)
    {
        var g = new GameObject(name) { IsStatic = true };
        g.Transform.SetPositionAndRotation(pos, rot);
        g.Transform.LocalScale = scale;
        g.AddComponent<MeshFilter>().Mesh = Mesh.Primitive(PrimitiveType.Box);
        g.AddComponent<MeshRenderer>().SharedMaterial = new Material { Name = name, Color = color };
        g.AddComponent<BoxCollider>();
        return g;
    }
}
