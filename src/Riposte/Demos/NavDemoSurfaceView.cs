/*
 * Keeps one child object's mesh in step with the world's navigation data. Awake creates the mesh,
 * its object and the material; LateUpdate then refills that same mesh whenever the navigation
 * system's version differs from the one last shown.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Navigation;
using Riposte.Engine.Rendering;

namespace Riposte.Demos;

/// <summary>Draws the world's walkable surface as a translucent mesh, rebuilt whenever the surface is replaced.</summary>
public sealed class NavDemoSurfaceView : Component
{
    public Color Tint = new(0.15f, 0.7f, 1f, 0.5f);

    /// <summary>
    /// At -1 the first LateUpdate builds the mesh, unless the system itself reports -1.
    /// </summary>
    [NonSerialized] int shownVersion = -1;
    [NonSerialized] Mesh? mesh;
    [NonSerialized] readonly List<Vector3> positions = new();
    [NonSerialized] readonly List<int> indices = new();

    protected override void Awake()
    {
        mesh = new Mesh("Walkable Surface");
        var view = new GameObject("Walkable Surface View", World);
        view.Transform.SetParent(Transform, false);
        view.AddComponent<MeshFilter>().Mesh = mesh;
        var r = view.AddComponent<MeshRenderer>();
        // Tint is read here and nowhere else, so changing it after Awake has no effect.
        r.SharedMaterial = new Material(Shader.Transparent) { Name = "Walkable", Color = Tint, Cull = 0 };
    }

    protected override void LateUpdate()
    {
        NavigationSystem nav = NavigationSystem.Of(World);
        if (nav.Version == shownVersion || mesh is null) return;
        shownVersion = nav.Version;
        positions.Clear();
        indices.Clear();
        // Without navigation data both lists stay empty, which wipes the old surface.
        nav.Data?.AppendDebugMesh(positions, indices, lift: 0.04f);
        mesh.Clear();
        mesh.Vertices = positions.ToArray();
        mesh.Triangles = indices.ToArray();
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
    }
}
