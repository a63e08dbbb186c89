using System.Numerics;

namespace Riposte.Engine.Core;

/// <summary>A node of the scene tree: a name, tag, layer, active flag, a transform and components.</summary>
public sealed class GameObject
{
    internal readonly List<Component> components = new();
    /// <summary>Components told of transform changes; most objects (a model's parts, a bullet's trail) have none, and a
    /// moved root walks all of its descendants.</summary>
    internal List<ITransformListener>? transformListeners;
    bool activeSelf = true;
    int layer;

    /// <summary>Creates an active object at the root of the current world's active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, World.Current) { }

    public GameObject(string name, World world) : this(name, world, adopt: true) { }

    /// <summary>A new active object under this one, at <paramref name="localPosition"/> in its frame (builders' parts).</summary>
    public GameObject AddChild(string name, Vector3 localPosition = default)
    {
        var go = new GameObject(name, World);
        go.Transform.SetParent(Transform, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    GameObject(string name, World world, bool adopt)
    {
        Name = name;
        World = world;
        Transform = new Transform(this);
        Id = world.NextObjectId();
        ActiveInHierarchy = true;
        if (adopt) world.Scenes.AdoptNew(this);
    }

    /// <summary>An inactive object in no scene yet (the copier places it).</summary>
    internal static GameObject CreateDetached(string name, World world)
    {
        var g = new GameObject(name, world, adopt: false);
        g.activeSelf = false;
        g.ActiveInHierarchy = false;
        return g;
    }

    internal int LayerRaw { set => layer = value; }

    internal void SetActiveRaw(bool value) => activeSelf = value;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public World World { get; }
    public Transform Transform { get; }
    public Scene? Scene { get; internal set; }

    /// <summary>Creation order within the world; stable across runs.</summary>
    public long Id { get; }

    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value >= 32)
            {
                // Usually a layer name missing from the project (NameToLayer gives -1).
                Log.Error($"'{Name}' cannot go to layer {value} (layers are 0..31); it stays on layer {layer}.");
                return;
            }
            if (layer == value) return;
            layer = value;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is ILayerListener l) l.OnLayerChanged();
        }
    }

    /// <summary>Destroyed (at the end of the frame of the Destroy call, or after its delay). Until then it stays usable.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroy was called; the object goes at the end of this frame.</summary>
    public bool DestroyPending { get; internal set; }

    /// <summary>Kept across scene loads (only meaningful on root objects).</summary>
    public bool KeepAcrossLoads => Scene?.IsKeepScene ?? false;

    /// <summary>Authoring flag read by generators and navigation (geometry that never moves).</summary>
    public bool IsStatic { get; set; }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy { get; private set; }

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        World.Lifecycle.RefreshActive(this);
    }

    internal void SetActiveInHierarchy(bool value) => ActiveInHierarchy = value;

    internal bool ComputeActiveInHierarchy() =>
        activeSelf && (Transform.Parent is null || Transform.Parent.GameObject.ActiveInHierarchy);

    internal void OnParentChanged()
    {
        if (Transform.Parent is null) Scene?.AddRoot(this);
        else
        {
            Scene?.RemoveRoot(this);
            Scene newScene = Transform.Parent.GameObject.Scene!;
            if (newScene != Scene) MoveSubtreeToScene(newScene, asRoot: false);
        }
        World.Lifecycle.RefreshActive(this);
    }

    internal void MoveSubtreeToScene(Scene target, bool asRoot)
    {
        if (asRoot)
        {
            Scene?.RemoveRoot(this);
            target.AddRoot(this);
        }
        SetSceneRecursive(target);
    }

    void SetSceneRecursive(Scene s)
    {
        Scene = s;
        foreach (Transform c in Transform.Children) c.GameObject.SetSceneRecursive(s);
    }

    internal void OnTransformChanged(Transform origin)
    {
        // Kept apart from the components so a move costs no type test per component.
        List<ITransformListener>? listeners = transformListeners;
        if (listeners is null) return;
        for (int i = 0; i < listeners.Count; i++) listeners[i].OnTransformChanged(origin);
    }

    public T AddComponent<T>() where T : Component, new() => (T)World.Lifecycle.Add(this, new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        return World.Lifecycle.Add(this, (Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Adds a component built elsewhere (fields already set); creation runs now if the object is active.</summary>
    public T AddComponent<T>(T component) where T : Component => (T)World.Lifecycle.Add(this, component);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) into.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var l = new List<T>();
        GetComponents(l);
        return l;
    }

    /// <summary>First match on this object, then its children depth-first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        T? own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            T? found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(into);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.GetComponentsInChildren(into, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var l = new List<T>();
        GetComponentsInChildren(l, includeInactive);
        return l;
    }

    /// <summary>Nearest match on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            T? c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public override string ToString() => Name;

    // Scene-wide lookups on the current world.
    public static GameObject? Find(string name) => World.Current.Find(name);
    public static GameObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);
    public static List<GameObject> FindGameObjectsWithTag(string tag) => World.Current.FindAllWithTag(tag);

    public static GameObject Instantiate(GameObject original) => World.Current.Instantiate(original);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        World.Current.Instantiate(original, position, rotation, parent);

    public static GameObject Instantiate(GameObject original, Transform parent) => World.Current.Instantiate(original, parent);

    public static void Destroy(GameObject? obj, float delay = 0f) { if (obj is not null) obj.World.Destroy(obj, delay); }

    public static void Destroy(Component? c, float delay = 0f) { if (c is not null) c.World.Destroy(c, delay); }

    public static void DestroyImmediate(GameObject? obj) { if (obj is not null) obj.World.DestroyImmediate(obj); }

    public static void DontDestroyOnLoad(GameObject obj) => obj.World.Scenes.Keep(obj);
}

/// <summary>Told when its object's transform (or an ancestor's) changes.</summary>
public interface ITransformListener
{
    /// <param name="origin">The transform written: the object's own or an ancestor's.</param>
    void OnTransformChanged(Transform origin);
}

/// <summary>Told when its object's layer changes.</summary>
public interface ILayerListener
{
    void OnLayerChanged();
}

public static class AliveExtensions
{
    /// <summary>True for a live object: not null and not destroyed.</summary>
    public static bool Alive(this GameObject? o) => o is not null && !o.IsDestroyed;
    public static bool Alive(this Component? c) => c is not null && !c.IsDestroyed;
}
