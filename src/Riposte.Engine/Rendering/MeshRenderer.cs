using System.Numerics;
using Riposte.Engine.Core;

namespace Riposte.Engine.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object. Material i draws sub-mesh i; materials beyond the
/// sub-mesh count draw the last sub-mesh again (overlays, outlines).</summary>
public sealed class MeshRenderer : Renderer
{
    [NonSerialized] MeshFilter? filter;
    [NonSerialized] int cachedTransformVersion = -1, cachedMeshVersion = -1;
    [NonSerialized] Mesh? cachedMesh;
    [NonSerialized] Matrix4x4 cachedMatrix;
    [NonSerialized] Bounds cachedBounds;

    public MeshFilter? Filter => filter is not null && !filter.IsDestroyed && filter.GameObject == GameObject ? filter : filter = GetComponent<MeshFilter>();

    public Mesh? Mesh => Filter?.Mesh;

    protected internal override void OnEnable() => RenderRegistry.AddSlotted(RenderRegistry.Of(World).MeshRenderers, this);
    protected internal override void OnDisable() => RenderRegistry.RemoveSlotted(RenderRegistry.Of(World).MeshRenderers, this);

    /// <summary>Local-to-world matrix, cached against the transform's version.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            Refresh();
            return cachedMatrix;
        }
    }

    public override Bounds Bounds
    {
        get
        {
            Refresh();
            return cachedBounds;
        }
    }

    void Refresh()
    {
        Mesh? m = Mesh;
        int tv = Transform.Version;
        int mv = m?.Version ?? -1;
        if (tv == cachedTransformVersion && mv == cachedMeshVersion && ReferenceEquals(m, cachedMesh)) return;
        cachedTransformVersion = tv;
        cachedMeshVersion = mv;
        cachedMesh = m;
        cachedMatrix = Transform.LocalToWorld;
        cachedBounds = m is null ? new Bounds(Transform.Position, Vector3.Zero) : m.Bounds.Transformed(cachedMatrix);
    }
}
