/*
 * Turns laid-out UI graphics into textured quads on top of the frame. Install registers the
 * factory; DrawOverlay then prepares fonts and layout, sets the clip for each graphic and hands it
 * to DrawImage, DrawRaw or DrawText. All of these end in Quad or Triangle, which convert corners
 * with ToRaylib, send them to rlgl and repeat them to the frame recording if there is one. The
 * helpers rely on shared fields: screenH, fonts and recording are set by DrawOverlay, and turnedRt
 * must be set for each element before its first quad.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;
using Riposte.Engine.UI;
using EngineColor = Riposte.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;
using UiImage = Riposte.Engine.UI.Image;
using UiRect = Riposte.Engine.UI.Rect;

namespace Riposte.Engine.Backends;

/// <summary>
/// Draws a world's canvases over the finished frame: images (solid, sprite, nine-slice, filled), rich text, input
/// carets, clipped to scroll viewports. Every quad goes through the element's screen matrix, so rotated, mirrored
/// and foreshortened elements draw as laid out. Allocation-free per frame.
/// </summary>
internal sealed unsafe class UiRenderer : IScreenOverlay, IDisposable
{
    readonly World world;
    /// <summary>
    /// Textures uploaded by this class, keyed by texture id, with the version they were made from.
    /// They serve when the 3D renderer has no copy, and Dispose unloads them.
    /// </summary>
    readonly Dictionary<int, (RlTexture tex, int version)> ownTextures = new();
    FontAtlas? fonts;
    /// <summary>
    /// Screen height for the current frame, used to flip the UI's upward y into raylib's downward
    /// y. DrawOverlay must refresh it before anything is clipped or drawn.
    /// </summary>
    float screenH;
    bool scissorOn;
    FrameRecording? recording;
    /// <summary>
    /// The active clip in y-up UI coordinates, meaningful only while scissorOn is true. It is kept
    /// so that SetClip can recognise an unchanged clip.
    /// </summary>
    UiRect scissor;

    UiRenderer(World world) { this.world = world; }

#pragma warning disable CA2255 // the UI must learn how to draw before any world makes a canvas
    [ModuleInitializer]
    internal static void Install() => UiSystem.OverlayFactory = static w => new UiRenderer(w);
#pragma warning restore CA2255

    public int OverlayOrder => 100;

    public void DrawOverlay(World w)
    {
        // Without a window there is no graphics context, so fonts stays null, which Dispose uses
        // to tell that nothing was loaded.
        if (!Raylib.IsWindowReady()) return;
        UiSystem ui = UiSystem.Of(world);
        if (fonts is null)
        {
            // Keep the metrics the world was laid out with from its first frame (the executable sets them in both modes).
            var metrics = ui.Measurer as FontMetrics ?? new FontMetrics();
            fonts = new FontAtlas(metrics);
            // Layout and atlas must share one metrics object, or glyphs would be drawn with sizes
            // other than those they were placed with.
            if (!ReferenceEquals(ui.Measurer, metrics)) ui.Measurer = metrics;
        }
        screenH = world.Input.ScreenSize.Y;

        // Lay out and measure first so glyphs first met this frame are in the atlas before drawing.
        IReadOnlyList<Canvas> order = ui.PrepareFrame();
        for (int c = 0; c < order.Count; c++)
        {
            IReadOnlyList<Graphic> list = order[c].DrawList;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is UI.Text t && t.IsActiveAndEnabled) t.GetLayout();
        }
        // When the flush returns true the frame is prepared again, and the loop below walks the
        // new order rather than the first one.
        if (fonts.FlushPending()) order = ui.PrepareFrame();

        // rlgl draws queued vertices with the state in force at flush time, so earlier drawing has
        // to go out before depth test and culling are switched off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        // Mirrored elements reverse their winding, and culling would make them vanish.
        Rlgl.DisableBackfaceCulling();
        recording = (world.Renderer as RaylibRenderer)?.Recording;
        recording?.BeginUi();
        for (int c = 0; c < order.Count; c++)
        {
            Canvas canvas = order[c];
            if (canvas.RenderMode == RenderMode.WorldSpace && !canvas.VisibleThisFrame) continue;
            IReadOnlyList<Graphic> list = canvas.DrawList;
            for (int i = 0; i < list.Count; i++)
            {
                Graphic g = list[i];
                // Checked again here because the list may hold graphics that are destroyed or
                // inactive.
                if (g.IsDestroyed || !g.IsActiveAndEnabled) continue;
                EngineColor col = g.DrawColor;
                // An alpha of 0.002 is about half a step out of 255, so nothing visible is lost.
                // Testing it before SetClip also avoids a needless scissor change.
                if (col.A <= 0.002f) continue;
                RectTransform rt = g.RectTransform;
                // False means the clip area is practically empty, so the element is skipped
                // altogether.
                if (!SetClip(rt)) continue;
                if (g is UiImage img) DrawImage(img, rt, col);
                else if (g is RawImage raw) DrawRaw(raw, rt, col);
                else if (g is UI.Text text) DrawText(text, rt, col);
            }
        }
        // The last element's clip would otherwise go on cutting whatever is drawn after the
        // overlay. The flush that follows must come before culling is enabled again, since the
        // queued quads may be mirrored.
        ClearClip();
        Rlgl.DrawRenderBatchActive();
        // raylib's 2D state: culling on, depth test off.
        Rlgl.EnableBackfaceCulling();
    }

    // ---- clipping ----

    bool SetClip(RectTransform rt)
    {
        // Makes the scissor match the element's clip and returns whether the element can show at
        // all. An element without a clip removes the previous one's scissor.
        bool has = ClipOf(rt, out UiRect clip);
        if (!has) { ClearClip(); return true; }
        if (clip.Width <= 0.5f || clip.Height <= 0.5f) return false;
        // Changing the scissor flushes the batch, so neighbours under the same viewport keep the
        // one already set.
        if (scissorOn && scissor == clip) return true;
        if (scissorOn) Raylib.EndScissorMode();
        recording?.ScissorOff();
        scissor = clip;
        scissorOn = true;
        // raylib wants the top-left corner with y down, so the clip's upper edge gives the y: YMax
        // 500 on a 720 high screen starts at 220.
        Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(screenH - clip.YMax),
            (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
        recording?.Scissor(new Rectangle(MathF.Floor(clip.X), MathF.Floor(screenH - clip.YMax), MathF.Ceiling(clip.Width), MathF.Ceiling(clip.Height)));
        return true;
    }

    static bool ClipOf(RectTransform rt, out UiRect clip)
    {
        clip = default;
        if (!rt.hasClip) return false;
        clip = rt.clip;
        return true;
    }

    void ClearClip()
    {
        // The early return makes this callable at any time, and keeps the begin and end calls
        // paired.
        if (!scissorOn) return;
        Raylib.EndScissorMode();
        scissorOn = false;
        recording?.ScissorOff();
    }

    // ---- quads ----

    // The element being drawn when it lies in a perspective turn: every vertex goes through its turn.
    RectTransform? turnedRt;

    /// <summary>
    /// Applies the element's matrix, then its perspective turn if turnedRt is set, and flips y
    /// last, because Turn works on the unflipped point. On a 720 high screen, y 100 comes out as
    /// 620.
    /// </summary>
    Vector2 ToRaylib(Matrix3x2 m, Vector2 local)
    {
        Vector2 s = Vector2.Transform(local, m);
        if (turnedRt is not null) s = turnedRt.Turn(local, s);
        return new Vector2(s.X, screenH - s.Y);
    }

    /// <summary>
    /// Clamping comes first because a channel above 1 would not fit in a byte: 1.2 gives 255, and
    /// 0.5 gives 128.
    /// </summary>
    static RlColor ToRl(EngineColor c) => new(
        (byte)MathF.Round(Math.Clamp(c.R, 0f, 1f) * 255f), (byte)MathF.Round(Math.Clamp(c.G, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.B, 0f, 1f) * 255f), (byte)MathF.Round(Math.Clamp(c.A, 0f, 1f) * 255f));

    /// <summary>A textured quad given by its local rectangle (y up) and the UVs of its top-left and bottom-right corners.</summary>
    void Quad(uint tex, Matrix3x2 m, float x0, float y0, float x1, float y1, float u0, float vTop, float u1, float vBottom, RlColor c)
    {
        // The corners go top-left, bottom-left, bottom-right, top-right, and the recording below
        // gets the same order. Since local y points up, y1 is the top edge and takes vTop.
        Vector2 tl = ToRaylib(m, new Vector2(x0, y1)), bl = ToRaylib(m, new Vector2(x0, y0));
        Vector2 br = ToRaylib(m, new Vector2(x1, y0)), tr = ToRaylib(m, new Vector2(x1, y1));
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(u0, vTop); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, vBottom); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, vBottom); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, vTop); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (recording is not null)
        {
            recording.Texture(tex);
            recording.Quad(new(tl, 0), new(u0, vTop), new(bl, 0), new(u0, vBottom), new(br, 0), new(u1, vBottom), new(tr, 0), new(u1, vTop), c, c);
        }
    }

    /// <summary>
    /// Sends the last corner twice, making a quad with one side of no length. Staying in Quads mode
    /// lets triangles share a batch with ordinary quads.
    /// </summary>
    void Triangle(uint tex, Matrix3x2 m, Vector2 a, Vector2 b, Vector2 c, Vector2 ua, Vector2 ub, Vector2 uc, RlColor col)
    {
        Vector2 pa = ToRaylib(m, a), pb = ToRaylib(m, b), pc = ToRaylib(m, c);
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(ua.X, ua.Y); Rlgl.Vertex2f(pa.X, pa.Y);
        Rlgl.TexCoord2f(ub.X, ub.Y); Rlgl.Vertex2f(pb.X, pb.Y);
        Rlgl.TexCoord2f(uc.X, uc.Y); Rlgl.Vertex2f(pc.X, pc.Y);
        Rlgl.TexCoord2f(uc.X, uc.Y); Rlgl.Vertex2f(pc.X, pc.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (recording is not null)
        {
            recording.Texture(tex);
            recording.Quad(new(pa, 0), ua, new(pb, 0), ub, new(pc, 0), uc, new(pc, 0), uc, col, col);
        }
    }

    // ---- images ----

    bool TryTexture(Sprite? sprite, out uint id, out float tw, out float th, out bool bottomUp)
    {
        // Starting from raylib's white default texture lets an image with no sprite, or with a
        // disposed texture, draw as a solid rectangle in its own colour.
        id = Rlgl.GetTextureIdDefault();
        tw = th = 1;
        bottomUp = false;
        if (sprite is null || sprite.Texture.IsDisposed) return false;
        Rendering.Texture2D t = sprite.Texture;
        if (world.Renderer is RaylibRenderer rr && rr.Textures.TryGet(t, out RlTexture gpu, out bottomUp))
        {
            id = gpu.Id; tw = gpu.Width; th = gpu.Height;
            return true;
        }
        // Without the 3D renderer the overlay keeps its own copies.
        if (!TryTexture(t, out id)) return false;
        tw = t.Width; th = t.Height;
        return true;
    }

    bool TryTexture(Rendering.Texture2D t, out uint id)
    {
        // Uploads only on first use or after the version changes. A failed upload is stored too,
        // with id 0, so it is not tried again until the version moves on.
        if (!ownTextures.TryGetValue(t.Id, out var own) || own.version != t.Version)
        {
            // A missing entry comes back as default with id 0, so only a real, outdated texture is
            // unloaded.
            if (own.tex.Id != 0) Raylib.UnloadTexture(own.tex);
            // The pixels stay pinned while raylib reads them through the raw pointer; after the
            // upload the GPU has its own copy.
            fixed (Color32* px = t.Pixels)
            {
                var img = new Raylib_cs.Image { Data = px, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                own = (Raylib.LoadTextureFromImage(img), t.Version);
            }
            Raylib.SetTextureFilter(own.tex, Raylib_cs.TextureFilter.Bilinear);
            ownTextures[t.Id] = own;
        }
        id = own.tex.Id;
        return id != 0;
    }

    void DrawImage(UiImage img, RectTransform rt, EngineColor col)
    {
        // Set to null for flat elements, or the turn of an element drawn earlier would bend this
        // one.
        turnedRt = rt.turned ? rt : null;
        Matrix3x2 m = rt.toScreen;
        UiRect r = img.DrawRect();
        if (r.Width <= 0 || r.Height <= 0) return;
        RlColor c = ToRl(col);
        Sprite? sprite = img.Sprite;
        bool textured = TryTexture(sprite, out uint tex, out float tw, out float th, out bool bottomUp);
        float u0 = 0, u1 = 1, v0 = 0, v1 = 1;
        if (textured && sprite is not null)
        {
            // Converts the region from pixels to UVs: X 32 and width 64 in a 256 wide texture give
            // 0.125 to 0.375. Here v0 belongs to the top edge; for a bottom-up texture both values
            // are mirrored, so v0 still finds the top row.
            UiRect reg = sprite.Region;
            u0 = reg.X / tw; u1 = reg.XMax / tw;
            v0 = reg.Y / th; v1 = reg.YMax / th;
            if (bottomUp) { v0 = 1 - v0; v1 = 1 - v1; }
        }

        switch (img.Type)
        {
            // A sliced image without a usable texture or border fails this guard and falls to the
            // default case, a single stretched quad.
            case ImageType.Sliced when textured && sprite is not null && sprite.Border != Vector4.Zero:
                DrawSliced(tex, m, r, sprite, tw, th, u0, v0, u1, v1, img.PixelsPerUnitMultiplier, c);
                break;
            case ImageType.Filled:
                DrawFilled(img, tex, m, r, u0, v0, u1, v1, c);
                break;
            default:
                Quad(tex, m, r.XMin, r.YMin, r.XMax, r.YMax, u0, v0, u1, v1, c);
                break;
        }
    }

    void DrawRaw(RawImage raw, RectTransform rt, EngineColor col)
    {
        turnedRt = rt.turned ? rt : null;
        Matrix3x2 m = rt.toScreen;
        UiRect r = rt.Rect;
        // The white default texture stays in use if neither the renderer nor the local cache
        // supplies one, giving a plain rectangle in the tint colour.
        uint tex = Rlgl.GetTextureIdDefault();
        bool bottomUp = false;
        if (raw.Texture is { IsDisposed: false } t && world.Renderer is RaylibRenderer rr && rr.Textures.TryGet(t, out RlTexture gpu, out bottomUp))
            tex = gpu.Id;
        else if (raw.Texture is Rendering.Texture2D t2 && TryTexture(t2, out uint own)) tex = own;
        UiRect uv = raw.UvRect;
        float v0 = uv.Y, v1 = uv.YMax;
        if (bottomUp) { v0 = 1 - v0; v1 = 1 - v1; }
        Quad(tex, m, r.XMin, r.YMin, r.XMax, r.YMax, uv.X, v0, uv.XMax, v1, ToRl(col));
    }

    void DrawSliced(uint tex, Matrix3x2 m, UiRect r, Sprite sprite, float tw, float th, float u0, float v0, float u1, float v1,
        float ppu, RlColor c)
    {
        Vector4 b = sprite.Border;   // left, bottom, right, top in pixels
        // Border pixels become UI units: 16 pixels at a multiplier of 2 cover 8 units. A
        // multiplier of zero or less counts as 1.
        float k = ppu > 0 ? 1f / ppu : 1f;
        float l = b.X * k, bo = b.Y * k, ri = b.Z * k, to = b.W * k;
        // Borders larger than the rectangle shrink together.
        float sx = l + ri > r.Width ? r.Width / (l + ri) : 1f, sy = bo + to > r.Height ? r.Height / (bo + to) : 1f;
        // With borders of 30 and 30 in a width of 40, the factor is 40/60 and each becomes 20. The
        // middle column is then empty and the loop skips it.
        l *= sx; ri *= sx; bo *= sy; to *= sy;
        Span<float> xs = stackalloc float[] { r.XMin, r.XMin + l, r.XMax - ri, r.XMax };
        Span<float> ys = stackalloc float[] { r.YMin, r.YMin + bo, r.YMax - to, r.YMax };
        // UV change per source pixel. It is negative for a bottom-up texture, so the same sums
        // work both ways. The cuts use the unshrunk border, so a squeezed corner still shows its
        // whole artwork.
        float du = (u1 - u0) / MathF.Max(1e-6f, sprite.Region.Width), dv = (v1 - v0) / MathF.Max(1e-6f, sprite.Region.Height);
        Span<float> us = stackalloc float[] { u0, u0 + b.X * du, u1 - b.Z * du, u1 };
        // v runs from the top row down: the top of the rectangle (ys[3]) is v0.
        Span<float> vs = stackalloc float[] { v1, v1 - b.Y * dv, v0 + b.W * dv, v0 };
        for (int yi = 0; yi < 3; yi++)
            for (int xi = 0; xi < 3; xi++)
            {
                if (xs[xi + 1] - xs[xi] <= 0.001f || ys[yi + 1] - ys[yi] <= 0.001f) continue;
                Quad(tex, m, xs[xi], ys[yi], xs[xi + 1], ys[yi + 1], us[xi], vs[yi + 1], us[xi + 1], vs[yi], c);
            }
    }

    void DrawFilled(UiImage img, uint tex, Matrix3x2 m, UiRect r, float u0, float v0, float u1, float v1, RlColor c)
    {
        float f = img.FillAmount;
        if (f <= 0f) return;
        switch (img.FillMethod)
        {
            case FillMethod.Horizontal:
            {
                // The UVs are cut by the same share as the rectangle, so the picture is revealed,
                // not squeezed: width 200 at 0.25 draws 50 units with a quarter of the u range.
                // FillOrigin false grows from the left, true from the right.
                float w = r.Width * f;
                if (!img.FillOrigin) Quad(tex, m, r.XMin, r.YMin, r.XMin + w, r.YMax, u0, v0, u0 + (u1 - u0) * f, v1, c);
                else Quad(tex, m, r.XMax - w, r.YMin, r.XMax, r.YMax, u1 - (u1 - u0) * f, v0, u1, v1, c);
                break;
            }
            case FillMethod.Vertical:
            {
                // FillOrigin false grows from the bottom, where v1 lies. With v from 0 to 1 and a
                // fill of 0.25, the top edge of the strip therefore gets v 0.75.
                float h = r.Height * f;
                if (!img.FillOrigin) Quad(tex, m, r.XMin, r.YMin, r.XMax, r.YMin + h, u0, v1 - (v1 - v0) * f, u1, v1, c);
                else Quad(tex, m, r.XMin, r.YMax - h, r.XMax, r.YMax, u0, v0, u1, v0 + (v1 - v0) * f, c);
                break;
            }
            default:
                DrawRadial(tex, m, r, f, img.FillClockwise, u0, v0, u1, v1, c);
                break;
        }
    }

    void DrawRadial(uint tex, Matrix3x2 m, UiRect r, float fill, bool clockwise, float u0, float v0, float u1, float v1, RlColor c)
    {
        Vector2 center = r.Center;
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        float start = MathF.PI * 0.5f;                  // from the top
        // Angles grow anticlockwise because y points up, so a clockwise sweep is negative.
        float sweep = fill * MathF.Tau * (clockwise ? -1f : 1f);
        float corner = MathF.Atan2(hh, hw);
        // Corner angles the sweep may cross, so every triangle has a straight outer edge.
        Span<float> corners = stackalloc float[] { corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner };
        float a0 = start;
        float end = start + sweep;
        Vector2 uvc = UvAt(center);
        int guard = 0;
        // Each pass draws one triangle up to the next corner or the end. A square half filled
        // clockwise runs from 90 to -90 degrees and stops at 45 and -45, making three triangles. A
        // full turn needs five, so the guard of 10 only bounds the loop.
        while (guard++ < 10 && MathF.Abs(end - a0) > 1e-5f)
        {
            float a1 = end;
            for (int k = -1; k <= 2; k++)
                for (int i = 0; i < 4; i++)
                {
                    // Corners are also tried shifted by whole turns, as the sweep can reach -270
                    // or 450 degrees. The small tolerance stops the corner just reached from being
                    // picked again.
                    float ca = corners[i] + k * MathF.Tau;
                    if (clockwise ? (ca < a0 - 1e-5f && ca > a1) : (ca > a0 + 1e-5f && ca < a1)) a1 = ca;
                }
            Vector2 p0 = Boundary(a0), p1 = Boundary(a1);
            Triangle(tex, m, center, p0, p1, uvc, UvAt(p0), UvAt(p1), c);
            a0 = a1;
        }

        Vector2 Boundary(float a)
        {
            // Follows the ray from the centre to whichever side it meets first. With half sizes 50
            // and 20, straight up gives 20: the cosine is almost zero, so the vertical sides count
            // as infinitely far.
            float cx = MathF.Cos(a), sy = MathF.Sin(a);
            float t = MathF.Min(MathF.Abs(cx) > 1e-6f ? hw / MathF.Abs(cx) : float.MaxValue, MathF.Abs(sy) > 1e-6f ? hh / MathF.Abs(sy) : float.MaxValue);
            return center + new Vector2(cx, sy) * t;
        }

        Vector2 UvAt(Vector2 p)
        {
            float tx = (p.X - r.XMin) / MathF.Max(1e-6f, r.Width), ty = (p.Y - r.YMin) / MathF.Max(1e-6f, r.Height);
            return new Vector2(u0 + (u1 - u0) * tx, v1 + (v0 - v1) * ty);
        }
    }

    // ---- text ----

    void DrawText(UI.Text text, RectTransform rt, EngineColor baseColor)
    {
        // DrawOverlay creates the atlas before any drawing, so it cannot be null here. What
        // follows is painted back to front: selection, shadow, glyphs, caret.
        FontAtlas f = fonts!;
        TextLayout layout = text.GetLayout();
        turnedRt = rt.turned ? rt : null;
        Matrix3x2 m = rt.toScreen;
        UiRect r = rt.Rect;
        InputField? field = text.CaretOwner;
        if (field is not null && field.IsFocused && field.HasSelection) DrawSelection(field, layout, m, r);

        if (text.GetComponent<Shadow>() is { Enabled: true } shadow)
        {
            EngineColor sc = shadow.EffectColor;
            // Multiplying by the text's alpha makes the shadow fade together with its text.
            sc.A *= baseColor.A;
            DrawGlyphs(f, layout, m, r, shadow.EffectDistance, sc, shadowOnly: true);
        }
        DrawGlyphs(f, layout, m, r, Vector2.Zero, baseColor, shadowOnly: false);

        if (field is not null && field.IsFocused) DrawCaret(field, layout, m, r, text.FontSize);
    }

    void DrawGlyphs(FontAtlas f, TextLayout layout, Matrix3x2 m, UiRect r, Vector2 offset, EngineColor baseColor, bool shadowOnly)
    {
        IReadOnlyList<GlyphPlacement> glyphs = layout.Glyphs;
        IReadOnlyList<TextRun> runs = layout.Runs;
        // Screen pixels per UI unit: large titles take their glyphs from the large atlas.
        float pixels = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        for (int i = 0; i < glyphs.Count; i++)
        {
            GlyphPlacement g = glyphs[i];
            TextRun run = runs[g.Run];
            EngineColor col = baseColor;
            // A run's own colour replaces the base colour but keeps its alpha, so fading still
            // works. The shadow pass ignores run colours and stays in one tone.
            if (run.HasColor && !shadowOnly) col = new EngineColor(run.Color.R, run.Color.G, run.Color.B, run.Color.A * baseColor.A);
            // The size asked for is in screen pixels, with pixels taken from the area scale of the
            // matrix: 24 units at scale 2 ask for 48. Glyphs that cannot be found are skipped.
            if (!f.TryGlyph(g.Codepoint, run.Bold, g.Size * pixels, out Font font, out int index, out bool faux) || index < 0) continue;
            RlColor c = ToRl(col);
            float scale = g.Size / font.BaseSize;
            Rectangle rec = font.Recs[index];
            GlyphInfo info = font.Glyphs[index];
            float pad = font.GlyphPadding;
            // The quad and its UVs both grow by the atlas padding, so soft edges are kept and the
            // glyph stays in place. At scale 0.5, a 20 wide glyph with padding 4 covers 14 units.
            float x0 = r.XMin + g.X + (info.OffsetX - pad) * scale + offset.X;
            float yTop = r.YMax - g.Y - (info.OffsetY - pad) * scale + offset.Y;
            float w = (rec.Width + 2 * pad) * scale, h = (rec.Height + 2 * pad) * scale;
            float aw = font.Texture.Width, ah = font.Texture.Height;
            float u0 = (rec.X - pad) / aw, u1 = (rec.X + rec.Width + pad) / aw;
            float v0 = (rec.Y - pad) / ah, v1 = (rec.Y + rec.Height + pad) / ah;
            Quad(font.Texture.Id, m, x0, yTop - h, x0 + w, yTop, u0, v0, u1, v1, c);
            if (faux)
            {
                // Thickens the strokes with a second copy shifted right by 4% of the size, but at
                // least 0.6: size 50 shifts by 2, size 10 by 0.6.
                float o = MathF.Max(0.6f, g.Size * 0.04f);
                Quad(font.Texture.Id, m, x0 + o, yTop - h, x0 + w + o, yTop, u0, v0, u1, v1, c);
            }
        }
    }

    void DrawCaret(InputField field, TextLayout layout, Matrix3x2 m, UiRect r, float fontSize)
    {
        // The caret shows for the first 0.53 seconds of each 1.06 second cycle, so a fresh
        // CaretBlinkStart makes it visible at once.
        float phase = (world.Time.Realtime - field.CaretBlinkStart) % 1.06f;
        if (phase > 0.53f) return;
        layout.CaretPosition(field.CaretPosition, out float x, out int line);
        // These values serve an empty layout, which has no line to take the caret's top and height
        // from.
        float top = 0, height = fontSize * 1.2f;
        if (layout.Lines.Count > 0) { TextLine l = layout.Lines[line]; top = l.Y; height = l.Height; }
        float cx = r.XMin + x;
        float w = MathF.Max(1f, fontSize * 0.08f);
        Quad(Rlgl.GetTextureIdDefault(), m, cx, r.YMax - top - height, cx + w, r.YMax - top, 0, 0, 1, 1, ToRl(field.CaretColor));
    }

    void DrawSelection(InputField field, TextLayout layout, Matrix3x2 m, UiRect r)
    {
        // The anchor may lie on either side of the caret, so the ends are sorted to give a
        // left-to-right rectangle.
        int a = Math.Min(field.CaretPosition, field.SelectionAnchor), b = Math.Max(field.CaretPosition, field.SelectionAnchor);
        layout.CaretPosition(a, out float xa, out int line);
        layout.CaretPosition(b, out float xb, out _);
        float top = 0, height = 0;
        if (layout.Lines.Count > 0) { TextLine l = layout.Lines[line]; top = l.Y; height = l.Height; }
        Quad(Rlgl.GetTextureIdDefault(), m, r.XMin + xa, r.YMax - top - height, r.XMin + xb, r.YMax - top, 0, 0, 1, 1, ToRl(field.SelectionColor));
    }

    public void Dispose()
    {
        // Headless nothing was loaded: do not wake the native library at all.
        if (fonts is null && ownTextures.Count == 0) return;
        fonts?.Dispose();
        // Clearing the field and the dictionary makes a second Dispose return early.
        fonts = null;
        // Once the window is closed its graphics context is gone, so the textures are only
        // forgotten, not unloaded.
        if (Raylib.IsWindowReady())
            foreach (var t in ownTextures.Values) Raylib.UnloadTexture(t.tex);
        ownTextures.Clear();
    }
}
