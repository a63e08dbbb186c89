using Riposte.Engine.Core;
using Riposte.Engine.Rendering;

namespace Riposte.Game.Weapons;

/// <summary>Gives a weapon's listed meshes another material.</summary>
public sealed class ChangeMeshGun : Component
{
    public Material? NewMaterial;
    public List<MeshRenderer?> MeshRender = new();
    /// <summary>Kept for the designer's list; models here are rigid parts, so it stays empty.</summary>
    public List<Renderer?> SkinnedMeshRender = new();

    protected override void Update()
    {
        if (NewMaterial is null) return;
        Apply(MeshRender);
        Apply(SkinnedMeshRender);
    }

    void Apply<T>(List<T?> renderers) where T : Renderer
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            T? r = renderers[i];
            if (r is null || r.IsDestroyed) continue;
            if (!ReferenceEquals(r.SharedMaterial, NewMaterial)) r.SharedMaterial = NewMaterial;
        }
    }
}
