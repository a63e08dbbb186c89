/*
 * Turns a world's line renderers, trails and particle systems into camera-facing quads sent
 * through rlgl, and its debug items into lines. Draw stores the eye position and camera axes,
 * changes the blend, depth-write and culling state, goes through lines, trails and then particles
 * in registry order, and puts the state back. Lines and trails both fill shared point buffers that
 * Ribbon turns into quads, while particles build their quads directly. DrawDebug is a separate
 * pass that needs nothing from Draw. When Recording is set, the textures, blend modes and geometry
 * are passed to it as well.
 */
using System.Numerics;
using Raylib_cs;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;
using Camera = Riposte.Engine.Rendering.Camera;
using Color = Riposte.Engine.Rendering.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Riposte.Engine.Backends;

/// <summary>Immediate-mode effects drawn after the meshes: ribbons (lines, trails) and camera-facing particles, blended
/// with depth test on and depth writes off, both sides visible; and the debug shapes, over everything.</summary>
internal sealed class RenderEffects
{
    readonly GpuTextures textures;
    // Fades to transparent white, not to transparent black: blended (non-additive) smoke would get dark rims.
    readonly Rendering.Texture2D softDot = Rendering.Texture.RadialGradient(32, Color.White, new Color(1f, 1f, 1f, 0f), 0.1f);
    /// <summary>
    /// Scratch buffers used in parallel: ribbonT[i] is the 0 to 1 position along the ribbon of
    /// ribbonPts[i]. DrawLine and DrawTrail overwrite them for each renderer, so nothing in them
    /// lasts beyond one Ribbon call.
    /// </summary>
    Vector3[] ribbonPts = new Vector3[64];
    float[] ribbonT = new float[64];
    /// <summary>
    /// Set by Draw before any ribbon or particle is built; right and up are the camera's unit axes
    /// in world space.
    /// </summary>
    Vector3 eye, right, up;

    /// <summary>Where the quads also go while a frame is recorded.</summary>
    internal FrameRecording? Recording;

    public RenderEffects(GpuTextures textures)
    {
        this.textures = textures;
        softDot.Name = "particle dot";
        softDot.Repeat = false;
    }

