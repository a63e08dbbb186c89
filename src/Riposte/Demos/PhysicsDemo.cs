/*
 * Fills a scene with fixed and falling bodies when the scene manager runs Build. Solid and Dynamic
 * both make their objects through Shape, which adds mesh, material and a matching collider; Solid
 * then marks the object static, while Dynamic gives it a rigid body. PhysicsDemoControls, placed
 * on the camera, calls Dynamic and Hue again for the balls it drops.
 */
using System.Numerics;
using Riposte.Engine;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Engine.Rendering;
using Riposte.Game.Props;

namespace Riposte.Demos;

/// <summary>Floor, ramps, a stack of boxes, falling spheres and capsules, and a trigger volume that lights up.</summary>
public sealed class PhysicsDemo : ISceneSource
{
    /// <summary>
    /// PhysicsDemoControls reloads the scene by this name, so it has to be the one passed to
    /// Register.
    /// </summary>
    public const string SceneName = "PhysicsDemo";

    public void Register(SceneManager scenes) => scenes.Register(SceneName, Build);

    static void Build(Scene scene)
    {
        RenderSettings rs = RenderSettings.Of(scene.World);
        rs.FogEnabled = true;
        rs.FogStart = 30;
        rs.FogEnd = 90;

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(50, -30, 0);
        sun.AddComponent<Light>().Intensity = 1.1f;

        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().FieldOfView = 60;
        var view = cam.AddComponent<DemoOrbitView>();
        view.Focus = new Vector3(0, 1.5f, 3);
        cam.AddComponent<PhysicsDemoControls>();

        // One unit thick and centred at -0.5, so the top of the floor lies at y = 0, the level the
        // heights below build on.
        Solid("Floor", PrimitiveType.Box, new Vector3(0, -0.5f, 0), Quaternion.Identity, new Vector3(40, 1, 40), new Color(0.42f, 0.45f, 0.5f, 1));
        Solid("Ramp A", PrimitiveType.Box, new Vector3(-6, 1.5f, 4), MathUtil.Euler(0, 0, -20), new Vector3(8, 0.4f, 4), new Color(0.75f, 0.55f, 0.3f, 1));
        Solid("Ramp B", PrimitiveType.Box, new Vector3(6, 1.2f, 6), MathUtil.Euler(-15, 30, 0), new Vector3(4, 0.4f, 8), new Color(0.45f, 0.65f, 0.4f, 1));
        Solid("Wall", PrimitiveType.Box, new Vector3(0, 1, 12), Quaternion.Identity, new Vector3(20, 2, 0.5f), new Color(0.55f, 0.5f, 0.6f, 1));

        // Rows of 4, 3, 2 and 1 make ten boxes. Each row shifts by 0.51, half the 1.02 spacing, so
        // a box rests across the two beneath it; the 1.01 row height leaves a gap of 0.01 so that
        // boxes do not start out overlapping.
        for (int layer = 0; layer < 4; layer++)
            for (int i = 0; i < 4 - layer; i++)
                Dynamic($"Box {layer}-{i}", PrimitiveType.Box, new Vector3(-1.5f + i * 1.02f + layer * 0.51f, 0.5f + layer * 1.01f, 2),
                    new Vector3(1, 1, 1), Hue(layer * 4 + i));

        for (int i = 0; i < 5; i++)
            Dynamic($"Ball {i}", PrimitiveType.Sphere, new Vector3(-8 + i * 0.3f, 6 + i * 1.5f, 4), Vector3.One, Hue(20 + i));
        for (int i = 0; i < 3; i++)
            Dynamic($"Capsule {i}", PrimitiveType.Capsule, new Vector3(5 + i * 0.8f, 5 + i * 2, 6), new Vector3(0.6f, 0.6f, 0.6f), Hue(40 + i));

        var zone = new GameObject("Trigger Zone");
        zone.Transform.Position = new Vector3(2.5f, 1, 0);
        zone.Transform.LocalScale = new Vector3(3, 2, 3);
        zone.AddComponent<MeshFilter>().Mesh = Mesh.Primitive(PrimitiveType.Box);
        var zr = zone.AddComponent<MeshRenderer>();
        // Same colour as idleColor below, so the zone looks idle from the start.
        zr.SharedMaterial = new Material("Transparent") { Name = "Zone", Color = new Color(0.2f, 0.6f, 1f, 0.25f) };
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        // Anything that falls in lights it, not only a player.
        zone.AddComponent(new TriggerTint
        {
            onlyTag = "",
            idleColor = new Color(0.2f, 0.6f, 1f, 0.25f),
            occupiedColor = new Color(1f, 0.85f, 0.2f, 0.45f),
        });
    }

    static GameObject Shape(string name, PrimitiveType type, Vector3 pos, Quaternion rot, Vector3 scale, Color color)
    {
        var g = new GameObject(name);
        g.Transform.SetPositionAndRotation(pos, rot);
        g.Transform.LocalScale = scale;
        g.AddComponent<MeshFilter>().Mesh = Mesh.Primitive(type);
        g.AddComponent<MeshRenderer>().SharedMaterial = new Material { Name = name, Color = color };
        switch (type)
        {
            case PrimitiveType.Sphere: g.AddComponent<SphereCollider>().Radius = 0.5f; break;
            case PrimitiveType.Capsule:
                var c = g.AddComponent<CapsuleCollider>();
                c.Radius = 0.5f;
                c.Height = 2f;
                break;
            // Every shape other than a sphere or capsule gets a box collider.
            default: g.AddComponent<BoxCollider>(); break;
        }
        return g;
    }

    static void Solid(string name, PrimitiveType type, Vector3 pos, Quaternion rot, Vector3 scale, Color color) =>
        Shape(name, type, pos, rot, scale, color).IsStatic = true;

    internal static GameObject Dynamic(string name, PrimitiveType type, Vector3 pos, Vector3 scale, Color color)
    {
        GameObject g = Shape(name, type, pos, Quaternion.Identity, scale, color);
        // Boxes weigh twice as much as the other shapes.
        g.AddComponent<Rigidbody>().Mass = type == PrimitiveType.Box ? 2f : 1f;
        g.AddComponent<DemoRemoveBelow>();
        return g;
    }

    internal static Color Hue(int i)
    {
        // Steps of 0.137 round the colour wheel keep neighbouring indices apart; the remainder
        // wraps h back below 1 for an index of zero or more.
        float h = i * 0.137f % 1f;
        // Each channel peaks at its own third of the wheel and may leave 0 to 1, so it is clamped
        // below. For i = 0 the values are 2, 0 and -2, which gives the red (0.9, 0.35, 0.35).
        float r = MathF.Abs(h * 6 - 3) - 1, gr = 2 - MathF.Abs(h * 6 - 2), b = 2 - MathF.Abs(h * 6 - 4);
        return new Color(0.35f + 0.55f * Math.Clamp(r, 0, 1), 0.35f + 0.55f * Math.Clamp(gr, 0, 1), 0.35f + 0.55f * Math.Clamp(b, 0, 1), 1);
    }
}
