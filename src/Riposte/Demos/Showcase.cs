using System.Numerics;
using Riposte.Engine;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;

namespace Riposte.Demos;

/// <summary>Every rendering feature in one place: lit primitives, a transparent sphere, fog, a line, a trail, particles,
/// an outline seen through a wall, a monitor fed by a second camera, a colour-inversion post effect and camera shake.</summary>
public sealed class Showcase : ISceneSource
{
    public const string SceneName = "Showcase";

    /// <summary>Strength of the full-screen inversion at start. At 0.5 every pixel becomes mid grey, so the start value
    /// stays low enough to read the scene; the UI slider covers the whole range.</summary>
    public const float InvertStrength = 0.2f;

    public void Register(SceneManager scenes) => scenes.Register(SceneName, Build);

    static void Build(Scene scene)
    {
        RenderSettings rs = RenderSettings.Of(scene.World);
        rs.FogEnabled = true;
        rs.FogStart = 12;
        rs.FogEnd = 45;
        rs.FogColor = new Color(0.7f, 0.76f, 0.84f, 1);
        rs.HorizonColor = rs.FogColor;
        rs.AmbientColor = new Color(0.32f, 0.34f, 0.4f, 1);

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(50, -30, 0);
        Light light = sun.AddComponent<Light>();
        light.Intensity = 1.1f;
        light.Color = new Color(1f, 0.96f, 0.88f, 1);

        Solid("Ground", PrimitiveType.Plane, Vector3.Zero, Quaternion.Identity, new Vector3(4, 1, 4), new Color(0.45f, 0.5f, 0.42f, 1));

        // A row of primitives, left (-X) to right (+X).
        Solid("Box", PrimitiveType.Box, new Vector3(-4.5f, 0.5f, 0), MathUtil.Euler(0, 30, 0), Vector3.One, new Color(0.85f, 0.25f, 0.2f, 1))
            .AddComponent<DemoSpin>();
        Solid("Sphere", PrimitiveType.Sphere, new Vector3(-2.25f, 0.5f, 0), Quaternion.Identity, Vector3.One, new Color(0.25f, 0.45f, 0.9f, 1));
        Solid("Capsule", PrimitiveType.Capsule, new Vector3(0, 1f, 0), Quaternion.Identity, Vector3.One, new Color(0.3f, 0.75f, 0.35f, 1));
        Solid("Cylinder", PrimitiveType.Cylinder, new Vector3(2.25f, 1f, 0), Quaternion.Identity, Vector3.One, new Color(0.95f, 0.8f, 0.2f, 1));
        GameObject quad = Solid("Quad", PrimitiveType.Quad, new Vector3(4.5f, 0.75f, 0), Quaternion.Identity, new Vector3(1.2f, 1.2f, 1), new Color(0.8f, 0.3f, 0.8f, 1));
        quad.GetComponent<MeshRenderer>()!.SharedMaterial!.Cull = 0;

        GameObject glow = Solid("Glow Cube", PrimitiveType.Box, new Vector3(-1.1f, 0.3f, -2.2f), MathUtil.Euler(0, 45, 0), new Vector3(0.6f, 0.6f, 0.6f), new Color(0.2f, 0.2f, 0.2f, 1));
        glow.GetComponent<MeshRenderer>()!.SharedMaterial!.EmissionColor = new Color(1f, 0.45f, 0.1f, 1);
        var lamp = new GameObject("Glow Light");
        lamp.Transform.Position = glow.Transform.Position + new Vector3(0, 0.6f, 0);
        Light glowLight = lamp.AddComponent<Light>();
        glowLight.Type = LightType.Point;
        glowLight.Color = new Color(1f, 0.5f, 0.15f, 1);
        glowLight.Intensity = 1.5f;
        glowLight.Range = 3.5f;

        // Transparent sphere in front of the blue one.
        var glass = new Material(Shader.Transparent) { Name = "Glass", Color = new Color(0.4f, 0.9f, 1f, 0.35f) };
        Solid("Glass Sphere", PrimitiveType.Sphere, new Vector3(-2.25f, 0.8f, -1.6f), Quaternion.Identity, new Vector3(1.4f, 1.4f, 1.4f), glass);

        // A spot light pooling on the ground in front of the capsule.
        var spotObj = new GameObject("Spot Light");
        spotObj.Transform.Position = new Vector3(1.1f, 3.5f, -1.2f);
        spotObj.Transform.Rotation = MathUtil.Euler(90, 0, 0);   // straight down
        Light spot = spotObj.AddComponent<Light>();
        spot.Type = LightType.Spot;
        spot.Color = new Color(0.4f, 0.7f, 1f, 1);
        spot.Intensity = 2f;
        spot.Range = 6f;
        spot.SpotAngle = 40f;

        // A bright line zig-zagging above the row.
        var lineObj = new GameObject("Line");
        LineRenderer line = lineObj.AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(-5, 2.6f, 0.5f), new Vector3(-2.5f, 3.2f, 0.5f), new Vector3(0, 2.6f, 0.5f), new Vector3(2.5f, 3.2f, 0.5f), new Vector3(5, 2.6f, 0.5f)]);
        line.StartWidth = 0.12f;
        line.EndWidth = 0.04f;
        line.StartColor = new Color(1f, 0.2f, 0.6f, 1);
        line.EndColor = new Color(0.2f, 0.9f, 1f, 1);

        // A small sphere orbiting the capsule, leaving a trail.
        GameObject orbiter = Solid("Orbiter", PrimitiveType.Sphere, new Vector3(0, 1.5f, 2), Quaternion.Identity, new Vector3(0.25f, 0.25f, 0.25f), new Color(1f, 1f, 1f, 1));
        orbiter.GetComponent<MeshRenderer>()!.SharedMaterial!.EmissionColor = new Color(0.6f, 0.8f, 1f, 1);
        DemoOrbit orbit = orbiter.AddComponent<DemoOrbit>();
        orbit.Center = new Vector3(0, 0, 0);
        orbit.Radius = 1.6f;
        orbit.Height = 1.5f;
        orbit.Speed = 120f;
        TrailRenderer trail = orbiter.AddComponent<TrailRenderer>();
        trail.Time = 0.8f;
        trail.StartWidth = 0.18f;
        trail.EndWidth = 0f;
        trail.StartColor = new Color(0.5f, 0.85f, 1f, 0.9f);
        trail.EndColor = new Color(0.2f, 0.4f, 1f, 0f);

        // A looping fountain of sparks.
        var fountain = new GameObject("Sparks");
        fountain.Transform.Position = new Vector3(3.4f, 0.05f, -2.2f);
        fountain.Transform.Rotation = MathUtil.Euler(-90, 0, 0);   // forward = up
        ParticleSystem ps = fountain.AddComponent<ParticleSystem>();
        ps.Loop = true;
        ps.Duration = 1f;
        ps.BurstCount = 10;
        ps.RateOverTime = 60;
        ps.StartLifetime = 1.4f;
        ps.LifetimeVariation = 0.3f;
        ps.StartSpeed = 4.5f;
        ps.ShapeAngle = 18;
        ps.StartSize = 0.16f;
        ps.EndSizeMultiplier = 0.3f;
        ps.GravityModifier = 0.6f;
        ps.StartColor = new Color(1f, 0.85f, 0.3f, 1);
        ps.EndColor = new Color(1f, 0.2f, 0.05f, 0);

        // An outlined capsule standing half behind a wall: the outline shows through it.
        Solid("Wall", PrimitiveType.Box, new Vector3(-5.5f, 1.1f, 4.2f), Quaternion.Identity, new Vector3(3, 2.2f, 0.3f), new Color(0.6f, 0.58f, 0.55f, 1));
        GameObject hidden = Solid("Hidden Capsule", PrimitiveType.Capsule, new Vector3(-3.9f, 1f, 5.2f), Quaternion.Identity, Vector3.One, new Color(0.9f, 0.5f, 0.2f, 1));
        Outline outline = hidden.AddComponent<Outline>();
        outline.OutlineColor = new Color(1f, 0.92f, 0.02f, 1);
        outline.OutlineWidth = 4;

        // A monitor showing what a second camera sees.
        var monitorRt = new RenderTexture(256, 256) { Name = "Monitor" };
        var monCamObj = new GameObject("Monitor Camera");
        monCamObj.Transform.Position = new Vector3(0, 4.5f, -7f);
        monCamObj.Transform.LookAt(new Vector3(0, 0.5f, 0));
        Camera monCam = monCamObj.AddComponent<Camera>();
        monCam.TargetTexture = monitorRt;
        monCam.FieldOfView = 50;
        monCam.Depth = -1;
        var screenMat = new Material(Shader.Unlit) { Name = "Monitor Screen", MainTexture = monitorRt };
        Solid("Monitor Frame", PrimitiveType.Box, new Vector3(4.8f, 1.9f, 4.6f), MathUtil.Euler(0, -20, 0), new Vector3(2.8f, 2.8f, 0.1f), new Color(0.15f, 0.15f, 0.17f, 1));
        Solid("Monitor", PrimitiveType.Quad, new Vector3(4.8f, 1.9f, 4.6f) + Vector3.Transform(new Vector3(0, 0, -0.06f), MathUtil.Euler(0, -20, 0)),
            MathUtil.Euler(0, -20, 0), new Vector3(2.5f, 2.5f, 1), screenMat);

        // The main camera circles slowly, with a colour inversion and a shake every few seconds.
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        Camera main = cam.AddComponent<Camera>();
        main.FieldOfView = 60;
        DemoOrbit camOrbit = cam.AddComponent<DemoOrbit>();
        camOrbit.Center = new Vector3(0, 0, 1);
        camOrbit.Radius = 11;
        camOrbit.Height = 4.2f;
        camOrbit.Speed = -6;
        camOrbit.StartAngle = 200;
        camOrbit.LookAtCenter = true;
        camOrbit.LookOffset = new Vector3(0, 1, 0);
        cam.AddComponent<ImpulseListener>();
        FullScreenEffect.ColorInvert(cam, InvertStrength);

        // A held item drawn by an overlay camera that clears only depth: it stays over the scene like a weapon in hand.
        const int HeldLayer = 30;
        main.CullingMask = ~(1 << HeldLayer);
        var overlayCam = new GameObject("Held Item Camera");
        overlayCam.Transform.SetParent(cam.Transform, worldPositionStays: false);
        Camera held = overlayCam.AddComponent<Camera>();
        held.ClearFlags = CameraClearFlags.DepthOnly;
        held.CullingMask = 1 << HeldLayer;
        held.Depth = 1;
        held.NearClip = 0.05f;
        GameObject item = Solid("Held Item", PrimitiveType.Box, Vector3.Zero, Quaternion.Identity, new Vector3(0.08f, 0.1f, 0.35f), new Color(0.55f, 0.6f, 0.7f, 1));
        item.Layer = HeldLayer;
        item.Transform.SetParent(cam.Transform, worldPositionStays: false);
        item.Transform.LocalPosition = new Vector3(0.28f, -0.22f, 0.75f);
        item.Transform.LocalRotation = MathUtil.Euler(-5, -8, 0);

        // A translucent red overlay drawn over the cylinder by an extra material (how hit tints work).
        var tint = new Material(Shader.Outline) { Name = "OutlineFill", RenderQueue = 2001 };
        tint.SetColor("_OutlineColor", new Color(1f, 0f, 0f, 0.45f));
        tint.SetFloat("_OutlineWidth", 0.01f);
        // Its own copy of the mesh carries smoothed normals in uv3, so the pushed-out overlay has no cracks at the rims.
        GameObject cylinder = GameObject.Find("Cylinder")!;
        var smooth = new Mesh("Cylinder (smoothed)");
        smooth.CopyFrom(Mesh.Primitive(PrimitiveType.Cylinder));
        smooth.BakeSmoothNormalsToUv3();
        cylinder.GetComponent<MeshFilter>()!.Mesh = smooth;
        cylinder.GetComponent<MeshRenderer>()!.AddSharedMaterial(tint);

        var shaker = new GameObject("Shaker");
        shaker.AddComponent<ImpulseSource>();
        shaker.AddComponent<DemoPulse>();

        DemoWireSphere wire = fountain.AddComponent<DemoWireSphere>();
        wire.Radius = 1.5f;
        wire.Offset = new Vector3(0, 1.5f, 0);
        wire.Color = new Color(0.3f, 1f, 0.4f, 1);

        // UI panel (the UI toolkit adds its line here):
        ShowcaseUi.Build(scene);
    }

    static GameObject Solid(string name, PrimitiveType type, Vector3 pos, Quaternion rot, Vector3 scale, Color color) =>
        Solid(name, type, pos, rot, scale, new Material(Shader.Standard) { Name = name, Color = color });

    static GameObject Solid(string name, PrimitiveType type, Vector3 pos, Quaternion rot, Vector3 scale, Material material)
    {
        var g = new GameObject(name);
        g.Transform.SetPositionAndRotation(pos, rot);
        g.Transform.LocalScale = scale;
        g.AddComponent<MeshFilter>().Mesh = Mesh.Primitive(type);
        g.AddComponent<MeshRenderer>().SharedMaterial = material;
        return g;
    }
}
