using Riposte.Engine.Core;

namespace Riposte.Engine;

public enum SceneLoadMode { Single, Additive }

/// <summary>Scenes of one world: registered builders by name, loading, the kept-objects scene and templates.</summary>
public sealed class SceneManager
{
    readonly World world;
    readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    readonly List<string> registrationOrder = new();
    readonly List<Scene> loaded = new();
    readonly List<SceneLoad> pending = new();
    readonly Dictionary<string, Func<GameObject>> templateBuilders = new(StringComparer.Ordinal);
    readonly Dictionary<string, GameObject> templates = new(StringComparer.Ordinal);
    Scene? building;
    GameObject? templateHolder;
    bool firstLoadDone;

    internal SceneManager(World world)
    {
        this.world = world;
        ActiveScene = new Scene(world, "Untitled");
        loaded.Add(ActiveScene);
    }

    /// <summary>The world these scenes belong to (sources register its resources through it).</summary>
    public World World => world;

    public Scene ActiveScene { get; private set; }

    /// <summary>Loaded scenes in load order; the kept-objects scene is last once it exists.</summary>
    public IReadOnlyList<Scene> Loaded => loaded;

    public Scene? KeepScene { get; private set; }

    /// <summary>Raised once before the first registered scene is built.</summary>
    public event Action<World>? BeforeFirstSceneLoad;

    public event Action<Scene, SceneLoadMode>? SceneLoaded;

    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;

    public void Register(string name, Action<Scene> builder)
    {
        if (!builders.ContainsKey(name)) registrationOrder.Add(name);
        builders[name] = builder;
    }

    public bool Exists(string name) => builders.ContainsKey(name);
    public IReadOnlyList<string> Names => registrationOrder;

