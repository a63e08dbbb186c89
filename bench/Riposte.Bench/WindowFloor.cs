/*
 * Turns a FrameRecording into raylib and rlgl calls, so a frame is repeated from data without the
 * engine's scene. The constructor needs an open window: it compiles the shaders, wraps the mesh
 * shaders in materials and allocates the render targets that the recorded passes call for. Draw
 * then runs DrawPass over the passes in list order, and DrawPass picks a target and a depth slice
 * before it calls Draw3D, DrawOutline and the post step; the UI comes last. Effects, debug shapes
 * and UI all go through Replay, which reads the recording's shared vertex list. GL state carries
 * over from one step to the next, so each step flushes the batch before it changes state and
 * restores what the following step relies on.
 */
using System.Numerics;
using Raylib_cs;
using Riposte.Engine.Backends;
using Riposte.Engine.Rendering;
using Shader = Raylib_cs.Shader;
using Texture2D = Raylib_cs.Texture2D;
using static Riposte.Engine.Backends.FrameRecording;

namespace Riposte.Bench;

/// <summary>
/// The floor of the window bench: a plain raylib program that draws one recorded frame again and again with the game's
/// own shader sources and nothing else: each camera's meshes into its target, its particles and ribbons, its outline
/// (only the outlined region), its post step straight to the screen, then the UI's quads. It is what a careful
/// hand-written program would do for the same picture.
/// </summary>
internal sealed unsafe class WindowFloor : IDisposable
{
    // Share of the depth range each overlay camera gets when it draws over another camera in the same target.
    const float OverlayDepthShare = 1f / 64f;

    readonly FrameRecording rec;
    readonly Shader litNoPoints, litPoints, overlay, flat, outlineRows, outlineColumns, invert;
    readonly Raylib_cs.Material litNoPointsMat, litPointsMat, overlayMat, flatMat;
    /// <summary>
    /// Stays at Id 0 until a pass with a post step is found, and both the constructor and Dispose
    /// test for that. Passes with a post step share it one after another, since each is copied to
    /// the screen before the next pass begins.
    /// </summary>
    RenderTexture2D postRt;
    // Outline mask and row textures per target size.
    readonly Dictionary<(int, int), (RenderTexture2D mask, RenderTexture2D rows)> outlineTargets = new();

    /// <summary>
    /// Allocates by scanning the passes once, so Draw creates no GPU objects. The recording is kept
    /// by reference, and DrawOutline looks its textures up by pass size, so a pass with a new size
    /// added later would have no entry.
    /// </summary>
    public WindowFloor(FrameRecording recording)
    {
        rec = recording;
        litNoPoints = Load(RenderShaders.LitVs, RenderShaders.LitFsFor(pointLights: false));
        litPoints = Load(RenderShaders.LitVs, RenderShaders.LitFsFor(pointLights: true));
        overlay = Load(RenderShaders.OverlayVs, RenderShaders.OverlayFs);
        flat = Load(RenderShaders.FlatVs, RenderShaders.FlatFs);
        outlineRows = Load(null, RenderShaders.OutlineRowFs);
        outlineColumns = Load(null, RenderShaders.OutlineColumnFs);
        invert = Load(null, RenderShaders.ColorInvertFs);
        litNoPointsMat = MaterialOf(litNoPoints);
        litPointsMat = MaterialOf(litPoints);
        overlayMat = MaterialOf(overlay);
        flatMat = MaterialOf(flat);
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        foreach (Pass p in rec.Passes)
        {
            if (p.Post.Count > 0 && postRt.Id == 0) postRt = Raylib.LoadRenderTexture(sw, sh);
            if (p.OutlineRects.Count > 0 && !outlineTargets.ContainsKey((p.Width, p.Height)))
                outlineTargets[(p.Width, p.Height)] = (Raylib.LoadRenderTexture(p.Width, p.Height), Raylib.LoadRenderTexture(p.Width, p.Height));
        }
    }

