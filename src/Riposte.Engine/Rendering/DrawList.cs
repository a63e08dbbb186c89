using System.Numerics;
using Riposte.Engine.Core;

namespace Riposte.Engine.Rendering;

/// <summary>One camera's mesh draws in the order they are drawn: by render queue, then sorting order; within the transparent
/// range (2500 and above) far to near, below it grouped by material and mesh. Built without allocating once warmed up.</summary>
public sealed class DrawList
{
    public struct Item
    {
        public MeshRenderer Renderer;
        public Material Material;
        public Mesh Mesh;
        public int SubMesh;
        public int Queue;
        public int Sorting;
        public float DistanceSq;
        public int Order;
    }

    // A cached delegate: List.Sort(IComparer) would wrap the comparer in a new delegate on every call.
    static readonly Comparison<Item> ByDrawOrder = static (a, b) =>
    {
        if (a.Queue != b.Queue) return a.Queue.CompareTo(b.Queue);
        if (a.Sorting != b.Sorting) return a.Sorting.CompareTo(b.Sorting);
        if (a.Queue >= 2500)
        {
            if (a.DistanceSq != b.DistanceSq) return b.DistanceSq.CompareTo(a.DistanceSq);
        }
        else
        {
            // Opaque draws group by material and mesh so the backend can batch them.
            if (a.Material.Id != b.Material.Id) return a.Material.Id.CompareTo(b.Material.Id);
            if (a.Mesh.Id != b.Mesh.Id) return a.Mesh.Id.CompareTo(b.Mesh.Id);
            if (a.SubMesh != b.SubMesh) return a.SubMesh.CompareTo(b.SubMesh);
        }
        return a.Order.CompareTo(b.Order);
    };

    readonly List<Item> items = new();
    readonly Vector4[] planes = new Vector4[6];

    public IReadOnlyList<Item> Items => items;
    public int Count => items.Count;

    /// <summary>Visible renderers are reported here before culling so the backend can keep their GPU data alive.</summary>
    internal Action<Mesh>? OnMeshSeen;

    /// <summary>Collects what <paramref name="camera"/> draws: renderers enabled on active objects whose layer is in the
    /// culling mask, with a mesh, inside the view volume.</summary>
    public void Build(World world, Camera camera)
    {
        items.Clear();
        camera.GetRenderPose(out Vector3 eye, out Quaternion rot);
        Projection.FrustumPlanes(eye, rot, camera.FieldOfView, camera.Aspect, camera.NearClip, camera.FarClip, planes);
        int mask = camera.CullingMask;
        List<MeshRenderer> all = RenderRegistry.Of(world).MeshRenderers;
        int order = 0;
        for (int r = 0; r < all.Count; r++)
        {
            MeshRenderer mr = all[r];
            if (!mr.IsActiveAndEnabled) continue;
            if ((mask & (1 << mr.GameObject.Layer)) == 0) continue;
            Mesh? mesh = mr.Mesh;
            if (mesh is null || mesh.SubMeshCount == 0 || mr.MaterialCount == 0) continue;
            OnMeshSeen?.Invoke(mesh);
            Bounds b = mr.Bounds;
            if (!Projection.Intersects(planes, b)) continue;
            float d2 = Vector3.DistanceSquared(eye, b.Center);
            int subCount = mesh.SubMeshCount;
            for (int i = 0; i < mr.MaterialCount; i++)
            {
                Material? m = mr.GetSharedMaterial(i);
                if (m is null) continue;
                items.Add(new Item
                {
                    Renderer = mr, Material = m, Mesh = mesh,
                    SubMesh = Math.Min(i, subCount - 1),
                    Queue = m.RenderQueue,
                    Sorting = mr.SortingOrder + m.SortingOrder,
                    DistanceSq = d2,
                    Order = order++,
                });
            }
        }
        items.Sort(ByDrawOrder);
    }
}
