using System.Numerics;
using Riposte.Engine.Input;
using Riposte.Engine.Physics;

namespace Riposte.Engine.Core;

/// <summary>Everything of one running game: objects, time, physics, input, scenes. One call to <see cref="Step"/> is one frame.</summary>
public sealed class World : IDisposable
{
    [ThreadStatic] static World? current;

    readonly List<(double at, GameObject? obj, Component? comp)> delayedDestroys = new();
    readonly List<GameObject> pendingDestroys = new();
    readonly List<Component> pendingComponentDestroys = new();
    long nextObjectId;

    public World(WorldOptions? options = null)
    {
        Options = options ?? new WorldOptions();
        current = this;
        Time = new GameTime();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        Input = new InputDevices();
        Random = new Random(Options.Seed);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
    }

    /// <summary>The world of this thread (the last one created or made current on it).</summary>
    public static World Current => current ?? throw new InvalidOperationException("No world exists on this thread.");
    public static bool HasCurrent => current is not null;

    public void MakeCurrent() => current = this;

    public WorldOptions Options { get; }
    public GameTime Time { get; }
    public Lifecycle Lifecycle { get; }
    public RoutineRunner Routines { get; }
    public InputDevices Input { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }

    /// <summary>Seeded from the options; game code draws every random number from here.</summary>
    public Random Random { get; private set; }

    public void Reseed(int seed) => Random = new Random(seed);

    /// <summary>Draws the frame after the world's work is done; null when headless.</summary>
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>Services other engine layers hang on the world (audio device, UI, navigation ...).</summary>
    public ServiceBag Services { get; } = new();

    public bool IsDisposed { get; private set; }

    internal long NextObjectId() => nextObjectId++;

    /// <summary>Objects made in this world so far, for benches that tell frames that spawned something from quiet ones.</summary>
    internal long ObjectsMade => nextObjectId;

    /// <summary>Raised at the end of each frame, after LateUpdate and destruction.</summary>
    public event Action? FrameEnded;

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Step(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0) throw new ArgumentOutOfRangeException(nameof(unscaledDelta));
        current = this;
        GameTime t = Time;
        t.FrameCount++;
        t.UnscaledDeltaTime = unscaledDelta;
        t.DeltaTime = unscaledDelta * t.TimeScale;

        // 1. input
        Input.Sample(t.RealtimeAsDouble);
        t.RealtimeAsDouble += unscaledDelta;

        // 2. physics
        int steps = 0;
        if (t.TimeScale > 0)
        {
            t.accumulator += t.DeltaTime;
            double fixedDt = t.FixedDeltaTime;
            while (t.accumulator >= fixedDt - 1e-9)
            {
                if (steps >= t.MaxStepsPerFrame)
                {
                    t.accumulator = 0;   // drop the backlog rather than spiral
                    break;
                }
                Lifecycle.RunStarts();
                t.InFixedStep = true;
                try
                {
                    Lifecycle.RunFixedUpdate();
                    Physics.Step(t.FixedDeltaTime);
                    Physics.DispatchCallbacks();
                }
                finally { t.InFixedStep = false; }
                t.accumulator -= fixedDt;
                steps++;
            }
        }
        t.StepsLastFrame = steps;
        t.TimeAsDouble += t.DeltaTime;

        // 3. start, update
        Lifecycle.RunStarts();
        Lifecycle.RunUpdate();

        // 4. routines
        Routines.Resume(endOfFrame: false);

        // 5. late update, end of frame
        Lifecycle.RunLateUpdate();
        Routines.Resume(endOfFrame: true);
        FlushDestroys();
        Scenes.EndOfFrame();
        FlushDestroys();
        FrameEnded?.Invoke();

