using System.Numerics;

namespace Riposte.Engine.Rendering;

/// <summary>How a surface is drawn: a shader and its properties. Unity-style property names are kept in dictionaries, and the
/// ones with a meaning here drive behaviour: "_Color", "_EmissionColor", "_MainTex", "_Mode" (2 or 3 = blended), "_ZWrite" (0 = no
/// depth writes), "_ZTest" (8 = always, drawn over everything), "_Cull" (0 off, 1 front, 2 back), "_SrcBlend"/"_DstBlend" (1/1 = additive),
/// "_SortingOrder"; render queue 2500 and above sorts far to near.</summary>
public sealed class Material
{
    internal readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    static int nextId;
    int renderQueue = -1;
    Shader shader;

    /// <summary>Unique per material; draws are grouped by it.</summary>
    public int Id { get; } = Interlocked.Increment(ref nextId);

    public Material(Shader shader)
    {
        this.shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = shader.Name;
    }

    /// <summary>By shader name; an unknown name logs a warning and uses "Standard".</summary>
    public Material(string shaderName) : this(Shader.Find(shaderName)) { }

    public Material() : this(Shader.Standard) { }

    /// <summary>A copy with every property of <paramref name="other"/>.</summary>
    public Material(Material other)
    {
        shader = other.shader;
        Name = other.Name;
        CopyPropertiesFrom(other);
    }

    public string Name { get; set; }

    public Shader Shader
    {
        get => shader;
        set => shader = value ?? Shader.Standard;
    }

    public string ShaderName => shader.Name;

    public Color Color { get; set; } = Color.White;
    public Color EmissionColor { get; set; } = Color.Black;
    public Texture? MainTexture { get; set; }
    public Vector2 MainTextureScale { get; set; } = Vector2.One;
    public Vector2 MainTextureOffset { get; set; }
    public MaterialMode Mode { get; set; }
    public bool ZWrite { get; set; } = true;

    /// <summary>Depth comparison in Unity's numbering: 4 less-or-equal (default), 8 always (drawn over everything).</summary>
    public int ZTest { get; set; } = 4;

    /// <summary>0 off (both sides), 1 front, 2 back (default).</summary>
    public int Cull { get; set; } = 2;

    public int SrcBlend { get; set; } = 1;
    public int DstBlend { get; set; }
    public int SortingOrder { get; set; }

    /// <summary>Draw order: lower first; 2500 and above is the transparent range, drawn far to near. Reads the shader's
    /// (or 3000 when blended) until set.</summary>
    public int RenderQueue
    {
        get => renderQueue >= 0 ? renderQueue : IsBlended && shader.RenderQueue < 2500 && shader.Kind != ShaderKind.Outline ? 3000 : shader.RenderQueue;
        set => renderQueue = value < 0 ? -1 : value;
    }

    /// <summary>Mixed with what is behind it (transparent shader, fade mode, the blend keyword or a colour alpha below 1).</summary>
    public bool IsBlended =>
        shader.AlwaysBlends || Mode >= MaterialMode.Fade || keywords.Contains("_ALPHABLEND_ON") || keywords.Contains("_ALPHAPREMULTIPLY_ON")
        || (shader.Kind != ShaderKind.Custom && Color.A < 0.999f) || IsAdditive;

    /// <summary>Adds light rather than covering ("_SrcBlend" = "_DstBlend" = 1).</summary>
    public bool IsAdditive => SrcBlend == 1 && DstBlend == 1;

    public bool WritesDepth => ZWrite && !IsBlended;

    public IEnumerable<string> ShaderKeywords => keywords;

    public void EnableKeyword(string keyword) => keywords.Add(keyword);
    public void DisableKeyword(string keyword) => keywords.Remove(keyword);
    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    public bool HasProperty(string name) =>
        shader.HasProperty(name) || floats.ContainsKey(name) || vectors.ContainsKey(name) || colors.ContainsKey(name) || textures.ContainsKey(name);

    public void SetFloat(string name, float value)
    {
        switch (name)
        {
            case "_Mode": Mode = (MaterialMode)Math.Clamp((int)value, 0, 3); break;
            case "_ZWrite": ZWrite = value != 0; break;
            case "_ZTest": ZTest = (int)value; break;
            case "_Cull": Cull = (int)value; break;
            case "_SrcBlend": SrcBlend = (int)value; break;
            case "_DstBlend": DstBlend = (int)value; break;
            case "_SortingOrder": SortingOrder = (int)value; break;
            default: floats[name] = value; break;
        }
    }