    /// <summary>
    /// A null vertex source makes raylib use its default vertex shader, which suits the full-screen
    /// and region quads of the outline and invert steps.
    /// </summary>
    static Shader Load(string? vs, string fs)
    {
        Shader s = Raylib.LoadShaderFromMemory(vs!, fs);
        if (!Raylib.IsShaderValid(s)) throw new InvalidOperationException("floor shader failed to compile");
        return s;
    }

    /// <summary>
    /// Material is a struct whose Maps is a pointer. Copies therefore share one map array, which
    /// Draw3D depends on when it sets the texture through a local copy.
    /// </summary>
    static Raylib_cs.Material MaterialOf(Shader s)
    {
        Raylib_cs.Material m = Raylib.LoadMaterialDefault();
        m.Shader = s;
        return m;
    }

    /// <summary>
    /// Gives -1 for a uniform the shader does not have or that was optimised away; setting a value
    /// at -1 has no effect, so callers need not check.
    /// </summary>
    static int Loc(Shader s, string name) => Raylib.GetShaderLocation(s, name);

    /// <summary>One frame, between BeginDrawing and EndDrawing.</summary>
    public void Draw()
    {
        List<Pass> passes = rec.Passes;
        // Becomes true once a pass has drawn straight to the screen, and tells later screen passes
        // that old depth is there to be cleared.
        bool screenDepthUsed = false;
        bool screenCovered = false;
        // A pass covers the screen if it clears it, or if its post step copies a full image over
        // it. Only when no pass does either is a black clear needed to remove the previous frame.
        foreach (Pass p in passes)
            screenCovered |= p.Target is null && (p.Clear is CameraClearFlags.Skybox or CameraClearFlags.SolidColor || p.Post.Count > 0 && !p.Overlay);
        if (!screenCovered) Raylib.ClearBackground(Raylib_cs.Color.Black);
        for (int i = 0; i < passes.Count; i++) DrawPass(passes, i, ref screenDepthUsed);
        DrawUi();
    }

    void DrawPass(List<Pass> passes, int i, ref bool screenDepthUsed)
    {
        Pass p = passes[i];
        // An overlay's own post entries are not run: it draws directly into its target so that it
        // lands on top of the picture already there.
        bool post = p.Post.Count > 0 && !p.Overlay;
        RenderTexture2D? into = post ? postRt : p.Target;
        if (into is { } rt) Raylib.BeginTextureMode(rt);

        // Depth shared with the cameras drawn over this one into the same target instead of a second clear.
        float a = 1f, b = 0f;
        switch (p.Clear)
        {
            case CameraClearFlags.Skybox:
                Raylib.ClearBackground(p.Horizon);
                Raylib.DrawRectangleGradientV(0, 0, p.Width, p.Height, p.Sky, p.Horizon);
                break;
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(p.Background);
                break;
            default:
                // An overlay that follows a clearing camera gets a thin slice of the depth range
                // in front of it, so no clear is needed. With slot 0 there is no such base, and
                // depth left in the target must be cleared instead.
                int slot = SlotOf(passes, i);
                if (slot > 0)
                {
                    int n = OverlaysAfter(passes, i - slot);
                    (a, b) = (OverlayDepthShare, -1f + OverlayDepthShare * (2 * (n - slot) + 1));
                }
                else if (into is not null || screenDepthUsed)
                {
                    // glClear honours the colour mask: depth alone.
                    Rlgl.ColorMask(false, false, false, false);
                    Rlgl.ClearScreenBuffers();
                    Rlgl.ColorMask(true, true, true, true);
                }
                break;
        }
        // The base camera gives up the near end of the range to its overlays. With two overlays
        // and depth from -1 to 1, the base has scale 62/64 and offset 2/64, so it fills -60/64 to
        // 1. Slot 1 then fills -62/64 to -60/64 and slot 2 fills -1 to -62/64, so each later
        // overlay is in front of the earlier ones.
        int over = OverlaysAfter(passes, i);
        if (over > 0) (a, b) = (1f - OverlayDepthShare * over, OverlayDepthShare * over);
        Draw3D(p, a, b);
        if (p.OutlineRects.Count > 0) DrawOutline(p);
        if (into is not null) Raylib.EndTextureMode();
        else screenDepthUsed = true;

        if (post)
        {
            // One pass from the camera's image to the screen, through the effect's shader.
            Raylib.BeginShaderMode(invert);
            Raylib.SetShaderValue(invert, Loc(invert, "strength"), float.IsNaN(p.Post[0]) ? 0f : p.Post[0], ShaderUniformDataType.Float);
            // The copy must replace the screen's pixels; with blending on, alpha left in the
            // camera's image would let the old screen show through.
            Rlgl.DisableColorBlend();
            // Render textures are stored bottom row first, so the negative height turns the image
            // upright.
            Raylib.DrawTextureRec(postRt.Texture, new Rectangle(0, 0, postRt.Texture.Width, -postRt.Texture.Height), Vector2.Zero, Raylib_cs.Color.White);
            // Quads are only queued until a flush, so this one has to be drawn before blending
            // comes back on.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            Raylib.EndShaderMode();
        }
    }