        // 6. render
        Renderer?.Render(this);
    }

    // ---- spawning ----

    public GameObject Instantiate(GameObject original) =>
        Cloner.Clone(this, original, null, null, null);

    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Cloner.Clone(this, original, position, rotation, parent);

    public GameObject Instantiate(GameObject original, Transform? parent) =>
        Cloner.Clone(this, original, null, null, parent, keepLocal: true);

    public T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        GameObject copy = Instantiate(original.GameObject, position, rotation, parent);
        int index = original.GameObject.components.IndexOf(original);
        return (T)copy.components[index];
    }

    /// <summary>Groups object creation so creation steps run afterwards, by execution order (scene building uses it).</summary>
    public void BeginCreationBatch() => Lifecycle.BeginDefer();
    public void EndCreationBatch() => Lifecycle.EndDefer();

    // ---- destruction ----

    /// <summary>Destroys at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(GameObject obj, float delay = 0f)
    {
        if (obj.IsDestroyed) return;
        if (delay > 0f)
        {
            delayedDestroys.Add((Time.TimeAsDouble + delay, obj, null));
            return;
        }
        if (obj.DestroyPending) return;
        obj.DestroyPending = true;
        pendingDestroys.Add(obj);
    }

    public void Destroy(Component c, float delay = 0f)
    {
        if (c.IsDestroyed) return;
        if (delay > 0f) { delayedDestroys.Add((Time.TimeAsDouble + delay, null, c)); return; }
        pendingComponentDestroys.Add(c);
    }

    /// <summary>Destroys at once (authoring tools and teardown).</summary>
    public void DestroyImmediate(GameObject obj) => Lifecycle.DestroyObjectNow(obj);

    void FlushDestroys()
    {
        if (delayedDestroys.Count > 0)
        {
            // One pass that keeps what is still to come. Entries for what is already gone (a bullet that hit long before
            // its life ran out) are dropped at once, so the list holds only live timers.
            double now = Time.TimeAsDouble;
            int kept = 0;
            for (int i = 0; i < delayedDestroys.Count; i++)
            {
                var entry = delayedDestroys[i];
                var (at, obj, comp) = entry;
                bool gone = obj is not null ? obj.IsDestroyed : comp is null || comp.IsDestroyed;
                if (gone) continue;
                if (at > now + GameTime.DeadlineSlack)
                {
                    delayedDestroys[kept++] = entry;
                    continue;
                }
                if (obj is not null && !obj.DestroyPending) { obj.DestroyPending = true; pendingDestroys.Add(obj); }
                if (comp is not null) pendingComponentDestroys.Add(comp);
            }
            delayedDestroys.RemoveRange(kept, delayedDestroys.Count - kept);
        }
        // Destruction steps may destroy more; keep going until nothing is left.
        while (pendingDestroys.Count > 0 || pendingComponentDestroys.Count > 0)
        {
            for (int i = 0; i < pendingComponentDestroys.Count; i++) Lifecycle.DestroyComponentNow(pendingComponentDestroys[i]);
            pendingComponentDestroys.Clear();
            for (int i = 0; i < pendingDestroys.Count; i++)
            {
                GameObject g = pendingDestroys[i];
                g.DestroyPending = false;
                Lifecycle.DestroyObjectNow(g);
            }
            pendingDestroys.Clear();
        }
    }

    // ---- lookups ----

    /// <summary>Visits every object of every loaded scene in hierarchy order (inactive ones too).</summary>
    public void ForEachObject(Action<GameObject> visit)
    {
        foreach (Scene s in Scenes.Loaded)
            foreach (GameObject root in s.RootObjects.ToArray())
                Visit(root, visit);
    }

    static void Visit(GameObject g, Action<GameObject> visit)
    {
        visit(g);
        foreach (Transform c in g.Transform.Children.ToArray()) Visit(c.GameObject, visit);
    }

    /// <summary>First active object with that name.</summary>
    public GameObject? Find(string name) => FindActive(name, byTag: false);

    /// <summary>First active object with that tag.</summary>
    public GameObject? FindWithTag(string tag) => FindActive(tag, byTag: true);

    // Without a closure: game code may look the player up every frame.
    GameObject? FindActive(string key, bool byTag)
    {
        var loadedScenes = Scenes.Loaded;
        for (int s = 0; s < loadedScenes.Count; s++)
        {
            var roots = loadedScenes[s].RootObjects;
            for (int i = 0; i < roots.Count; i++)
            {
                GameObject? f = FindActiveIn(roots[i], key, byTag);
                if (f is not null) return f;
            }
        }
        return null;
    }

    static GameObject? FindActiveIn(GameObject g, string key, bool byTag)
    {
        if (g.IsDestroyed || !g.ActiveInHierarchy) return null;   // nothing below an inactive object is active
        if ((byTag ? g.Tag : g.Name) == key) return g;
        var children = g.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject? f = FindActiveIn(children[i].GameObject, key, byTag);
            if (f is not null) return f;
        }
        return null;
    }

    public List<GameObject> FindAllWithTag(string tag)
    {
        var l = new List<GameObject>();
        ForEachObject(g => { if (g.ActiveInHierarchy && g.Tag == tag) l.Add(g); });
        return l;
    }

    public GameObject? FindFirst(Func<GameObject, bool> match)
    {
        foreach (Scene s in Scenes.Loaded)
            foreach (GameObject root in s.RootObjects)
            {
                GameObject? f = FindIn(root, match);
                if (f is not null) return f;
            }
        return null;
    }

    static GameObject? FindIn(GameObject g, Func<GameObject, bool> match)
    {
        if (!g.IsDestroyed && match(g)) return g;
        foreach (Transform c in g.Transform.Children)
        {
            GameObject? f = FindIn(c.GameObject, match);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>First component of a type in hierarchy order (on active objects unless asked otherwise).</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        var loadedScenes = Scenes.Loaded;
        for (int s = 0; s < loadedScenes.Count; s++)
        {
            var roots = loadedScenes[s].RootObjects;
            for (int i = 0; i < roots.Count; i++)
            {
                T? c = roots[i].GetComponentInChildren<T>(includeInactive);
                if (c is not null) return c;
            }
        }
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var l = new List<T>();
        FindComponents(l, includeInactive);
        return l;
    }

    /// <summary>Appends every match in hierarchy order (reuse the list to avoid allocating).</summary>
    public void FindComponents<T>(List<T> into, bool includeInactive = false) where T : class
    {
        var loadedScenes = Scenes.Loaded;
        for (int s = 0; s < loadedScenes.Count; s++)
        {
            var roots = loadedScenes[s].RootObjects;
            for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(into, includeInactive);
        }
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        // Objects end with their world, as with a scene unload: their destruction steps unsubscribe them from static events.
        World? before = current;
        current = this;
        Scenes.DestroyAll();
        current = before == this ? null : before;
        IsDisposed = true;
        Physics.Dispose();
        Services.DisposeAll();
        if (current == this) current = null;
    }
}

