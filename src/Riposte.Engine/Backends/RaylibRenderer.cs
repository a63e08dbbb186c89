/*
 * Turns a world into one window frame: Render orders the cameras, plans how they share the depth
 * range, runs RenderCamera for each enabled one, then draws the overlays and ages the GPU caches.
 * RenderCamera prepares outline masks, opens a target, clears it, draws meshes and effects between
 * Begin3D and End3D, and finally runs the post effects. The pose, lights and cached GL state live
 * in fields that are overwritten for each camera, so the helpers depend on that order.
 * Intermediate images come from a pool keyed by purpose, size and frame parity.
 */
using System.Numerics;
using Raylib_cs;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;
using Camera = Riposte.Engine.Rendering.Camera;
using Color = Riposte.Engine.Rendering.Color;
using Material = Riposte.Engine.Rendering.Material;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Riposte.Engine.Backends;

/// <summary>Draws a world's frame with raylib: every enabled camera by depth (render-texture cameras first), lit meshes with
/// fog, the transparent pass far to near, lines, trails, particles, outlines, post effects, debug shapes, then the screen
/// overlays. The window host calls <see cref="Render"/> between BeginDrawing and EndDrawing.
/// The world is left-handed: the view matrix mirrors it into GL's frame, so GL's front faces are culled.</summary>
public sealed unsafe class RaylibRenderer : IFrameRenderer, IDisposable
{
    const int KeepUnusedFrames = 600;
    /// <summary>
    /// Shorter runs are drawn mesh by mesh.
    /// </summary>
    const int MinInstances = 4;

    readonly GpuPrograms programs;
    readonly GpuMeshes meshes = new();
    readonly DrawList drawList = new();
    readonly RenderEffects effects;
    readonly List<Camera> cameraOrder = new();
    readonly List<IPostEffect> postEffects = new();
    readonly List<Outline> outlines = new();
    readonly List<Rectangle> outlineRects = new();
    /// <summary>
    /// The stored number is the frame of last use, which SweepPool compares with the current one.
    /// </summary>
    readonly Dictionary<(int purpose, int w, int h), (RenderTexture rt, long used)> pool = new();
    readonly List<(int, int, int)> poolSweep = new();
    /// <summary>
    /// These four arrays are parallel: one index is one light. Their length caps the lights per
    /// camera, and only the first pointCount slots hold current values.
    /// </summary>
    readonly Vector4[] pointPos = new Vector4[4];
    readonly Vector3[] pointColor = new Vector3[4];
    readonly Vector4[] pointDir = new Vector4[4];
    readonly float[] pointScore = new float[4];
    Matrix4x4[] instanceMatrices = new Matrix4x4[64];
    readonly Blitter blitter;
    readonly HashSet<int> warnedTargets = new();
    /// <summary>
    /// frame counts finished Render calls, while cameraStamp goes up for each camera pass so that a
    /// shared program knows when its lights and fog are out of date.
    /// </summary>
    long frame, cameraStamp;
    float shaderTime;
    /// <summary>
    /// Set only while a camera's scene is being drawn, so that BindMaterial can refuse to sample
    /// the texture being written.
    /// </summary>
    RenderTexture? drawingInto;
    // Stands for the window's own framebuffer as a blit destination.
    readonly RenderTexture screen = new(1, 1) { Name = "screen" };
    FrameRecording.Pass? recPass;
    /// <summary>
    /// Left by BindMaterial for RecordMesh, which must therefore run before another material is
    /// bound.
    /// </summary>
    Vector4 lastUvST;

    // Frame state of the camera being drawn.
    Vector3 eye;
    Quaternion eyeRot;
    Vector3 lightDir, lightColor, ambient, fogColor;
    float fogNear, fogFar, fogOn;
    int pointCount;
    /// <summary>
    /// What GL was last told, so repeated settings cost no call; -1 means unknown and makes the
    /// next setter act. Code that changes these states directly must call ResetStateCache
    /// afterwards, or a needed change may be skipped.
    /// </summary>
    int curBlend = -1, curDepthWrite = -1, curDepthTest = -1, curCull = -1;
    // The camera's share of the depth range (z_ndc' = scale z_ndc + offset) and whether its depth clear is skipped.
    float depthScale = 1f, depthOffset;
    bool skipDepthClear;
    readonly List<(float scale, float offset, bool skipClear)> depthPlan = new();
    const float OverlayDepthShare = 1f / 64f;
    /// <summary>
    /// With four overlays the camera below them still keeps 60/64 of the range.
    /// </summary>
    const int MaxDepthShares = 4;

    /// <summary>Call after the window exists (it compiles the shaders).</summary>
    public RaylibRenderer()
    {
        programs = new GpuPrograms();
        Textures = new GpuTextures();
        effects = new RenderEffects(Textures);
        blitter = new Blitter(this);
        drawList.OnMeshSeen = meshes.Touch;
        // The newest renderer takes over; Dispose clears this only when it still points at the one
        // being disposed.
        Active = this;
    }

    /// <summary>The renderer of the open window, if any (the UI backend reaches textures through it).</summary>
    public static RaylibRenderer? Active { get; private set; }

    /// <summary>GPU copies of engine textures; the UI backend draws images with them.</summary>
    public GpuTextures Textures { get; }

    public bool IsDisposed { get; private set; }

    /// <summary>Draws runs of one lit material on one mesh as single instanced draws (on by default).</summary>
    public bool Instancing { get; set; } = true;

    /// <summary>While set, each frame's draws are also written here (the window benchmark replays them).</summary>
    internal FrameRecording? Recording { get; set; }

