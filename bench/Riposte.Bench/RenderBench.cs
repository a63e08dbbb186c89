/*
 * Measures the per-frame cost of preparing a picture without a window. Run fills a world with
 * renderers, emitters, trails and a camera, lets it warm up, then times 600 calls of Frame as one
 * block and reports averages. Frame moves the camera and the trails, steps the world and only then
 * builds the draw list, so the list reflects the state after the step.
 */
using System.Diagnostics;
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;

namespace Riposte.Bench;

/// <summary>
/// The renderer's managed side per frame, headless: culling and sorting 2,000 mesh renderers (a quarter transparent) for
/// one camera, and stepping 10 looping emitters (about 3,000 live particles) and 50 trails.
/// </summary>
public static class RenderBench
{
    const int Renderers = 2000, Frames = 600, WarmFrames = 120;

    public static void Run()
    {
        Log.ToConsole = false;
        using var world = new World(new WorldOptions { Seed = 7 });
        var rng = new Random(7);
        var mats = new Material[16];
        // Four of the 16 materials are transparent. Renderer i takes material i % 16, so 500 of
        // 2000 are transparent, and since their i is even they are all boxes.
        for (int i = 0; i < mats.Length; i++)
            mats[i] = i % 4 == 0 ? new Material(Shader.Transparent) { Color = new Color(1, 1, 1, 0.5f) } : new Material(Shader.Standard);
        for (int i = 0; i < Renderers; i++)
        {
            var g = new GameObject("r" + i, world);
            g.Transform.Position = new Vector3(rng.Next(-60, 60), rng.Next(0, 10), rng.Next(-60, 60));
            g.AddComponent<MeshFilter>().Mesh = Mesh.Primitive(i % 2 == 0 ? PrimitiveType.Box : PrimitiveType.Sphere);
            g.AddComponent<MeshRenderer>().SharedMaterial = mats[i % mats.Length];
        }
        for (int i = 0; i < 10; i++)
        {
            ParticleSystem ps = new GameObject("fx" + i, world).AddComponent<ParticleSystem>();
            ps.Loop = true;
            // 200 per second with a life of 1.5 s levels off at 300 particles per emitter, 3000 in
            // all. The 120 warm-up frames last 2 s, so this level is reached before timing starts.
            ps.RateOverTime = 200;
            ps.StartLifetime = 1.5f;
        }
        var trails = new TrailRenderer[50];
        for (int i = 0; i < trails.Length; i++) trails[i] = new GameObject("trail" + i, world).AddComponent<TrailRenderer>();
        var camObj = new GameObject("cam", world) { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 5, -70);
        Camera cam = camObj.AddComponent<Camera>();
        var list = new DrawList();

        for (int f = 0; f < WarmFrames; f++) Frame(world, cam, list, trails, f);
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        // The index carries on from the warm-up, so the camera and the trails move on without a
        // jump.
        for (int f = WarmFrames; f < WarmFrames + Frames; f++) Frame(world, cam, list, trails, f);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        int particles = 0;
        foreach (ParticleSystem ps in world.FindComponents<ParticleSystem>()) particles += ps.ParticleCount;
        Console.WriteLine($"render cull+sort+effects: {sw.Elapsed.TotalMilliseconds / Frames:F3} ms/frame, {bytes / (double)Frames:F0} B/frame " +
            $"({Renderers} renderers, {list.Count} drawn, {particles} particles, {trails.Length} trails; world step included)");
    }

    static void Frame(World world, Camera cam, DrawList list, TrailRenderer[] trails, int f)
    {
        // The yaw swings 30 degrees to either side, and a full swing takes about 628 frames, so
        // the 600 measured frames cover nearly all of it with a changing view.
        cam.Transform.Rotation = MathUtil.Euler(5, MathF.Sin(f * 0.01f) * 30, 0);
        for (int i = 0; i < trails.Length; i++) trails[i].Transform.Position = new Vector3(i, 1, f * 0.2f);
        world.Step(1 / 60f);
        list.Build(world, cam);
    }
}
