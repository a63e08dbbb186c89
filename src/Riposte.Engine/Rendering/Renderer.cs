using Riposte.Engine.Core;

namespace Riposte.Engine.Rendering;

/// <summary>Base of components that draw with materials. Reading <see cref="Material"/> or <see cref="Materials"/> gives this
/// object its own copies ("&lt;name&gt; (Instance)"); the shared variants leave the assets alone.</summary>
public abstract class Renderer : Component, ISlotted
{
    [NonSerialized] int slot = -1;
    int ISlotted.Slot { get => slot; set => slot = value; }

    Material?[] shared = [];
    [NonSerialized] bool[] instanced = [];
    // Copies this renderer made or was given as its own: putting one back into a slot keeps it this object's own.
    [NonSerialized] List<Material>? owned;

    private protected Renderer() { }

    /// <summary>Higher draws later within a render queue.</summary>
    public int SortingOrder { get; set; }

    public int MaterialCount => shared.Length;

    public Material? SharedMaterial
    {
        get => shared.Length > 0 ? shared[0] : null;
        set
        {
            if (shared.Length == 0) shared = [value];
            else shared[0] = value;
            // A copy starts with no flags (it owns nothing yet); a material it does not own needs none made.
            bool own = IsOwned(value);
            if (!own && instanced.Length == 0) return;
            EnsureFlags();
            instanced[0] = own;
        }
    }

    /// <summary>The assets as set; the array is a copy, set it back to change them.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])shared.Clone();
        set
        {
            shared = value is null ? [] : (Material?[])value.Clone();
            instanced = new bool[shared.Length];
            for (int i = 0; i < shared.Length; i++) instanced[i] = IsOwned(shared[i]);
        }
    }

    /// <summary>This object's own copy of the first material (made on first read). A material assigned here is used as
    /// this object's own, without a copy.</summary>
    public Material? Material
    {
        get
        {
            if (shared.Length == 0 || shared[0] is null) return null;
            return Instance(0);
        }
        set
        {
            SharedMaterial = value;
            EnsureFlags();
            instanced[0] = true;
            Own(value);
        }
    }

    /// <summary>This object's own copies of every material (made on first read); setting assigns them as they are.</summary>
    public Material?[] Materials
    {
        get
        {
            for (int i = 0; i < shared.Length; i++) if (shared[i] is not null) Instance(i);
            return (Material?[])shared.Clone();
        }
        set
        {
            SharedMaterials = value;
            for (int i = 0; i < instanced.Length; i++) { instanced[i] = true; Own(shared[i]); }
        }
    }

    /// <summary>The material drawn in a slot, without making copies (the renderer uses this).</summary>
    public Material? GetSharedMaterial(int index) => (uint)index < (uint)shared.Length ? shared[index] : null;

    public void GetSharedMaterials(List<Material?> into) => into.AddRange(shared);

    public void AddSharedMaterial(Material material)
    {
        Array.Resize(ref shared, shared.Length + 1);
        shared[^1] = material;
        EnsureFlags();
        instanced[^1] = IsOwned(material);
    }

    public bool RemoveSharedMaterial(Material material)
    {
        int i = Array.IndexOf(shared, material);
        if (i < 0) return false;
        var l = new List<Material?>(shared);
        l.RemoveAt(i);
        var f = new List<bool>(instanced);
        if (i < f.Count) f.RemoveAt(i);
        shared = l.ToArray();
        instanced = f.ToArray();
        EnsureFlags();
        return true;
    }

    Material Instance(int i)
    {
        EnsureFlags();
        Material m = shared[i]!;
        if (instanced[i]) return m;
        var copy = new Material(m) { Name = m.Name + " (Instance)" };
        shared[i] = copy;
        instanced[i] = true;
        Own(copy);
        return copy;
    }

    void Own(Material? m)
    {
        if (m is null) return;
        owned ??= new List<Material>(1);
        if (!owned.Contains(m)) owned.Add(m);
    }

    bool IsOwned(Material? m) => m is not null && owned is not null && owned.Contains(m);

    void EnsureFlags()
    {
        if (instanced.Length != shared.Length) Array.Resize(ref instanced, shared.Length);
    }

    /// <summary>World-space box around what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Drawn at all: enabled on an active object.</summary>
    public bool IsVisible => IsActiveAndEnabled;
}
