/*
 * Holds at most one GPU copy per engine texture id, made the first time that texture is asked for.
 * TryGet and TryGetTarget both go through Resolve, which stamps the entry as used, compares
 * versions and creates or uploads only when they differ. EndFrame advances the frame counter those
 * stamps come from and periodically releases entries that are idle or whose asset is disposed.
 * Release and Dispose end in Unload, which also tells a render texture that it no longer exists on
 * the GPU.
 */
using System.Buffers;
using System.Runtime.InteropServices;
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
        /// <summary>
        /// Starts at int.MinValue so that the first Resolve sees a different version and builds the
        /// copy.
        /// </summary>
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

    /// <summary>
    /// Returns null when there is no usable GPU texture, so callers never receive an entry whose
    /// texture id is 0.
    /// </summary>
    Entry? Resolve(EngineTexture t)
    {
        if (!entries.TryGetValue(t.Id, out Entry? e))
        {
            e = new Entry { Asset = t };
            entries[t.Id] = e;
        }
        e.LastUsed = frame;
        // The version is stored before the upload is tried, so a failed one answers null here and
        // is tried again only after the version changes.
        if (e.Version == t.Version) return e.Texture.Id == 0 ? null : e;
        e.Version = t.Version;
        switch (t)
        {
            case RenderTexture rt:
                // Only a changed size drops the target; a new version at the same size keeps it
                // and its contents. Both handles are cleared so that the next check creates a new
                // one.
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
                // A changed texture is uploaded whole, with its smaller copies made on the CPU (see MipChain).
                if (e.Texture.Id != 0) { Raylib.UnloadTexture(e.Texture); e.Texture = default; }
                e.Texture = Upload(px);
                e.Width = px.Width;
                e.Height = px.Height;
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

    static unsafe RlTexture Upload(EngineTexture2D px)
    {
        int w = px.Width, h = px.Height;
        int levels = px.Mipmaps && w > 1 && h > 1 ? MipChain.Levels(w, h) : 1;
        // Sized for the full chain even when one level is used; a 4×2 image needs 32 + 8 + 4 = 44
        // bytes. The rented array may be longer.
        byte[] chain = ArrayPool<byte>.Shared.Rent(MipChain.Bytes(w, h, 4));
        try
        {
            MemoryMarshal.AsBytes(px.Pixels.AsSpan(0, w * h)).CopyTo(chain);
            if (levels > 1) MipChain.Fill(chain, w, h, 4);
            fixed (byte* p = chain)
            {
                uint id = Rlgl.LoadTexture(p, w, h, PixelFormat.UncompressedR8G8B8A8, levels);
                return new RlTexture { Id = id, Width = w, Height = h, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chain);
        }
    }

    /// <summary>Once per frame: frees what was disposed and what has not been used for a while.</summary>
    internal void EndFrame(int keepFrames)
    {
        frame++;
        // Sweeps run on every 120th frame only. With keepFrames 600, an entry last used at frame
        // 100 survives the sweep at 600 (500 idle) and goes at 720 (620 idle).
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
        // A target owns its colour texture, so unloading the target frees both; unloading Texture
        // as well would free it twice.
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