    // Overlay cameras (clearing depth only) that follow pass i directly into the same target.
    static int OverlaysAfter(List<Pass> passes, int i)
    {
        // Only a camera that clears colour and has no post step can be a base. With a post step
        // its depth lives in postRt, where overlays drawn to the screen cannot test against it.
        Pass p = passes[i];
        if (p.Clear is not (CameraClearFlags.Skybox or CameraClearFlags.SolidColor) || p.Post.Count > 0) return 0;
        int n = 0;
        for (int k = i + 1; k < passes.Count && SameTarget(passes[k], p) && passes[k].Clear == CameraClearFlags.DepthOnly && passes[k].Post.Count == 0; k++) n++;
        return n;
    }

    // 1 for the first overlay over a camera, 2 for the next ...; 0 when it follows none.
    static int SlotOf(List<Pass> passes, int i)
    {
        // Walks back to the base and counts the steps. For Skybox, DepthOnly, DepthOnly, the last
        // pass counts 1 at the middle one and 2 at the Skybox, so its slot is 2. A pass of another
        // kind, or one with a post step, breaks the chain and gives 0.
        int slot = 0;
        for (int k = i - 1; k >= 0 && SameTarget(passes[k], passes[i]); k--)
        {
            slot++;
            if (passes[k].Clear is CameraClearFlags.Skybox or CameraClearFlags.SolidColor) return passes[k].Post.Count == 0 ? slot : 0;
            if (passes[k].Clear != CameraClearFlags.DepthOnly || passes[k].Post.Count > 0) return 0;
        }
        return 0;
    }

    /// <summary>
    /// A null target means the screen, so two null targets compare as equal and null never equals a
    /// render texture.
    /// </summary>
    static bool SameTarget(Pass a, Pass b) => a.Target?.Id == b.Target?.Id;

    void Draw3D(Pass p, float depthScale, float depthOffset)
    {
        // The camera values are placeholders: BeginMode3D is called to flush the 2D batch and save
        // the projection, and the recorded matrices replace its own straight after. Setting them
        // earlier would lose them.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(RaylibRenderer.DepthSlice(p.Projection, depthScale, depthOffset));
        Rlgl.SetMatrixModelView(p.View);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);

