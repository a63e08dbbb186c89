using Raylib_cs;
using Riposte.Engine.Rendering;
using RlTexture = Raylib_cs.Texture2D;
using EngineTexture = Riposte.Engine.Rendering.Texture;
using EngineTexture2D = Riposte.Engine.Rendering.Texture2D;

namespace Riposte.Engine.Backends;

/// <summary>GPU copies of the engine's textures and render textures, made on first use and refreshed when a texture's
/// version changes. The UI backend draws images through <see cref="TryGet"/>.</summary>
public sealed class GpuTextures : IDisposable
{
    sealed class Entry
    {
        public RlTexture Texture;
        public RenderTexture2D Target;
        public bool IsTarget;
        public int Version = int.MinValue, Width, Height;
        public long LastUsed;
        public EngineTexture? Asset;
    }

    readonly Dictionary<int, Entry> entries = new();
    readonly List<int> sweep = new();
    long frame;

    /// <summary>The GPU texture of an engine texture. <paramref name="bottomUp"/> is true for render textures, whose rows are
    /// stored bottom first: draw them in 2D with a negative source height.</summary>
    public bool TryGet(EngineTexture? texture, out RlTexture gpu, out bool bottomUp)
    {
        gpu = default;
        bottomUp = false;
        if (texture is null || texture.IsDisposed) return false;
        Entry? e = Resolve(texture);
        if (e is null) return false;
        gpu = e.Texture;
        bottomUp = e.IsTarget;
        return true;
    }

    internal bool TryGetTarget(RenderTexture rt, out RenderTexture2D target)
    {
        target = default;
        if (rt.IsDisposed) return false;
        Entry? e = Resolve(rt);
        if (e is null || !e.IsTarget) return false;
        target = e.Target;
        return true;
    }

    unsafe Entry? Resolve(EngineTexture t)
    {
        if (!entries.TryGetValue(t.Id, out Entry? e))
        {
            e = new Entry { Asset = t };
            entries[t.Id] = e;
        }
        e.LastUsed = frame;
        if (e.Version == t.Version) return e.Texture.Id == 0 ? null : e;
        e.Version = t.Version;
        switch (t)
        {
            case RenderTexture rt:
                if (e.IsTarget && (e.Width != rt.Width || e.Height != rt.Height)) { Raylib.UnloadRenderTexture(e.Target); e.Target = default; e.Texture = default; }
                if (e.Texture.Id == 0)
                {
                    e.Target = Raylib.LoadRenderTexture(rt.Width, rt.Height);
                    e.Texture = e.Target.Texture;
                    e.IsTarget = true;
                    e.Width = rt.Width;
                    e.Height = rt.Height;
                    rt.IsCreated = e.Texture.Id != 0;
                }
                break;
            case EngineTexture2D px:
                fixed (Color32* p = px.Pixels)
                {
                    if (e.Texture.Id != 0 && (e.Width != px.Width || e.Height != px.Height)) { Raylib.UnloadTexture(e.Texture); e.Texture = default; }
                    if (e.Texture.Id == 0)
                    {
                        uint id = Rlgl.LoadTexture(p, px.Width, px.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                        e.Texture = new RlTexture { Id = id, Width = px.Width, Height = px.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                        e.Width = px.Width;
                        e.Height = px.Height;
                    }
                    else Raylib.UpdateTexture(e.Texture, p);
                    // Tiled floors shimmer without mipmaps; rebuilt after every upload.
                    if (px.Mipmaps && px.Width > 1 && px.Height > 1) Raylib.GenTextureMipmaps(ref e.Texture);
                }
                break;
            default:
                return null;
        }
        if (e.Texture.Id == 0) return null;
        Raylib_cs.TextureFilter filter = t.Filter == Rendering.TextureFilter.Point ? Raylib_cs.TextureFilter.Point
            : e.Texture.Mipmaps > 1 ? Raylib_cs.TextureFilter.Trilinear : Raylib_cs.TextureFilter.Bilinear;
        Raylib.SetTextureFilter(e.Texture, filter);
        Raylib.SetTextureWrap(e.Texture, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return e;
    }

    /// <summary>Once per frame: frees what was disposed and what has not been used for a while.</summary>
    internal void EndFrame(int keepFrames)
    {
        frame++;
        if (frame % 120 != 0) return;
        sweep.Clear();
        foreach (var kv in entries)
            if (frame - kv.Value.LastUsed > keepFrames || kv.Value.Asset is { IsDisposed: true }) sweep.Add(kv.Key);
        foreach (int id in sweep) Release(id);
    }

    internal void Release(int id)
    {
        if (!entries.Remove(id, out Entry? e)) return;
        Unload(e);
    }

    static void Unload(Entry e)
    {
        if (e.IsTarget) { if (e.Target.Id != 0) Raylib.UnloadRenderTexture(e.Target); }
        else if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
        if (e.Asset is RenderTexture rt) rt.IsCreated = false;
    }

    public void Dispose()
    {
        foreach (Entry e in entries.Values) Unload(e);
        entries.Clear();
    }
}
