/*
 * Moves objects through a stepped world and checks which trail points exist afterwards. Trail
 * creates a renderer with the two settings that decide this, point lifetime and minimum spacing,
 * and Move shifts a transform before each step, so the trail sees the new position in that same
 * frame. With a fixed step of 0.125 s, the expected counts can be worked out by hand.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;

namespace Riposte.Engine.Tests.Rendering;

public sealed class TrailRendererTests : RenderFixture
{
    const float Dt = 0.125f;   // exact in binary, so ages land on the lifetime exactly

    TrailRenderer Trail(float time = 0.5f, float minDistance = 0.1f)
    {
        TrailRenderer t = new GameObject("bullet", World).AddComponent<TrailRenderer>();
        t.Time = time;
        t.MinVertexDistance = minDistance;
        return t;
    }

    /// <summary>
    /// The first point therefore lies one perFrame away from the start. A zero vector just lets
    /// time pass.
    /// </summary>
    void Move(Transform tr, int frames, Vector3 perFrame)
    {
        for (int i = 0; i < frames; i++)
        {
            tr.Position += perFrame;
            World.Step(Dt);
        }
    }

    [Fact]
    public void A_moving_object_drops_points_that_expire_after_the_trail_time()
    {
        TrailRenderer t = Trail();
        Move(t.Transform, 8, Vector3.UnitZ);   // now = 1 s, one point per frame
        // The point born at 0.5 is exactly 0.5 s old by now, and an age equal to Time already
        // counts as expired.
        Assert.Equal(4, t.PointCount);         // born at 0.625, 0.75, 0.875, 1.0
        Assert.Equal(0.625f, t.GetPoint(0).BornAt, 4);
        Assert.Equal(new Vector3(0, 0, 8), t.GetPoint(3).Position);
    }

    [Fact]
    public void Small_moves_below_the_minimum_distance_add_no_points()
    {
        TrailRenderer t = Trail(time: 10f, minDistance: 1f);
        Move(t.Transform, 4, new Vector3(0.25f, 0, 0));   // first point at 0.25, then 0.75 of travel
        Assert.Equal(1, t.PointCount);
        // This move brings the travel since the first point to exactly 1, and reaching the minimum
        // distance is enough to add a point.
        Move(t.Transform, 1, new Vector3(0.25f, 0, 0));
        Assert.Equal(2, t.PointCount);
    }

    [Fact]
    public void A_stopped_or_detached_trail_fades_out_completely()
    {
        var bullet = new GameObject("bullet", World);
        TrailRenderer t = new GameObject("trail", World).AddComponent<TrailRenderer>();
        t.Transform.SetParent(bullet.Transform);
        t.Time = 0.5f;
        Move(bullet.Transform, 4, Vector3.UnitX);
        Assert.True(t.PointCount >= 3);

        t.Transform.SetParent(null);          // the bullet hit something; the trail stays behind
        // Only the bullet moves now. Eight steps make 1 s, twice the trail time, so the old points
        // expire while the trail stands still and adds none.
        Move(bullet.Transform, 8, Vector3.UnitX);
        Assert.Equal(0, t.PointCount);
    }

    [Fact]
    public void Emitting_off_adds_nothing_and_Clear_empties()
    {
        TrailRenderer t = Trail(time: 10f);
        Move(t.Transform, 3, Vector3.UnitX);
        Assert.Equal(3, t.PointCount);
        // With a lifetime of 10 s no point can have expired yet, so the empty result comes from
        // Clear.
        t.Clear();
        Assert.Equal(0, t.PointCount);
        t.Emitting = false;
        Move(t.Transform, 3, Vector3.UnitX);
        Assert.Equal(0, t.PointCount);
    }

    [Fact]
    public void Autodestruct_removes_the_object_once_the_trail_is_gone()
    {
        TrailRenderer t = Trail(time: 0.25f);
        t.Autodestruct = true;
        Move(t.Transform, 2, Vector3.UnitX);
        Assert.False(t.GameObject.IsDestroyed);
        // At 0.25 s the newest point has just been born, so the object must still exist. Another
        // 0.5 s at rest outlasts every point, and the object goes with them.
        Move(t.Transform, 4, Vector3.Zero);
        Assert.True(t.GameObject.IsDestroyed);
    }
}
