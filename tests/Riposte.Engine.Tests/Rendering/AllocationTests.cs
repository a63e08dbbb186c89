/*
 * Runs the per-frame rendering work on a mixed scene, with no drawing, and checks that it stops
 * allocating once its buffers have grown. Frame does the work of one frame; 200 warm-up calls come
 * before the measured ones.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;

namespace Riposte.Engine.Tests.Rendering;

public sealed class AllocationTests : RenderFixture
{
    [Fact]
    public void Steady_frames_of_culling_sorting_and_effects_allocate_nothing()
    {
        var glass = new Material(Shader.Transparent) { Color = new Color(1, 1, 1, 0.5f) };
        // Every third mesh is glass, 17 of the 50, so both the opaque and the transparent ordering
        // have work to do.
        for (int i = 0; i < 50; i++) AddMesh("m" + i, new Vector3(i % 10 - 5, 0, 5 + i), i % 3 == 0 ? glass : null);
        Camera cam = AddCamera(Vector3.Zero, Quaternion.Identity, "MainCamera");
        cam.GameObject.AddComponent<ImpulseListener>();
        ParticleSystem ps = new GameObject("fx", World).AddComponent<ParticleSystem>();
        ps.Loop = true;
        ps.RateOverTime = 100;
        TrailRenderer trail = new GameObject("trail", World).AddComponent<TrailRenderer>();
        Outline outline = World.FindComponent<MeshRenderer>()!.GameObject.AddComponent<Outline>();
        var src = new GameObject("gun", World).AddComponent<ImpulseSource>();
        var list = new DrawList();

        void Frame(int i)
        {
            trail.Transform.Position = new Vector3(i * 0.5f, 0, 0);
            list.Build(World, cam);
            ps.Simulate(1f / 60f);
            trail.Sample(i / 60f);
            src.GenerateImpulse(new Vector3(0.01f, 0, 0));
            cam.GetComponent<ImpulseListener>()!.Advance(1f / 60f);
            outline.CollectRenderers();
        }

        for (int i = 0; i < 200; i++) Frame(i);   // warm up: buffers reach their steady sizes
        int frame = 200;
        // The frame number carries on from the warm-up, so the trail keeps moving forward instead
        // of jumping back. The lowest reading counts, so a stray allocation elsewhere does not
        // fail the test.
        Assert.Equal(0, Allocations.Least(() => { for (int i = 0; i < 100; i++) Frame(frame++); }));
    }
}
