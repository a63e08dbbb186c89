/*
 * Checks how PoseDriver turns the animator's current pose into local positions and rotations of
 * the bones below it. The constructor builds a small rig, Gun with a child Mag, and a controller
 * whose states carry pose clips or none. Tests bring the animator to a known time, call Apply, or
 * let the world step do both, then compare the transforms with values worked out from the keys.
 */
using System.Numerics;
using Riposte.Engine.Animation;
using Riposte.Engine.Core;

namespace Riposte.Engine.Tests.Animation;

public sealed class PoseDriverTests : IDisposable
{
    /// <summary>
    /// Away from zero on purpose: a driver that wrote the clip's values as absolute positions, not
    /// as offsets from rest, would fail the checks.
    /// </summary>
    static readonly Vector3 GunRest = new(0.2f, -0.2f, 0.5f);
    readonly World world = new();
    readonly Animator anim;
    readonly PoseDriver driver;
    readonly Transform gun, mag;

    public PoseDriverTests()
    {
        // Straight-line keys keep the expected values easy to read.
        var lowered = new PoseClip("lowered", smooth: false).Key("Gun", 0f, new Vector3(0, -0.2f, 0), new Vector3(30, 0, 0));
        // Key times are fractions of the state's length, so 0.5 is 1 s into the 2 s reload. The
        // paths are relative to the object that holds the driver.
        var reload = new PoseClip("reload", smooth: false)
            .Key("Gun", 0f, Vector3.Zero, Vector3.Zero)
            .Key("Gun", 0.5f, new Vector3(0, -0.1f, 0), new Vector3(0, 0, 40))
            .Key("Gun", 1f, Vector3.Zero, Vector3.Zero)
            .Key("Gun/Mag", 0.5f, new Vector3(0, -0.3f, 0), Vector3.Zero)
            .Key("Gun/Missing", 0.5f, Vector3.One, Vector3.Zero);
        AnimatorController c = AnimatorController.Create("arms")
            .State("idle", 1f, s => s.Loop())
            .State("lowered", 1f, s => s.Loop().Pose(lowered))
            .State("reload", 2f, s => s.Pose(reload))
            .Build();

        var rig = new GameObject("rig", world);
        anim = rig.AddComponent<Animator>();
        anim.Controller = c;
        anim.UpdateMode = AnimatorUpdateMode.Manual;
        gun = new GameObject("Gun", world).Transform;
        gun.SetParent(rig.Transform, false);
        gun.LocalPosition = GunRest;
        mag = new GameObject("Mag", world).Transform;
        mag.SetParent(gun, false);
        driver = rig.AddComponent<PoseDriver>();
    }

    public void Dispose() => world.Dispose();

    static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, so the sign of the dot product is
    /// ignored. The limit lets through a difference of about half a degree.
    /// </summary>
    static void Near(Quaternion expected, Quaternion actual)
    {
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void The_state_pose_is_applied_as_an_offset_from_rest()
    {
        // 0.25 is halfway between the keys at 0 and 0.5, so the gun gets half of -0.1 and half of
        // 40 degrees.
        anim.Play("reload", 0, 0.25f);
        driver.Apply();
        Near(GunRest + new Vector3(0, -0.05f, 0), gun.LocalPosition);
        Near(MathUtil.Euler(0, 0, 20), gun.LocalRotation);
        Near(new Vector3(0, -0.3f, 0), mag.LocalPosition);   // held before its only key
        Assert.Equal(2, driver.BoneCount);                  // the missing bone is skipped

        anim.Play("idle");
        driver.Apply();
        Near(GunRest, gun.LocalPosition);   // a state without a pose is the rest pose
        Near(Quaternion.Identity, gun.LocalRotation);
        Near(Vector3.Zero, mag.LocalPosition);
    }

    [Fact]
    public void A_cross_fade_blends_the_two_poses()
    {
        anim.Play("lowered");
        anim.CrossFade("idle", 1f);
        // Halfway through the 1 s fade from lowered to a state without a pose, the offset is half
        // of -0.2 and the tilt half of 30 degrees.
        anim.Update(0.5f);
        driver.Apply();
        Near(GunRest + new Vector3(0, -0.1f, 0), gun.LocalPosition);
        Near(MathUtil.Euler(15, 0, 0), gun.LocalRotation);
        anim.Update(0.6f);
        driver.Apply();
        Near(GunRest, gun.LocalPosition);
    }

    [Fact]
    public void Driven_by_the_world_it_shows_this_frames_state()
    {
        // Replaces the manual mode set in the constructor, so the world step advances the animator
        // and applies the pose; no Apply call is made here.
        anim.UpdateMode = AnimatorUpdateMode.Normal;
        anim.Play("reload");
        for (int i = 0; i < 10; i++) world.Step(0.1f);   // 1 s of a 2 s state: the middle key
        Near(GunRest + new Vector3(0, -0.1f, 0), gun.LocalPosition);

        // A null clip takes the pose away from a state. The new clip for idle moves only the root,
        // so the gun has to return to rest.
        driver.SetClip("reload", null);
        driver.SetClip("idle", new PoseClip("nod").Key("", 0f, Vector3.UnitY, Vector3.Zero));
        anim.Play("idle");
        world.Step(0.1f);
        Near(Vector3.UnitY, anim.Transform.LocalPosition);   // an empty path is the root itself
        Near(GunRest, gun.LocalPosition);
    }

    [Fact]
    public void Steady_animating_and_posing_allocate_nothing()
    {
        anim.AddStateEvent("reload", 0.5f, () => { });
        // One cycle lasts 50 frames: a jump to reload, then 25 frames later a fade to lowered. The
        // 100 measured frames therefore cover two jumps and two fades.
        void Frame(int i)
        {
            if (i % 50 == 0) anim.Play("reload");
            if (i % 50 == 25) anim.CrossFade("lowered", 0.2f);
            anim.Update(1 / 60f);
            AnimatorStateInfo info = anim.GetCurrentStateInfo(0);
            _ = info.IsName("reload") || info.IsTag("Reload") || anim.IsInTransition(0);
            driver.Apply();
        }
        // Warm-up, so that one-time allocations such as first-use caches are over before
        // measuring.
        for (int i = 0; i < 300; i++) Frame(i);
        Assert.Equal(0, Allocations.Least(() => { for (int i = 0; i < 100; i++) Frame(i); }));
    }
}
