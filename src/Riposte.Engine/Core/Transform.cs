/*
 * Keeps a node of the object hierarchy: local position, rotation and scale plus links to the
 * parent and the ordered children. Only local values are stored; world values are worked out on
 * each read by walking up through Parent, and world setters convert back to parent space before
 * storing. Pose setters end in Changed, which raises Version and notifies the GameObject for this
 * node and its whole subtree. Parent and the parent's child list must always be altered together,
 * as SetParent and SetParentRaw do.
 */
using System.Numerics;

namespace Riposte.Engine.Core;

/// <summary>Position, rotation and scale of a <see cref="GameObject"/> relative to its parent.</summary>
public sealed class Transform
{
    /// <summary>
    /// List order is sibling order, which indexes, searches and change notifications follow.
    /// </summary>
    readonly List<Transform> children = new();
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    internal Transform(GameObject owner) { GameObject = owner; }

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    /// <summary>Bumped on every change of this transform or an ancestor; caches compare against it.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Changed(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        // Kept at unit length, since rotating a vector by a non-unit quaternion would also change
        // its length.
        set { localRotation = Quaternion.Normalize(value); Changed(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Changed(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Vector3 Position
    {
        get => Parent is null ? localPosition : Parent.TransformPoint(localPosition);
        // With an unrotated parent at (10, 0, 0) and scale 2, writing world (14, 0, 0) stores
        // local (2, 0, 0).
        set { localPosition = Parent is null ? value : Parent.InverseTransformPoint(value); Changed(); }
    }

    public Quaternion Rotation
    {
        // In a quaternion product the right factor acts first: the local turn, then the parent's.
        // The setter undoes this by multiplying with the parent's inverse on the left.
        get => Parent is null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set
        {
            localRotation = Parent is null ? Quaternion.Normalize(value)
                : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
            Changed();
        }
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>World scale, ignoring any skew from rotated parents.</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>
    /// Stores both parts before a single Changed, so the subtree is notified once and never with
    /// only half of the new pose.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = Parent is null ? position : Parent.InverseTransformPoint(position);
        localRotation = Parent is null ? Quaternion.Normalize(rotation)
            : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * rotation);
        Changed();
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        Changed();
    }

    /// <summary>Local-to-world matrix in System.Numerics layout (row vectors).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            // With row vectors the leftmost matrix acts first: scale, rotation, translation, then
            // the parent's matrix. TransformPoint follows the same order and must stay in step
            // with it.
            var m = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation)
                    * Matrix4x4.CreateTranslation(localPosition);
            return Parent is null ? m : m * Parent.LocalToWorld;
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Vector3 p = Vector3.Transform(local * localScale, localRotation) + localPosition;
        return Parent is null ? p : Parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Recursion reaches the root first, bringing the point into the parent's space; only then
        // are this node's translation, rotation and scale undone, in that order. An axis with zero
        // scale yields 0.
        Vector3 p = Parent is null ? world : Parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - localPosition, Quaternion.Inverse(localRotation));
        return new Vector3(Div(p.X, localScale.X), Div(p.Y, localScale.Y), Div(p.Z, localScale.Z));
    }

    /// <summary>
    /// Applies rotation only, so the length is kept whatever the scale; TransformVector is the
    /// scaled counterpart.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Direction with scale applied.</summary>
    public Vector3 TransformVector(Vector3 local)
    {
        Vector3 v = Vector3.Transform(local * localScale, localRotation);
        return Parent is null ? v : Parent.TransformVector(v);
    }

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Turns by Euler degrees about the local axes.</summary>
    public void Rotate(Vector3 eulerDeg, bool worldSpace = false)
    {
        Quaternion q = MathUtil.Euler(eulerDeg);
        // The factor on the left acts last, so q in front turns about the world axes and q behind
        // turns about the object's own.
        Rotation = worldSpace ? q * Rotation : Rotation * q;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        Vector3 d = target - Position;
        // A target within about 1e-6 units gives no usable direction, so the rotation is left
        // alone.
        if (d.LengthSquared() > 1e-12f) Rotation = MathUtil.LookRotation(d, up);
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        // The walk starts at the new parent itself, so parenting to oneself is refused too. It
        // runs before anything is changed, leaving the hierarchy intact when it throws.
        for (Transform? p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{GameObject.Name}' cannot be parented to its own descendant.");
        // World values must be read before relinking, because these getters go through the current
        // Parent.
        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        if (worldPositionStays)
        {
            localPosition = parent is null ? pos : parent.InverseTransformPoint(pos);
            localRotation = parent is null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            // A world scale of 2 under a parent scaled by 4 becomes a local 0.5; a parent axis of
            // zero gives 0.
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        // Both notifications come after links and pose are final. Changed is needed even when
        // local values were kept, as the world pose may then differ.
        GameObject.OnParentChanged();
        Changed();
    }

    public int GetSiblingIndex() => Parent is null ? GameObject.Scene?.RootIndexOf(GameObject) ?? 0 : Parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) { GameObject.Scene?.SetRootIndex(GameObject, index); return; }
        List<Transform> siblings = Parent.children;
        // The target is the index after removal: in A, B, C, moving A to 2 leaves B, C and then
        // gives B, C, A. Clamping lets int.MaxValue mean last.
        int from = siblings.IndexOf(this), to = Math.Clamp(index, 0, siblings.Count - 1);
        if (from == to) return;
        siblings.RemoveAt(from);
        siblings.Insert(to, this);
        SiblingOrderVersion++;
    }

    /// <summary>Bumped on this thread whenever children are reordered (the UI draws in sibling order).</summary>
    [ThreadStatic] internal static int SiblingOrderVersion;

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a '/'-separated path of direct child names.</summary>
    public Transform? Find(string path)
    {
        Transform? cur = this;
        foreach (string part in path.Split('/'))
        {
            Transform? next = null;
            // The first child of a matching name is taken without backtracking: if it lacks the
            // next part, the result is null even when a namesake has it.
            foreach (Transform c in cur.children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next is null) return null;
            cur = next;
        }
        return cur;
    }

    /// <summary>Depth-first search of the whole subtree (inactive objects included).</summary>
    public Transform? FindDeep(string name)
    {
        foreach (Transform c in children)
        {
            // A child is tested before its own subtree, and the starting transform is not tested.
            if (c.GameObject.Name == name) return c;
            Transform? d = c.FindDeep(name);
            if (d is not null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (Transform? p = this; p is not null; p = p.Parent)
            if (p == other) return true;
        return false;
    }

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    /// <summary>Re-links without any lifecycle or pose work (destruction and cloning use it).</summary>
    internal void SetParentRaw(Transform? parent)
    {
        // Local values and Version stay as they are, and no check for cycles is made; the caller
        // must ensure the new parent is not a descendant.
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
    }

    void Changed() => Changed(this);

    /// <summary><paramref name="origin"/>: the transform written, this one or an ancestor.</summary>
    void Changed(Transform origin)
    {
        // Raised before the callback, so listeners already see the new number.
        Version++;
        GameObject.OnTransformChanged(origin);
        // Indexed on purpose: a foreach would throw if a callback altered the child list.
        for (int i = 0; i < children.Count; i++) children[i].Changed(origin);
    }

    /// <summary>
    /// Returns 0 for a divisor near zero, keeping infinities and NaN from flattened axes out of
    /// stored poses.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