/// <summary>Settings fixed when a world is made.</summary>
public sealed record WorldOptions
{
    public int Seed { get; init; }
    public bool Headless { get; init; } = true;
}

/// <summary>Draws a world's frame (the window backend); absent when headless.</summary>
public interface IFrameRenderer
{
    void Render(World world);
}

/// <summary>Per-world singletons keyed by type, for engine layers that the core does not know.</summary>
public sealed class ServiceBag
{
    readonly Dictionary<Type, object> items = new();
    readonly List<object> order = new();

    public T? Get<T>() where T : class => items.TryGetValue(typeof(T), out object? o) ? (T)o : null;

    public T GetOrAdd<T>(Func<T> make) where T : class
    {
        if (items.TryGetValue(typeof(T), out object? o)) return (T)o;
        T v = make();
        items[typeof(T)] = v;
        order.Add(v);
        return v;
    }

    /// <summary>As <see cref="GetOrAdd{T}(Func{T})"/>, with the maker's argument passed in so a static lambda needs no closure.</summary>
    public T GetOrAdd<T, TArg>(TArg arg, Func<TArg, T> make) where T : class
    {
        if (items.TryGetValue(typeof(T), out object? o)) return (T)o;
        T v = make(arg);
        items[typeof(T)] = v;
        order.Add(v);
        return v;
    }

    public void Set<T>(T value) where T : class
    {
        if (items.TryGetValue(typeof(T), out object? old)) order.Remove(old);
        items[typeof(T)] = value;
        order.Add(value);
    }

    internal void DisposeAll()
    {
        for (int i = order.Count - 1; i >= 0; i--) (order[i] as IDisposable)?.Dispose();
        order.Clear();
        items.Clear();
    }
}
