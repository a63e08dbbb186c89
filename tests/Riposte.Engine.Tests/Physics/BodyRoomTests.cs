using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;

namespace Riposte.Engine.Tests.Physics;

/// <summary>Room for what each body may need in a step is made with the bodies, not in the middle of a run.</summary>
public sealed class BodyRoomTests
{
    [Fact]
    public void A_pile_forming_after_start_up_makes_no_pair_records_mid_run()
    {
        using var s = new PhysicsScene();
        s.Floor();
        // A 6 x 6 block of balls a little closer than their width, each row dropped from higher up, so the pairs keep
        // reaching new highs as row after row lands, well after the bodies were made.
        for (int x = 0; x < 6; x++)
        for (int z = 0; z < 6; z++)
            s.Sphere($"B{x}{z}", new Vector3(x * 0.98f, 0.6f + z * 0.6f, 0f) + new Vector3(0f, 0f, z * 0.98f), 0.5f, dynamic: true);
        s.Step();
        int made = s.Physics.PairsMade, first = s.Physics.PairCount, most = first;
        for (int i = 0; i < 120; i++)
        {
            s.Step();
            most = Math.Max(most, s.Physics.PairCount);
        }
        Assert.True(most > first + 20, $"the pile should have formed after the first step: {first} pairs then, {most} at most");
        Assert.True(most <= 36 * PhysicsWorld.PairsPerBody, $"{most} pairs is past the room made for them");
        Assert.Equal(made, s.Physics.PairsMade);
    }

    [Fact]
    public void Pushing_more_bodies_in_one_step_than_ever_before_allocates_nothing()
    {
        using var s = new PhysicsScene();
        var balls = new List<Rigidbody>();
        for (int i = 0; i < 40; i++)
        {
            // Drifting apart in empty space: awake throughout, touching nothing.
            var rb = s.Sphere($"B{i}", new Vector3(i * 3f, 0f, 0f), 0.5f, dynamic: true).GetComponent<Rigidbody>()!;
            rb.UseGravity = false;
            rb.Velocity = new Vector3(0f, 0f, 0.5f);
            balls.Add(rb);
        }
        s.Step(10);
        // Each window pushes about twice as many as the one before: a list that grows by doubling grows in each.
        int pushed = 3;
        long least = Allocations.Least(() =>
        {
            pushed = pushed * 2 - 1;
            for (int i = 0; i < pushed; i++) balls[i].AddForce(new Vector3(0f, 1f, 0f), ForceMode.VelocityChange);
            s.Step();
        }, windows: 4);
        Assert.True(balls[pushed - 1].Velocity.Y > 0.9f, "the last one pushed did not move");
        Assert.Equal(0, least);
    }
}
