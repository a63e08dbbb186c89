/*
 * Loads one raylib shader, pairs it with a material that draws with it, and sends uniform values
 * to it. The constructor resolves the fixed uniform names into fields through Loc, which remembers
 * each lookup. A uniform the program lacks has location -1 and the Set overloads skip it, so one
 * caller can serve programs with different uniforms. Valid must be checked before drawing: when
 * loading fails the constructor returns early, leaving the location fields at 0 and Material
 * unset.
 */
using System.Numerics;
using Raylib_cs;
using Riposte.Engine.Core;
using EngineShader = Riposte.Engine.Rendering.Shader;
using Riposte.Engine.Rendering;
using RlShader = Raylib_cs.Shader;
using RlMaterial = Raylib_cs.Material;

namespace Riposte.Engine.Backends;

/// <summary>A compiled program with its uniform locations looked up once.</summary>
internal sealed class GpuProgram
{
    public RlShader Shader;
    public RlMaterial Material;
    public bool Valid;
    public long FrameStamp = -1;
    /// <summary>
    /// Holds misses as -1 too, so an absent name is asked of raylib only once.
    /// </summary>
    readonly Dictionary<string, int> named = new(StringComparer.Ordinal);

    public int BaseColor, Emission, Unlit, ForceOpaque, UvST;
    public int LightDir, LightColor, Ambient, ViewPos, FogColor, FogNear, FogFar, FogOn, PointCount, PointPos, PointColor, PointDir;
    public int FlatColor, Texel, Radius, MaskTex, Strength;

    public unsafe GpuProgram(string? vs, string fs, string label)
    {
        // With a null vertex source raylib uses its own default vertex shader.
        Shader = Raylib.LoadShaderFromMemory(vs!, fs);
        Valid = Shader.Id != 0 && Shader.Locs != null && Raylib.IsShaderValid(Shader);
        if (!Valid)
        {
            Log.Error($"Renderer: shader '{label}' failed to compile; its draws are skipped.");
            return;
        }
        Material = Raylib.LoadMaterialDefault();
        // Material holds a copy of the Shader struct, so it must be assigned again if Shader is
        // replaced.
        Material.Shader = Shader;
        BaseColor = Loc("baseColor"); Emission = Loc("emission"); Unlit = Loc("unlit"); ForceOpaque = Loc("forceOpaque"); UvST = Loc("uvST");
        LightDir = Loc("lightDir"); LightColor = Loc("lightColor"); Ambient = Loc("ambient"); ViewPos = Loc("viewPos");
        FogColor = Loc("fogColor"); FogNear = Loc("fogNear"); FogFar = Loc("fogFar"); FogOn = Loc("fogOn");
        PointCount = Loc("pointCount"); PointPos = Loc("pointPos"); PointColor = Loc("pointColor"); PointDir = Loc("pointDir");
        FlatColor = Loc("flatColor"); Texel = Loc("texel"); Radius = Loc("radius"); MaskTex = Loc("maskTex"); Strength = Loc("strength");
    }

    /// <summary>raylib feeds instanced draws' matrices to the attribute in the model-matrix slot.</summary>
    public unsafe void UseInstanceAttribute(string name)
    {
        if (!Valid) return;
        int loc = Raylib.GetShaderLocationAttrib(Shader, name);
        // Without the attribute the instance matrices have nowhere to go, so the program is marked
        // unusable instead of drawing wrongly placed copies.
        if (loc < 0) { Valid = false; Log.Error($"Renderer: instanced program lacks '{name}'; instancing is off."); return; }
        // Locs points to native memory that the copy in Material shares, so the change reaches
        // both.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = loc;
        Material.Shader = Shader;
    }

    public int Loc(string name)
    {
        if (named.TryGetValue(name, out int l)) return l;
        l = Valid ? Raylib.GetShaderLocation(Shader, name) : -1;
        named[name] = l;
        return l;
    }

    public void Set(int loc, float v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float); }
    public void Set(int loc, int v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Int); }
    public void Set(int loc, Vector2 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec2); }
    public void Set(int loc, Vector3 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3); }
    public void Set(int loc, Vector4 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4); }

    /// <summary>Hands a material's named properties to the program's uniforms of the same names.</summary>
    public void SetNamed(Rendering.Material m)
    {
        EngineShader s = m.Shader;
        foreach (KeyValuePair<string, float> kv in m.floats)
        {
            // An integer or boolean uniform needs the integer call, and the cast drops the
            // fraction: 2.7 is sent as 2.
            if (s.UniformType(kv.Key) is "int" or "bool") Set(Loc(kv.Key), (int)kv.Value);
            else Set(Loc(kv.Key), kv.Value);
        }
        foreach (KeyValuePair<string, Vector4> kv in m.vectors) SetVector(Loc(kv.Key), kv.Value, s.UniformType(kv.Key));
        // Colours go the same way as vectors, so a colour declared as vec3 loses its alpha.
        foreach (KeyValuePair<string, Rendering.Color> kv in m.colors) SetVector(Loc(kv.Key), kv.Value.ToVector4(), s.UniformType(kv.Key));
    }

    // In the width the program declares; built-in programs take vec4.
    void SetVector(int loc, Vector4 v, string? type)
    {
        // The value type sent must match the declaration: (1, 2, 3, 4) reaches a vec2 as (1, 2). A
        // type that is null or not listed gets all four components.
        switch (type)
        {
            case "float": Set(loc, v.X); break;
            case "vec2": Set(loc, new Vector2(v.X, v.Y)); break;
            case "vec3": Set(loc, new Vector3(v.X, v.Y, v.Z)); break;
            default: Set(loc, v); break;
        }
    }

    public void Unload()
    {
        if (!Valid) return;
        // Cleared first so that a second call does nothing; names not looked up before now resolve
        // to -1.
        Valid = false;
        // The material owns only its map array here; the shader is unloaded on its own.
        Raylib.UnloadShader(Shader);
    }
}
