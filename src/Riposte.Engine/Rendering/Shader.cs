using System.Collections.Concurrent;

namespace Riposte.Engine.Rendering;

/// <summary>Which built-in program a shader maps to; <see cref="Custom"/> compiles <see cref="Shader.FragmentSource"/>.</summary>
public enum ShaderKind { Standard, Unlit, Transparent, Outline, ColorInvert, Custom }

/// <summary>A GPU program by name. Built-ins: "Standard" (lit), "Unlit", "Transparent" (lit, blended), "Outline" (flat overlay
/// colour "_OutlineColor", pushed out along uv3 by "_OutlineWidth"), "Hidden/ColorInvert" (full-screen, float "strength" or "_Intensity", 0..1).
/// Custom shaders are GLSL 330 fragment programs (optionally with a vertex program) whose uniforms take the material's named
/// properties; they see <c>fragTexCoord</c>, <c>fragColor</c>, <c>texture0</c>, <c>colDiffuse</c>, and on meshes also
/// <c>fragPos</c> and <c>fragNormal</c>. The renderer also sets <c>_Time</c> (game seconds) and, in full-screen passes,
/// <c>_TexelSize</c> (1 / image size) when a program declares them.</summary>
public sealed class Shader
{
    static readonly ConcurrentDictionary<string, Shader> Registry = new(StringComparer.Ordinal);
    static int nextId;

    public static readonly Shader Standard = Builtin("Standard", ShaderKind.Standard, 2000, StandardProps);
    public static readonly Shader Unlit = Builtin("Unlit", ShaderKind.Unlit, 2000, StandardProps);
    public static readonly Shader Transparent = Builtin("Transparent", ShaderKind.Transparent, 3000, StandardProps);
    public static readonly Shader Outline = Builtin("Outline", ShaderKind.Outline, 2001,
        ["_OutlineColor", "_OutlineWidth", "_ZTest", "_ZWrite", "_SortingOrder", "_Cull"]);
    public static readonly Shader ColorInvert = Builtin("Hidden/ColorInvert", ShaderKind.ColorInvert, 2000, ["strength", "_Intensity", "_MainTex"]);

    static string[] StandardProps => ["_Color", "_MainTex", "_EmissionColor", "_Mode", "_SrcBlend", "_DstBlend", "_ZWrite", "_ZTest",
        "_Cull", "_Cutoff", "_Glossiness", "_Metallic", "_SortingOrder"];

    readonly HashSet<string> properties;

    Shader(string name, ShaderKind kind, int queue, IEnumerable<string> props, string? fragment, string? vertex)
    {
        Name = name;
        Kind = kind;
        RenderQueue = queue;
        FragmentSource = fragment;
        VertexSource = vertex;
        properties = new HashSet<string>(props, StringComparer.Ordinal);
        Id = Interlocked.Increment(ref nextId);
    }

    static Shader Builtin(string name, ShaderKind kind, int queue, IEnumerable<string> props)
    {
        var s = new Shader(name, kind, queue, props, null, null);
        Registry[name] = s;
        return s;
    }

    public int Id { get; }
    public string Name { get; }
    public ShaderKind Kind { get; }
    public string? FragmentSource { get; }
    public string? VertexSource { get; }

    /// <summary>Queue of materials that do not set their own (2000 opaque, 3000 transparent).</summary>
    public int RenderQueue { get; }

    public bool IsBuiltIn => Kind != ShaderKind.Custom;
    public IReadOnlyCollection<string> PropertyNames => properties;
    public bool HasProperty(string name) => properties.Contains(name);

    /// <summary>Blends with what is behind whatever the material says.</summary>
    internal bool AlwaysBlends => Kind is ShaderKind.Transparent or ShaderKind.Outline;

    /// <summary>A custom GLSL 330 program, registered under <paramref name="name"/> so <see cref="Find"/> returns it.
    /// A null vertex source uses the default one (full-screen effects) or the lit one (meshes).</summary>
    public static Shader FromSource(string name, string fragmentSource, string? vertexSource = null, int renderQueue = 2000)
    {
        var types = new Dictionary<string, string>(StringComparer.Ordinal);
        ReadUniforms(fragmentSource, vertexSource, types);
        var s = new Shader(name, ShaderKind.Custom, renderQueue, types.Keys, fragmentSource, vertexSource) { uniformTypes = types };
        Registry[name] = s;
        return s;
    }

    Dictionary<string, string>? uniformTypes;

    /// <summary>The GLSL type a custom program declares for a uniform ("float", "int", "vec3" ...); null when unknown.</summary>
    internal string? UniformType(string name) => uniformTypes is not null && uniformTypes.TryGetValue(name, out string? t) ? t : null;

    public static bool TryFind(string name, out Shader shader)
    {
        if (Registry.TryGetValue(name, out Shader? s)) { shader = s; return true; }
        shader = Standard;
        return false;
    }

    /// <summary>The shader of that name; an unknown name logs a warning and gives "Standard".</summary>
    public static Shader Find(string name)
    {
        if (TryFind(name, out Shader s)) return s;
        Core.Log.Warning($"Shader '{name}' not found; using Standard.");
        return Standard;
    }

    // The names and types of a program's uniforms, so HasProperty answers for custom shaders too and values go in
    // with the declared type (a vector set on a vec3 uniform would otherwise be dropped by GL).
    static void ReadUniforms(string? fs, string? vs, Dictionary<string, string> into)
    {
        foreach (string? src in new[] { fs, vs })
        {
            if (src is null) continue;
            int i = 0;
            while ((i = src.IndexOf("uniform ", i, StringComparison.Ordinal)) >= 0)
            {
                int end = src.IndexOf(';', i);
                if (end < 0) break;
                string decl = src[(i + 8)..end].Trim();
                string[] parts = decl.Split((char[])[' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length >= 2)
                {
                    string n = parts[^1];
                    int br = n.IndexOf('[');
                    if (br >= 0) n = n[..br];
                    into.TryAdd(n, parts[^2]);
                }
                i = end;
            }
        }
    }

    public override string ToString() => Name;
}