    public float GetFloat(string name) => name switch
    {
        "_Mode" => (float)Mode,
        "_ZWrite" => ZWrite ? 1 : 0,
        "_ZTest" => ZTest,
        "_Cull" => Cull,
        "_SrcBlend" => SrcBlend,
        "_DstBlend" => DstBlend,
        "_SortingOrder" => SortingOrder,
        _ => floats.TryGetValue(name, out float v) ? v : 0f,
    };

    public void SetInt(string name, int value) => SetFloat(name, value);
    public int GetInt(string name) => (int)GetFloat(name);

    public void SetColor(string name, Color value)
    {
        switch (name)
        {
            case "_Color": Color = value; break;
            case "_EmissionColor": EmissionColor = value; break;
            default: colors[name] = value; break;
        }
    }

    public Color GetColor(string name) => name switch
    {
        "_Color" => Color,
        "_EmissionColor" => EmissionColor,
        _ => colors.TryGetValue(name, out Color c) ? c : vectors.TryGetValue(name, out Vector4 v) ? Color.FromVector4(v) : Color.Clear,
    };

    public void SetVector(string name, Vector4 value)
    {
        if (name is "_Color" or "_EmissionColor") { SetColor(name, Color.FromVector4(value)); return; }
        vectors[name] = value;
    }

    public Vector4 GetVector(string name) =>
        name is "_Color" or "_EmissionColor" || colors.ContainsKey(name) ? GetColor(name).ToVector4()
        : vectors.TryGetValue(name, out Vector4 v) ? v : Vector4.Zero;

    public void SetTexture(string name, Texture? texture)
    {
        if (name == "_MainTex") MainTexture = texture;
        else textures[name] = texture;
    }

    public Texture? GetTexture(string name) => name == "_MainTex" ? MainTexture : textures.TryGetValue(name, out Texture? t) ? t : null;

    public void SetTextureScale(string name, Vector2 scale) { if (name == "_MainTex") MainTextureScale = scale; else vectors[name + "_ST.scale"] = new Vector4(scale, 0, 0); }
    public void SetTextureOffset(string name, Vector2 offset) { if (name == "_MainTex") MainTextureOffset = offset; else vectors[name + "_ST.offset"] = new Vector4(offset, 0, 0); }
    public Vector2 GetTextureScale(string name) => name == "_MainTex" ? MainTextureScale : vectors.TryGetValue(name + "_ST.scale", out Vector4 v) ? new Vector2(v.X, v.Y) : Vector2.One;
    public Vector2 GetTextureOffset(string name) => name == "_MainTex" ? MainTextureOffset : vectors.TryGetValue(name + "_ST.offset", out Vector4 v) ? new Vector2(v.X, v.Y) : Vector2.Zero;

    /// <summary>Takes every property and keyword of <paramref name="other"/> (the shader stays).</summary>
    public void CopyPropertiesFrom(Material other)
    {
        Color = other.Color;
        EmissionColor = other.EmissionColor;
        MainTexture = other.MainTexture;
        MainTextureScale = other.MainTextureScale;
        MainTextureOffset = other.MainTextureOffset;
        Mode = other.Mode;
        ZWrite = other.ZWrite;
        ZTest = other.ZTest;
        Cull = other.Cull;
        SrcBlend = other.SrcBlend;
        DstBlend = other.DstBlend;
        SortingOrder = other.SortingOrder;
        renderQueue = other.renderQueue;
        floats.Clear(); foreach (var kv in other.floats) floats[kv.Key] = kv.Value;
        vectors.Clear(); foreach (var kv in other.vectors) vectors[kv.Key] = kv.Value;
        colors.Clear(); foreach (var kv in other.colors) colors[kv.Key] = kv.Value;
        textures.Clear(); foreach (var kv in other.textures) textures[kv.Key] = kv.Value;
        keywords.Clear(); foreach (string k in other.keywords) keywords.Add(k);
    }

    /// <summary>Switches to alpha-blended fading the way lit materials do it ("_Mode" 2, no depth writes, queue 3000).</summary>
    public void SetFadeMode()
    {
        SetFloat("_Mode", 2);
        SetInt("_SrcBlend", 5);
        SetInt("_DstBlend", 10);
        SetInt("_ZWrite", 0);
        DisableKeyword("_ALPHATEST_ON");
        EnableKeyword("_ALPHABLEND_ON");
        DisableKeyword("_ALPHAPREMULTIPLY_ON");
        RenderQueue = 3000;
    }

    public override string ToString() => Name;
}
