/*
 * Runs small scenes and checks which trigger and collision callbacks arrive, how often, in what
 * order and on which objects. A test builds its bodies with PhysicsScene, attaches a recorder
 * (CallbackLog or one of the private components here) before stepping, then steps 0.02 s frames
 * and compares what was recorded. Event counts therefore follow from distance, speed and number of
 * steps. Later tests cover continuous detection, ignored layers and triggers switched at run time.
 * The private components also change the world from inside a callback, by turning a body
 * kinematic, reparenting it or destroying it.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;

namespace Riposte.Engine.Tests.Physics;

public sealed class CallbackTests
{
    [Fact]
    public void Trigger_reports_enter_once_stay_every_step_and_exit_on_leaving_to_both_sides()
    {
        using var s = new PhysicsScene();
        var zone = s.Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true).AddComponent<CallbackLog>();
        var ball = s.Sphere("Ball", new Vector3(-3, 0, 0), 0.25f, dynamic: true);
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        var ballLog = ball.AddComponent<CallbackLog>();
        rb.Velocity = new Vector3(5, 0, 0);   // 0.1 per step: inside for x in [-1.25, 1.25]

        // Sixty steps of 0.1 m carry the ball from x = -3 to about x = 3, well past the far edge
        // at 1.25, so both enter and exit fall inside the run.
        s.Step(60);

        Assert.Equal(1, zone.Count("TriggerEnter:Ball"));
        Assert.Equal(1, zone.Count("TriggerExit:Ball"));
        // The overlap is 2.5 m long, which is about 25 steps at 0.1 m. The step that reports enter
        // reports no stay, and the range leaves room for rounding at both edges.
        Assert.InRange(zone.Count("TriggerStay:Ball"), 23, 26);
        // The two logs should differ only in the name of the other object. Replacing both names
        // with X lets the whole sequences be compared, order included.
        Assert.Equal(zone.Events.Select(e => e.Replace("Ball", "X")), ballLog.Events.Select(e => e.Replace("Zone", "X")));
        Assert.StartsWith("TriggerEnter", zone.Events[0]);
        Assert.StartsWith("TriggerExit", zone.Events[^1]);
        // Count matches by prefix, so this one check covers collision enter, stay and exit.
        Assert.Equal(0, zone.Count("Collision"));
        Assert.Equal(5f, rb.Velocity.X, 4);   // never pushed
    }

    [Theory]
    [InlineData("disable collider")]
    [InlineData("deactivate object")]
    [InlineData("destroy object")]
    [InlineData("disable trigger")]
    public void Trigger_exit_is_reported_once_when_either_side_goes(string how)
    {
        using var s = new PhysicsScene();
        var zoneGo = s.Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var zone = zoneGo.AddComponent<CallbackLog>();
        var crate = s.Box("Crate", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), dynamic: true);
        // Without gravity the crate stays at the centre of the zone, so an exit can come only from
        // the change made below.
        crate.GetComponent<Rigidbody>()!.UseGravity = false;
        s.Step(3);
        // Three steps give one enter and two stays: the first step reports enter alone.
        Assert.Equal(new[] { "TriggerEnter:Crate", "TriggerStay:Crate", "TriggerStay:Crate" }, zone.Events);
        // Cleared so that the last comparison sees only what follows the change.
        zone.Events.Clear();
        switch (how)
        {
            case "disable collider": crate.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "deactivate object": crate.SetActive(false); break;
            case "destroy object": s.World.Destroy(crate); break;
            case "disable trigger": zoneGo.GetComponent<BoxCollider>()!.Enabled = false; break;
        }
        // One step would be enough for the exit in three of the cases. The extra steps show that
        // it is not repeated and that no stay follows it.
        s.Step(3);
        // destruction waits for the end of the frame, so that frame's step still sees the crate
        Assert.Equal(how == "destroy object" ? new[] { "TriggerStay:Crate", "TriggerExit:Crate" } : new[] { "TriggerExit:Crate" },
            zone.Events);
    }

    [Fact]
    public void Static_trigger_sees_a_sleeping_body_but_not_static_colliders()
    {
        using var s = new PhysicsScene();
        s.Floor();
        // The zone spans y 0 to 1, so its underside touches the top of the floor. That contact is
        // what gives the check for no floor event its meaning.
        var zone = s.Box("Zone", new Vector3(0, 0.5f, 0), new Vector3(3, 1, 3), trigger: true).AddComponent<CallbackLog>();
        s.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, dynamic: true);
        // Four seconds is time for the crate to fall asleep. The assertion on IsSleeping guards
        // this precondition, since the stay check at the end would otherwise prove nothing about
        // sleeping bodies.
        s.Step(200);
        var rb = GameObject.Find("Crate")!.GetComponent<Rigidbody>()!;
        Assert.True(rb.IsSleeping);
        Assert.Equal(1, zone.Count("TriggerEnter:Crate"));
        Assert.Equal(0, zone.Count("TriggerExit"));
        Assert.Equal(0, zone.Count("TriggerEnter:Floor"));
        // With the log emptied, a single further step shows that stay keeps coming while the body
        // sleeps.
        zone.Events.Clear();
        s.Step();
        Assert.Equal(new[] { "TriggerStay:Crate" }, zone.Events);
    }

    [Fact]
    public void Callbacks_reach_the_collider_object_and_its_rigidbody_object()
    {
        using var s = new PhysicsScene();
        s.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var root = new GameObject("Enemy", s.World);
        var rb = root.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var rootLog = root.AddComponent<CallbackLog>();
        var head = new GameObject("Head", s.World) { Tag = "Head" };
        head.Transform.SetParent(root.Transform, worldPositionStays: false);
        // The head has a collider but no Rigidbody of its own, so it is part of the root's body.
        // One touch must then reach the components on both objects, once each.
        head.AddComponent<SphereCollider>();
        var headLog = head.AddComponent<CallbackLog>();
        s.Step();
        Assert.Equal(new[] { "TriggerEnter:Zone" }, rootLog.Events);
        Assert.Equal(new[] { "TriggerEnter:Zone" }, headLog.Events);
    }

    [Fact]
    public void Collision_enter_reports_point_normal_and_impact_velocity_to_both_sides()
    {
        using var s = new PhysicsScene();
        var floor = s.Floor().AddComponent<CallbackLog>();
        var crate = s.Box("Crate", new Vector3(0, 2, 0), Vector3.One, dynamic: true);
        var log = crate.AddComponent<CallbackLog>();
        // The crate's underside starts 1.5 m up and lands after about 0.55 s, or 28 steps. Around
        // 50 of the 80 steps remain for stay events, far more than the 10 asked for.
        s.Step(80);

        Assert.Equal(1, log.Count("CollisionEnter:Floor"));
        Assert.Equal(1, floor.Count("CollisionEnter:Crate"));
        Assert.True(log.Count("CollisionStay:Floor") > 10);
        Assert.Equal(0, log.Count("CollisionExit"));
        ContactPoint c = log.Contacts[0];
        Assert.Equal(0f, c.Point.Y, 1);
        // The contact may lie anywhere under the crate, whose half width is 0.5; the extra 0.01 is
        // tolerance.
        Assert.InRange(MathF.Abs(c.Point.X), 0f, 0.51f);
        Assert.True(Vector3.Dot(c.Normal, Vector3.UnitY) > 0.99f, $"normal {c.Normal}");   // from the floor towards the crate
        Assert.True(Vector3.Dot(floor.Contacts[0].Normal, -Vector3.UnitY) > 0.99f);
        Collision hit = log.Collisions[0];
        Assert.Equal("Floor", hit.GameObject.Name);
        // The floor was built without a Rigidbody, so the crate's side gets null here, while the
        // floor's side gets the crate's body.
        Assert.Null(hit.Rigidbody);
        // Relative velocity is the other side's minus the receiver's own. The crate falls at about
        // -5.5, so it sees 0 - (-5.5) = 5.5, and the floor sees -5.5 - 0 = -5.5.
        Assert.InRange(log.ImpactVelocities[0].Y, 5f, 6f);   // fell about 1.5 m: the floor comes up at ~5.5 m/s
        Assert.InRange(floor.ImpactVelocities[0].Y, -6f, -5f);
        Assert.Equal(crate.GetComponent<Rigidbody>(), floor.Collisions[0].Rigidbody);
    }

    [Fact]
    public void Collision_of_a_compound_child_names_the_child_to_the_other_side_and_reaches_the_root()
    {
        using var s = new PhysicsScene();
        var floor = s.Floor().AddComponent<CallbackLog>();
        var root = new GameObject("Enemy", s.World);
        root.Transform.Position = new Vector3(0, 1, 0);
        // Frozen rotation keeps the body upright, so that the feet land and the head never tips
        // over onto the floor.
        root.AddComponent<Rigidbody>().FreezeRotation = true;
        var rootLog = root.AddComponent<CallbackLog>();
        var feet = new GameObject("Feet", s.World) { Tag = "Feet" };
        feet.Transform.SetParent(root.Transform, worldPositionStays: false);
        // The feet's centre starts at y = 0.75 with radius 0.25, so they drop 0.5 m. The head
        // starts at y = 2.5 and stays clear of the floor.
        feet.Transform.LocalPosition = new Vector3(0, -0.25f, 0);
        feet.AddComponent<SphereCollider>().Radius = 0.25f;
        var head = new GameObject("Head", s.World) { Tag = "Head" };
        head.Transform.SetParent(root.Transform, worldPositionStays: false);
        head.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        head.AddComponent<SphereCollider>().Radius = 0.25f;
        s.Step(60);
        Assert.Equal(1, floor.Count("CollisionEnter:Feet"));
        Assert.Equal(0, floor.Count("CollisionEnter:Head"));
        // Collider names the child that touched, while GameObject names the object holding the
        // Rigidbody. Code that wants the hit part must read the first.
        Assert.Equal("Feet", floor.Collisions[0].Collider.Tag);
        Assert.Equal(root, floor.Collisions[0].GameObject);
        Assert.Equal(1, rootLog.Count("CollisionEnter:Floor"));
        // At rest the feet's centre is one radius above the floor's top at y = 0.
        Assert.Equal(0.25f, feet.Transform.Position.Y, 1);
    }

    [Fact]
    public void Collision_exit_when_lifted_off_and_when_destroyed()
    {
        using var s = new PhysicsScene();
        var floor = s.Floor().AddComponent<CallbackLog>();
        // The crate's centre is half its height above the floor's top, so it starts in contact
        // instead of falling into it.
        var crate = s.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, dynamic: true);
        s.Step(10);
        Assert.Equal(1, floor.Count("CollisionEnter:Crate"));
        // Lifts the crate 4.5 m by its Transform. Five steps are far too few to fall back, so the
        // count below holds the exit alone, with no second enter yet.
        crate.Transform.Position = new Vector3(0, 5, 0);
        s.Step(5);
        Assert.Equal(1, floor.Count("CollisionExit:Crate"));

        // Falling about 4.5 m takes just under one second, or 48 steps, so 100 are enough to land
        // again.
        s.Step(100);   // fell back
        Assert.Equal(2, floor.Count("CollisionEnter:Crate"));
        s.World.Destroy(crate);
        // Destruction takes effect at the end of a frame, so the exit can come one step late.
        // Three steps cover that.
        s.Step(3);
        Assert.Equal(2, floor.Count("CollisionExit:Crate"));
    }

    /// <summary>
    /// Keeps the position its object had at the first collision enter. Later enters do not
    /// overwrite it, and null means that there was none.
    /// </summary>
    sealed class EnterSpot : Component
    {
        public Vector3? At;
        protected internal override void OnCollisionEnter(Collision c) => At ??= Transform.Position;
    }

    // A 5 cm ball at 300 m/s (6 m per step) towards a 5 cm wall whose edge is at y = 2: straight at it, and past the edge.
    [Theory]
    [InlineData(0f, true)]
    [InlineData(2.3f, false)]
    public void Fast_body_with_continuous_detection_stops_at_a_thin_wall_and_near_misses_report_nothing(float y, bool hits)
    {
        using var s = new PhysicsScene();
        // The wall spans x 19.975 to 20.025 and y -2 to 2. At y = 2.3 the ball's lowest point is
        // 2.25, which clears the edge by 0.25 m.
        s.Box("Wall", new Vector3(20, 0, 0), new Vector3(0.05f, 4, 4));
        var bullet = s.Sphere("Bullet", new Vector3(0, y, 0), 0.05f, dynamic: true);
        var rb = bullet.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.ContinuousDetection = true;
        var spot = bullet.AddComponent<EnterSpot>();
        rb.Velocity = new Vector3(300, 0, 0);
        // Six steps of 6 m reach x = 36, so a ball that misses must end beyond 30, and one that is
        // not stopped could not end before 20.
        s.Step(6);
        Assert.Equal(hits, spot.At is not null);
        if (!hits)
        {
            Assert.True(bullet.Transform.Position.X > 30f);
            return;
        }
        Assert.True(bullet.Transform.Position.X < 20f, $"tunnelled to {bullet.Transform.Position}");
        // The ball's centre should be near 19.975 - 0.05 = 19.925 at contact. A much smaller x
        // would mean that enter was reported a step early.
        Assert.InRange(spot.At!.Value.X, 19.5f, 20f);   // reported in the step that brought it to the wall
    }

    // Continuous detection runs only in steps that move a body 0.4 of its thinnest width or more (0.02 s steps): a ball
    // 1 m wide from 20 m/s, a 5 cm plank turned 45 degrees in its body from 1 m/s or when it spins.
    [Theory]
    [InlineData("ball", 3f, 0f, true, false)]
    [InlineData("ball", 15f, 0f, true, false)]
    [InlineData("ball", 30f, 0f, true, true)]
    [InlineData("ball", 300f, 0f, false, false)]
    [InlineData("plank", 0.5f, 0f, true, false)]
    [InlineData("plank", 2f, 0f, true, true)]
    [InlineData("plank", 0f, 5f, true, true)]
    public void Continuous_detection_runs_only_while_a_body_is_fast_for_its_width(string kind, float speed, float spin, bool asked, bool expected)
    {
        using var s = new PhysicsScene();
        GameObject go;
        if (kind == "ball") go = s.Sphere("Ball", new Vector3(0, 5, 0), 0.5f, dynamic: true);
        else
        {
            go = new GameObject("Plank", s.World);
            go.Transform.Position = new Vector3(0, 5, 0);
            go.AddComponent<Rigidbody>();
            var child = new GameObject("Board", s.World);
            child.Transform.SetParent(go.Transform, false);
            // The turn makes the board's box along the body's axes about 0.74 m thick. A limit
            // taken from that box would be near 15 m/s, so the 2 m/s case passes only if the
            // board's own 0.05 m is used.
            child.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
            child.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.05f, 1f);
        }
        var rb = go.GetComponent<Rigidbody>()!;
        // Gravity would add speed of its own and blur the limit being tested.
        rb.UseGravity = false;
        rb.ContinuousDetection = asked;
        s.Step();
        // For the ball, 15 m/s is 0.3 m a step, under its 0.4 m limit, and 30 m/s is 0.6 m. For
        // the plank the limit is 0.02 m: 0.5 m/s gives 0.01 m and 2 m/s gives 0.04 m.
        rb.Velocity = new Vector3(speed, 0, 0);
        // A spin of 5 rad/s is 0.1 rad a step. It moves the board's edge, 0.5 m from the axis,
        // about 0.05 m, which is over the 0.02 m limit without any travel.
        rb.AngularVelocity = new Vector3(0, spin, 0);
        s.Step();
        Assert.Equal(expected, PhysicsWorld.IsContinuousNow(rb));
    }

    [Fact]
    public void Ignored_layer_pairs_pass_through_and_others_collide()
    {
        using var s = new PhysicsScene();
        const int ghosts = 12, ground = 13;
        s.Physics.IgnoreLayerCollision(ghosts, ground);
        // The pair is set in one order and read in the other, because ignoring must work both
        // ways. The next check shows that layer 0 is left alone.
        Assert.True(s.Physics.GetIgnoreLayerCollision(ground, ghosts));
        Assert.False(s.Physics.GetIgnoreLayerCollision(ghosts, 0));
        s.Floor(layer: ground);
        var ghost = s.Box("Ghost", new Vector3(0, 1, 0), Vector3.One, dynamic: true, layer: ghosts);
        var crate = s.Box("Crate", new Vector3(3, 1, 0), Vector3.One, dynamic: true);
        s.Step(60);
        // In 1.2 s a free body falls about 7 m, so the ghost is far below -2, while the crate on
        // layer 0 has landed with its centre at half its height.
        Assert.True(ghost.Transform.Position.Y < -2f);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);

        // moving a resting body onto the ignored layer drops it through
        crate.Layer = ghosts;
        s.Step(60);
        Assert.True(crate.Transform.Position.Y < -2f, $"crate at {crate.Transform.Position}");
        // queries still see the ignored layer
        Assert.True(s.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out RaycastHit hit, 10f, 1 << ground));
    }

    [Fact]
    public void Trigger_toggled_at_run_time_stops_and_starts_pushing()
    {
        using var s = new PhysicsScene();
        var floorBox = s.Floor().GetComponent<BoxCollider>()!;
        var crate = s.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, dynamic: true);
        s.Step(20);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
        floorBox.IsTrigger = true;
        // As a trigger the floor no longer holds the crate: 0.6 s of falling is about 1.8 m, which
        // takes it from y = 0.5 to well below 0.
        s.Step(30);
        Assert.True(crate.Transform.Position.Y < 0f);
    }

    /// <summary>
    /// Changes its own body while the collision is being reported: it turns kinematic, turns
    /// towards the contact and, if Parent is set, becomes a child of what it hit. The counters show
    /// whether those changes upset the enter and exit pairing.
    /// </summary>
    sealed class GrappleHead : Component
    {
        public int Enters, Exits;
        public bool Parent;
        protected internal override void OnCollisionEnter(Collision c)
        {
            Enters++;
            GetComponent<Rigidbody>()!.IsKinematic = true;   // it stops where it hit
            Transform.LookAt(c.Point);
            if (Parent) Transform.SetParent(c.Collider.Transform);
        }
        protected internal override void OnCollisionExit(Collision c) => Exits++;
    }

    // Jitter drops a kinematic-against-static contact without telling; the pair must end cleanly.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_turned_kinematic_in_its_collision_enter_stops_and_can_ride_what_it_hit(bool parent)
    {
        using var s = new PhysicsScene();
        // The wall's near face is at z = 5.2, so a ball of radius 0.1 touches it with its centre
        // at 5.1. At 0.6 m a step it arrives after about nine of the 30 steps.
        var wall = s.Box("Wall", new Vector3(0, 2, 5.3f), new Vector3(4, 4, 0.2f));
        var hook = s.Sphere("Hook", new Vector3(0, 2, 0), 0.1f, dynamic: true);
        var rb = hook.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.ContinuousDetection = true;
        var head = hook.AddComponent<GrappleHead>();
        head.Parent = parent;
        rb.Velocity = new Vector3(0, 0, 30);
        s.Step(30);
        Assert.Equal(1, head.Enters);
        // The exit is due although the hook still rests at the wall, because the pair ends once
        // the body is kinematic against a static one.
        Assert.Equal(1, head.Exits);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Vector3 at = hook.Transform.Position;
        Assert.InRange(at.Z, 5.0f, 5.1f);
        // Moving the wall tells the two cases apart: a parented hook moves the same 1 m, a free
        // one stays exactly where it was. Neither may report a second enter.
        wall.Transform.Position += new Vector3(1, 0, 0);
        s.Step(2);
        Assert.Equal(at + (parent ? new Vector3(1, 0, 0) : Vector3.Zero), hook.Transform.Position);
        Assert.Equal(1, head.Enters);
    }

    /// <summary>
    /// Destroys its own object on the first contact. Enters would reach 2 if the second contact of
    /// the same step, or a later step of the same frame, still got through.
    /// </summary>
    sealed class OneShot : Component
    {
        public int Enters;
        protected internal override void OnCollisionEnter(Collision c)
        {
            Enters++;
            GameObject.Destroy(GameObject);   // explodes once
        }
    }

    // A grenade landing in a corner touches the floor and the wall in the same step.
    [Fact]
    public void An_object_destroying_itself_in_a_callback_gets_no_more_callbacks()
    {
        using var s = new PhysicsScene();
        s.Floor();
        s.Box("Wall", new Vector3(0.55f, 1, 0), new Vector3(0.2f, 2, 2));
        // The ball starts 0.01 m from both surfaces: its lowest point is at y = 0.01, and its side
        // at x = 0.44 faces the wall at 0.45.
        var grenade = s.Sphere("Grenade", new Vector3(0.19f, 0.26f, 0), 0.25f, dynamic: true);
        var shot = grenade.AddComponent<OneShot>();
        // A second component on the same object shows that it too gets the one enter being
        // delivered and nothing after it.
        var log = grenade.AddComponent<CallbackLog>();
        s.World.Step(0.1f);   // several steps in one frame, touching both in the first
        Assert.Equal(1, shot.Enters);
        Assert.Single(log.Events);
        Assert.True(grenade.IsDestroyed);
    }
}
