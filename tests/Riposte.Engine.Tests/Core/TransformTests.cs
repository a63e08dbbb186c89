/*
 * Checks rotation conventions and how a transform's local and world poses relate when parents
 * change. Positive yaw turns +Z, the forward axis, towards +X, and positive pitch turns it down.
 * The parenting tests place objects by hand so that the expected coordinates can be worked out
 * from a single 90 degree turn, and they compare a pose kept in world space with one kept in local
 * space.
 */
using System.Numerics;
using Riposte.Engine.Core;

namespace Riposte.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    readonly World world = new();
    public void Dispose() => world.Dispose();

    /// <summary>
    /// The mixed row shows the order of the turns: a pitch of 45 takes forward to (0, -0.7071,
    /// 0.7071), and the yaw of 90 then swings its Z part onto X.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> EulerForward => new()
    {
        // pitch, yaw, roll -> forward
        { 0, 90, 0, 1, 0, 0 },      // positive yaw turns right (+X)
        { 90, 0, 0, 0, -1, 0 },     // positive pitch looks down
        { 45, 90, 0, 0.7071f, -0.7071f, 0 },
        { 0, -90, 0, -1, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(EulerForward))]
    public void Euler_degrees_follow_the_game_convention(float p, float y, float r, float fx, float fy, float fz)
    {
        Vector3 f = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(p, y, r));
        Assert.Equal(fx, f.X, 3);
        Assert.Equal(fy, f.Y, 3);
        Assert.Equal(fz, f.Z, 3);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 100, 5)]
    [InlineData(0, 370, 0)]
    [InlineData(-20, -45, 0)]
    public void Euler_round_trip_reads_in_0_to_360(float p, float y, float r)
    {
        // Angles come back wrapped, so 370 reads as 10 and -20 as 340. The pitches stay well away
        // from 90 degrees, where yaw and roll can no longer be told apart.
        Vector3 e = MathUtil.ToEuler(MathUtil.Euler(p, y, r));
        Assert.Equal(MathUtil.Wrap360(p), e.X, 2);
        Assert.Equal(MathUtil.Wrap360(y), e.Y, 2);
        Assert.Equal(MathUtil.Wrap360(r), e.Z, 2);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_asked_not_to()
    {
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        var child = new GameObject("c");
        child.Transform.Position = new Vector3(5, 0, 1);
        child.Transform.SetParent(parent.Transform);
        Assert.Equal(5, child.Transform.Position.X, 4);
        Assert.Equal(1, child.Transform.Position.Z, 4);
        Assert.Equal(-1, child.Transform.LocalPosition.X, 4);   // +Z of the world is -X of a parent turned right
        child.Transform.SetParent(null, worldPositionStays: false);
        // With worldPositionStays false the local position is kept and, with no parent left,
        // becomes the world position, so the child moves.
        Assert.Equal(child.Transform.LocalPosition, child.Transform.Position);
    }

    [Fact]
    public void Direction_helpers_and_look_at_agree()
    {
        var t = new GameObject("t").Transform;
        // From the origin the target lies equally far along X and Z, which is a yaw of 45 degrees.
        t.LookAt(new Vector3(3, 0, 3));
        Assert.Equal(45, t.EulerAngles.Y, 2);
        Vector3 local = t.InverseTransformDirection(t.Forward);
        Assert.Equal(1, local.Z, 4);
        // At that yaw the right vector has an X part of √0.5, so the quotient is 1.
        Assert.Equal(1, t.Right.X / MathF.Sqrt(0.5f), 3);
    }

    [Fact]
    public void Detaching_to_the_root_keeps_the_world_pose_and_makes_a_scene_root()
    {
        var parent = new GameObject("holder");
        parent.Transform.SetPositionAndRotation(new Vector3(1, 2, 3), MathUtil.Euler(0, 90, 0));
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var gun = new GameObject("gun");
        // The gun takes its local pose under the parent unchanged, so it picks up the parent's
        // scale of 2 as well as its position and turn.
        gun.Transform.SetParent(parent.Transform, worldPositionStays: false);
        gun.Transform.LocalPosition = new Vector3(0, 0, 1);
        Assert.Equal(new Vector3(2, 2, 2), gun.Transform.LossyScale);
        Vector3 pose = gun.Transform.Position;
        Assert.Equal(3f, pose.X, 4);   // one local unit forward, scaled by 2, turned to +X
        gun.Transform.SetParent(null);
        Assert.Equal(pose, gun.Transform.Position);
        Assert.Equal(90f, gun.Transform.EulerAngles.Y, 3);
        // With no parent to supply the factor of 2, the local scale has to take it over for the
        // gun to keep its size.
        Assert.Equal(new Vector3(2, 2, 2), gun.Transform.LocalScale);
        Assert.Contains(gun, world.Scenes.ActiveScene.RootObjects);
        Assert.DoesNotContain(gun.Transform, parent.Transform.Children);
        // The parent's scale of 2 does not enter into directions: the result has length 1, and the
        // inverse returns the same unit vector.
        Vector3 d = parent.Transform.TransformDirection(Vector3.UnitZ);
        Assert.Equal(1f, d.X, 4);
        Assert.Equal(Vector3.UnitZ.Z, parent.Transform.InverseTransformDirection(d).Z, 4);
    }
}
