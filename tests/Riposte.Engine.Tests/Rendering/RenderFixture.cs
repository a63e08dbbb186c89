/*
 * Gives each rendering test a world of its own, with helpers that place cameras and meshes in it,
 * list what a camera draws and advance time; xUnit creates the test class anew for every test and
 * disposes it afterwards, which ends the world too.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;

namespace Riposte.Engine.Tests.Rendering;

/// <summary>A headless world with helpers to place cameras and primitives.</summary>
public abstract class RenderFixture : IDisposable
{
    protected readonly World World = new();

    public void Dispose() => World.Dispose();

    protected Camera AddCamera(Vector3 pos, Quaternion rot, string tag = "Untagged", float fov = 60f)
    {
        var g = new GameObject("cam", World) { Tag = tag };
        g.Transform.SetPositionAndRotation(pos, rot);
        Camera c = g.AddComponent<Camera>();
        c.FieldOfView = fov;
        return c;
    }

    protected MeshRenderer AddMesh(string name, Vector3 pos, Material? material = null, int layer = 0, PrimitiveType shape = PrimitiveType.Box)
    {
        var g = new GameObject(name, World) { Layer = layer };
        g.Transform.Position = pos;
        g.AddComponent<MeshFilter>().Mesh = Mesh.Primitive(shape);
        MeshRenderer r = g.AddComponent<MeshRenderer>();
        // Set through SharedMaterial, so a passed asset stays shared between renderers. Without
        // one, each object gets a new material named after it.
        r.SharedMaterial = material ?? new Material(Shader.Standard) { Name = name };
        return r;
    }

    /// <summary>
    /// Names come back in the order of DrawList.Items, so callers can compare order as well as
    /// presence.
    /// </summary>
    protected List<string> Drawn(Camera cam)
    {
        var list = new DrawList();
        list.Build(World, cam);
        var names = new List<string>();
        foreach (DrawList.Item i in list.Items) names.Add(i.Renderer.Name);
        return names;
    }

    protected void Step(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) World.Step(dt);
    }
}
