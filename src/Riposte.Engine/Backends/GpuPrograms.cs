using System.Numerics;
using Raylib_cs;
using Riposte.Engine.Core;
using EngineShader = Riposte.Engine.Rendering.Shader;
using Riposte.Engine.Rendering;
using RlShader = Raylib_cs.Shader;
using RlMaterial = Raylib_cs.Material;

namespace Riposte.Engine.Backends;

/// <summary>The built-in programs and the compiled custom shaders, by shader and use.</summary>
internal sealed class GpuPrograms : IDisposable
{
    public readonly GpuProgram Lit, LitInstanced, Overlay, Flat, OutlineRow, OutlineColumn, ColorInvert;
    readonly Dictionary<(int, bool), GpuProgram> custom = new();

    public GpuPrograms()
    {
        Lit = new GpuProgram(RenderShaders.LitVs, RenderShaders.LitFs, "Standard");
        LitInstanced = new GpuProgram(RenderShaders.LitInstancedVs, RenderShaders.LitFs, "Standard (instanced)");
        LitInstanced.UseInstanceAttribute("instanceTransform");
        Overlay = new GpuProgram(RenderShaders.OverlayVs, RenderShaders.OverlayFs, "Outline");
        Flat = new GpuProgram(RenderShaders.FlatVs, RenderShaders.FlatFs, "mask");
        OutlineRow = new GpuProgram(null, RenderShaders.OutlineRowFs, "outline rows");
        OutlineColumn = new GpuProgram(null, RenderShaders.OutlineColumnFs, "outline columns");
        ColorInvert = new GpuProgram(null, RenderShaders.ColorInvertFs, "Hidden/ColorInvert");
    }

    /// <summary>The program drawing a mesh with this shader.</summary>
    public GpuProgram ForMesh(EngineShader s) => s.Kind switch
    {
        ShaderKind.Outline => Overlay,
        ShaderKind.Custom => Custom(s, fullScreen: false),
        _ => Lit,
    };

    /// <summary>The program of a full-screen pass with this shader.</summary>
    public GpuProgram? ForImage(EngineShader s) => s.Kind switch
    {
        ShaderKind.ColorInvert => ColorInvert,
        ShaderKind.Custom => Custom(s, fullScreen: true),
        _ => null,
    };

    GpuProgram Custom(EngineShader s, bool fullScreen)
    {
        if (custom.TryGetValue((s.Id, fullScreen), out GpuProgram? p)) return p;
        string? vs = s.VertexSource ?? (fullScreen ? null : RenderShaders.LitVs);
        p = new GpuProgram(vs, s.FragmentSource ?? RenderShaders.LitFs, s.Name);
        custom[(s.Id, fullScreen)] = p;
        return p;
    }

    public void Dispose()
    {
        Lit.Unload(); LitInstanced.Unload(); Overlay.Unload(); Flat.Unload(); OutlineRow.Unload(); OutlineColumn.Unload(); ColorInvert.Unload();
        foreach (GpuProgram p in custom.Values) p.Unload();
        custom.Clear();
    }
}
