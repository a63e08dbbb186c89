/*
 * Checks contacts between spheres, capsules and boxes at two levels. The closest-point routines in
 * RoundContacts are called directly and compared with hand-worked points or a brute-force search.
 * The other tests build a scene, step it and look at where bodies end up, how they move and which
 * collision callbacks were logged. Capsule makes the one capsule size used throughout, and the
 * expected heights and gaps follow from its radius of 0.4 m and height of 1.8 m. A step is 0.02 s.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;

namespace Riposte.Engine.Tests.Physics;

public sealed class RoundContactTests
{
    /// <summary>
    /// Expected points are worked by hand. Some rows have segments whose ends coincide, which
    /// leaves no direction to project onto, and parallel rows have many equally near pairs, so the
    /// table also fixes which pair is chosen.
    /// </summary>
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
        // The points themselves are compared, not just the gap between them: for overlapping
        // parallel segments the gap is 1 m anywhere along the shared stretch, and only the points
        // show that its middle was taken.
        RoundContacts.ClosestPoints(p1, q1, p2, q2, out Vector3 c1, out Vector3 c2);
        Assert.True(Vector3.Distance(c1, on1) < 1e-4f, $"{name}: first {c1}, expected {on1}");
        Assert.True(Vector3.Distance(c2, on2) < 1e-4f, $"{name}: second {c2}, expected {on2}");
    }

    /// <summary>
    /// With the caps included in the height, the core segment runs 1.8 / 2 - 0.4 = 0.5 m each way
    /// from the centre, and an upright capsule stands on a floor with its centre at 0.9 m. A body
    /// that is not dynamic is made kinematic and stays where it is put.
    /// </summary>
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
            // Twelve turns of 0.52 rad make 6.24, just short of a full circle, so no two share a
            // spot. Even opposite ones are only about 0.6 m apart, less than the 0.8 m of two
            // radii.
            Rigidbody rb = Capsule(s, $"E{i}", new Vector3(0.3f * MathF.Cos(a), 0.9f, 0.3f * MathF.Sin(a)), dynamic: true);
            // Kept upright, so the distance between two axes is the same at any height and can be
            // measured on the ground plane below.
            rb.FreezeRotation = true;
            crowd.Add(rb);
        }
        s.Step(150);
        float worst = float.PositiveInfinity;
        for (int i = 0; i < crowd.Count; i++)
        for (int j = i + 1; j < crowd.Count; j++)
        {
            Vector3 a = crowd[i].Transform.Position, b = crowd[j].Transform.Position;
            // Height is left out on purpose: one capsule lifted above another would otherwise pass
            // as being clear of it.
            worst = MathF.Min(worst, new Vector2(a.X - b.X, a.Z - b.Z).Length());
        }
        // Two radii of 0.4 m, less the little overlap the solver leaves.
        Assert.InRange(worst, 0.75f, 10f);
        // Spreading has to happen sideways. A centre well above 0.9 m would mean a capsule was
        // squeezed up, one below it that it was pressed into the floor.
        foreach (Rigidbody rb in crowd) Assert.InRange(rb.Transform.Position.Y, 0.85f, 0.95f);
    }

    [Fact]
    public void A_ball_dropped_on_a_lying_capsule_rests_on_top_and_reports_one_touch()
    {
        using var s = new PhysicsScene();
        Capsule(s, "Log", new Vector3(0, 1, 0), dynamic: false, sideways: true);
        // The log lies along X, so the 0.05 m offset is along its ridge, and the ball is centred
        // across it with nothing to roll it off.
        var ball = s.Sphere("Ball", new Vector3(0.05f, 3, 0), 0.3f, dynamic: true).GetComponent<Rigidbody>()!;
        // Added before the first step, so the first touch cannot be missed.
        var seen = ball.GameObject.AddComponent<CallbackLog>();
        s.Step(120);
        // On top of the log (its radius 0.4 plus the ball's 0.3 over its axis), not through it or stuck inside.
        Assert.InRange(ball.Transform.Position.Y, 1.6f, 1.75f);
        // One enter and no exit over 120 steps means the contact held without a break; a contact
        // lost and found again would log more.
        Assert.Equal(1, seen.Count("CollisionEnter:Log"));
        Assert.Equal(0, seen.Count("CollisionExit:Log"));
    }

    [Fact]
    public void Two_overlapping_balls_in_free_space_part_along_the_line_between_them()
    {
        using var s = new PhysicsScene();
        // Without gravity, only the contact between the two can set them moving.
        s.Physics.Gravity = Vector3.Zero;
        var a = s.Sphere("A", new Vector3(0, 5, 0), 0.5f, dynamic: true).GetComponent<Rigidbody>()!;
        var b = s.Sphere("B", new Vector3(0.6f, 5.3f, 0), 0.5f, dynamic: true).GetComponent<Rigidbody>()!;
        // Taken from the starting offset. The centres begin about 0.67 m apart while the radii add
        // up to 1 m, so they overlap by about a third of a metre.
        Vector3 line = Vector3.Normalize(new Vector3(0.6f, 0.3f, 0));
        s.Step(60);
        Vector3 d = b.Transform.Position - a.Transform.Position;
        // Nearly the full metre apart, yet not flung away: the upper limit catches a push much
        // stronger than the overlap calls for.
        Assert.InRange(d.Length(), 0.97f, 1.2f);
        // A dot product of 0.999 allows about 2.6 degrees off the starting line.
        Assert.True(Vector3.Dot(Vector3.Normalize(d), line) > 0.999f, $"parted along {d}");
        // Each may move outward or be at rest, but neither may be heading back toward the other.
        Assert.True(Vector3.Dot(b.Velocity, line) >= 0f && Vector3.Dot(a.Velocity, line) <= 0f, $"moving {a.Velocity} {b.Velocity}");
    }

    [Fact]
    public void A_fast_ball_with_continuous_detection_still_stops_at_a_capsule_it_would_step_past()
    {
        using var s = new PhysicsScene();
        s.Physics.Gravity = Vector3.Zero;
        Capsule(s, "Post", new Vector3(3, 5, 0), dynamic: false);
        // The post fills x from 2.6 to 3.4 at this height. A 4 m step from x = 0 ends at x = 4,
        // already beyond it, so the positions at the ends of steps show no overlap.
        var rb = s.Sphere("Shot", new Vector3(0, 5, 0), 0.05f, dynamic: true).GetComponent<Rigidbody>()!;
        rb.ContinuousDetection = true;
        s.Step();
        // 4 m a step: a discrete test would never see it inside the post.
        rb.Velocity = new Vector3(200, 0, 0);
        s.Step(5);
        // The limit is the post's axis, so the shot may sink in somewhat but must not come out on
        // the far side.
        Assert.True(rb.Transform.Position.X < 3f, $"passed the post to {rb.Transform.Position}");
    }

    [Fact]
    public void Closest_points_of_a_segment_and_a_box_match_a_fine_search()
    {
        // Half sizes of a box centred on the origin and lined up with the axes, which is why Clamp
        // alone gives its nearest point.
        var half = new Vector3(1f, 0.5f, 2f);
        var rng = new Random(11);
        for (int i = 0; i < 300; i++)
        {
            // Points reach 4 m out on each axis, so segments fall outside, across and inside the
            // box. Every tenth has both ends equal and tests a bare point.
            Vector3 p0 = Random(rng, 4f), p1 = i % 10 == 0 ? p0 : Random(rng, 4f);
            RoundContacts.SegmentToBox(p0, p1, half, out Vector3 onSegment, out Vector3 onBox);
            float best = float.PositiveInfinity;
            // The longest possible segment is about 13.9 m, so samples lie at most 3.5 mm apart
            // and the best one is within 1.8 mm of the true distance, inside the 2 mm allowed
            // below. A sample inside the box counts as distance zero.
            for (int k = 0; k <= 4000; k++)
            {
                Vector3 p = Vector3.Lerp(p0, p1, k / 4000f);
                best = MathF.Min(best, Vector3.Distance(p, Vector3.Clamp(p, -half, half)));
            }
            float found = Vector3.Distance(onSegment, onBox);
            Assert.True(MathF.Abs(found - best) < 2e-3f, $"segment {p0}-{p1}: {found}, a fine search {best}");
            // Clamping changes nothing only if the point is already within the box, so this shows
            // the answer is not outside it.
            Assert.Equal(onBox, Vector3.Clamp(onBox, -half, half));
            // A point on the segment is its own nearest point there, so a larger distance means
            // the answer left the segment or ran past an end.
            Assert.True(Vector3.Distance(onSegment, MathUtil.ClosestOnSegment(p0, p1, onSegment)) < 1e-4f, "off the segment");
        }
    }

    /// <summary>
    /// Spreads each coordinate evenly from -reach to reach.
    /// </summary>
    static Vector3 Random(Random rng, float reach) =>
        new((rng.NextSingle() * 2f - 1f) * reach, (rng.NextSingle() * 2f - 1f) * reach, (rng.NextSingle() * 2f - 1f) * reach);

    /// <summary>
    /// The second tilt is used only in rows with a body, as only those have a child object to turn.
    /// Both turn about Z, so 12 and 10 degrees give a surface at 22.
    /// </summary>
    public static TheoryData<string, float, float, bool> Ramps => new()
    {
        // name, tilt of the ramp's body (degrees about Z), further tilt of the collider's own object, a kinematic body
        { "flat floor", 0f, 0f, false },
        { "turned static box", 20f, 0f, false },
        { "box turned on a turned body", 12f, 10f, true },
        { "box offset on a body", 0f, 0f, true },
        { "box offset on a turned body", 25f, 0f, true },
    };

    // An upright capsule (an enemy's body: rotation frozen) dropped on a ramp in each form a box reaches the contact
    // test in: it comes to rest one radius from the surface, touching once.
    [Theory]
    [MemberData(nameof(Ramps))]
    public void An_upright_capsule_comes_to_rest_one_radius_from_a_box_surface(string name, float bodyTilt, float ownTilt, bool onBody)
    {
        using var s = new PhysicsScene();
        var ramp = new GameObject("Ramp", s.World);
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, bodyTilt * MathF.PI / 180f);
        // The object that carries the box. Collisions are logged under its name, so the last check
        // looks for "Top" when there is a body and "Ramp" when there is none.
        GameObject holder = ramp;
        if (onBody)
        {
            ramp.AddComponent<Rigidbody>().IsKinematic = true;
            // A second part far off moves the body's centre of mass off the ramp's box, so that box is offset in it.
            var weight = ramp.AddChild("Weight", new Vector3(-5f, -2f, 5f)).AddComponent<BoxCollider>();
            weight.Size = new Vector3(3f, 3f, 3f);
            holder = ramp.AddChild("Top", new Vector3(1.5f, 0.3f, 0f));
            holder.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, ownTilt * MathF.PI / 180f);
        }
        var box = holder.AddComponent<BoxCollider>();
        box.Size = new Vector3(12f, 1f, 12f);
        // On a body the box is lowered by half its thickness, so its top face passes through the
        // holder's origin. Otherwise the top is 0.5 m above it.
        box.Center = onBody ? new Vector3(0f, -0.5f, 0f) : Vector3.Zero;
        Rigidbody capsule = Capsule(s, "Enemy", new Vector3(2.5f, 3.5f, 0f), dynamic: true);   // off the pivot: a wrong turn shows in the height
        capsule.FreezeRotation = true;
        var seen = capsule.GameObject.AddComponent<CallbackLog>();
        s.Step(90);

        Transform top = box.Transform;
        Vector3 up = Vector3.Transform(Vector3.UnitY, top.Rotation);
        // The point is carried through the box's own transform, so the same line gives the top
        // face for each form of ramp.
        Vector3 surface = top.TransformPoint(box.Center + new Vector3(0f, 0.5f, 0f));
        Vector3 at = capsule.Transform.Position, axis = Vector3.Transform(new Vector3(0f, 0.5f, 0f), capsule.Transform.Rotation);
        // Measures from the core's two ends to the plane of the top face, takes the nearer and
        // subtracts the radius. On the flat floor the top is at 0.5 and a resting centre at 1.4,
        // giving 1.4 - 0.5 - 0.5 - 0.4 = 0. As a plane has no edges here, the result does not
        // depend on where along the ramp the capsule stopped.
        float clearance = MathF.Min(Vector3.Dot(at - axis - surface, up), Vector3.Dot(at + axis - surface, up)) - 0.4f;
        // Up to 3 cm of sinking in is accepted, but only 1 cm of hovering.
        Assert.True(clearance is > -0.03f and < 0.01f, $"{name}: {clearance} m clear of the surface");
        Assert.True(seen.Count("CollisionEnter:" + holder.Name) == 1 && seen.Count("CollisionExit:" + holder.Name) == 0, $"{name}: {string.Join(", ", seen.Events)}");
    }
}
