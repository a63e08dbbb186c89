using Riposte.Engine.Rendering;
using EngineShader = Riposte.Engine.Rendering.Shader;

namespace Riposte.Engine.Backends;

/// <summary>The built-in programs and the compiled custom shaders, by shader and use. Each is compiled when first
/// drawn with, so start-up does not wait for programs a scene never uses.</summary>
internal sealed class GpuPrograms : IDisposable
{
    GpuProgram? lit, litInstanced, litPlain, litPlainInstanced, overlay, flat, outlineRow, outlineColumn, colorInvert;
    readonly Dictionary<(int, bool), GpuProgram> custom = new();

    /// <summary>The lit program with the point-light loop.</summary>
    public GpuProgram Lit => lit ??= new GpuProgram(RenderShaders.LitVs, RenderShaders.LitFsFor(pointLights: true), "Standard");
    public GpuProgram LitInstanced => litInstanced ??= Instanced(RenderShaders.LitFsFor(pointLights: true), "Standard (instanced)");
    /// <summary>The lit program for frames with no point light on.</summary>
    public GpuProgram LitPlain => litPlain ??= new GpuProgram(RenderShaders.LitVs, RenderShaders.LitFsFor(pointLights: false), "Standard (no point lights)");
    public GpuProgram LitPlainInstanced => litPlainInstanced ??= Instanced(RenderShaders.LitFsFor(pointLights: false), "Standard (instanced, no point lights)");
    public GpuProgram Overlay => overlay ??= new GpuProgram(RenderShaders.OverlayVs, RenderShaders.OverlayFs, "Outline");
    public GpuProgram Flat => flat ??= new GpuProgram(RenderShaders.FlatVs, RenderShaders.FlatFs, "mask");
    public GpuProgram OutlineRow => outlineRow ??= new GpuProgram(null, RenderShaders.OutlineRowFs, "outline rows");
    public GpuProgram OutlineColumn => outlineColumn ??= new GpuProgram(null, RenderShaders.OutlineColumnFs, "outline columns");
    public GpuProgram ColorInvert => colorInvert ??= new GpuProgram(null, RenderShaders.ColorInvertFs, "Hidden/ColorInvert");

    static GpuProgram Instanced(string fs, string label)
    {
        var p = new GpuProgram(RenderShaders.LitInstancedVs, fs, label);
        p.UseInstanceAttribute("instanceTransform");
        return p;
    }

    /// <summary>The program drawing a mesh with this shader.</summary>
    public GpuProgram ForMesh(EngineShader s, bool pointLights) => s.Kind switch
    {
        ShaderKind.Outline => Overlay,
        ShaderKind.Custom => Custom(s, fullScreen: false),
        _ => pointLights ? Lit : LitPlain,
    };

    /// <summary>The program of a full-screen pass with this shader.</summary>
    public GpuProgram? ForImage(EngineShader s) => s.Kind switch
    {
        ShaderKind.ColorInvert => ColorInvert,
        ShaderKind.Custom => Custom(s, fullScreen: true),
        _ => null,
    };

    /// <summary>The instanced form of a built-in lit program.</summary>
    public GpuProgram? InstancedOf(GpuProgram p) =>
        ReferenceEquals(p, lit) ? LitInstanced : ReferenceEquals(p, litPlain) ? LitPlainInstanced : null;

    GpuProgram Custom(EngineShader s, bool fullScreen)
    {
        if (custom.TryGetValue((s.Id, fullScreen), out GpuProgram? p)) return p;
        string? vs = s.VertexSource ?? (fullScreen ? null : RenderShaders.LitVs);
        p = new GpuProgram(vs, s.FragmentSource ?? RenderShaders.LitFsFor(pointLights: true), s.Name);
        custom[(s.Id, fullScreen)] = p;
        return p;
    }

    public void Dispose()
    {
        foreach (GpuProgram? p in new[] { lit, litInstanced, litPlain, litPlainInstanced, overlay, flat, outlineRow, outlineColumn, colorInvert }) p?.Unload();
        lit = litInstanced = litPlain = litPlainInstanced = overlay = flat = outlineRow = outlineColumn = colorInvert = null;
        foreach (GpuProgram p in custom.Values) p.Unload();
        custom.Clear();
    }
}