    public Scene? GetSceneByName(string name)
    {
        foreach (Scene s in loaded)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>Loads at once (the current frame's objects are destroyed first). False and an error log for an unknown name.</summary>
    public bool LoadScene(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        if (!builders.ContainsKey(name))
        {
            Log.Error($"Unknown scene '{name}'; the current scene keeps running.");
            return false;
        }
        Activate(name, mode == SceneLoadMode.Additive);
        return true;
    }

    /// <summary>Loads over the next frames; the switch happens at the end of a frame once activation is allowed.</summary>
    public SceneLoad LoadSceneAsync(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        var op = new SceneLoad(name, mode == SceneLoadMode.Additive);
        if (!builders.ContainsKey(name))
        {
            Log.Error($"Unknown scene '{name}'; the current scene keeps running.");
            op.Failed = true;
            op.Finish();
            return op;
        }
        pending.Add(op);
        return op;
    }

    internal void EndOfFrame()
    {
        for (int i = 0; i < pending.Count; i++)
        {
            SceneLoad op = pending[i];
            if (op.Progress < 0.9f)
            {
                op.Progress = MathF.Min(0.9f, op.Progress + 0.3f);
                continue;
            }
            if (!op.AllowSceneActivation) continue;
            pending.RemoveAt(i--);
            op.Scene = Activate(op.SceneName, op.Additive);
            op.Finish();
        }
    }

    Scene Activate(string name, bool additive)
    {
        if (!firstLoadDone)
        {
            firstLoadDone = true;
            BeforeFirstSceneLoad?.Invoke(world);
        }
        if (!additive)
        {
            foreach (Scene s in loaded.ToArray())
            {
                if (s.IsKeepScene) continue;
                foreach (GameObject root in s.RootObjects.ToArray()) world.Lifecycle.DestroyObjectNow(root);
                // A destruction step may unparent a child to keep it (a trail left behind): it goes with its scene too.
                while (s.RootObjects.Count > 0)
                {
                    GameObject left = s.RootObjects[0];
                    if (left.IsDestroyed) s.RemoveRoot(left);
                    else world.Lifecycle.DestroyObjectNow(left);
                }
                s.IsLoaded = false;
                loaded.Remove(s);
            }
        }
        var scene = new Scene(world, name);
        loaded.Insert(KeepScene is null ? loaded.Count : loaded.IndexOf(KeepScene), scene);
        if (!additive) ActiveScene = scene;
        Scene? outer = building;
        building = scene;
        world.Lifecycle.BeginDefer();
        try
        {
            builders[name](scene);
        }
        finally
        {
            building = outer;
            world.Lifecycle.EndDefer();
        }
        SceneLoaded?.Invoke(scene, additive ? SceneLoadMode.Additive : SceneLoadMode.Single);
        return scene;
    }

    public void SetActiveScene(Scene scene)
    {
        if (scene.IsLoaded && !scene.IsKeepScene) ActiveScene = scene;
    }

    /// <summary>Moves a root object into another loaded scene.</summary>
    public void MoveToScene(GameObject obj, Scene scene)
    {
        if (obj.Transform.Parent is not null) obj.Transform.SetParent(null);
        obj.MoveSubtreeToScene(scene, asRoot: true);
    }

    /// <summary>Keeps a root object (and its subtree) across single loads.</summary>
    public void Keep(GameObject obj)
    {
        if (obj.Transform.Parent is not null)
        {
            Log.Warning($"Only root objects are kept across loads; '{obj.Name}' is kept through its root.");
            obj = obj.Transform.Root.GameObject;
        }
        if (KeepScene is null)
        {
            KeepScene = new Scene(world, "DontDestroyOnLoad", keep: true);
            loaded.Add(KeepScene);
        }
        obj.MoveSubtreeToScene(KeepScene, asRoot: true);
    }

    /// <summary>Where new root objects go: the scene being built, else the active scene.</summary>
    internal Scene SpawnScene => building ?? ActiveScene;

    internal void AdoptNew(GameObject g)
    {
        if (templateHolder is not null && building == null && buildingTemplate)
        {
            g.Transform.SetParentRaw(templateHolder.Transform);
            g.Scene = templateHolder.Scene;
            g.SetActiveInHierarchy(false);
            return;
        }
        (building ?? ActiveScene).AddRoot(g);
    }

    bool buildingTemplate;

    /// <summary>Destroys every object of every loaded scene, kept objects included, running their destruction steps
    /// (so subscriptions to static events end with the world). A step that throws is logged and the rest go on.</summary>
    internal void DestroyAll()
    {
        foreach (Scene s in loaded.ToArray())
        {
            // Children a destruction step unparents become roots; they go in the next pass.
            for (int pass = 0; pass < 8 && s.RootObjects.Count > 0; pass++)
            {
                foreach (GameObject root in s.RootObjects.ToArray())
                {
                    try { world.Lifecycle.DestroyObjectNow(root); }
                    catch (Exception e) { Log.Error($"Destroying {root.Name} with its world: {e}"); }
                }
            }
        }
    }

    // ---- templates ----

    /// <summary>Registers an object template, built on first use and kept inactive outside every scene.</summary>
    public void RegisterTemplate(string name, Func<GameObject> build) => templateBuilders[name] = build;

    public bool HasTemplate(string name) => templateBuilders.ContainsKey(name) || templates.ContainsKey(name);

    /// <summary>The template object (inactive; copy it with Instantiate). Null and an error log for an unknown name.</summary>
    public GameObject? Template(string name)
    {
        if (templates.TryGetValue(name, out GameObject? t) && !t.IsDestroyed) return t;
        if (!templateBuilders.TryGetValue(name, out Func<GameObject>? build))
        {
            Log.Error($"Unknown template '{name}'.");
            return null;
        }
        if (templateHolder is null)
        {
            var holderScene = new Scene(world, "__templates");
            templateHolder = new GameObject("__templates", world);
            ActiveScene.RemoveRoot(templateHolder);
            holderScene.AddRoot(templateHolder);
            templateHolder.SetActive(false);
        }
        bool outer = buildingTemplate;
        Scene? outerBuilding = building;
        buildingTemplate = true;
        building = null;
        try
        {
            t = build();
        }
        finally
        {
            buildingTemplate = outer;
            building = outerBuilding;
        }
        if (t.Transform.Parent != templateHolder.Transform) t.Transform.SetParentRaw(templateHolder.Transform);
        templates[name] = t;
        return t;
    }
}
