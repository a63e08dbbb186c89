using System.Numerics;
using Riposte.Engine.Physics;

namespace Riposte.Engine.Tests.Physics;

public sealed class ContactBookkeepingTests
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
}