    public void Render(World world)
    {
        if (IsDisposed) return;
        shaderTime = world.Time.Time;
        // Checked on every frame, so a world handed to another renderer gets that renderer's
        // device instead of keeping the old one.
        if (!ReferenceEquals(world.Services.Get<IGraphicsDevice>(), blitter)) world.Services.Set<IGraphicsDevice>(blitter);
        DrainReleases();
        // A window reporting size 0 is treated as 1×1, which keeps the aspect ratio finite and the
        // pass textures non-empty.
        int sw = Math.Max(1, Raylib.GetScreenWidth()), sh = Math.Max(1, Raylib.GetScreenHeight());
        Raylib.ClearBackground(RlColor.Black);

        SortCameras(world);
        // Needs the sorted list: depthPlan is parallel to cameraOrder and is read by the same
        // index below.
        ShareDepth();
        // Debug shapes are drawn for one camera: the world's main one, or failing that the first
        // enabled camera that draws to the window.
        Camera? debugCamera = Camera.MainOf(world);
        for (int i = 0; i < cameraOrder.Count; i++)
        {
            Camera cam = cameraOrder[i];
            if (!cam.IsActiveAndEnabled) continue;
            debugCamera ??= cam.TargetTexture is null ? cam : null;
            (depthScale, depthOffset, skipDepthClear) = depthPlan[i];
            RenderCamera(world, cam, sw, sh, ReferenceEquals(cam, debugCamera));
        }
        (depthScale, depthOffset, skipDepthClear) = (1f, 0f, false);

        // Overlays come after every camera, so they cover the whole picture whatever the camera
        // depths are.
        IReadOnlyList<IScreenOverlay> overlays = ScreenOverlays.Of(world).Items;
        for (int i = 0; i < overlays.Count; i++) overlays[i].DrawOverlay(world);

        // Advanced after drawing, because the pool picks its textures by the parity of this number
        // and both must stay the same throughout a frame.
        frame++;
        meshes.EndFrame(KeepUnusedFrames);
        Textures.EndFrame(KeepUnusedFrames);
        SweepPool();
    }

    // Render-texture cameras first (their images are shown by the screen cameras), then by depth; ties keep enable order.
    void SortCameras(World world)
    {
        cameraOrder.Clear();
        List<Camera> all = RenderRegistry.Of(world).Cameras;
        for (int i = 0; i < all.Count; i++)
        {
            Camera c = all[i];
            // Insertion sort: the new camera walks back past those it must precede. Depths 1, 0, 1
            // become 0, 1, 1 with the two equal ones in their first order.
            int at = cameraOrder.Count;
            while (at > 0 && Before(c, cameraOrder[at - 1])) at--;
            cameraOrder.Insert(at, c);
        }
    }

    // Overlay cameras (clearing depth only) that draw straight over a camera into the same target get the near end of
    // the depth range and that camera the rest, so no second full-screen clear is needed; one drawing over a screen
    // whose depth nothing has written yet needs no clear at all.
    void ShareDepth()
    {
        depthPlan.Clear();
        for (int i = 0; i < cameraOrder.Count; i++) depthPlan.Add((1f, 0f, false));
        bool screenDepthWritten = false;
        for (int i = 0; i < cameraOrder.Count; i++)
        {
            Camera c = cameraOrder[i];
            // A camera with post effects draws into a pass texture with its own depth buffer, so
            // it neither shares the range nor touches the screen's depth.
            if (!c.IsActiveAndEnabled || HasPostEffect(c)) continue;
            if (c.ClearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor)
            {
                int n = 0, last = i;
                for (int k = i + 1; k < cameraOrder.Count; k++)
                {
                    Camera o = cameraOrder[k];
                    if (!o.IsActiveAndEnabled) continue;
                    // The run must be unbroken: a camera with another target, other clear flags or
                    // effects ends it, while disabled cameras are passed over.
                    if (!ReferenceEquals(o.TargetTexture, c.TargetTexture) || o.ClearFlags != CameraClearFlags.DepthOnly || HasPostEffect(o)) break;
                    n++;
                    last = k;
                }
                // With more overlays than the limit the plan stays at the full range, and each
                // overlay clears depth for itself.
                if (n is > 0 and <= MaxDepthShares)
                {
                    // Worked for n = 1: the base camera gets scale 63/64 and offset 1/64, so its
                    // depths fill -62/64 to 1. For n = 2 it gets 62/64 and 2/64, filling -60/64 to
                    // 1.
                    depthPlan[i] = (1f - OverlayDepthShare * n, OverlayDepthShare * n, false);
                    for (int k = i + 1, j = 1; k <= last; k++)
                    {
                        if (!cameraOrder[k].IsActiveAndEnabled) continue;
                        // Later overlays lie nearer. For n = 2 the first has offset -61/64 and
                        // covers -62/64 to -60/64, the second has -63/64 and covers -1 to -62/64.
                        // The slices touch but do not overlap, so an overlay always passes the
                        // depth test against what was drawn below it.
                        depthPlan[k] = (OverlayDepthShare, -1f + OverlayDepthShare * (2 * (n - j) + 1), true);
                        j++;
                    }
                }
            }
            else if (c.ClearFlags == CameraClearFlags.DepthOnly && c.TargetTexture is null && !screenDepthWritten)
                depthPlan[i] = (1f, 0f, true);
            if (c.TargetTexture is null) screenDepthWritten = true;
        }
    }

