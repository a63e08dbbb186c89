using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;

namespace Riposte.Engine.Navigation;

/// <summary>Builds the world's walkable surface from static colliders: colliders with no rigidbody on their object or
/// above it, not triggers, on a layer of <see cref="LayerMask"/>. Boxes stay oriented boxes, mesh colliders give their
/// triangles, spheres, capsules and other shapes their bounding boxes. Geometry made at run time (generated
/// buildings, terrain chunks) is included as long as it exists when a build starts.</summary>
public sealed class NavMeshSurface : Component
{
    public float AgentRadius = 0.5f;
    public float AgentHeight = 2f;
    public float MaxSlope = 45f;
    public float StepHeight = 0.4f;
    public float CellSize = 0.25f;
    public int LayerMask = Layers.AllLayers;
    public NavMeshCollectObjects CollectObjects = NavMeshCollectObjects.All;

    /// <summary>Build synchronously when the component starts.</summary>
    public bool BuildOnStart;

    [NonSerialized] NavMeshData? data;
    [NonSerialized] NavMeshBuildOperation? running;
    [NonSerialized] readonly List<NavMeshBuildSource> sources = new();
    [NonSerialized] readonly List<Collider> colliders = new();

    /// <summary>Raised on the main thread when an <see cref="UpdateNavMesh"/> has finished (applied or not).</summary>
    public event Action<NavMeshSurface, NavMeshBuildOperation>? UpdateCompleted;

    /// <summary>The surface this component built last.</summary>
    public NavMeshData? Data => data;

    /// <summary>An <see cref="UpdateNavMesh"/> is still running.</summary>
    public bool IsUpdating => running is { IsDone: false };

    public NavMeshBuildSettings GetBuildSettings() => new()
    {
        AgentRadius = AgentRadius,
        AgentHeight = AgentHeight,
        MaxSlope = MaxSlope,
        StepHeight = StepHeight,
        CellSize = CellSize,
    };

    protected internal override void Start()
    {
        if (BuildOnStart) BuildNavMesh();
    }

    /// <summary>Collects the scene's geometry and builds now; the new surface is in use when this returns.</summary>
    public void BuildNavMesh()
    {
        CollectSources(sources);
        data = NavigationSystem.Of(World).Build(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(sources), GetBuildSettings());
        sources.Clear();
    }

    /// <summary>Collects the geometry now and rebuilds in the background; the old surface stays in use until the new
    /// one is swapped in at the end of frame <see cref="NavMeshBuildOperation.SwapFrame"/>, then <see cref="UpdateCompleted"/> is raised.</summary>
    public NavMeshBuildOperation UpdateNavMesh()
    {
        CollectSources(sources);
        NavMeshBuildOperation op = NavigationSystem.Of(World).BuildAsync(
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(sources), GetBuildSettings());
        sources.Clear();
        running = op;
        op.Completed += OnUpdateDone;
        return op;
    }

    void OnUpdateDone(NavMeshBuildOperation op)
    {
        if (op.Applied) data = op.Result;
        if (running == op) running = null;
        if (IsDestroyed) return;
        UpdateCompleted?.Invoke(this, op);
    }

    /// <summary>Removes this component's surface from the world, if it is the one in use.</summary>
    public void RemoveData()
    {
        NavigationSystem nav = NavigationSystem.Of(World);
        if (data is not null && nav.Data == data) nav.SetData(null);
        data = null;
    }

    protected internal override void OnDestroy()
    {
        if (!World.IsDisposed) RemoveData();
    }

    /// <summary>Appends the build sources of the colliders this surface uses; returns how many were added.</summary>
    public int CollectSources(List<NavMeshBuildSource> into)
    {
        colliders.Clear();
        if (CollectObjects == NavMeshCollectObjects.Children) GameObject.GetComponentsInChildren(colliders);
        else
            foreach (Collider c in World.FindComponents<Collider>())
                colliders.Add(c);
        int before = into.Count;
        foreach (Collider c in colliders)
        {
            if (!c.IsActiveAndEnabled || c.IsTrigger) continue;
            if ((LayerMask & (1 << c.GameObject.Layer)) == 0) continue;
            if (c.AttachedRigidbody is not null) continue;
            NavMeshBuildSource? s = SourceOf(c);
            if (s is not null) into.Add(s);
        }
        colliders.Clear();
        return into.Count - before;
    }

    static NavMeshBuildSource? SourceOf(Collider c)
    {
        Transform t = c.Transform;
        switch (c)
        {
            case BoxCollider box:
                return NavMeshBuildSource.Box(t.TransformPoint(box.Center), t.Rotation, Vector3.Abs(box.Size * t.LossyScale));
            case MeshCollider mesh:
                return mesh.TriangleCount == 0 ? null : NavMeshBuildSource.Triangles(mesh.Vertices, mesh.Indices, t.LocalToWorld);
            case CapsuleCollider capsule:
            {
                capsule.GetSegment(out Vector3 a, out Vector3 b, out float r);
                Vector3 axis = b - a;
                float len = axis.Length();
                Vector3 mid = (a + b) * 0.5f;
                if (len < 1e-4f) return NavMeshBuildSource.Box(mid, Quaternion.Identity, new Vector3(2 * r));
                axis /= len;
                if (MathF.Abs(axis.Y) > 0.999f) return NavMeshBuildSource.Box(mid, Quaternion.Identity, new Vector3(2 * r, len + 2 * r, 2 * r));
                return NavMeshBuildSource.Box(mid, MathUtil.LookRotation(axis), new Vector3(2 * r, 2 * r, len + 2 * r));
            }
            default:
            {
                Bounds bb = c.Bounds;
                return NavMeshBuildSource.Box(bb.Center, Quaternion.Identity, bb.Size);
            }
        }
    }
}