    public void Draw(World world, Camera cam, Vector3 eyePos, Quaternion eyeRot)
    {
        RenderRegistry reg = RenderRegistry.Of(world);
        // Returning here is only sound because no render state has been changed yet.
        if (reg.Lines.Count == 0 && reg.Trails.Count == 0 && reg.Particles.Count == 0) return;
        eye = eyePos;
        right = Vector3.Transform(Vector3.UnitX, eyeRot);
        up = Vector3.Transform(Vector3.UnitY, eyeRot);
        int mask = cam.CullingMask;

        // rlgl queues vertices and draws them later with whatever state is then current, so
        // geometry already queued must go out before depth writes and culling are switched off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Recording?.Texture(Rlgl.GetTextureIdDefault());

        // Mirrors the blend mode now set, and carries over all three loops so that SetAdditive
        // switches only on a real change.
        bool additive = false;
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Recording?.Blend(BlendMode.Alpha);
        for (int i = 0; i < reg.Lines.Count; i++)
        {
            LineRenderer l = reg.Lines[i];
            if (!l.IsActiveAndEnabled || !InMask(l, mask) || l.PositionCount < 2) continue;
            Rendering.Material? lm = l.GetSharedMaterial(0);
            SetAdditive(ref additive, l.Additive || lm is { IsAdditive: true });
            DrawLine(l, lm?.Color ?? Color.White);
        }
        float now = world.Time.Time;
        for (int i = 0; i < reg.Trails.Count; i++)
        {
            TrailRenderer t = reg.Trails[i];
            // One stored point is enough here, unlike for a line, because an emitting trail adds
            // the object's current position as a second.
            if (!t.IsActiveAndEnabled || !InMask(t, mask) || t.PointCount < 1) continue;
            Rendering.Material? tm = t.GetSharedMaterial(0);
            SetAdditive(ref additive, t.Additive || tm is { IsAdditive: true });
            DrawTrail(t, now, tm?.Color ?? Color.White);
        }
        Rlgl.SetTexture(0);

        for (int i = 0; i < reg.Particles.Count; i++)
        {
            ParticleSystem ps = reg.Particles[i];
            if (!ps.IsActiveAndEnabled || !InMask(ps, mask) || ps.ParticleCount == 0) continue;
            Rendering.Texture sprite = ps.Texture ?? softDot;
            if (!textures.TryGet(sprite, out RlTexture tex, out _)) continue;
            SetAdditive(ref additive, ps.Additive);
            DrawParticles(ps, tex);
        }

        // The queued quads must be drawn while depth writes and culling are still off, so this
        // flush comes before the restore.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// The layer number selects one bit: layer 3 tests mask bit 8.
    /// </summary>
    static bool InMask(Component c, int mask) => (mask & (1 << c.GameObject.Layer)) != 0;

    void SetAdditive(ref bool current, bool want)
    {
        if (current == want) return;
        current = want;
        Rlgl.SetBlendMode(want ? BlendMode.Additive : BlendMode.Alpha);
        Recording?.Blend(want ? BlendMode.Additive : BlendMode.Alpha);
    }

    // A material on a line or trail tints it (its colour multiplies the renderer's colours).
    void DrawLine(LineRenderer l, Color tint)
    {
        // A loop repeats its first point at the end to close the shape. Four looped positions give
        // n = 5 and t = 0, 0.25, 0.5, 0.75, 1, spaced by index and not by distance.
        int n = l.PositionCount + (l.Loop ? 1 : 0);
        Ensure(n);
        for (int i = 0; i < l.PositionCount; i++) ribbonPts[i] = l.GetWorldPosition(i);
        if (l.Loop) ribbonPts[n - 1] = ribbonPts[0];
        for (int i = 0; i < n; i++) ribbonT[i] = n > 1 ? i / (float)(n - 1) : 0;
        Ribbon(n, l.StartWidth, l.EndWidth, l.StartColor * tint, l.EndColor * tint);
    }

    // Newest point (t = 0, at the object) to the oldest (t = its age / lifetime).
    void DrawTrail(TrailRenderer t, float now, Color tint)
    {
        int pc = t.PointCount;
        // One slot more than the stored points, for the live position added when emitting.
        Ensure(pc + 1);
        int n = 0;
        if (t.Emitting)
        {
            ribbonPts[n] = t.Transform.Position;
            ribbonT[n++] = 0;
        }
        // The floor keeps the age division below from dividing by zero when the trail's time is 0.
        float life = MathF.Max(1e-4f, t.Time);
        for (int i = pc - 1; i >= 0; i--)
        {
            TrailRenderer.Point p = t.GetPoint(i);
            // Points within about 0.00001 units of the last kept one are dropped, since they would
            // give a segment with almost no direction. This often concerns the newest point when
            // the object stands still.
            if (n > 0 && Vector3.DistanceSquared(ribbonPts[n - 1], p.Position) < 1e-10f) continue;
            ribbonPts[n] = p.Position;
            // With a life of 2, a point born at 3 has t = 0.5 when now is 4; older than its life,
            // it stays at 1.
            ribbonT[n++] = Math.Clamp((now - p.BornAt) / life, 0, 1);
        }
        if (n >= 2) Ribbon(n, t.StartWidth, t.EndWidth, t.StartColor * tint, t.EndColor * tint);
    }

    /// <summary>
    /// Growing discards the old contents, so call this before filling the buffers. It at least
    /// doubles: from 64, a need of 65 gives 128 and a need of 300 gives 300.
    /// </summary>
    void Ensure(int n)
    {
        if (ribbonPts.Length >= n) return;
        int size = Math.Max(n, ribbonPts.Length * 2);
        ribbonPts = new Vector3[size];
        ribbonT = new float[size];
    }

    // A strip facing the camera; each point's side vector follows the local direction so segments join.
    void Ribbon(int n, float w0, float w1, Color c0, Color c1)
    {
        Vector3 prevA = default, prevB = default;
        Color32 prevC = default;
        for (int i = 0; i < n; i++)
        {
            Vector3 p = ribbonPts[i];
            // Uses the neighbours on both sides, clamped at the ends: with n = 3, point 1 takes
            // point 2 minus point 0, and point 0 takes point 1 minus itself.
            Vector3 dir = ribbonPts[Math.Min(n - 1, i + 1)] - ribbonPts[Math.Max(0, i - 1)];
            Vector3 side = Vector3.Cross(dir, eye - p);
            float len = side.Length();
            // The cross product vanishes when the ribbon runs straight at the eye or the
            // neighbours coincide; the camera's right axis then stands in, avoiding a division by
            // zero.
            side = len > 1e-8f ? side / len : right;
            float t = ribbonT[i];
            // Both callers keep t within 0 to 1, so the unclamped blend cannot overshoot. Widths 2
            // to 0 at t = 0.25 give 1.5, hence 0.75 to each side.
            float half = MathUtil.LerpUnclamped(w0, w1, t) * 0.5f;
            Color32 c = Color.Lerp(c0, c1, t).ToColor32();
            Vector3 a = p - side * half, b = p + side * half;
            // The first point only supplies the starting edge, so n points make n - 1 quads, each
            // sharing an edge with the one before.
            if (i > 0)
            {
                // Makes room for four vertices before Begin, so that a full batch is flushed
                // between quads and not inside one.
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(prevC.R, prevC.G, prevC.B, prevC.A);
                Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(prevA.X, prevA.Y, prevA.Z);
                Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(prevB.X, prevB.Y, prevB.Z);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
                Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(a.X, a.Y, a.Z);
                Rlgl.End();
                Recording?.Quad(prevA, new(0, 0), prevB, new(0, 1), b, new(1, 1), a, new(1, 0), RaylibRenderer.ToRl(prevC), RaylibRenderer.ToRl(c));
            }
            prevA = a;
            prevB = b;
            prevC = c;
        }
    }

    void DrawParticles(ParticleSystem ps, RlTexture tex)
    {
        ReadOnlySpan<Particle> all = ps.Particles;
        Rlgl.SetTexture(tex.Id);
        Recording?.Texture(tex.Id);
        for (int i = 0; i < all.Length; i++)
        {
            ref readonly Particle p = ref all[i];
            Vector3 c = ps.WorldPositionOf(p);
            float s = ps.SizeOf(p) * 0.5f;
            Color32 col = ps.ColorOf(p).ToColor32();
            // Faded out (the end of a fade to transparent, when a particle is at its largest): nothing to blend.
            if (col.A == 0) continue;
            // Corners run from lower left through lower right and upper right to upper left as the
            // camera sees them; v is 1 at the bottom, so the image's top row is upmost.
            Vector3 r = right * s, u = up * s;
            Vector3 a = c - r - u, b = c + r - u, d = c + r + u, e = c - r + u;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(a.X, a.Y, a.Z);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(e.X, e.Y, e.Z);
            Rlgl.End();
            Recording?.Quad(a, new(0, 1), b, new(1, 1), d, new(1, 0), e, new(0, 0), RaylibRenderer.ToRl(col), RaylibRenderer.ToRl(col));
        }
        Rlgl.SetTexture(0);
    }

    public void DrawDebug(World world)
    {
        if (world.Services.Get<DebugDraw>() is not { } dd || dd.Items.Count == 0) return;
        IReadOnlyList<DebugDraw.Item> items = dd.Items;
        // Flushes what was queued with depth testing on; the matching flush after the loop draws
        // the shapes before testing returns.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        for (int i = 0; i < items.Count; i++)
        {
            DebugDraw.Item it = items[i];
            Raylib_cs.Color c = RaylibRenderer.ToRl(it.Color);
            if (it.Kind == DebugDraw.Kind.Line) Line(it.A, it.B, c);
            else WireSphere(it.A, it.Radius, c);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    void Line(Vector3 a, Vector3 b, Raylib_cs.Color c)
    {
        Raylib.DrawLine3D(a, b, c);
        Recording?.Line(a, b, c);
    }

    /// <summary>
    /// Draws three circles, one in each axis plane, of 24 segments of 15 degrees. Step 0 only sets
    /// the starting point, and the step at i = Segs returns to it to close the circle, giving 72
    /// lines a sphere.
    /// </summary>
    void WireSphere(Vector3 c, float r, Raylib_cs.Color col)
    {
        const int Segs = 24;
        for (int axis = 0; axis < 3; axis++)
        {
            Vector3 prev = default;
            for (int i = 0; i <= Segs; i++)
            {
                float a = MathF.Tau * i / Segs;
                float x = MathF.Cos(a) * r, y = MathF.Sin(a) * r;
                Vector3 p = c + axis switch { 0 => new Vector3(x, y, 0), 1 => new Vector3(x, 0, y), _ => new Vector3(0, x, y) };
                if (i > 0) Line(prev, p, col);
                prev = p;
            }
        }
    }
}