    /// <summary>
    /// Must use the same test as the effect list in RenderCamera; if they disagreed, a camera could
    /// skip a depth clear that its pass texture needs.
    /// </summary>
    static bool HasPostEffect(Camera cam)
    {
        IReadOnlyList<Component> comps = cam.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IPostEffect && comps[i].IsActiveAndEnabled) return true;
        return false;
    }

    static bool Before(Camera a, Camera b)
    {
        // The target decides before depth does, so a render-texture camera of depth 10 still
        // precedes a window camera of depth -5.
        bool at = a.TargetTexture is not null, bt = b.TargetTexture is not null;
        if (at != bt) return at;
        return a.Depth < b.Depth;
    }

    void RenderCamera(World world, Camera cam, int sw, int sh, bool drawDebug)
    {
        RenderTexture? target = cam.TargetTexture;
        if (target is { IsDisposed: true })
        {
            // Keyed by the game object's hash code, so the warning is not repeated each frame.
            if (warnedTargets.Add(cam.GameObject.GetHashCode()))
                Log.Warning($"Camera on '{cam.Name}' renders into a disposed render texture; it is skipped.");
            return;
        }
        int w = target?.Width ?? sw, h = target?.Height ?? sh;
        // Makes SetFrameUniforms send lights and fog again for this camera.
        cameraStamp++;

        postEffects.Clear();
        IReadOnlyList<Component> comps = cam.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IPostEffect fx && comps[i].IsActiveAndEnabled) postEffects.Add(fx);

        // An overlay camera with effects draws into a clear pass texture that is then blended over what is below.
        bool overlay = cam.ClearFlags is CameraClearFlags.DepthOnly or CameraClearFlags.Nothing;
        if (Recording is not null) RecordPass(world, cam, target, w, h, overlay);
        // Runs before the camera's own target is opened, because it draws into two textures of its
        // own and raylib's texture modes do not nest: ending one returns to the window's
        // framebuffer.
        bool hasOutlines = PrepareOutlines(world, cam, w, h, out RenderTexture? mask, out RenderTexture? rows, out int radius);

        bool post = postEffects.Count > 0;
        // With effects the scene goes to a pass texture first, so that the first effect has an
        // image to read.
        RenderTexture? drawInto = post ? Pooled(1, w, h) : target;
        if (!BeginTarget(drawInto)) return;
        drawingInto = drawInto;
        if (post && overlay) Raylib.ClearBackground(RlColor.Blank);
        Clear(world, cam, w, h);
        Begin3D(cam, w, h);
        DrawMeshes(world, cam);
        effects.Draw(world, cam, eye, eyeRot);
        if (drawDebug) effects.DrawDebug(world);
        End3D();
        // Drawn after End3D but before the target closes, so outlines lie over the scene and are
        // included in the post effects.
        if (hasOutlines) CompositeOutlines(mask!, rows!, w, h, radius);
        EndTarget(drawInto);
        drawingInto = null;
        recPass = null;
        effects.Recording = null;

        if (post)
        {
            // The last effect writes the camera's target itself when it is a plain blit: no copy after it.
            int last = postEffects.Count - 1;
            // An overlay camera cannot take this path: its result has to be blended over the
            // target, and a plain blit would replace what is there.
            bool direct = !overlay && postEffects[last] is FullScreenEffect;
            RenderTexture src = drawInto!;
            for (int i = 0; i < postEffects.Count; i++)
            {
                // The two pass textures alternate. The scene is in 1, so effect 0 writes 2, effect
                // 1 reads 2 and writes 1, and source and destination are never the same texture.
                RenderTexture dst = direct && i == last ? target ?? screen : Pooled(i % 2 == 0 ? 2 : 1, w, h);
                postEffects[i].OnRenderImage(src, dst);
                src = dst;
            }
            if (!direct)
            {
                // Only an overlay's result is blended; any other camera replaces the target's
                // contents.
                if (target is null) BlitToScreen(src, overlay);
                else if (!overlay) Blit(src, target, null);
                else if (BeginTarget(target))
                {
                    BlitToScreen(src, blend: true);
                    EndTarget(target);
                }
            }
        }
    }

    void RecordPass(World world, Camera cam, RenderTexture? target, int w, int h, bool overlay)
    {
        FrameRecording.Pass p = recPass = Recording!.BeginPass();
        effects.Recording = Recording;
        if (target is not null && Textures.TryGetTarget(target, out RenderTexture2D t)) p.Target = t;
        p.Width = w;
        p.Height = h;
        p.Clear = cam.ClearFlags;
        p.Overlay = overlay;
        RenderSettings rs = RenderSettings.Of(world);
        p.Background = ToRl(cam.BackgroundColor);
        p.Sky = ToRl(rs.SkyColor);
        p.Horizon = ToRl(rs.HorizonColor);
        // One number per effect, in order: a colour invert stores the larger of "strength" and
        // "_Intensity", a missing one counting as 0, and any other effect stores NaN. With
        // strength 0.3 alone the entry is 0.3.
        for (int i = 0; i < postEffects.Count; i++)
            p.Post.Add(postEffects[i] is FullScreenEffect { Material: { Shader.Kind: ShaderKind.ColorInvert } m }
                ? Math.Max(m.floats.GetValueOrDefault("strength"), m.floats.GetValueOrDefault("_Intensity")) : float.NaN);
    }

    void RecordLights()
    {
        if (recPass is not { } p) return;
        p.Eye = eye;
        p.LightDir = lightDir;
        p.LightColor = lightColor;
        p.Ambient = ambient;
        p.FogColor = fogColor;
        p.FogNear = fogNear;
        p.FogFar = fogFar;
        p.FogOn = fogOn;
        p.PointCount = pointCount;
        // Copied, because the next camera's GatherLights writes over these arrays.
        pointPos.CopyTo(p.PointPos, 0);
        pointColor.CopyTo(p.PointColor, 0);
        pointDir.CopyTo(p.PointDir, 0);
    }

    void RecordMesh(Material m, RlMesh part, in Matrix4x4 xf, GpuProgram p)
    {
        if (recPass is null) return;
        // Reads the texture from the program's material and the UV transform from lastUvST, so
        // BindMaterial must just have run for this material and program.
        var d = new FrameRecording.MeshDraw
        {
            Part = part, Transform = xf, BaseColor = m.Color.ToVector4(), Emission = Rgb(m.EmissionColor),
            Unlit = m.Shader.Kind == ShaderKind.Unlit ? 1f : 0f, ForceOpaque = m.IsBlended ? 0f : 1f,
            Texture = p.Material.Maps[0].Texture.Id, Additive = m.IsBlended && m.IsAdditive, DepthWrite = m.WritesDepth,
            DepthTest = m.ZTest is not (0 or 8), Cull = Math.Clamp(m.Cull, 0, 2), OverlayFill = m.Shader.Kind == ShaderKind.Outline,
        };
        d.UvST = lastUvST;
        if (d.OverlayFill)
        {
            d.OverlayWidth = m.floats.TryGetValue("_OutlineWidth", out float ow) ? ow : 0f;
            d.OverlayColor = m.colors.TryGetValue("_OutlineColor", out Color oc) ? oc.ToVector4() : m.Color.ToVector4();
        }
        recPass.Meshes.Add(d);
    }

    // ---- targets ----

    bool BeginTarget(RenderTexture? rt)
    {
        if (rt is null) return true;
        if (!Textures.TryGetTarget(rt, out RenderTexture2D t)) return false;
        Raylib.BeginTextureMode(t);
        return true;
    }

    static void EndTarget(RenderTexture? rt)
    {
        if (rt is not null) Raylib.EndTextureMode();
    }

    // Two of each, used on alternate frames: a software rasteriser still reading last frame's pass would otherwise make
    // the first write of this frame wait for it.
    RenderTexture Pooled(int purpose, int w, int h)
    {
        // Doubling the purpose leaves the lowest digit for the frame's parity: purpose 3 uses keys
        // 6 and 7, purpose 2 uses 4 and 5. Two purposes therefore never share a texture.
        var key = (purpose * 2 + (int)(frame & 1), w, h);
        // The contents are whatever the last user left, so each pass must clear or overwrite the
        // part it reads later.
        if (!pool.TryGetValue(key, out var slot)) slot = (new RenderTexture(w, h) { Name = "renderer pass " + purpose }, 0);
        pool[key] = (slot.rt, frame);
        return slot.rt;
    }

    // Window-sized passes of an old size go once the size has stayed different for a while.
    void SweepPool()
    {
        if (frame % 120 != 0) return;
        poolSweep.Clear();
        foreach (var kv in pool)
            if (frame - kv.Value.used > 120) poolSweep.Add(kv.Key);
        foreach (var k in poolSweep)
        {
            // Disposes the engine object; the GPU copy follows when Textures finds its asset
            // disposed.
            pool[k].rt.Dispose();
            pool.Remove(k);
        }
    }

    void Clear(World world, Camera cam, int w, int h)
    {
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Skybox:
            {
                RenderSettings rs = RenderSettings.Of(world);
                // ClearBackground resets depth along with colour; the gradient then covers the
                // colour, and being drawn outside 3D mode it leaves depth alone.
                Raylib.ClearBackground(ToRl(rs.HorizonColor));
                Raylib.DrawRectangleGradientV(0, 0, w, h, ToRl(rs.SkyColor), ToRl(rs.HorizonColor));
                break;
            }
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(ToRl(cam.BackgroundColor));
                break;
            case CameraClearFlags.DepthOnly:
                if (skipDepthClear) break;
                // glClear honours the colour mask: this clears depth alone, so the camera draws over earlier ones.
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    // ---- 3D ----

    void Begin3D(Camera cam, int w, int h)
    {
        // Sets the pose that lights, effects and uniforms read later, so this comes before all of
        // them.
        cam.GetRenderPose(out eye, out eyeRot);
        // Used for raylib's own 3D set-up and matrix stack; its projection and view are both
        // replaced just below.
        Raylib.BeginMode3D(new Camera3D(eye, eye + Vector3.UnitZ, Vector3.UnitY, cam.FieldOfView, CameraProjection.Perspective));
        // Keeps 0 < near < far: a near clip of 0 becomes 0.001, and a far clip at or before near
        // is moved 0.001 beyond it. Equal planes would make the projection divide by zero.
        float near = MathF.Max(1e-3f, cam.NearClip), far = MathF.Max(near + 1e-3f, cam.FarClip);
        Matrix4x4 proj = Matrix4x4.Transpose(Projection.GlPerspective(cam.FieldOfView, w / (float)h, near, far));
        Rlgl.SetMatrixProjection(DepthSlice(proj, depthScale, depthOffset));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(Projection.GlView(eye, eyeRot)));
        if (recPass is not null)
        {
            // Read back after the depth slice is applied, so the recording carries this camera's
            // share of the range.
            recPass.Projection = Rlgl.GetMatrixProjection();
            recPass.View = Rlgl.GetMatrixModelview();
        }
        // BeginMode3D changes GL state without the cache knowing, so the cache is emptied before
        // the defaults are set.
        ResetStateCache();
        SetCull(2);
        SetDepthTest(true);
        SetDepthWrite(true);
    }

    /// <summary>A raylib projection whose depth lands in part of the range: z_ndc' = scale z_ndc + offset.</summary>
    internal static Matrix4x4 DepthSlice(Matrix4x4 rlProjection, float scale, float offset)
    {
        if (scale == 1f && offset == 0f) return rlProjection;
        // raylib's matrix read row by row is the column-vector matrix: the slice is applied on the left.
        Matrix4x4 slice = Matrix4x4.Identity;
        slice.M33 = scale;
        // This element multiplies w, so the offset survives the perspective divide. With scale
        // 0.5, offset 0.5, z = 5 and w = 10, the new z is 2.5 + 5 = 7.5 and the depth 0.75, which
        // equals 0.5 × 0.5 + 0.5.
        slice.M34 = offset;
        return slice * rlProjection;
    }

    void End3D()
    {
        // Queued lines and shapes must be drawn while the 3D matrices and state still hold; after
        // that the state raylib's 2D drawing expects is put back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Raylib.EndMode3D();
        ResetStateCache();
    }

    void ResetStateCache() { curBlend = curDepthWrite = curDepthTest = curCull = -1; }

    void SetBlend(int mode)
    {
        if (curBlend == mode) return;
        curBlend = mode;
        Rlgl.SetBlendMode(mode == 1 ? BlendMode.Additive : BlendMode.Alpha);
    }

    void SetDepthWrite(bool on)
    {
        int v = on ? 1 : 0;
        if (curDepthWrite == v) return;
        curDepthWrite = v;
        if (on) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
    }

    void SetDepthTest(bool on)
    {
        int v = on ? 1 : 0;
        if (curDepthTest == v) return;
        curDepthTest = v;
        if (on) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
    }

    // Unity numbering (0 off, 1 front, 2 back) in the game's frame; the mirrored view swaps GL's sides.
    void SetCull(int mode)
    {
        if (curCull == mode) return;
        curCull = mode;
        if (mode == 0) { Rlgl.DisableBackfaceCulling(); return; }
        Rlgl.EnableBackfaceCulling();
        // In rlgl 0 culls front faces and 1 back faces, so mode 2 (back) asks for GL's front.
        Rlgl.SetCullFace(mode == 2 ? 0 : 1);
    }

    void GatherLights(World world)
    {
        RenderSettings rs = RenderSettings.Of(world);
        ambient = Rgb(rs.AmbientColor);
        fogOn = rs.FogEnabled ? 1 : 0;
        fogColor = Rgb(rs.FogColor);
        fogNear = rs.FogStart;
        fogFar = rs.FogEnd;
        // Only a direction for the shader to hold: without a sun the light colour stays zero. The
        // first enabled directional light replaces both, and later ones are ignored.
        lightDir = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        lightColor = Vector3.Zero;
        pointCount = 0;
        bool haveSun = false;
        List<Light> lights = RenderRegistry.Of(world).Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            Light l = lights[i];
            if (!l.IsActiveAndEnabled) continue;
            if (l.Type == LightType.Directional)
            {
                if (haveSun) continue;
                haveSun = true;
                lightDir = MathUtil.NormalizedOrZero(l.Transform.Forward);
                lightColor = Rgb(l.Color) * l.Intensity;
            }
            else if (l.Intensity > 0f)
            {
                // The four lights reaching nearest the eye: a muzzle flash beside the camera wins over lamps far away.
                Vector3 at = l.Transform.Position;
                float range = MathF.Max(0.01f, l.Range);
                // Distance from the eye to the edge of the light's reach, 0 when the eye is inside
                // it. A light 12 away with range 10 scores 2 and beats one 5 away with range 1,
                // which scores 4.
                float score = MathF.Max(0f, Vector3.Distance(eye, at) - range);
                int slot = pointCount;
                if (slot == pointPos.Length)
                {
                    slot = -1;
                    // Finds the worst kept light that is worse than the new one. With scores 0, 3,
                    // 8, 5 a light scoring 4 replaces the 8; one scoring 9 finds no slot and is
                    // dropped. An equal score keeps the light already there.
                    for (int k = 0; k < pointCount; k++)
                        if (pointScore[k] > score && (slot < 0 || pointScore[k] > pointScore[slot])) slot = k;
                    if (slot < 0) continue;
                }
                else pointCount++;
                pointScore[slot] = score;
                pointPos[slot] = new Vector4(at, range);
                pointColor[slot] = Rgb(l.Color) * l.Intensity;
                // The fourth component is the cosine of half the spot angle, about 0.866 for 60
                // degrees. Lights without a cone get -2, a value no cosine reaches.
                pointDir[slot] = l.Type == LightType.Spot
                    ? new Vector4(MathUtil.NormalizedOrZero(l.Transform.Forward), MathF.Cos(Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * MathUtil.Deg2Rad))
                    : new Vector4(0, 0, 0, -2);
            }
        }
    }

    void SetFrameUniforms(GpuProgram p)
    {
        // Uniforms stay in a program between draws, so once per camera is enough however many
        // materials use it. GatherLights must have run before the first call.
        if (p.FrameStamp == cameraStamp) return;
        p.FrameStamp = cameraStamp;
        p.Set(p.LightDir, lightDir);
        p.Set(p.LightColor, lightColor);
        p.Set(p.Ambient, ambient);
        p.Set(p.ViewPos, eye);
        p.Set(p.FogColor, fogColor);
        p.Set(p.FogNear, fogNear);
        p.Set(p.FogFar, fogFar);
        p.Set(p.FogOn, fogOn);
        p.Set(p.PointCount, pointCount);
        // With no lights the old arrays stay in the program, and the count of 0 sent above says
        // that none of them is current. A negative location means the shader has no such uniform.
        if (pointCount > 0)
        {
            if (p.PointPos >= 0) Raylib.SetShaderValueV(p.Shader, p.PointPos, pointPos, ShaderUniformDataType.Vec4, pointCount);
            if (p.PointColor >= 0) Raylib.SetShaderValueV(p.Shader, p.PointColor, pointColor, ShaderUniformDataType.Vec3, pointCount);
            if (p.PointDir >= 0) Raylib.SetShaderValueV(p.Shader, p.PointDir, pointDir, ShaderUniformDataType.Vec4, pointCount);
        }
    }

    void DrawMeshes(World world, Camera cam)
    {
        // Comes first because pointCount selects the mesh program below and the frame uniforms are
        // taken from the gathered values.
        GatherLights(world);
        RecordLights();
        drawList.Build(world, cam);
        IReadOnlyList<DrawList.Item> items = drawList.Items;
        uint whiteId = Rlgl.GetTextureIdDefault();
        for (int i = 0; i < items.Count;)
        {
            DrawList.Item it = items[i];
            GpuMeshes.Entry? e = meshes.Get(it.Mesh);
            // A mesh without GPU data, or a sub-mesh index past its end, skips only this item.
            if (e is null || it.SubMesh >= e.SubMeshes.Length) { i++; continue; }
            Material m = it.Material;
            GpuProgram p = programs.ForMesh(m.Shader, pointCount > 0);
            if (!p.Valid) { i++; continue; }

            // Opaque runs of one lit material on one mesh go out as a single instanced draw. Renderers with an overlay
            // material on top stay out: the overlay's depth must equal the surface's exactly, which only the same
            // vertex program gives.
            int run = 1;
            if (Instancing && programs.InstancedOf(p) is { Valid: true } instanced && !m.IsBlended && !HasOverlay(it))
            {
                // Looks only at neighbours, so the order of the draw list decides how long runs
                // get.
                while (i + run < items.Count && ReferenceEquals(items[i + run].Material, m) && ReferenceEquals(items[i + run].Mesh, it.Mesh)
                       && items[i + run].SubMesh == it.SubMesh && !HasOverlay(items[i + run])) run++;
                // Three equal items stay below the minimum: run returns to 1 and each is drawn by
                // itself. Five become one draw, and i then moves on by five.
                if (run >= MinInstances) p = instanced;
                else run = 1;
            }

            SetFrameUniforms(p);
            BindMaterial(p, m, whiteId);
            if (run > 1)
            {
                // At least doubles, so a slowly growing run does not allocate each time: a run of
                // 100 with room for 64 gives 128. The array can be longer than the run, which is
                // why the draw call takes the count.
                if (instanceMatrices.Length < run) instanceMatrices = new Matrix4x4[Math.Max(run, instanceMatrices.Length * 2)];
                for (int k = 0; k < run; k++) instanceMatrices[k] = Matrix4x4.Transpose(items[i + k].Renderer.WorldMatrix);
                if (recPass is not null)
                    for (int k = 0; k < run; k++)
                        foreach (RlMesh part in e.SubMeshes[it.SubMesh]) RecordMesh(m, part, instanceMatrices[k], p);
                RlMesh[] iparts = meshes.GetInstanced(it.Mesh, e, it.SubMesh);
                for (int k = 0; k < iparts.Length; k++) Raylib.DrawMeshInstanced(iparts[k], p.Material, instanceMatrices, run);
            }
            else
            {
                Matrix4x4 xf = Matrix4x4.Transpose(it.Renderer.WorldMatrix);
                RlMesh[] parts = e.SubMeshes[it.SubMesh];
                for (int k = 0; k < parts.Length; k++) Raylib.DrawMesh(parts[k], p.Material, xf);
                if (recPass is not null)
                    for (int k = 0; k < parts.Length; k++) RecordMesh(m, parts[k], xf, p);
            }
            i += run;
        }
        // Leaves known state for the effects that follow, whatever the last material asked for.
        SetBlend(0);
        SetDepthWrite(true);
        SetDepthTest(true);
        SetCull(2);
    }

    // Any second material may draw over the first one's triangles (a redrawn last sub-mesh, or an appended sub-mesh of
    // all triangles), so only single-material renderers are instanced.
    static bool HasOverlay(in DrawList.Item it) => it.Renderer.MaterialCount > 1;

    // GL state and uniforms of one material on a program.
    void BindMaterial(GpuProgram p, Material m, uint whiteId)
    {
        bool blended = m.IsBlended;
        SetBlend(blended && m.IsAdditive ? 1 : 0);
        SetDepthWrite(m.WritesDepth);
        // ZTest values 0 and 8 turn the test off; any other value only turns it on and does not
        // choose a comparison.
        SetDepthTest(m.ZTest is not (0 or 8));
        SetCull(Math.Clamp(m.Cull, 0, 2));

        p.Set(p.BaseColor, m.Color.ToVector4());
        p.Set(p.Emission, Rgb(m.EmissionColor));
        p.Set(p.Unlit, m.Shader.Kind == ShaderKind.Unlit ? 1f : 0f);
        p.Set(p.ForceOpaque, blended ? 0f : 1f);
        Vector2 sc = m.MainTextureScale, of = m.MainTextureOffset;
        // Stands in when there is no usable image: sampling white leaves the base colour
        // unchanged.
        RlTexture tex = new() { Id = whiteId, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        bool bottomUp = false;
        // A surface showing the texture being drawn into would read and write it at once; it shows plain colour instead.
        if (m.MainTexture is not null && !ReferenceEquals(m.MainTexture, drawingInto) && Textures.TryGet(m.MainTexture, out RlTexture t, out bottomUp)) tex = t;
        // Image rows are stored top first while v grows upwards; render textures are stored bottom first already.
        lastUvST = bottomUp ? new Vector4(sc.X, sc.Y, of.X, of.Y) : new Vector4(sc.X, -sc.Y, of.X, 1f - of.Y);
        // For scale 1 and offset 0 a top-first image gets (1, -1, 0, 1), so v = 0 maps to 1 and v
        // = 1 to 0. A render texture gets (1, 1, 0, 0) and keeps its v.
        p.Set(p.UvST, lastUvST);
        if (m.Shader.Kind is ShaderKind.Outline or ShaderKind.Custom)
        {
            if (m.Shader.Kind == ShaderKind.Outline)
            {
                // The program is shared: reset what this material may not set.
                p.Set(p.Loc("_OutlineWidth"), 0f);
                if (!m.colors.ContainsKey("_OutlineColor")) p.Set(p.Loc("_OutlineColor"), m.Color.ToVector4());
            }
            if (m.Shader.Kind == ShaderKind.Custom) p.Set(p.Loc("_Time"), shaderTime);
            // Comes last so that values the material does set win over the resets above.
            p.SetNamed(m);
        }
        // raylib binds map 0 as the main texture when it draws with this material; the white map
        // colour keeps it from tinting a second time.
        p.Material.Maps[0].Texture = tex;
        p.Material.Maps[0].Color = RlColor.White;
    }

    // ---- outlines ----

    // Draws every outlined object flat into a mask (rgb = colour, a = width), then spreads it along rows. Only the
    // screen boxes of the outlined objects (and the reach of the passes around them) are cleared and processed.
    bool PrepareOutlines(World world, Camera cam, int w, int h, out RenderTexture? mask, out RenderTexture? rows, out int radius)
    {
        // When the method returns false the caller ignores these outputs and draws no outlines for
        // this camera.
        mask = rows = null;
        radius = 0;
        outlines.Clear();
        outlineRects.Clear();
        List<Outline> all = RenderRegistry.Of(world).Outlines;
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsActiveAndEnabled && all[i].OutlineWidth > 0 && all[i].OutlineColor.A > 0) outlines.Add(all[i]);
        if (outlines.Count == 0) return false;

        // Begin3D has not run for this camera yet, and ScreenExtent needs its pose rather than the
        // previous camera's.
        cam.GetRenderPose(out eye, out eyeRot);
        // Widths are meant for 720 rows, so outlines keep their relative thickness in targets of
        // other heights.
        float scale = h / 720f;
        float maxPx = 0;
        for (int i = 0; i < outlines.Count; i++)
        {
            Outline o = outlines[i];
            float px = OutlinePixels(o, scale);
            List<MeshRenderer> rs = o.CollectRenderers();
            bool any = false;
            // Starts inverted so that the first corner sets both ends; the box then grows over all
            // of the object's renderers.
            Vector2 lo = new(float.MaxValue), hi = new(float.MinValue);
            for (int r = 0; r < rs.Count; r++)
            {
                MeshRenderer mr = rs[r];
                if (!Outlined(cam, mr)) continue;
                any = true;
                ScreenExtent(cam, mr.Bounds, w, h, ref lo, ref hi);
            }
            if (!any) continue;
            maxPx = MathF.Max(maxPx, px);
            // Only the pixels near the object go through the outline passes (they are costly per pixel).
            float pad = MathF.Ceiling(px) + 2;
            float x0 = Math.Clamp(lo.X - pad, 0, w), x1 = Math.Clamp(hi.X + pad, 0, w);
            // Turns y-up extents into a top-left rectangle. With h = 720, y from 300 to 400 and px
            // = 3, the pad is 5 and the rectangle runs from 315 to 425.
            float y0 = Math.Clamp(h - hi.Y - pad, 0, h), y1 = Math.Clamp(h - lo.Y + pad, 0, h);
            if (x1 > x0 && y1 > y0) outlineRects.Add(new Rectangle(MathF.Floor(x0), MathF.Floor(y0), MathF.Ceiling(x1 - x0), MathF.Ceiling(y1 - y0)));
        }
        if (outlineRects.Count == 0 || !programs.Flat.Valid || !programs.OutlineRow.Valid || !programs.OutlineColumn.Valid) return false;

        // One radius serves all objects in the pass, so it follows the widest outline; the mask's
        // alpha still carries each object's own width.
        radius = (int)MathF.Ceiling(maxPx);
        mask = Pooled(3, w, h);
        rows = Pooled(4, w, h);
        if (!Textures.TryGetTarget(mask, out RenderTexture2D maskT) || !Textures.TryGetTarget(rows, out RenderTexture2D rowsT)) return false;

        Raylib.BeginTextureMode(maskT);
        // One pixel more than the radius, so that samples at the edge of a box do not pick up old
        // mask contents.
        ClearAround(outlineRects, radius + 1, w, h);
        Begin3D(cam, w, h);
        // With the test off the whole silhouette enters the mask, hidden parts included, and where
        // objects overlap the later one wins. Blending is off too, because alpha holds a width
        // here and must be stored as it is.
        SetDepthTest(false);
        Rlgl.DisableColorBlend();
        GpuProgram flat = programs.Flat;
        for (int i = 0; i < outlines.Count; i++)
        {
            Outline o = outlines[i];
            float px = OutlinePixels(o, scale);
            Color c = o.OutlineColor;
            // Widths are capped at 31 pixels, so this stays below 1 and fits an alpha channel: 31
            // becomes 0.96875.
            flat.Set(flat.FlatColor, new Vector4(c.R, c.G, c.B, px / 32f));
            List<MeshRenderer> rs = o.CollectRenderers();
            for (int r = 0; r < rs.Count; r++)
            {
                MeshRenderer mr = rs[r];
                if (!Outlined(cam, mr) || meshes.Get(mr.Mesh!) is not { } e) continue;
                Matrix4x4 xf = Matrix4x4.Transpose(mr.WorldMatrix);
                for (int sm = 0; sm < e.SubMeshes.Length; sm++)
                    foreach (RlMesh part in e.SubMeshes[sm])
                    {
                        Raylib.DrawMesh(part, flat.Material, xf);
                        recPass?.OutlineMeshes.Add((part, xf, new Vector4(c.R, c.G, c.B, px / 32f)));
                    }
            }
        }
        Rlgl.EnableColorBlend();
        End3D();
        Raylib.EndTextureMode();
        if (recPass is not null)
        {
            recPass.OutlineRadius = radius;
            recPass.OutlineRects.AddRange(outlineRects);
        }

        Textures.TryGet(mask, out RlTexture maskTex, out _);
        // Reads the mask and writes to a second texture, since a pass may not sample its own
        // target. The column pass in CompositeOutlines finishes the work.
        Raylib.BeginTextureMode(rowsT);
        ClearAround(outlineRects, radius + 1, w, h);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        GpuProgram rp = programs.OutlineRow;
        Raylib.BeginShaderMode(rp.Shader);
        rp.Set(rp.Texel, new Vector2(1f / w, 1f / h));
        rp.Set(rp.Radius, radius);
        for (int i = 0; i < outlineRects.Count; i++) DrawRegion(maskTex, outlineRects[i], h);
        // Changing the shader makes raylib draw the queued quads, so they go out before blending
        // is turned on again.
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
        return true;
    }

    static float OutlinePixels(Outline o, float scale) =>
        Math.Clamp(Math.Clamp(o.OutlineWidth, 0.5f, Outline.MaxWidth) * scale, 1.5f, 31f);   // thinner breaks up

    static bool Outlined(Camera cam, MeshRenderer mr) =>
        mr.IsActiveAndEnabled && (cam.CullingMask & (1 << mr.GameObject.Layer)) != 0 && mr.Mesh is not null;

    // Clears the boxes and what the outline passes read around them (last frame's mask may still be there).
    static void ClearAround(List<Rectangle> rects, int reach, int w, int h)
    {
        for (int i = 0; i < rects.Count; i++)
        {
            Rectangle r = rects[i];
            int x0 = Math.Max(0, (int)r.X - reach), y0 = Math.Max(0, (int)r.Y - reach);
            int x1 = Math.Min(w, (int)(r.X + r.Width) + reach), y1 = Math.Min(h, (int)(r.Y + r.Height) + reach);
            if (x1 <= x0 || y1 <= y0) continue;
            // The scissor limits the clear to this box; without it ClearBackground would wipe the
            // whole target.
            Raylib.BeginScissorMode(x0, y0, x1 - x0, y1 - y0);
            Raylib.ClearBackground(RlColor.Blank);
            Raylib.EndScissorMode();
        }
    }

    // Screen box (pixels, y up) of a world box; anything reaching behind the camera takes the whole screen.
    void ScreenExtent(Camera cam, Bounds b, int w, int h, ref Vector2 lo, ref Vector2 hi)
    {
        Vector3 mn = b.Min, mx = b.Max;
        var size = new Vector2(w, h);
        for (int k = 0; k < 8; k++)
        {
            // The three low bits of k choose min or max per axis: k = 5 is max X, min Y, max Z.
            var corner = new Vector3((k & 1) == 0 ? mn.X : mx.X, (k & 2) == 0 ? mn.Y : mx.Y, (k & 4) == 0 ? mn.Z : mx.Z);
            Vector3 sp = Projection.WorldToScreen(eye, eyeRot, cam.FieldOfView, size, corner);
            // A corner this close to the eye plane or behind it has no usable screen position, so
            // the box gives up and covers everything.
            if (sp.Z <= cam.NearClip * 0.5f)
            {
                lo = Vector2.Zero;
                hi = size;
                return;
            }
            lo = Vector2.Min(lo, new Vector2(sp.X, sp.Y));
            hi = Vector2.Max(hi, new Vector2(sp.X, sp.Y));
        }
    }

    // Draws the part of a bottom-up render texture under a screen rectangle (top-left origin) at the same place.
    static void DrawRegion(RlTexture tex, Rectangle r, int h) =>
        Raylib.DrawTexturePro(tex, new Rectangle(r.X, h - r.Y - r.Height, r.Width, -r.Height), r, Vector2.Zero, 0f, RlColor.White);

    /// <summary>
    /// Expects the camera's target to be open and alpha blending on, as End3D leaves it, so the
    /// outline colour mixes with the scene.
    /// </summary>
    void CompositeOutlines(RenderTexture mask, RenderTexture rows, int w, int h, int radius)
    {
        if (!Textures.TryGet(mask, out RlTexture maskTex, out _) || !Textures.TryGet(rows, out RlTexture rowsTex, out _)) return;
        GpuProgram cp = programs.OutlineColumn;
        Raylib.BeginShaderMode(cp.Shader);
        cp.Set(cp.Texel, new Vector2(1f / w, 1f / h));
        cp.Set(cp.Radius, radius);
        // Must follow BeginShaderMode: raylib forgets extra textures whenever a batch is drawn,
        // and switching the shader can cause that.
        if (cp.MaskTex >= 0) Raylib.SetShaderValueTexture(cp.Shader, cp.MaskTex, maskTex);
        for (int i = 0; i < outlineRects.Count; i++) DrawRegion(rowsTex, outlineRects[i], h);
        Raylib.EndShaderMode();
    }

    // ---- images ----

    internal void Blit(RenderTexture source, RenderTexture destination, Material? material)
    {
        if (ReferenceEquals(source, destination)) { Log.Warning("Graphics.Blit: source and destination are the same texture; skipped."); return; }
        bool toScreen = ReferenceEquals(destination, screen);
        RenderTexture2D dst = default;
        // Both images are resolved before any state changes, so a missing one leaves GL untouched
        // and the destination keeps its contents.
        if (!Textures.TryGet(source, out RlTexture src, out _) || !toScreen && !Textures.TryGetTarget(destination, out dst)) return;
        // A null material, or one without a valid image program, gives a plain copy.
        GpuProgram? p = material is null ? null : programs.ForImage(material.Shader);
        if (!toScreen) Raylib.BeginTextureMode(dst);
        Rlgl.DrawRenderBatchActive();
        // The source's alpha is to be stored, not used to mix with the old contents.
        Rlgl.DisableColorBlend();
        if (p is { Valid: true })
        {
            Raylib.BeginShaderMode(p.Shader);
            if (ReferenceEquals(p, programs.ColorInvert))
            {
                // The program is shared between materials, so a strength left by an earlier blit
                // is cleared before SetNamed applies this material's values.
                p.Set(p.Strength, 0f);
                p.Set(p.Loc("_Intensity"), 0f);
            }
            p.Set(p.Loc("_Time"), shaderTime);
            p.Set(p.Loc("_TexelSize"), new Vector2(1f / src.Width, 1f / src.Height));
            p.SetNamed(material!);
        }
        var to = toScreen ? new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) : new Rectangle(0, 0, destination.Width, destination.Height);
        // The negative source height turns the bottom-up rows upright. The image is stretched when
        // the two sizes differ.
        Raylib.DrawTexturePro(src, new Rectangle(0, 0, src.Width, -src.Height), to, Vector2.Zero, 0f, RlColor.White);
        if (p is { Valid: true }) Raylib.EndShaderMode();
        // raylib only queues the quad; it must be drawn before blending returns and before the
        // target closes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        if (!toScreen) Raylib.EndTextureMode();
    }

    // Draws a pass texture over the current target: a plain copy, or alpha-blended for overlay cameras.
    void BlitToScreen(RenderTexture source, bool blend)
    {
        if (!Textures.TryGet(source, out RlTexture src, out _)) return;
        Rlgl.DrawRenderBatchActive();
        if (!blend) Rlgl.DisableColorBlend();
        // Drawn at its own size from the top-left corner, so the source should be as large as the
        // target, as the camera's pass textures are.
        Raylib.DrawTextureRec(src, new Rectangle(0, 0, src.Width, -src.Height), Vector2.Zero, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    void DrainReleases()
    {
        // Emptied before drawing starts; releasing an id that has no GPU copy does nothing.
        while (GpuReleaseQueue.TryDequeue(out object? asset))
            if (asset is Rendering.Texture t) Textures.Release(t.Id);
    }

    internal static RlColor ToRl(Color c) => ToRl(c.ToColor32());

    internal static RlColor ToRl(Color32 c) => new(c.R, c.G, c.B, c.A);

    static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        if (IsDisposed) return;
        // Set first, so a second Dispose returns at once and a later Render draws nothing.
        IsDisposed = true;
        foreach (var slot in pool.Values) slot.rt.Dispose();
        pool.Clear();
        screen.Dispose();
        meshes.Dispose();
        Textures.Dispose();
        programs.Dispose();
        if (ReferenceEquals(Active, this)) Active = null;
    }

    /// <summary>
    /// The only part of the renderer a world receives as its graphics device; it forwards to the
    /// owner, which must still be alive when a blit is made.
    /// </summary>
    sealed class Blitter(RaylibRenderer owner) : IGraphicsDevice
    {
        public void Blit(RenderTexture source, RenderTexture destination, Material? material) => owner.Blit(source, destination, material);
    }
}
