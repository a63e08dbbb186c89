/*
 * Casts rays and spheres at one small scene of balls and capsules and compares two ways of
 * answering: the closed-form path and Jitter's own search, chosen by the world's ClosedFormCasts
 * switch. Shapes builds and steps the scene once, then Cast and All choose between ray and sphere
 * calls by radius, so both kinds run through the same checks. Same holds the tolerances for one
 * pair of hits. The other two tests leave the switch alone and pin down what happens when a cast
 * begins inside or touching a shape.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;

namespace Riposte.Engine.Tests.Physics;

/// <summary>Rays and sphere casts against spheres and capsules, worked out in closed form, against Jitter's general search.</summary>
public sealed class RoundCastTests
{
    /// <summary>Round shapes in each form the engine hands Jitter: plain, turned, offset on a body, under a turned parent.</summary>
    static PhysicsScene Shapes()
    {
        // Positions here are what the expected distances below are worked from: the post's axis
        // stands at x = 3, z = 5 with radius 0.4, so its near side seen from the origin's side is
        // x = 2.6.
        var s = new PhysicsScene();
        s.Sphere("Ball", new Vector3(0, 1, 6), 0.7f);
        Capsule(s, "Post", new Vector3(3, 1, 5), 0.4f, 2.5f, 1);
        Capsule(s, "Log", new Vector3(-3, 0.5f, 5), 0.3f, 3f, 0).Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
        var body = new GameObject("Enemy", s.World);
        body.Transform.Position = new Vector3(0, 0, 10);
        body.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.3f, 0.2f);
        // Kinematic, so the step below leaves the body in the turned pose given to it. Torso and
        // head have no body of their own and are children of this one.
        body.AddComponent<Rigidbody>().IsKinematic = true;
        var torso = body.AddChild("Torso", new Vector3(0.2f, 1f, 0f)).AddComponent<CapsuleCollider>();
        torso.Radius = 0.45f;
        torso.Height = 1.8f;
        body.AddChild("Head", new Vector3(0.2f, 2.2f, 0.1f)).AddComponent<SphereCollider>().Radius = 0.3f;
        s.Step();
        return s;
    }

    /// <summary>
    /// Direction is the axis the capsule lies along: 0 for X, 1 for Y. Height includes the round
    /// caps, so the 2.5 m post reaches from y = -0.25 to y = 2.25.
    /// </summary>
    static GameObject Capsule(PhysicsScene s, string name, Vector3 at, float radius, float height, int direction)
    {
        var go = new GameObject(name, s.World);
        go.Transform.Position = at;
        var c = go.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.Direction = direction;
        return go;
    }

    [Fact]
    public void Closed_form_casts_agree_with_Jitter_on_random_rays_and_sweeps()
    {
        using var s = Shapes();
        PhysicsWorld p = s.Physics;
        // A fixed seed repeats the same casts in each run, so the cast number in a failure message
        // can be looked up again.
        var rng = new Random(7);
        int compared = 0, hits = 0;
        for (int i = 0; i < 600; i++)
        {
            // Starts have z below 3 and aim points z of at least 4, so the difference is never
            // zero and Normalize has a direction to work with.
            Vector3 from = new(rng.NextSingle() * 12f - 6f, rng.NextSingle() * 4f - 1f, rng.NextSingle() * 4f - 1f);
            Vector3 aim = new(rng.NextSingle() * 10f - 5f, rng.NextSingle() * 3f, 4f + rng.NextSingle() * 8f);
            Vector3 dir = Vector3.Normalize(aim - from);
            // One cast in three has radius 0 and becomes a plain ray; the others are spheres of
            // 0.05 to 0.45 m.
            float radius = i % 3 == 0 ? 0f : 0.05f + rng.NextSingle() * 0.4f;
            // A cast that only grazes a shape may fall either side of Jitter's tolerance: skip those.
            p.ClosedFormCasts = true;
            // Tries the cast 1 cm thinner and 1 cm fatter: if only one of them hits, the edge is
            // too near to judge. For a ray the thin one stays a ray, and the fat one becomes a 1
            // cm sphere cast.
            if (Cast(p, from, dir, MathF.Max(radius - 0.01f, 0f), out _) != Cast(p, from, dir, radius + 0.01f, out _)) continue;
            bool ours = Cast(p, from, dir, radius, out RaycastHit a);
            RaycastHit[] oursAll = All(p, from, dir, radius);
            // The world is not stepped between the two settings, so both answer for exactly the
            // same poses. The next turn of the loop switches back.
            p.ClosedFormCasts = false;
            bool theirs = Cast(p, from, dir, radius, out RaycastHit b);
            RaycastHit[] theirsAll = All(p, from, dir, radius);
            string why = $"cast {i} from {from} along {dir}, radius {radius}";
            Assert.True(ours == theirs, why);
            compared++;
            if (ours)
            {
                hits++;
                Same(b, a, why);
            }
            Assert.True(oursAll.Length == theirsAll.Length, why + $": {oursAll.Length} hits, Jitter {theirsAll.Length}");
            // Compared index by index, so the two lists must agree in order as well as in content.
            for (int k = 0; k < oursAll.Length; k++) Same(theirsAll[k], oursAll[k], why + $", hit {k}");
        }
        // The sample must exercise both answers.
        Assert.InRange(compared, 400, 600);
        // At least 100 hits and, by the upper bound, at least 100 misses.
        Assert.InRange(hits, 100, compared - 100);
    }

    /// <summary>
    /// The 30 m reach is more than any start-to-aim distance in the random test, which is at most
    /// about 17.5 m.
    /// </summary>
    static bool Cast(PhysicsWorld p, Vector3 from, Vector3 dir, float radius, out RaycastHit hit) =>
        radius > 0f ? p.SphereCast(from, radius, dir, out hit, 30f) : p.Raycast(from, dir, out hit, 30f);

    static RaycastHit[] All(PhysicsWorld p, Vector3 from, Vector3 dir, float radius) =>
        radius > 0f ? p.SphereCastAll(from, radius, dir, 30f) : p.RaycastAll(from, dir, 30f);

    /// <summary>
    /// Allows 2 mm in distance, 5 mm in the point and a dot product of 0.995, about 5.7 degrees,
    /// between normals. The collider must be the very same object.
    /// </summary>
    static void Same(RaycastHit expected, RaycastHit actual, string why)
    {
        Assert.True(expected.Collider == actual.Collider, $"{why}: {actual.Collider.Name}, Jitter {expected.Collider.Name}");
        Assert.True(MathF.Abs(expected.Distance - actual.Distance) < 2e-3f, $"{why}: distance {actual.Distance}, Jitter {expected.Distance}");
        Assert.True(Vector3.Distance(expected.Point, actual.Point) < 5e-3f, $"{why}: point {actual.Point}, Jitter {expected.Point}");
        Assert.True(Vector3.Dot(expected.Normal, actual.Normal) > 0.995f, $"{why}: normal {actual.Normal}, Jitter {expected.Normal}");
    }

    /// <summary>
    /// A null name means the cast must hit nothing, and its distance is then not read. In the first
    /// row the ray runs along z = 6, clear of the post, whose side ends at z = 5.4. In the third
    /// the sphere's centre is 0.7 m from the post's axis, less than the 0.8 m of both radii, so
    /// they overlap by 0.1 m.
    /// </summary>
    public static TheoryData<string, Vector3, float, string?, float> StartCases => new()
    {
        // From inside the ball toward the post behind it along +X: the ray skips the ball it starts in.
        { "ray from inside a sphere", new Vector3(0, 1, 6), 0f, null, 0f },
        { "ray from inside a capsule's side", new Vector3(3.2f, 1.5f, 5f), 0f, null, 0f },
        { "sphere overlapping the capsule at the start", new Vector3(2.3f, 1f, 5f), 0.4f, null, 0f },
        { "ray just short of the capsule", new Vector3(1f, 1f, 5f), 0f, "Post", 1.6f },
        { "sphere just short of the capsule", new Vector3(1f, 1f, 5f), 0.25f, "Post", 1.349f },   // less the casts' 1 mm skin
    };

    [Theory]
    [MemberData(nameof(StartCases))]
    public void Casts_skip_what_they_start_in_and_stop_at_the_surface(string why, Vector3 from, float radius, string? nearest, float distance)
    {
        using var s = Shapes();
        PhysicsWorld p = s.Physics;
        bool hit = Cast(p, from, Vector3.UnitX, radius, out RaycastHit h);
        Assert.True(hit == (nearest is not null), why);
        if (nearest is null) return;
        Assert.Equal(nearest, h.Collider.Name);
        // Three decimals tell 1.349 from 1.350, so the skin counts. From x = 1 the ray has 3 - 0.4
        // - 1 = 1.6 m to go, and the sphere 0.25 m less, minus the skin.
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(-Vector3.UnitX, h.Normal);
    }

    /// <summary>
    /// Unlike the single cast, the sweep that gathers all hits keeps the shape it starts in.
    /// </summary>
    [Fact]
    public void Sphere_sweeps_report_what_they_start_in_first_at_distance_zero()
    {
        using var s = Shapes();
        RaycastHit[] all = s.Physics.SphereCastAll(new Vector3(2.3f, 1f, 5f), 0.4f, -Vector3.UnitX, 10f);
        // Nearest first: the post is overlapped at the start, the ball comes after about 1.84 m,
        // and the log lies beyond it.
        Assert.Equal(["Post", "Ball", "Log"], all.Select(h => h.Collider.Name));
        Assert.Equal(0f, all[0].Distance);
        // For a starting overlap the normal is the sweep direction reversed, here +X, although the
        // sphere sits on the -X side of the post.
        Assert.Equal(Vector3.UnitX, all[0].Normal);
        Assert.True(all[1].Distance > 1.5f);
    }
}
