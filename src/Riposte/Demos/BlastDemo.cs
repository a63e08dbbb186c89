using System.Numerics;
using Riposte.Engine;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Engine.Rendering;
using Riposte.Game.Content;

namespace Riposte.Demos;

/// <summary>
/// Explosions to watch: a row of barrels with crates beside them and two breakable walls. A launcher off to the side
/// fires rockets on a timetable (the barrel chain at 0.5 s, the walls from 3 s), a grenade lands at 6 s and bursts 3 s
/// later, and everything is put back every 12 s;
/// R fires one more at the first thing standing.
/// </summary>
public sealed class BlastDemo : ISceneSource
{
    public const string SceneName = "BlastDemo";

    public void Register(SceneManager scenes) => scenes.Register(SceneName, Build);

    static void Build(Scene scene)
    {
        RenderSettings rs = RenderSettings.Of(scene.World);
        rs.AmbientColor = new Color(0.55f, 0.57f, 0.62f, 1f);
        rs.SkyColor = new Color(0.36f, 0.55f, 0.82f, 1f);
        rs.HorizonColor = new Color(0.78f, 0.82f, 0.88f, 1f);
        rs.FogEnabled = true;
        rs.FogStart = 40;
        rs.FogEnd = 120;

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(50, -30, 0);
        sun.AddComponent<Light>().Intensity = 0.9f;

        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().FieldOfView = 60;
        cam.AddComponent(new DemoOrbitView { Focus = new Vector3(0f, 1f, 4f), Yaw = -30f, Pitch = 16f, Distance = 15f });
        cam.AddComponent<ImpulseListener>();
        cam.AddComponent<Riposte.Engine.Audio.AudioListener>();

        var floor = new GameObject("Floor") { IsStatic = true };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.Transform.LocalScale = new Vector3(60f, 1f, 60f);
        floor.AddComponent<MeshFilter>().Mesh = Mesh.Primitive(PrimitiveType.Box);
        floor.AddComponent<MeshRenderer>().SharedMaterial = new Material { Name = "Floor", Color = new Color(0.5f, 0.52f, 0.55f, 1f) };
        floor.AddComponent<BoxCollider>();

        new GameObject("Launcher").AddComponent<BlastDemoControls>();
    }
}
