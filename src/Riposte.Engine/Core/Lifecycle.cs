/*
 * Drives each component of a world from attachment to destruction. Add stamps a component with its
 * order and creation number and passes it to Awaken, at once or at the outermost EndDefer; Awaken
 * registers it for the phases its type overrides, runs Awake and then OnEnable, which queues it
 * for RunStarts. The phase runners step only components that CanStep accepts, so nothing is
 * stepped before its Start. RefreshEnabled and RefreshActive compare the wanted state with
 * enabledCalled and run the missing callback. Callbacks may re-enter this code, so flags are set
 * before the callback they guard.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Riposte.Engine.Core;

/// <summary>Runs the component lifecycle of one world: creation, enable/disable, start, the per-frame phases, destruction.</summary>
public sealed class Lifecycle
{
    sealed class TypeInfo
    {
        public int Order;
        public bool HasUpdate, HasLateUpdate, HasFixedUpdate;
    }

    /// <summary>
    /// Shared by all worlds, so the reflection over a type is not repeated for each component.
    /// </summary>
    static readonly ConcurrentDictionary<Type, TypeInfo> Types = new();

    readonly World world;
    readonly PhaseList update = new(), lateUpdate = new(), fixedUpdate = new();
    readonly List<Component> startPending = new();
    readonly List<Component> startBatch = new();
    List<Component> deferred = new();
    int deferDepth;
    long nextSeq;

    internal Lifecycle(World world) { this.world = world; }

    public static int OrderOf(Type t) => Info(t).Order;

    static TypeInfo Info(Type t) => Types.GetOrAdd(t, static type =>
    {
        static bool Overrides(Type type, string name)
        {
            MethodInfo? m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            // An override inherited from an intermediate base class also counts; only a method
            // still declared by Component itself lets the phase be skipped.
            return m is not null && m.DeclaringType != typeof(Component);
        }
        return new TypeInfo
        {
            Order = type.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0,
            HasUpdate = Overrides(type, nameof(Component.Update)),
            HasLateUpdate = Overrides(type, nameof(Component.LateUpdate)),
            HasFixedUpdate = Overrides(type, nameof(Component.FixedUpdate)),
        };
    });

    /// <summary>While deferred, creation steps wait until the outermost <see cref="EndDefer"/>, then run by execution order.</summary>
    internal void BeginDefer() => deferDepth++;

    /// <summary>
    /// The depth reaches zero before the batch runs, so a component added by an Awake here awakens
    /// at once. The list is swapped out first because a callback may open its own defer scope and
    /// fill the queue while this batch is being walked.
    /// </summary>
    internal void EndDefer()
    {
        if (--deferDepth > 0) return;
        while (deferred.Count > 0)
        {
            List<Component> batch = deferred;
            deferred = new List<Component>();
            batch.Sort(ByOrder);
            foreach (Component c in batch) Awaken(c);
        }
    }

    /// <summary>
    /// List.Sort is not stable, so the creation number breaks ties: orders 0, 10, 0 in creation
    /// sequence run as first, third, second.
    /// </summary>
    static readonly Comparison<Component> ByOrder = (a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.seq.CompareTo(b.seq);

    internal Component Add(GameObject go, Component c)
    {
        if (go.IsDestroyed) throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed object '{go.Name}'.");
        if (c.owner is not null) throw new InvalidOperationException($"{c.GetType().Name} is already attached to '{c.owner.Name}'.");
        c.owner = go;
        TypeInfo info = Info(c.GetType());
        c.order = info.Order;
        c.seq = nextSeq++;
        go.components.Add(c);
        if (c is ITransformListener l) (go.transformListeners ??= new List<ITransformListener>(2)).Add(l);
        // On an inactive object the component is only attached; RefreshActive awakens it once the
        // object becomes active.
        if (go.ActiveInHierarchy)
        {
            if (deferDepth > 0) deferred.Add(c);
            else Awaken(c);
        }
        return c;
    }

    void Awaken(Component c)
    {
        // Queued entries may be stale or listed twice, so their state is checked again. One
        // refused because its object is inactive keeps awoken false and gets another chance from
        // RefreshActive.
        if (c.awoken || c.IsDestroyed || c.owner is null) return;
        GameObject go = c.owner;
        if (!go.ActiveInHierarchy || go.DestroyPending) return;
        c.awoken = true;
        Register(c);
        c.Awake();
        // Awake may have destroyed or disabled the component, deactivated its object, or already
        // brought on OnEnable through a refresh.
        if (!c.IsDestroyed && c.Enabled && go.ActiveInHierarchy && !c.enabledCalled) CallEnable(c);
    }

    void Register(Component c)
    {
        if (c.registered) return;
        c.registered = true;
        TypeInfo info = Info(c.GetType());
        if (info.HasUpdate) update.Add(c);
        if (info.HasLateUpdate) lateUpdate.Add(c);
        if (info.HasFixedUpdate) fixedUpdate.Add(c);
    }

    /// <summary>
    /// The flag is set before OnEnable so that a refresh from inside the callback does not enable
    /// twice. Toggling before Start can queue a component twice; RunStarts skips the second entry
    /// once started is set.
    /// </summary>
    void CallEnable(Component c)
    {
        c.enabledCalled = true;
        if (!c.started) startPending.Add(c);
        c.OnEnable();
    }

    void CallDisable(Component c)
    {
        c.enabledCalled = false;
        c.OnDisable();
    }

    /// <summary>
    /// Does nothing when state and callbacks already agree. Under an inactive object the change is
    /// left for RefreshActive to pick up.
    /// </summary>
    internal void RefreshEnabled(Component c)
    {
        if (!c.awoken || c.IsDestroyed || c.owner is null || !c.owner.ActiveInHierarchy) return;
        if (c.Enabled && !c.enabledCalled) CallEnable(c);
        else if (!c.Enabled && c.enabledCalled) CallDisable(c);
    }

    internal void RefreshActive(GameObject go)
    {
        bool now = go.ComputeActiveInHierarchy();
        if (now == go.ActiveInHierarchy)
        {
            // Children may still differ when a parent changed; walk only if needed.
            Transform t = go.Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                GameObject child = t.GetChild(i).GameObject;
                if (child.ComputeActiveInHierarchy() != child.ActiveInHierarchy) RefreshActive(child);
            }
            return;
        }
        // Stored before the callbacks, because Awaken refuses a component whose object still reads
        // as inactive.
        go.SetActiveInHierarchy(now);
        if (now)
        {
            // Walked by index, since a callback may add components and that would break an
            // enumerator; one that Add has already awakened and enabled is passed over.
            for (int i = 0; i < go.components.Count; i++)
            {
                Component c = go.components[i];
                if (c.IsDestroyed) continue;
                if (!c.awoken)
                {
                    if (deferDepth > 0) deferred.Add(c);
                    else Awaken(c);
                }
                else if (c.Enabled && !c.enabledCalled) CallEnable(c);
                if (!go.ActiveInHierarchy) return;   // a step deactivated it again
            }
        }
        else
        {
            for (int i = 0; i < go.components.Count; i++)
            {
                Component c = go.components[i];
                // Routines stop on disabled components too, while OnDisable runs only where
                // OnEnable did. awoken stays set, so reactivation brings OnEnable but no second
                // Awake.
                c.StopAllRoutines();
                if (c.enabledCalled) CallDisable(c);
            }
        }
        // A child's steps may re-parent its siblings: walk the children as they were.
        List<Transform> children = childLists.Count > 0 ? childLists.Pop() : new List<Transform>();
        children.AddRange(go.Transform.Children);
        try
        {
            for (int i = 0; i < children.Count; i++) RefreshActive(children[i].GameObject);
        }
        finally
        {
            // Cleared and returned even when a callback throws, so the pool holds no references to
            // old children.
            children.Clear();
            childLists.Push(children);
        }
    }

    // Reused snapshots of children for RefreshActive, one per nesting level, so toggling an object allocates nothing.
    readonly Stack<List<Transform>> childLists = new();

    /// <summary>
    /// Asked for each component just before its step, so one disabled or destroyed by an earlier
    /// step is skipped in that same pass.
    /// </summary>
    static bool CanStep(Component c) =>
        c.started && c.enabledCalled && !c.IsDestroyed && c.owner is { ActiveInHierarchy: true, DestroyPending: false } && c.Enabled;

    /// <summary>
    /// Works on a sorted copy: components enabled by a Start join startPending and wait for the
    /// next call.
    /// </summary>
    internal void RunStarts()
    {
        if (startPending.Count == 0) return;
        startBatch.Clear();
        for (int i = 0; i < startPending.Count; i++)
        {
            Component c = startPending[i];
            if (!c.started && !c.IsDestroyed) startBatch.Add(c);
        }
        startPending.Clear();
        startBatch.Sort(ByOrder);
        for (int i = 0; i < startBatch.Count; i++)
        {
            Component c = startBatch[i];
            // Catches duplicates and components destroyed by an earlier Start in this batch.
            if (c.started || c.IsDestroyed) continue;
            if (!c.IsActiveAndEnabled || !c.enabledCalled || c.owner!.DestroyPending)
            {
                if (!c.IsDestroyed && !c.owner!.DestroyPending) startPending.Add(c);   // starts when it is next enabled
                continue;
            }
            c.started = true;
            c.Start();
        }
        startBatch.Clear();
    }

    /// <summary>
    /// Merging before and compacting after keep Items unchanged during the loop: components added
    /// by a step wait in pending for the next pass, and destroyed ones stay in place until the
    /// sweep.
    /// </summary>
    internal void RunFixedUpdate()
    {
        fixedUpdate.Merge();
        List<Component> l = fixedUpdate.Items;
        for (int i = 0; i < l.Count; i++)
        {
            Component c = l[i];
            if (CanStep(c)) c.FixedUpdate();
        }
        fixedUpdate.Compact();
    }

    internal void RunUpdate()
    {
        update.Merge();
        List<Component> l = update.Items;
        for (int i = 0; i < l.Count; i++)
        {
            Component c = l[i];
            if (CanStep(c)) c.Update();
        }
        update.Compact();
    }

    internal void RunLateUpdate()
    {
        lateUpdate.Merge();
        List<Component> l = lateUpdate.Items;
        for (int i = 0; i < l.Count; i++)
        {
            Component c = l[i];
            if (CanStep(c)) c.LateUpdate();
        }
        lateUpdate.Compact();
    }

    /// <summary>Runs disable and destruction steps for an object and then its subtree, then detaches it. The object's own
    /// steps come first, so a component may unparent a child in its OnDestroy to keep it (a trail left behind).</summary>
    internal void DestroyObjectNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        // From here on Awaken refuses this object's components. One added by a callback during the
        // loop below is attached without an Awake, and the loop still reaches and destroys it.
        go.DestroyPending = true;
        for (int i = 0; i < go.components.Count; i++) DestroyComponentSteps(go.components[i]);
        IReadOnlyList<Transform> children = go.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            // Destroying a child may run code that detaches its siblings, so the index can lie
            // beyond the list by now.
            if (i >= children.Count) continue;
            DestroyObjectNow(children[i].GameObject);
        }
        go.IsDestroyed = true;
        go.Transform.SetParentRaw(null);
        go.Scene?.RemoveRoot(go);
        go.components.Clear();
        go.transformListeners = null;
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        DestroyComponentSteps(c);
        if (c.owner is { } go && go.components.Remove(c) && c is ITransformListener l) go.transformListeners?.Remove(l);
    }

    /// <summary>
    /// OnDisable runs while the component still counts as alive. IsDestroyed is set before
    /// OnDestroy, so a destroy call from inside that callback returns at once. A component that
    /// never awoke gets no OnDestroy, but its IDestroyHook still runs.
    /// </summary>
    void DestroyComponentSteps(Component c)
    {
        if (c.IsDestroyed) return;
        c.StopAllRoutines();
        if (c.enabledCalled) CallDisable(c);
        bool awoken = c.awoken;
        c.IsDestroyed = true;
        if (c.registered)
        {
            update.Remove(c);
            lateUpdate.Remove(c);
            fixedUpdate.Remove(c);
        }
        if (awoken) c.OnDestroy();
        if (c is IDestroyHook h) h.OnDestroyed();
    }

    /// <summary>Components per phase, ordered by execution order then creation; additions land at the next merge.</summary>
    sealed class PhaseList
    {
        public readonly List<Component> Items = new();
        readonly List<Component> pending = new();
        int removed;

        public void Add(Component c) => pending.Add(c);

        /// <summary>
        /// Only counts, even when the component is not in this phase; a nonzero count makes Compact
        /// sweep by IsDestroyed.
        /// </summary>
        public void Remove(Component c) => removed++;

        public void Merge()
        {
            if (pending.Count == 0) return;
            foreach (Component c in pending)
            {
                if (c.IsDestroyed) continue;
                // Searches from the end: with orders 0, 0, 10 in the list, a newer component of
                // order 0 passes the 10 and lands at index 2.
                int i = Items.Count;
                while (i > 0 && ByOrder(Items[i - 1], c) > 0) i--;
                Items.Insert(i, c);
            }
            pending.Clear();
        }

        public void Compact()
        {
            if (removed == 0) return;
            removed = 0;
            Items.RemoveAll(static c => c.IsDestroyed);
        }
    }
}

/// <summary>Engine components that must release something (a body, a native resource) whatever their Awake state.</summary>
internal interface IDestroyHook
{
    void OnDestroyed();
}
