using Riposte.Engine.Core;

namespace Riposte.Engine.Rendering;

/// <summary>A coloured outline around the meshes of its object and children, drawn over all other geometry (so it shows
/// through walls). Add it at run time and switch it with <see cref="Component.Enabled"/>.</summary>
public sealed class Outline : Component
{
    public const float MaxWidth = 16f;

    public Color OutlineColor { get; set; } = Color.Yellow;

    /// <summary>Thickness in pixels of a 720-line view (scaled with the view height), clamped to 0.5..<see cref="MaxWidth"/>.</summary>
    public float OutlineWidth { get; set; } = 3f;

    protected internal override void OnEnable() => RenderRegistry.Add(RenderRegistry.Of(World).Outlines, this);
    protected internal override void OnDisable() => RenderRegistry.Remove(RenderRegistry.Of(World).Outlines, this);

    [NonSerialized] readonly List<MeshRenderer> renderers = new();

    /// <summary>The mesh renderers it outlines (under its object, active ones).</summary>
    internal List<MeshRenderer> CollectRenderers()
    {
        renderers.Clear();
        Collect(Transform);
        return renderers;
    }

    // Indexed walk: enumerating the children through the read-only list interface would allocate every frame.
    void Collect(Transform t)
    {
        GameObject g = t.GameObject;
        if (!g.ActiveInHierarchy) return;
        IReadOnlyList<Component> cs = g.Components;
        for (int i = 0; i < cs.Count; i++)
            if (cs[i] is MeshRenderer mr && !mr.IsDestroyed) renderers.Add(mr);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i));
    }
}
