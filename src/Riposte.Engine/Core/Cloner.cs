/*
 * Copies a GameObject tree in stages whose order matters. Clone borrows a Map, CreateTree builds
 * inactive objects and records which copy stands for which original, and the root is posed. All
 * component instances are then created and recorded before CopyFields fills them, so that TryCopy
 * can redirect references anywhere in the tree. Only then are components attached and active flags
 * restored, inside a deferred lifecycle block. Field lists and compiled copy steps are cached by
 * type.
 */
using System.Collections;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Riposte.Engine.Core;

/// <summary>
/// Deep copy of an object tree. Field rules: references to objects, transforms and components inside the copied tree
/// point at the copies, references outside it are kept; arrays, lists, dictionaries and [Serializable] plain classes
/// are copied; other classes (meshes, materials, clips, data assets) are shared, except handles of running routines and
/// scene loads, which copy as null; delegates and [NonSerialized] fields keep the new instance's constructor value.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Keyed weakly, so a cached entry doesn't keep its type loaded. The first table holds
    /// component fields from FieldsOf, the second plain class fields from FieldsOfPlain.
    /// </summary>
    static readonly ConditionalWeakTable<Type, FieldInfo[]> FieldCache = new(), PlainFieldCache = new();
    /// <summary>
    /// FieldsOf stops short of Component, so this base field is copied on its own. It is found by
    /// its name as a string: renaming the field there must be matched here.
    /// </summary>
    static readonly FieldInfo EnabledField = typeof(Component).GetField("enabled", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>The bookkeeping of one copy. Kept for the next copy (projectiles and effects are copied many times a
    /// second); a copy made inside another's creation steps takes its own.</summary>
    sealed class Map
    {
        /// <summary>
        /// Original objects, transforms and components to their copies. It must be complete before
        /// fields are copied.
        /// </summary>
        public readonly Dictionary<object, object> Refs = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Arrays, collections and plain instances already copied, so that two fields sharing one
        /// instance share one copy too.
        /// </summary>
        public readonly Dictionary<object, object> Plain = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Parents come before their children, in the depth-first order of CreateTree.
        /// </summary>
        public readonly List<(GameObject src, GameObject dst)> Pairs = new();
        /// <summary>
        /// In the order the attach loop of Clone walks the components again.
        /// </summary>
        public readonly List<(Component src, Component dst)> Comps = new();

        public void Clear()
        {
            Refs.Clear();
            Plain.Clear();
            Pairs.Clear();
            Comps.Clear();
        }
    }

    /// <summary>
    /// One stack per thread. It is created on use in Clone, because an initializer on a
    /// thread-static field would run for one thread only.
    /// </summary>
    [ThreadStatic] static Stack<Map>? spareMaps;

    public static GameObject Clone(World world, GameObject original, Vector3? position, Quaternion? rotation, Transform? parent,
        bool keepLocal = false)
    {
        if (original.IsDestroyed) throw new InvalidOperationException($"Cannot copy destroyed object '{original.Name}'.");
        Stack<Map> spares = spareMaps ??= new Stack<Map>();
        Map map = spares.Count > 0 ? spares.Pop() : new Map();
        try
        {
            return Clone(world, original, position, rotation, parent, keepLocal, map);
        }
        finally
        {
            // Emptied even when the copy throws; leftover entries would keep objects alive and
            // give a later copy stale matches.
            map.Clear();
            spares.Push(map);
        }
    }

    static GameObject Clone(World world, GameObject original, Vector3? position, Quaternion? rotation, Transform? parent,
        bool keepLocal, Map map)
    {
        world.MakeCurrent();
        List<(GameObject src, GameObject dst)> pairs = map.Pairs;
        GameObject root = CreateTree(world, original, null, map, pairs);
        root.Name = original.Name + "(Clone)";

        // Pose first, so creation steps see the final place.
        if (parent is not null) root.Transform.SetParentRaw(parent);
        else root.Scene = world.Scenes.SpawnScene;
        // The original's local pose is used when asked for, or when a parent is given without a
        // position; a rotation passed in is then ignored. Otherwise the pose is a world pose, and
        // a missing position or rotation is taken from the original's.
        if (keepLocal || (position is null && parent is not null))
        {
            root.Transform.SetLocalPositionAndRotation(original.Transform.LocalPosition, original.Transform.LocalRotation);
            root.Transform.LocalScale = original.Transform.LocalScale;
        }
        else
        {
            root.Transform.LocalScale = original.Transform.LocalScale;
            root.Transform.SetPositionAndRotation(position ?? original.Transform.Position, rotation ?? original.Transform.Rotation);
        }

        // Components, with references remapped; creation steps wait until the whole tree exists.
        List<(Component src, Component dst)> comps = map.Comps;
        // Every instance is recorded before any field is copied, so a component can refer to one
        // that comes later in the tree. Destroyed components are left out, and references to them
        // keep pointing at the original.
        foreach (var (src, dst) in pairs)
            foreach (Component c in src.components)
            {
                if (c.IsDestroyed) continue;
                Component copy = (Component)(Activator.CreateInstance(c.GetType(), nonPublic: true)
                    ?? throw new InvalidOperationException($"{c.GetType().Name} needs a parameterless constructor to be copied."));
                map.Refs[c] = copy;
                comps.Add((c, copy));
            }
        // Fields are filled before attaching, so creation steps see the copied values and not the
        // constructor's.
        foreach (var (src, dst) in comps) CopyFields(src, dst, map);

        world.Lifecycle.BeginDefer();
        try
        {
            // Attach in tree order; the objects are still inactive so nothing wakes yet.
            int k = 0;
            foreach (var (src, dst) in pairs)
                foreach (Component c in src.components)
                {
                    if (c.IsDestroyed) continue;
                    // k pairs this walk with the earlier creation loop, so both must visit the
                    // same components in the same order and skip the same ones.
                    world.Lifecycle.Add(dst, comps[k++].dst);
                }
            // Without a parent the root joins the spawn scene set above; with one it takes the
            // parent's scene, and the loop below passes that scene to the whole tree.
            if (parent is null) root.Scene!.AddRoot(root);
            else root.Scene = parent.GameObject.Scene;
            foreach (var (src, dst) in pairs)
            {
                dst.Scene = root.Scene;
                // Only sets the flag. RefreshActive on the root then works from flags that are all
                // in place.
                dst.SetActiveRaw(src.ActiveSelf);
            }
            world.Lifecycle.RefreshActive(root);
        }
        finally
        {
            // In a finally block so that the deferral ends even if attaching throws.
            world.Lifecycle.EndDefer();
        }
        return root;
    }

    /// <summary>
    /// Builds one object and then recurses into its children. Local pose is copied for children
    /// only, since the caller places the root.
    /// </summary>
    static GameObject CreateTree(World world, GameObject src, GameObject? dstParent, Map map, List<(GameObject, GameObject)> pairs)
    {
        var dst = GameObject.CreateDetached(src.Name, world);
        dst.Tag = src.Tag;
        dst.LayerRaw = src.Layer;
        dst.IsStatic = src.IsStatic;
        dst.SetActiveRaw(false);
        if (dstParent is not null)
        {
            dst.Transform.SetParentRaw(dstParent.Transform);
            dst.Transform.SetLocalPositionAndRotation(src.Transform.LocalPosition, src.Transform.LocalRotation);
            dst.Transform.LocalScale = src.Transform.LocalScale;
        }
        map.Refs[src] = dst;
        map.Refs[src.Transform] = dst.Transform;
        pairs.Add((src, dst));
        foreach (Transform c in src.Transform.Children) CreateTree(world, c.GameObject, dst, map, pairs);
        return dst;
    }

    static void CopyFields(object src, object dst, Map map)
    {
        FieldPlan plan = PlanOf(src.GetType());
        // Null when the type has no value fields to assign.
        plan.CopyValues?.Invoke(src, dst);
        foreach (FieldInfo f in plan.Others)
        {
            object? v = f.GetValue(src);
            // A false result leaves whatever the new instance's constructor put in the field.
            if (TryCopy(v, f.FieldType, map, out object? copy)) f.SetValue(dst, copy);
        }
        if (src is Component)
            EnabledField.SetValue(dst, EnabledField.GetValue(src));
    }

    /// <summary>How a component type is copied: its value fields in one compiled step (reading them through reflection
    /// would box every float of every copy), everything else field by field.</summary>
    sealed record FieldPlan(Action<object, object>? CopyValues, FieldInfo[] Others);

    static readonly ConditionalWeakTable<Type, FieldPlan> PlanCache = new();

    /// <summary>
    /// Builds the plan on the first copy of a type. Readonly value fields go with the others,
    /// because a compiled expression cannot assign them while reflection can.
    /// </summary>
    static FieldPlan PlanOf(Type t) => PlanCache.GetValue(t, static type =>
    {
        var values = new List<FieldInfo>();
        var others = new List<FieldInfo>();
        // Structs are copied as they stand (references inside them are not remapped), so a plain assignment is the same copy.
        foreach (FieldInfo f in FieldsOf(type))
            (f.FieldType.IsValueType && !f.IsInitOnly ? values : others).Add(f);
        if (values.Count == 0) return new FieldPlan(null, others.ToArray());
        ParameterExpression src = Expression.Parameter(typeof(object), "src"), dst = Expression.Parameter(typeof(object), "dst");
        ParameterExpression s = Expression.Variable(type, "s"), d = Expression.Variable(type, "d");
        var body = new List<Expression>(values.Count + 2)
        {
            Expression.Assign(s, Expression.Convert(src, type)),
            Expression.Assign(d, Expression.Convert(dst, type)),
        };
        foreach (FieldInfo f in values) body.Add(Expression.Assign(Expression.Field(d, f), Expression.Field(s, f)));
        var copy = Expression.Lambda<Action<object, object>>(Expression.Block(new[] { s, d }, body), src, dst).Compile();
        return new FieldPlan(copy, others.ToArray());
    });

    /// <summary>
    /// Walks up the base types one by one, since GetFields on a derived type leaves out private
    /// fields of its bases. Stopping at Component keeps the owner and lifecycle state of the
    /// original out of the copy.
    /// </summary>
    static FieldInfo[] FieldsOf(Type t) => FieldCache.GetValue(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (Type? cur = type; cur is not null && cur != typeof(Component) && cur != typeof(object); cur = cur.BaseType)
            foreach (FieldInfo f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                list.Add(f);
            }
        return list.ToArray();
    });

    /// <summary>False: leave the destination's own value.</summary>
    static bool TryCopy(object? v, Type declared, Map map, out object? copy)
    {
        copy = v;
        if (v is null) return true;
        // Catches a delegate held in a field or element of a wider type, such as object.
        if (v is Delegate) return false;
        Type t = v.GetType();
        if (t.IsPrimitive || t.IsEnum || v is string) return true;
        if (v is GameObject or Transform or Component)
        {
            // Not in the map means outside the copied tree, so the reference stays as it is.
            copy = map.Refs.TryGetValue(v, out object? m) ? m : v;
            return true;
        }
        if (t.IsValueType) return true;
        if (v is Routine or SceneLoad)
        {
            copy = null;   // running work belongs to the original; the copy starts with none
            return true;
        }
        // The same instance met again gives the copy already made. Arrays and plain objects are
        // recorded before they are filled, so one that contains itself ends here instead of
        // recursing without end.
        if (map.Plain.TryGetValue(v, out object? done)) { copy = done; return true; }
        if (v is Array arr)
        {
            Type et = t.GetElementType()!;
            var na = Array.CreateInstance(et, arr.Length);
            map.Plain[v] = na;
            // Elements without references are copied in bulk; others go one by one, and a delegate
            // element stays null.
            if (et.IsPrimitive || et.IsEnum || et == typeof(string)) Array.Copy(arr, na, arr.Length);
            else
                for (int i = 0; i < arr.Length; i++)
                    if (TryCopy(arr.GetValue(i), et, map, out object? e)) na.SetValue(e, i);
            copy = na;
            return true;
        }
        if (t.IsGenericType)
        {
            Type g = t.GetGenericTypeDefinition();
            if (g == typeof(List<>) || g == typeof(HashSet<>) || g == typeof(Queue<>) || g == typeof(Stack<>) || g == typeof(LinkedList<>))
            {
                var items = new List<object?>();
                // An item that is not copied becomes null, which keeps the count and positions of
                // a list.
                foreach (object? e in (IEnumerable)v)
                    items.Add(TryCopy(e, typeof(object), map, out object? ec) ? ec : null);
                // A stack enumerates from the top: pushing 1, 2, 3 reads back 3, 2, 1. Reversing
                // makes the pushes below rebuild the same order.
                if (g == typeof(Stack<>)) items.Reverse();
                object nc = Activator.CreateInstance(t)!;
                map.Plain[v] = nc;
                // The element type is known only at run time, so the adding method is looked up by
                // name. The parameter type picks the right overload, as AddLast also has one that
                // takes a node.
                MethodInfo add = t.GetMethod(g == typeof(Queue<>) ? "Enqueue" : g == typeof(Stack<>) ? "Push" : g == typeof(LinkedList<>) ? "AddLast" : "Add",
                    new[] { t.GetGenericArguments()[0] })!;
                foreach (object? e in items) add.Invoke(nc, new[] { e });
                copy = nc;
                return true;
            }
            if (g == typeof(Dictionary<,>))
            {
                var nd = (IDictionary)Activator.CreateInstance(t)!;
                map.Plain[v] = nd;
                foreach (DictionaryEntry e in (IDictionary)v)
                {
                    // Keys are copied by the same rules, so a key inside the tree becomes its
                    // copy. An entry whose value is a delegate is dropped.
                    TryCopy(e.Key, typeof(object), map, out object? k);
                    if (TryCopy(e.Value, typeof(object), map, out object? val)) nd[k!] = val;
                }
                copy = nd;
                return true;
            }
        }
        // Looks at the exact type without inheritance: a subclass needs its own attribute, or its
        // instances are shared.
        if (t.IsDefined(typeof(SerializableAttribute), false) && !typeof(Component).IsAssignableFrom(t))
        {
            // Made through its constructor when it has one, so [NonSerialized] fields and events start as in a new instance.
            object n = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null
                ? Activator.CreateInstance(t, nonPublic: true)!
                : RuntimeHelpers.GetUninitializedObject(t);
            map.Plain[v] = n;
            // This list is unfiltered, so marked fields and delegates are skipped here.
            foreach (FieldInfo f in FieldsOfPlain(t))
            {
                object? fv = f.GetValue(v);
                if (f.IsDefined(typeof(NonSerializedAttribute), false) || fv is Delegate) continue;
                if (TryCopy(fv, f.FieldType, map, out object? c)) f.SetValue(n, c);
            }
            copy = n;
            return true;
        }
        return true;   // shared asset
    }

    /// <summary>
    /// Goes up to object, one level at a time, to include private fields of base classes.
    /// </summary>
    static FieldInfo[] FieldsOfPlain(Type t) => PlainFieldCache.GetValue(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (Type? cur = type; cur is not null && cur != typeof(object); cur = cur.BaseType)
            list.AddRange(cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return list.ToArray();
    });
}
