using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;

namespace Riposte.Engine.Tests.Physics;

public sealed class RoundContactTests
{
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, Vector3, Vector3> Segments => new()
    {
        // name, first segment, second segment, expected closest points on each
        { "crossing", new(-1, 0, 0), new(1, 0, 0), new(0, 1, -1), new(0, 1, 1), new(0, 0, 0), new(0, 1, 0) },
        { "past the ends", new(0, 0, 0), new(1, 0, 0), new(3, 1, 0), new(3, 2, 0), new(1, 0, 0), new(3, 1, 0) },
        { "point and segment", new(0.5f, 2, 0), new(0.5f, 2, 0), new(0, 0, 0), new(1, 0, 0), new(0.5f, 2, 0), new(0.5f, 0, 0) },
        { "two points", new(0, 0, 0), new(0, 0, 0), new(0, 3, 0), new(0, 3, 0), new(0, 0, 0), new(0, 3, 0) },
        // Upright capsules side by side: the middle of the stretch they share, not an end.
        { "parallel, overlapping", new(0, 0, 0), new(0, 2, 0), new(1, 1, 0), new(1, 3, 0), new(0, 1.5f, 0), new(1, 1.5f, 0) },
        { "parallel, one inside", new(0, 0, 0), new(0, 4, 0), new(1, 1, 0), new(1, 2, 0), new(0, 1.5f, 0), new(1, 1.5f, 0) },
        { "parallel, apart along", new(0, 0, 0), new(0, 1, 0), new(1, 3, 0), new(1, 4, 0), new(0, 1, 0), new(1, 3, 0) },
    };

    [Theory]
    [MemberData(nameof(Segments))]
    public void Closest_points_of_two_segments(string name, Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, Vector3 on1, Vector3 on2)
    {
        RoundContacts.ClosestPoints(p1, q1, p2, q2, out Vector3 c1, out Vector3 c2);
        Assert.True(Vector3.Distance(c1, on1) < 1e-4f, $"{name}: first {c1}, expected {on1}");
        Assert.True(Vector3.Distance(c2, on2) < 1e-4f, $"{name}: second {c2}, expected {on2}");
    }

    static Rigidbody Capsule(PhysicsScene s, string name, Vector3 at, bool dynamic, bool sideways = false)
    {
        var go = new GameObject(name, s.World);
        go.Transform.Position = at;
        var c = go.AddComponent<CapsuleCollider>();
        c.Radius = 0.4f;
        c.Height = 1.8f;
        if (sideways) c.Direction = 0;
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = !dynamic;
        return rb;
    }

    [Fact]
    public void A_crowd_pressed_into_one_spot_spreads_until_no_two_overlap()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var crowd = new List<Rigidbody>();
        for (int i = 0; i < 12; i++)
        {
            // Within 0.3 m of each other: every pair overlaps deeply at the start.
            float a = i * 0.52f;
            Rigidbody rb = Capsule(s, $"E{i}", new Vector3(0.3f * MathF.Cos(a), 0.9f, 0.3f * MathF.Sin(a)), dynamic: true);
            rb.FreezeRotation = true;
            crowd.Add(rb);
        }
        s.Step(150);
        float worst = float.PositiveInfinity;
        for (int i = 0; i < crowd.Count; i++)
        for (int j = i + 1; j < crowd.Count; j++)
        {
            Vector3 a = crowd[i].Transform.Position, b = crowd[j].Transform.Position;
            worst = MathF.Min(worst, new Vector2(a.X - b.X, a.Z - b.Z).Length());
        }
        // Two radii of 0.4 m, less the little overlap the solver leaves.
        Assert.InRange(worst, 0.75f, 10f);
        foreach (Rigidbody rb in crowd) Assert.InRange(rb.Transform.Position.Y, 0.85f, 0.95f);
    }

    [Fact]
    public void A_ball_dropped_on_a_lying_capsule_rests_on_top_and_reports_one_touch()
    {
        using var s = new PhysicsScene();
        Capsule(s, "Log", new Vector3(0, 1, 0), dynamic: false, sideways: true);
        var ball = s.Sphere("Ball", new Vector3(0.05f, 3, 0), 0.3f, dynamic: true).GetComponent<Rigidbody>()!;
        var seen = ball.GameObject.AddComponent<CallbackLog>();
        s.Step(120);
        // On top of the log (its radius 0.4 plus the ball's 0.3 over its axis), not through it or stuck inside.
        Assert.InRange(ball.Transform.Position.Y, 1.6f, 1.75f);
        Assert.Equal(1, seen.Count("CollisionEnter:Log"));
        Assert.Equal(0, seen.Count("CollisionExit:Log"));
    }

    [Fact]
    public void Two_overlapping_balls_in_free_space_part_along_the_line_between_them()
    {
        using var s = new PhysicsScene();
        s.Physics.Gravity = Vector3.Zero;
        var a = s.Sphere("A", new Vector3(0, 5, 0), 0.5f, dynamic: true).GetComponent<Rigidbody>()!;
        var b = s.Sphere("B", new Vector3(0.6f, 5.3f, 0), 0.5f, dynamic: true).GetComponent<Rigidbody>()!;
        Vector3 line = Vector3.Normalize(new Vector3(0.6f, 0.3f, 0));
        s.Step(60);
        Vector3 d = b.Transform.Position - a.Transform.Position;
        Assert.InRange(d.Length(), 0.97f, 1.2f);
        Assert.True(Vector3.Dot(Vector3.Normalize(d), line) > 0.999f, $"parted along {d}");
        Assert.True(Vector3.Dot(b.Velocity, line) >= 0f && Vector3.Dot(a.Velocity, line) <= 0f, $"moving {a.Velocity} {b.Velocity}");
    }

    [Fact]
    public void A_fast_ball_with_continuous_detection_still_stops_at_a_capsule_it_would_step_past()
    {
        using var s = new PhysicsScene();
        s.Physics.Gravity = Vector3.Zero;
        Capsule(s, "Post", new Vector3(3, 5, 0), dynamic: false);
        var rb = s.Sphere("Shot", new Vector3(0, 5, 0), 0.05f, dynamic: true).GetComponent<Rigidbody>()!;
        rb.ContinuousDetection = true;
        s.Step();
        // 4 m a step: a discrete test would never see it inside the post.
        rb.Velocity = new Vector3(200, 0, 0);
        s.Step(5);
        Assert.True(rb.Transform.Position.X < 3f, $"passed the post to {rb.Transform.Position}");
    }
}
