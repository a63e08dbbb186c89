/*
 * Keeps one scene's ordered root list and each root's link back to it. AddRoot takes an object
 * over from its previous scene; RemoveRoot drops it from the list but leaves its Scene link.
 * SetRootIndex only reorders.
 */
using Riposte.Engine.Core;

namespace Riposte.Engine;

/// <summary>A loaded scene: a name and its root objects in creation order.</summary>
public sealed class Scene
{
    readonly List<GameObject> roots = new();

    internal Scene(World world, string name, bool keep = false)
    {
        World = world;
        Name = name;
        IsKeepScene = keep;
    }

    public World World { get; }
    public string Name { get; }
    public bool IsLoaded { get; internal set; } = true;
    public bool IsValid => IsLoaded;

    /// <summary>The scene of objects kept across loads.</summary>
    public bool IsKeepScene { get; }

    public IReadOnlyList<GameObject> RootObjects => roots;

    internal void AddRoot(GameObject g)
    {
        if (g.Scene is not null && g.Scene != this) g.Scene.roots.Remove(g);
        g.Scene = this;
        if (!roots.Contains(g)) roots.Add(g);
    }

    internal void RemoveRoot(GameObject g) => roots.Remove(g);
    internal int RootIndexOf(GameObject g) => roots.IndexOf(g);

    internal void SetRootIndex(GameObject g, int index)
    {
        if (!roots.Remove(g)) return;
        // The index counts positions after the removal: with roots A, B, C, moving A to 2 gives B,
        // C, A.
        roots.Insert(Math.Clamp(index, 0, roots.Count), g);
    }

    public override string ToString() => Name;
}