        // The shader and its material must be chosen by the same test, because uniforms are set on
        // the one and the mesh is drawn with the other.
        Shader lit = p.PointCount > 0 ? litPoints : litNoPoints;
        Raylib_cs.Material litMat = p.PointCount > 0 ? litPointsMat : litNoPointsMat;
        SetLights(lit, p);
        int bc = Loc(lit, "baseColor"), em = Loc(lit, "emission"), un = Loc(lit, "unlit"), fo = Loc(lit, "forceOpaque"), uv = Loc(lit, "uvST");
        int ow = Loc(overlay, "_OutlineWidth"), oc = Loc(overlay, "_OutlineColor");
        // No flag below can equal -1, so the first mesh sets its blend and depth state whatever
        // came before; later meshes change only what differs.
        int blend = -1, depthWrite = -1, depthTest = -1, cull = -1;
        foreach (MeshDraw d in p.Meshes)
        {
            int bl = d.Additive ? 1 : 0, dw = d.DepthWrite ? 1 : 0, dt = d.DepthTest ? 1 : 0;
            if (bl != blend) { blend = bl; Rlgl.SetBlendMode(d.Additive ? BlendMode.Additive : BlendMode.Alpha); }
            if (dw != depthWrite) { depthWrite = dw; if (d.DepthWrite) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask(); }
            if (dt != depthTest) { depthTest = dt; if (d.DepthTest) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest(); }
            if (d.Cull != cull)
            {
                cull = d.Cull;
                // In rlgl, 0 culls front faces and 1 culls back faces. A recorded 2 therefore
                // drops the faces GL counts as front, 0 draws both sides, and other values drop
                // back faces.
                if (cull == 0) Rlgl.DisableBackfaceCulling();
                else { Rlgl.EnableBackfaceCulling(); Rlgl.SetCullFace(cull == 2 ? 0 : 1); }
            }
            if (d.OverlayFill)
            {
                Raylib.SetShaderValue(overlay, ow, d.OverlayWidth, ShaderUniformDataType.Float);
                Raylib.SetShaderValue(overlay, oc, d.OverlayColor, ShaderUniformDataType.Vec4);
                Raylib.DrawMesh(d.Part, overlayMat, d.Transform);
                continue;
            }
            // Uniforms keep their value in the shader program between draws, so all five are set
            // for each lit mesh; one left out would carry over from the mesh before.
            Raylib.SetShaderValue(lit, bc, d.BaseColor, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(lit, em, d.Emission, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(lit, un, d.Unlit, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(lit, fo, d.ForceOpaque, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(lit, uv, d.UvST, ShaderUniformDataType.Vec4);
            // Binding needs only the texture's id, so the size and format are filler. The write
            // goes through the shared Maps pointer and so reaches the material held in the field.
            litMat.Maps[0].Texture = new Texture2D { Id = d.Texture, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.DrawMesh(d.Part, litMat, d.Transform);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        // The last mesh may have turned depth testing off, and the effects need it so that nearer
        // meshes hide them.
        Rlgl.EnableDepthTest();

        if (p.Effects.Count > 0)
        {
            // Effects test depth but do not write it, so overlapping transparent quads do not cut
            // each other out, and they show from both sides.
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            Replay(p.Effects, threeD: true);
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }
        if (p.Debug.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            // Without the depth test, debug shapes show through the meshes. The flushes on either
            // side keep effects and debug shapes each under their own depth state.
            Rlgl.DisableDepthTest();
            Replay(p.Debug, threeD: true);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
        }
        Rlgl.EnableBackfaceCulling();
        // Goes back to culling back faces, raylib's default. With front faces still culled, the 2D
        // quads drawn next, such as the outline and post copies, would vanish.
        Rlgl.SetCullFace(1);
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    static void SetLights(Shader s, Pass p)
    {
        Raylib.SetShaderValue(s, Loc(s, "lightDir"), p.LightDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, Loc(s, "lightColor"), p.LightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, Loc(s, "ambient"), p.Ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, Loc(s, "viewPos"), p.Eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, Loc(s, "fogColor"), p.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, Loc(s, "fogNear"), p.FogNear, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, Loc(s, "fogFar"), p.FogFar, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, Loc(s, "fogOn"), p.FogOn, ShaderUniformDataType.Float);
        // Zero points means the shader built without point lights is in use, so there is nothing
        // to fill. Otherwise only the first PointCount entries of each array are uploaded.
        if (p.PointCount == 0) return;
        Raylib.SetShaderValue(s, Loc(s, "pointCount"), p.PointCount, ShaderUniformDataType.Int);
        Raylib.SetShaderValueV(s, Loc(s, "pointPos"), p.PointPos, ShaderUniformDataType.Vec4, p.PointCount);
        Raylib.SetShaderValueV(s, Loc(s, "pointColor"), p.PointColor, ShaderUniformDataType.Vec3, p.PointCount);
        Raylib.SetShaderValueV(s, Loc(s, "pointDir"), p.PointDir, ShaderUniformDataType.Vec4, p.PointCount);
    }

    // The outlined meshes flat into a mask, spread along rows, then down columns over the image: only in their screen box.
    void DrawOutline(Pass p)
    {
        int h = p.Height;
        (RenderTexture2D maskRt, RenderTexture2D rowsRt) = outlineTargets[(p.Width, p.Height)];
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(maskRt);
        foreach (Rectangle r in p.OutlineRects)
        {
            // A clear obeys the scissor box, so only the outlined regions of the mask are wiped
            // and the cost follows their size, not the target's.
            Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
            Raylib.ClearBackground(Raylib_cs.Color.Blank);
            Raylib.EndScissorMode();
        }
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        // The full projection is enough here without a depth slice, because the depth test is off
        // and the mask includes hidden parts of the meshes too.
        Rlgl.SetMatrixProjection(p.Projection);
        Rlgl.SetMatrixModelView(p.View);
        Rlgl.DisableDepthTest();
        // Stays off until the rows are done, so that mask and row values are stored as they are,
        // alpha included, and not mixed with what the texture held.
        Rlgl.DisableColorBlend();
        int fc = Loc(flat, "flatColor");
        foreach (var (part, xf, color) in p.OutlineMeshes)
        {
            Raylib.SetShaderValue(flat, fc, color, ShaderUniformDataType.Vec4);
            Raylib.DrawMesh(part, flatMat, xf);
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();

        // One pixel's step in texture coordinates: for a target 1280 by 720 it is 1/1280 across
        // and 1/720 down.
        var texel = new Vector2(1f / p.Width, 1f / p.Height);
        Raylib.BeginTextureMode(rowsRt);
        Raylib.BeginShaderMode(outlineRows);
        Raylib.SetShaderValue(outlineRows, Loc(outlineRows, "texel"), texel, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(outlineRows, Loc(outlineRows, "radius"), p.OutlineRadius, ShaderUniformDataType.Int);
        foreach (Rectangle r in p.OutlineRects) Region(maskRt.Texture, r, h);
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        Rlgl.EnableColorBlend();

        // Texture modes do not nest: ending the rows step left the screen bound. The pass's target
        // is bound again for the columns, and DrawPass ends it. A pass that draws straight to the
        // screen needs no binding.
        if (p.Target is { } t) Raylib.BeginTextureMode(t);
        else if (p.Post.Count > 0 && !p.Overlay) Raylib.BeginTextureMode(postRt);
        Raylib.BeginShaderMode(outlineColumns);
        Raylib.SetShaderValue(outlineColumns, Loc(outlineColumns, "texel"), texel, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(outlineColumns, Loc(outlineColumns, "radius"), p.OutlineRadius, ShaderUniformDataType.Int);
        // rlgl holds an extra texture only until the next batch is drawn, so it is set after
        // BeginShaderMode, which may flush, and before the quads are queued.
        Raylib.SetShaderValueTexture(outlineColumns, Loc(outlineColumns, "maskTex"), maskRt.Texture);
        foreach (Rectangle r in p.OutlineRects) Region(rowsRt.Texture, r, h);
        Raylib.EndShaderMode();
    }

    /// <summary>
    /// Draws the same box from a texture stored bottom row first. With h 720, Y 100 and height 50,
    /// the source starts at 720 - 100 - 50 = 570 with height -50, which reads rows 620 down to 570
    /// and lands upright at 100 to 150.
    /// </summary>
    static void Region(Texture2D tex, Rectangle r, int h) =>
        Raylib.DrawTexturePro(tex, new Rectangle(r.X, h - r.Y - r.Height, r.Width, -r.Height), r, Vector2.Zero, 0f, Raylib_cs.Color.White);

    void DrawUi()
    {
        if (rec.Ui.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        // UI quads overlay by list order alone, so depth must not reject them, and culling is off
        // so that either winding is drawn.
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Replay(rec.Ui, threeD: false);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Runs the ops in order as a small state machine: texture, blend and scissor ops affect the
    /// shapes after them, while for a line or quad Value is the index of its first vertex. A quad
    /// with Value 8 reads vertices 8 to 11.
    /// </summary>
    void Replay(List<Op> ops, bool threeD)
    {
        uint tex = Rlgl.GetTextureIdDefault();
        List<Vertex> v = rec.Vertices;
        foreach (Op op in ops)
        {
            switch (op.Kind)
            {
                case OpKind.Texture:
                    // Id 0 stands for no texture; the default white one lets the vertex colour
                    // through unchanged.
                    tex = op.Value == 0 ? Rlgl.GetTextureIdDefault() : (uint)op.Value;
                    break;
                case OpKind.Blend:
                    Rlgl.SetBlendMode((BlendMode)op.Value);
                    break;
                case OpKind.Scissor:
                    Raylib.BeginScissorMode((int)op.Rect.X, (int)op.Rect.Y, (int)op.Rect.Width, (int)op.Rect.Height);
                    break;
                case OpKind.ScissorOff:
                    Raylib.EndScissorMode();
                    break;
                case OpKind.Line:
                    Rlgl.Begin(DrawMode.Lines);
                    for (int k = op.Value; k < op.Value + 2; k++)
                    {
                        Vertex x = v[k];
                        Rlgl.Color4ub(x.Color.R, x.Color.G, x.Color.B, x.Color.A);
                        Rlgl.Vertex3f(x.Position.X, x.Position.Y, x.Position.Z);
                    }
                    Rlgl.End();
                    break;
                case OpKind.Quad:
                    // Makes room for all four vertices first, so that a full batch is flushed
                    // between quads and not inside one.
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.SetTexture(tex);
                    Rlgl.Begin(DrawMode.Quads);
                    for (int k = op.Value; k < op.Value + 4; k++)
                    {
                        Vertex x = v[k];
                        Rlgl.Color4ub(x.Color.R, x.Color.G, x.Color.B, x.Color.A);
                        Rlgl.TexCoord2f(x.Uv.X, x.Uv.Y);
                        if (threeD) Rlgl.Vertex3f(x.Position.X, x.Position.Y, x.Position.Z);
                        else Rlgl.Vertex2f(x.Position.X, x.Position.Y);
                    }
                    Rlgl.End();
                    break;
            }
        }
        // Lets go of the last texture so that shapes drawn later do not pick it up.
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Must run while the window is still open, since unloading needs the GL context. It frees the
    /// shaders and render textures made in the constructor; the recording's meshes and textures are
    /// left alone.
    /// </summary>
    public void Dispose()
    {
        foreach (Shader s in new[] { litNoPoints, litPoints, overlay, flat, outlineRows, outlineColumns, invert }) Raylib.UnloadShader(s);
        if (postRt.Id != 0) Raylib.UnloadRenderTexture(postRt);
        foreach (var (mask, rows) in outlineTargets.Values)
        {
            Raylib.UnloadRenderTexture(mask);
            Raylib.UnloadRenderTexture(rows);
        }
    }
}
