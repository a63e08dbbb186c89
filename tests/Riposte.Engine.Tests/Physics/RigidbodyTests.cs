/*
 * Checks how rigid bodies and colliders behave in the engine's physics: forces, gravity, kinematic
 * motion, transform writes, parenting, sleep, contact response and repeatability. Each test builds
 * its own PhysicsScene, adds shapes with the scene's helpers, advances it with Step or World.Step,
 * and compares what the body, its transform or a raycast reports with values worked out by hand.
 * The order of calls matters, because a write made between two steps is expected in raycasts at
 * once but in velocities only after the next step. TransformWalker stands in for game code that
 * moves an object by its transform every frame.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;

namespace Riposte.Engine.Tests.Physics;

/// <summary>
/// In the float asserts the last argument is a number of decimal places, chosen to suit the
/// solver's accuracy. The Vector3 asserts have no such margin and demand exact equality, so they
/// suit values that must not drift at all, such as a velocity of zero.
/// </summary>
public sealed class RigidbodyTests
{
    // Mass 2, vector (4, 0, 0), one step of 0.02 s, no gravity.
    [Theory]
    [InlineData(ForceMode.Force, 0.04f)]
    [InlineData(ForceMode.Acceleration, 0.08f)]
    [InlineData(ForceMode.Impulse, 2f)]
    [InlineData(ForceMode.VelocityChange, 4f)]
    public void Force_added_before_a_step_changes_velocity_in_that_step(ForceMode mode, float expected)
    {
        // Expected speeds for a push of 4 on mass 2: Force gives 4 / 2 * 0.02 = 0.04, Acceleration
        // leaves out the mass (4 * 0.02 = 0.08), Impulse leaves out the time (4 / 2 = 2) and
        // VelocityChange leaves out both (4).
        using var s = new PhysicsScene();
        var rb = s.Sphere("Ball", new Vector3(0, 5, 0), 0.5f, dynamic: true).GetComponent<Rigidbody>()!;
        rb.Mass = 2f;
        rb.UseGravity = false;
        s.Step();
        rb.AddForce(new Vector3(4, 0, 0), mode);
        s.Step();
        Assert.Equal(expected, rb.Velocity.X, 4);
        // The position moves by the new velocity over the whole step, so velocity must be updated
        // before position. For Impulse that is 2 * 0.02 = 0.04 m; the old velocity would give 0.
        Assert.Equal(expected * PhysicsScene.Dt, rb.Transform.Position.X, 4);
        s.Step();
        Assert.Equal(expected, rb.Velocity.X, 4);   // applied once, then cleared
    }

    [Fact]
    public void Dropped_body_falls_at_g_times_t_after_n_steps()
    {
        using var s = new PhysicsScene();
        var rb = s.Sphere("Ball", new Vector3(0, 100, 0), 0.5f, dynamic: true).GetComponent<Rigidbody>()!;
        const int n = 50;
        s.Step(n);
        // Fifty steps of 0.02 s make 1 s, so the speed is -9.81. The height below comes to 100 -
        // 9.81 * 0.0004 * 1275, about 94.997, while the exact parabola gives 95.095; the two
        // decimals tell them apart, so a change of integrator fails here.
        Assert.Equal(-9.81f * n * PhysicsScene.Dt, rb.Velocity.Y, 3);
        // semi-implicit Euler: y = y0 - g dt^2 n (n + 1) / 2
        Assert.Equal(100f - 9.81f * PhysicsScene.Dt * PhysicsScene.Dt * n * (n + 1) / 2f, rb.Transform.Position.Y, 2);
    }

    [Fact]
    public void Gravity_is_settable_and_use_gravity_false_floats()
    {
        using var s = new PhysicsScene();
        // Gravity points along Z, so a result on that axis can't come from a built-in downward
        // pull. Ten steps give 5 * 10 * 0.02 = 1 m/s.
        s.Physics.Gravity = new Vector3(0, 0, 5);
        var falling = s.Sphere("A", new Vector3(0, 10, 0), 0.5f, dynamic: true).GetComponent<Rigidbody>()!;
        var floating = s.Sphere("B", new Vector3(5, 10, 0), 0.5f, dynamic: true).GetComponent<Rigidbody>()!;
        // Set before the first step, since one step with gravity on would already leave a velocity
        // that the exact zero check rejects.
        floating.UseGravity = false;
        s.Step(10);
        Assert.Equal(5f * 10 * PhysicsScene.Dt, falling.Velocity.Z, 3);
        Assert.Equal(Vector3.Zero, floating.Velocity);
    }

    [Fact]
    public void Kinematic_body_ignores_forces_and_gravity()
    {
        using var s = new PhysicsScene();
        var rb = s.Box("K", new Vector3(0, 5, 0), Vector3.One, dynamic: true).GetComponent<Rigidbody>()!;
        rb.IsKinematic = true;
        // Tries every member of ForceMode, so a mode added later is covered without touching this
        // test.
        foreach (ForceMode mode in Enum.GetValues<ForceMode>()) rb.AddForce(new Vector3(10, 10, 10), mode);
        rb.AddTorque(new Vector3(5, 0, 0), ForceMode.Impulse);
        s.Step(5);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(new Vector3(0, 5, 0), rb.Transform.Position);
    }

    [Fact]
    public void Kinematic_body_moves_by_move_position_pushing_a_dynamic_body_and_ignores_velocity_writes()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var pusher = s.Box("Pusher", new Vector3(-3, 0.5f, 0), Vector3.One, dynamic: true).GetComponent<Rigidbody>()!;
        pusher.IsKinematic = true;
        var crate = s.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, dynamic: true).GetComponent<Rigidbody>()!;
        pusher.Velocity = new Vector3(2, 0, 0);   // a spawner handing the shot's velocity to a kinematic template body
        // If the written velocity counted, ten steps at 2 m/s would carry the pusher 0.4 m, to
        // -2.6. It has to stay at -3 and read back zero.
        s.Step(10);
        Assert.Equal(-3f, pusher.Transform.Position.X, 4);
        Assert.Equal(Vector3.Zero, pusher.Velocity);
        for (int i = 0; i < 100; i++)
        {
            // Each target is 4 cm on from where the last step left the pusher, so a step that
            // failed to arrive would leave the total short. A hundred of them cover 4 m, from -3
            // to 1.
            pusher.MovePosition(pusher.Transform.Position + new Vector3(2f * PhysicsScene.Dt, 0, 0));
            s.Step();
        }
        Assert.Equal(-3f + 2f * 100 * PhysicsScene.Dt, pusher.Transform.Position.X, 2);
        // The faces meet once the pusher's centre reaches -1, and from there the crate is driven
        // ahead of it. With the pusher ending at 1, the crate's centre should be near 2, so 0.5 is
        // a loose bound that only proves a real push.
        Assert.True(crate.Transform.Position.X > 0.5f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void Kinematic_move_position_arrives_in_the_next_step()
    {
        using var s = new PhysicsScene();
        var rb = s.Box("K", new Vector3(0, 5, 0), Vector3.One, dynamic: true).GetComponent<Rigidbody>()!;
        rb.IsKinematic = true;
        s.Step();
        rb.MovePosition(new Vector3(1, 5, 0));
        s.Step();
        Assert.Equal(1f, rb.Transform.Position.X, 3);
        // However the move is carried out inside the step, no velocity may remain afterwards. The
        // further step below would otherwise carry the body past its target.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        s.Step();
        Assert.Equal(1f, rb.Transform.Position.X, 3);
    }

    // A bar 4 m long along X, its centre of mass 1 m off the object's origin: moved, turned a quarter about Y, or both.
    [Theory]
    [InlineData("moved")]
    [InlineData("turned")]
    [InlineData("both")]
    public void Transform_write_teleports_the_body_for_the_next_query_and_step(string how)
    {
        using var s = new PhysicsScene();
        var go = new GameObject("Bar", s.World);
        go.Transform.Position = new Vector3(0, 5, 0);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 0.2f, 0.2f);
        // With the centre at 1 and a half length of 2, the bar reaches from -1 to 3 along its own
        // X. The offset matters: a body kept by its centre of mass must convert to and from the
        // object's origin, and a slip there shows as a shift of 1 m.
        box.Center = new Vector3(1f, 0f, 0f);
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        s.Step();
        // The row that only turns keeps the old position, and the row that only moves keeps the
        // identity rotation, so the checks below serve all three rows.
        Vector3 at = how == "turned" ? new Vector3(0, 5, 0) : new Vector3(10, 5, 0);
        Quaternion turn = how == "moved" ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        if (how == "moved") go.Transform.Position = at;
        else if (how == "turned") go.Transform.Rotation = turn;
        else go.Transform.SetPositionAndRotation(at, turn);
        // The bar's far end, 2.5 m out along its turned length, is hit from above; the old place is empty.
        Vector3 end = at + Vector3.Transform(new Vector3(2.5f, 0, 0), turn);
        // No step has run since the write, so the query itself must see the new pose. A quarter
        // turn about Y takes (2.5, 0, 0) to (0, 0, -2.5), so the turned bar is probed at z = -2.5;
        // its top is at 5 + 0.1 = 5.1.
        Assert.True(s.Physics.Raycast(end + new Vector3(0, 15, 0), -Vector3.UnitY, out RaycastHit hit));
        Assert.Equal(5.1f, hit.Point.Y, 3);
        Assert.False(s.Physics.Raycast(new Vector3(2.5f, 20, 0), -Vector3.UnitY, out _));
        s.Step();
        Assert.Equal(at, go.Transform.Position);
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is dropped and a size near 1 means the same orientation.
        Assert.True(MathF.Abs(Quaternion.Dot(turn, go.Transform.Rotation)) > 0.99999f, $"turned to {go.Transform.Rotation}");
    }

    // A crate at rest on the floor, walked by transform writes (5 cm a frame, a nudge, as enemies walk) or lifted 3 m
    // (a jump): queries see it at once either way; a nudge keeps its contact with the floor, a jump ends it.
    [Theory]
    [InlineData(0.05f, 0f, false)]
    [InlineData(0f, 3f, true)]
    public void Transform_writes_nudge_a_resting_body_along_and_a_jump_leaves_its_contacts(float step, float lift, bool leaves)
    {
        using var s = new PhysicsScene();
        s.Floor();
        var crate = s.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, dynamic: true);
        var log = crate.AddComponent<CallbackLog>();
        // Lets the crate settle, so that its one CollisionEnter is logged before the writes begin
        // and later counts concern only them.
        s.Step(30);
        Assert.Equal(1, log.Count("CollisionEnter"));
        for (int i = 1; i <= 20; i++)
        {
            // The lift applies on the first pass only. A nudged crate goes 20 * 0.05 = 1 m in all,
            // and each target starts from the position the last step produced.
            Vector3 to = crate.Transform.Position + new Vector3(step, i == 1 ? lift : 0f, 0);
            crate.Transform.Position = to;
            // The ray comes down 5 cm inside the leading face, whose half width is 0.5. A shape
            // left behind at the place before a nudge would just reach this spot, and one left
            // behind by the jump would give a hit on the same object, so the step and contact
            // checks below matter too.
            Assert.True(s.Physics.Raycast(to + new Vector3(0.45f, 10, 0), -Vector3.UnitY, out RaycastHit hit, 20f));
            Assert.Same(crate, hit.GameObject);
            s.Step();
            // After the jump the crate gets two steps for its contact to end, then the loop stops
            // before it can fall 3 m and touch the floor again.
            if (leaves) { s.Step(); break; }
        }
        // A nudge must not end the contact and start it anew: that would send game code an exit
        // for an object still standing on the floor.
        Assert.Equal(leaves ? 1 : 0, log.Count("CollisionExit"));
        if (leaves) return;
        Assert.Equal(1f, crate.Transform.Position.X, 2);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 2);
    }

    // Nudges between steps, some within the box the broad phase keeps for a moving body and some past it: after each,
    // a ray grazing the body's leading face hits it and one just past that face misses.
    [Fact]
    public void Queries_see_a_body_nudged_several_times_between_steps_at_its_latest_place()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var crate = s.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, dynamic: true);
        var body = crate.GetComponent<Rigidbody>()!;
        s.Step(30);
        body.Velocity = new Vector3(4f, 0, 0);   // the broad phase stretches its box ahead of a moving body
        s.Step();
        for (int i = 0; i < 12; i++)
        {
            // Even passes go 8 cm forward and odd ones 3 cm back, so the box has to follow both
            // ways; Z creeps 2 cm each time.
            Vector3 to = crate.Transform.Position + new Vector3(i % 2 == 0 ? 0.08f : -0.03f, 0, 0.02f);
            crate.Transform.Position = to;
            Assert.True(s.Physics.Raycast(to + new Vector3(0.48f, 10, 0.3f), -Vector3.UnitY, out RaycastHit hit, 20f), $"nudge {i}");
            Assert.Same(crate, hit.GameObject);
            // The ray starts 10 m above the crate's centre and stops after 9.8 m, below the
            // crate's top at 9.5 m but short of the floor at about 10.5 m. A hit could therefore
            // only come from a crate reported 3 cm too far forward.
            Assert.False(s.Physics.Raycast(to + new Vector3(0.53f, 10, 0.3f), -Vector3.UnitY, out hit, 9.8f), $"nudge {i}: past the face");
            Assert.True(s.Physics.Raycast(to + new Vector3(0, 10, 0.48f), -Vector3.UnitY, out hit, 20f), $"nudge {i}: side");
            // Steps only after every fourth nudge, so several writes pile up on the body with
            // queries between them.
            if (i % 4 == 3) s.Step();
        }
    }

    /// <summary>
    /// The part sits at (1, 1, 0) with a unit box, so its top starts at 1.5. Moving the body by 2
    /// along Z keeps that height; raising the shoulder by 0.5 gives 2; doubling the stage puts the
    /// part's centre at 2 with a half height of 1, which gives 3.
    /// </summary>
    public static TheoryData<string, string, Vector3, Vector3, float> PartWrites => new()
    {
        // name, object written, its new local position, its new local scale, where a ray down the part's column hits
        { "the body's object: the part rides along", "Body", new Vector3(0, 0, 2), Vector3.One, 1.5f },
        { "between the body and the part: it moves in the body", "Shoulder", new Vector3(0, 0.5f, 0), Vector3.One, 2f },
        { "above the body, scaled: the part grows", "Stage", Vector3.Zero, new Vector3(2, 2, 2), 3f },
    };

    // A part on a body, two objects below it: a write at the body or above moves it with the body, one between them moves
    // it within the body, a scale from above resizes it. A ray down where the part ends up hits its top.
    [Theory]
    [MemberData(nameof(PartWrites))]
    public void A_part_of_a_body_follows_writes_above_and_below_the_body(string name, string written, Vector3 local, Vector3 scale, float top)
    {
        using var s = new PhysicsScene();
        var stage = new GameObject("Stage", s.World);
        var body = stage.AddChild("Body");
        // Kinematic, so gravity can't lower the part during the steps and the same height holds
        // for both rays.
        body.AddComponent<Rigidbody>().IsKinematic = true;
        var shoulder = body.AddChild("Shoulder");
        var part = shoulder.AddChild("Part", new Vector3(1, 1, 0));
        part.AddComponent<BoxCollider>();
        s.Step();
        GameObject target = written switch { "Body" => body, "Shoulder" => shoulder, _ => stage };
        target.Transform.LocalPosition = local;
        target.Transform.LocalScale = scale;
        // Read after the write, so the ray follows the part to where the hierarchy now puts it,
        // for example x = 2 for the scaled stage.
        Vector3 column = part.Transform.Position;
        Assert.True(s.Physics.Raycast(new Vector3(column.X, 20, column.Z), -Vector3.UnitY, out RaycastHit hit, 40f), name);
        Assert.Same(part, hit.Collider.GameObject);
        Assert.Equal(top, hit.Point.Y, 3);
        s.Step();
        Assert.True(s.Physics.Raycast(new Vector3(column.X, 20, column.Z), -Vector3.UnitY, out hit, 40f), name + ", after a step");
        Assert.Equal(top, hit.Point.Y, 3);
    }

    // Objects keep a count of the components told of their moves; a swapped collider must still be told.
    [Fact]
    public void A_collider_added_after_another_was_destroyed_follows_its_object()
    {
        using var s = new PhysicsScene();
        var go = s.Box("Post", new Vector3(0, 0, 5), Vector3.One);
        GameObject.Destroy(go.GetComponent<BoxCollider>());
        s.Step();
        // The ray is cast after a step, so the test does not require the collider to vanish at the
        // moment of Destroy.
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 20f));
        go.AddComponent<SphereCollider>().Radius = 0.5f;
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit, 20f));
        Assert.Equal(4.5f, hit.Distance, 3);
        // Neither the new sphere nor this move is followed by a step before its ray. The near side
        // lies 0.5 before the centre: 4.5 with the object at 5, and 7.5 with it at 8.
        go.Transform.Position = new Vector3(0, 0, 8);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 20f));
        Assert.Equal(7.5f, hit.Distance, 3);
    }

    [Fact]
    public void Moving_a_parent_teleports_the_child_body_and_static_colliders()
    {
        using var s = new PhysicsScene();
        var parent = new GameObject("Parent", s.World);
        var wall = s.Box("Wall", new Vector3(0, 0, 5), new Vector3(4, 4, 0.2f));
        // The wall has no Rigidbody, so it is the static case: nothing but the parent's transform
        // can tell physics that it moved. Its near face is at 5 - 0.1 = 4.9, and at 7.9 once the
        // parent has moved by 3.
        wall.Transform.SetParent(parent.Transform);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit before));
        Assert.Equal(4.9f, before.Distance, 3);
        parent.Transform.Position = new Vector3(0, 0, 3);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit after));
        Assert.Equal(7.9f, after.Distance, 3);
    }

    [Fact]
    public void Freeze_rotation_keeps_an_off_centre_push_from_spinning()
    {
        using var s = new PhysicsScene();
        var rb = s.Box("Crate", new Vector3(0, 5, 0), Vector3.One, dynamic: true).GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.FreezeRotation = true;
        // The push lands 0.5 m to the side of the centre and would spin a free body about Y.
        // Freezing may remove only the spin: mass 1 still takes the full 10 m/s.
        rb.AddForceAtPosition(new Vector3(0, 0, 10), new Vector3(0.5f, 5, 0), ForceMode.Impulse);
        s.Step(5);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        Assert.Equal(Quaternion.Identity, rb.Transform.Rotation);
        Assert.Equal(10f, rb.Velocity.Z, 3);
    }

    [Fact]
    public void Force_at_position_spins_a_free_body()
    {
        using var s = new PhysicsScene();
        var rb = s.Box("Crate", new Vector3(0, 5, 0), Vector3.One, dynamic: true).GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        // An impulse already covers the whole step, so the step length has no part in the expected
        // spin.
        rb.AddForceAtPosition(new Vector3(0, 0, 1), new Vector3(0.5f, 5, 0), ForceMode.Impulse);
        s.Step();
        // unit box, mass 1: I = 1/6; torque impulse (0.5,0,0) x (0,0,1) = (0,-0.5,0) -> w = -3 about Y
        Assert.Equal(-3f, rb.AngularVelocity.Y, 2);
    }

    [Fact]
    public void Explosion_pushes_away_and_fades_with_distance()
    {
        using var s = new PhysicsScene();
        var near = s.Sphere("Near", new Vector3(2, 0, 0), 0.5f, dynamic: true).GetComponent<Rigidbody>()!;
        var far = s.Sphere("Far", new Vector3(-8, 0, 0), 0.5f, dynamic: true).GetComponent<Rigidbody>()!;
        var outside = s.Sphere("Outside", new Vector3(0, 0, 20), 0.5f, dynamic: true).GetComponent<Rigidbody>()!;
        foreach (var rb in new[] { near, far, outside })
        {
            rb.UseGravity = false;
            // The strength falls off in a straight line to zero at the radius, measured to the
            // body's centre: 10 * (1 - 2 / 10) = 8 and 10 * (1 - 8 / 10) = 2. Measured to the
            // sphere's surface, the near one would get 8.5. The third body, at 20 m, is out of
            // reach.
            rb.AddExplosionForce(10f, Vector3.Zero, 10f, 0f, ForceMode.VelocityChange);
        }
        s.Step();
        Assert.Equal(8f, near.Velocity.X, 3);
        Assert.Equal(-2f, far.Velocity.X, 3);
        Assert.Equal(Vector3.Zero, outside.Velocity);
    }

    [Fact]
    public void Drag_is_per_second()
    {
        using var s = new PhysicsScene();
        var rb = s.Sphere("Ball", new Vector3(0, 5, 0), 0.5f, dynamic: true).GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.Drag = 1f;
        rb.Velocity = new Vector3(10, 0, 0);
        s.Step(50);
        // Each step divides the speed by 1 + drag * Dt, here 1.02, which leaves about 3.715 after
        // fifty steps. A true exponential would leave 3.679, so the check pins this formula and
        // not just the rough rate.
        Assert.Equal(10f * MathF.Pow(1f / (1f + PhysicsScene.Dt), 50), rb.Velocity.X, 2);
    }

    [Fact]
    public void Compound_centre_of_mass_is_the_mass_weighted_centre_of_the_colliders()
    {
        using var s = new PhysicsScene();
        var root = new GameObject("Root", s.World);
        root.Transform.Position = new Vector3(0, 10, 0);
        var rb = root.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var a = new GameObject("A", s.World);
        a.Transform.SetParent(root.Transform, worldPositionStays: false);
        a.Transform.LocalPosition = new Vector3(2, 0, 0);
        a.AddComponent<BoxCollider>();
        var b = new GameObject("B", s.World);
        b.Transform.SetParent(root.Transform, worldPositionStays: false);
        b.Transform.LocalPosition = new Vector3(-1, 0, 0);
        b.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 1);   // twice the mass
        s.Step();
        // Volumes 1 at x = 2 and 2 at x = -1 balance at (1 * 2 - 2 * 1) / 3 = 0. An unweighted
        // mean of the two centres would give 0.5.
        Assert.Equal(0f, rb.WorldCenterOfMass.X, 4);
        Assert.Equal(10f, rb.WorldCenterOfMass.Y, 4);
        Assert.Equal(rb, a.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.Equal(new Vector3(0, 10, 0), root.Transform.Position);
    }

    [Fact]
    public void Templates_make_no_bodies_and_copies_do()
    {
        using var s = new PhysicsScene();
        s.World.Scenes.RegisterTemplate("Crate", () =>
        {
            var g = new GameObject("Crate", s.World);
            g.AddComponent<BoxCollider>();
            g.AddComponent<Rigidbody>();
            return g;
        });
        GameObject template = s.World.Scenes.Template("Crate")!;
        s.Step();
        // The template already holds a collider and a rigidbody, and a step has passed, so a body
        // made for it would show up in this count.
        Assert.Equal(0, s.Physics.BodyCount);
        GameObject copy = s.World.Instantiate(template, new Vector3(0, 3, 0), Quaternion.Identity);
        var rb = copy.GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(1, 0, 0);   // right after spawning, before any step
        s.Step();
        Assert.Equal(1, s.Physics.BodyCount);
        // The velocity written before the copy's first step must reach the simulation. Gravity
        // only acts along Y, so X stays at 1.
        Assert.Equal(1f, rb.Velocity.X, 4);
        s.World.Destroy(copy);
        s.Step();
        Assert.Equal(0, s.Physics.BodyCount);
    }

    [Fact]
    public void Disabled_rigidbody_leaves_its_colliders_as_static_geometry()
    {
        using var s = new PhysicsScene();
        var go = s.Box("Crate", new Vector3(0, 5, 0), Vector3.One, dynamic: true);
        var rb = go.GetComponent<Rigidbody>()!;
        var box = go.GetComponent<BoxCollider>()!;
        s.Step();
        Assert.Equal(rb, box.AttachedRigidbody);
        rb.Enabled = false;
        // The collider lets go of the body as soon as it is disabled, with no step between, yet
        // the ray below must still hit it in place.
        Assert.Null(box.AttachedRigidbody);
        float y = go.Transform.Position.Y;
        s.Step(10);
        Assert.Equal(y, go.Transform.Position.Y);
        Assert.True(s.Physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out RaycastHit hit));
        Assert.Equal(box, hit.Collider);
    }

    [Fact]
    public void Collider_parented_under_a_rigidbody_joins_its_body_and_leaves_it_when_unparented()
    {
        using var s = new PhysicsScene();
        var crate = s.Box("Crate", new Vector3(0, 5, 0), Vector3.One, dynamic: true);
        var rb = crate.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        var lid = s.Box("Lid", new Vector3(0, 6, 0), new Vector3(1, 0.2f, 1));
        var lidBox = lid.GetComponent<BoxCollider>()!;
        Assert.Null(lidBox.AttachedRigidbody);
        lid.Transform.SetParent(crate.Transform);
        // Joining is also immediate. The lid has no Rigidbody of its own, so it belongs to the
        // nearest body above it.
        Assert.Equal(rb, lidBox.AttachedRigidbody);
        rb.Velocity = new Vector3(1, 0, 0);
        s.Step(10);
        Assert.Equal(0.2f, lid.Transform.Position.X, 3);   // carried by the body
        // Ten steps at 1 m/s carry both 0.2 m. The lid's top at 6.1 lies above the crate's at 5.5,
        // so the ray meets the lid first and shows that its shape moved along with the body.
        Assert.True(s.Physics.Raycast(new Vector3(0.2f, 10, 0), -Vector3.UnitY, out RaycastHit hit));
        Assert.Equal(lidBox, hit.Collider);
        lid.Transform.SetParent(null);
        Assert.Null(lidBox.AttachedRigidbody);
        s.Step(10);
        // The crate goes on drifting, but the detached lid must stay where it was let go.
        Assert.Equal(0.2f, lid.Transform.Position.X, 3);
    }

    [Fact]
    public void Switching_to_kinematic_stops_the_body()
    {
        using var s = new PhysicsScene();
        var rb = s.Box("Crate", new Vector3(0, 5, 0), Vector3.One, dynamic: true).GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(3, 0, 0);
        s.Step(5);
        rb.IsKinematic = true;
        // Read after the switch, so the comparison covers only the steps taken as a kinematic
        // body, and the old 3 m/s would move it 0.3 m in them.
        float x = rb.Transform.Position.X;
        s.Step(5);
        Assert.Equal(x, rb.Transform.Position.X);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void Resting_body_sleeps_wakes_on_a_push_and_on_request()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var rb = s.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, dynamic: true).GetComponent<Rigidbody>()!;
        s.Step(100);
        Assert.True(rb.IsSleeping);
        Assert.Equal(Vector3.Zero, rb.Velocity);   // resting, not falling
        rb.AddForce(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        s.Step();
        Assert.False(rb.IsSleeping);
        // One step of gravity takes about 0.2 from the 5 m/s, leaving about 4.8. The hop lasts
        // roughly 1 s, so the 200 steps (4 s) that follow leave time to land and fall asleep
        // again.
        Assert.True(rb.Velocity.Y > 4f);
        s.Step(200);
        Assert.True(rb.IsSleeping);
        Assert.Equal(Vector3.Zero, rb.Velocity);   // resting, not falling
        rb.WakeUp();
        s.Step();
        // Nothing pushes the crate this time, so WakeUp alone must keep it awake through a whole
        // step.
        Assert.False(rb.IsSleeping);
    }

    [Fact]
    public void Static_physics_facade_uses_the_current_world()
    {
        using var s = new PhysicsScene();
        s.Box("Wall", new Vector3(0, 0, 5), Vector3.One);
        s.World.MakeCurrent();
        // The full name is needed: inside this namespace, plain Physics would mean the test
        // namespace and not the static class.
        Assert.True(Riposte.Engine.Physics.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out RaycastHit hit));
        Assert.Equal("Wall", hit.Collider.Name);
        Riposte.Engine.Physics.Physics.Gravity = Vector3.Zero;
        Assert.Equal(Vector3.Zero, s.Physics.Gravity);
    }

    [Theory]
    [InlineData(0.2f, 0.2f, false)]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 0.2f, false)]   // a pair uses the larger value
    public void Friction_of_body_and_floor_decides_whether_a_slide_stops(float body, float floor, bool slides)
    {
        using var s = new PhysicsScene();
        s.Floor().GetComponent<BoxCollider>()!.Friction = floor;
        var rb = s.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, dynamic: true).GetComponent<Rigidbody>()!;
        rb.Friction = body;
        rb.FreezeRotation = true;
        // Settles the contact first, so the slide starts with the crate resting on the floor.
        s.Step(5);
        rb.Velocity = new Vector3(3, 0, 0);
        s.Step(100);
        // Friction 0.2 slows the crate by about 1.96 m/s each second, so 3 m/s is gone after some
        // 1.5 s of the 2 s run. In the third row the smaller value, 0, would let it keep its 3
        // m/s.
        Assert.Equal(slides, rb.Velocity.X > 2.5f);
    }

    // A ball dropped from 2 m onto the floor: the highest it gets after its first bounce.
    [Theory]
    [InlineData(0f, 0f, 0.15f)]
    [InlineData(0.3f, 0.08f, 0.35f)]
    [InlineData(0.8f, 0.9f, 1.6f)]
    [InlineData(5f, 1.4f, 2.5f)]      // clamped to 1 (Jitter takes no more): about all of its fall, plus the contact push
    public void Bounciness_gives_back_part_of_a_fall(float bounciness, float minRebound, float maxRebound)
    {
        using var s = new PhysicsScene();
        s.Floor();
        var rb = s.Sphere("Ball", new Vector3(0, 2.1f, 0), 0.1f, dynamic: true).GetComponent<Rigidbody>()!;
        rb.Bounciness = bounciness;
        // Holds for all rows, but it is the row with 5 that needs the clamp: unclamped, the ball
        // would leave the floor faster than it came.
        Assert.InRange(rb.Bounciness, 0f, 1f);
        bool landed = false;
        float peak = 0f;
        for (int i = 0; i < 150; i++)
        {
            s.Step();
            float y = rb.Transform.Position.Y - 0.1f;
            // Heights are of the ball's lowest point, which starts at 2 m. The peak is taken only
            // after it has come within 5 cm of the floor, or the drop height itself would win.
            // Ideally the rebound is 2 m times the bounciness squared: 0.18 for 0.3 and 1.28 for
            // 0.8.
            if (!landed) { landed = y < 0.05f; continue; }
            peak = MathF.Max(peak, y);
        }
        Assert.True(landed);
        Assert.InRange(peak, minRebound, maxRebound);
    }

    [Fact]
    public void Same_scene_gives_identical_results()
    {
        // Builds a fresh scene on each call, so the two runs share no bodies or contacts.
        static Vector3[] Run()
        {
            using var s = new PhysicsScene();
            s.Floor();
            var bodies = new List<Transform>();
            // The boxes start 0.1 m apart in height with staggered X and Z, so they land on each
            // other's edges. Many uneven contacts make a difference in solving order visible in
            // the final positions.
            for (int i = 0; i < 20; i++)
                bodies.Add(s.Box("B" + i, new Vector3(i % 3 * 0.6f, 1 + i * 1.1f, i % 2 * 0.4f), Vector3.One, dynamic: true).Transform);
            s.Step(150);
            return bodies.Select(t => t.Position).ToArray();
        }
        // Compares the arrays element by element without tolerance, so any change in the order of
        // bodies or contacts between runs can fail it.
        Assert.Equal(Run(), Run());
    }

    // A body asleep for seconds, then told to move: it moves, with gravity, from the very next step.
    [Theory]
    [InlineData("gravity turned on", 0f)]
    [InlineData("kinematic turned off", 0f)]
    [InlineData("teleported into the air", 0f)]
    [InlineData("velocity written", 3f)]
    public void A_sleeping_body_wakes_when_told_to_move(string how, float startSpeed)
    {
        using var s = new PhysicsScene();
        s.Floor();
        // The last two cases sleep on the floor, with the centre one radius up. The first two hang
        // at 5 m, held there by the settings below, which must be in place before the first step.
        var rb = s.Sphere("Ball", new Vector3(0, how == "teleported into the air" || how == "velocity written" ? 0.5f : 5f, 0), 0.5f,
            dynamic: true).GetComponent<Rigidbody>()!;
        if (how == "gravity turned on") rb.UseGravity = false;
        if (how == "kinematic turned off") rb.IsKinematic = true;
        s.Step(200);
        Assert.True(rb.IsSleeping);
        Assert.Equal(Vector3.Zero, rb.Velocity);   // resting, not falling
        switch (how)
        {
            case "gravity turned on": rb.UseGravity = true; break;
            case "kinematic turned off": rb.IsKinematic = false; break;
            case "teleported into the air": rb.Transform.Position = new Vector3(10, 5, 0); break;
            default: rb.Velocity = new Vector3(0, startSpeed, 0); break;
        }
        const int n = 10;
        s.Step(n);
        // Ten steps of gravity give -1.962, or 3 - 1.962 = 1.038 for the written velocity. A
        // single step lost to waking up would be off by 0.196, far beyond the three decimals.
        Assert.Equal(startSpeed - 9.81f * PhysicsScene.Dt * n, rb.Velocity.Y, 3);
    }

    sealed class TransformWalker : Component
    {
        public Vector3 Speed;
        /// <summary>
        /// Writes the position on every frame, even while Speed is zero, and never touches the
        /// body's velocity.
        /// </summary>
        protected internal override void Update() => Transform.Position += Speed * Time.DeltaTime;
    }

    // Enemies walk by transform writes every frame while their dynamic body gives them gravity and ground contact.
    [Fact]
    public void Body_moved_by_transform_every_frame_stays_on_the_floor_and_falls_off_its_edge()
    {
        using var s = new PhysicsScene();
        s.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var go = new GameObject("Enemy", s.World);
        go.Transform.Position = new Vector3(-1.5f, 1f, 0);
        go.AddComponent<CapsuleCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.FreezeRotation = true;
        var walker = go.AddComponent<TransformWalker>();
        // Driven through World.Step with frames of 1/60 s, shorter than PhysicsScene.Dt, so the
        // walker moves at a frame rate that differs from the physics step.
        for (int i = 0; i < 120; i++) s.World.Step(1 / 60f);   // settles, may sleep
        float rest = go.Transform.Position.Y;
        Assert.InRange(rest, 0.98f, 1.01f);
        walker.Speed = new Vector3(2, 0, 0);
        for (int i = 0; i < 60; i++)
        {
            s.World.Step(1 / 60f);
            // Allows 1 cm either way on each frame, so sinking in, hopping or hanging on the way
            // fails at once and not only at the end.
            Assert.InRange(go.Transform.Position.Y, rest - 0.01f, rest + 0.01f);
        }
        // Sixty frames at 2 m/s add 2 m to the start at -1.5. The next ninety add 3 m more, well
        // past the edge.
        Assert.Equal(0.5f, go.Transform.Position.X, 1);
        for (int i = 0; i < 90; i++) s.World.Step(1 / 60f);   // walks past the edge at x = 2 (plus the radius)
        Assert.True(go.Transform.Position.Y < -1f, $"y = {go.Transform.Position.Y}");
        // The speed has to build up while the transform is still written every frame, so those
        // writes must not reset the fall.
        Assert.True(rb.Velocity.Y < -5f);
    }

    // A weapon pickup model: a body on an inactive child of the player, woken, detached, thrown, picked up again.
    [Fact]
    public void A_held_model_activated_detached_and_thrown_flies_lands_and_leaves_the_simulation_when_picked_up()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var player = new GameObject("Player", s.World);
        player.Transform.Position = new Vector3(0, 1, 0);
        var prb = player.AddComponent<Rigidbody>();
        player.AddComponent<CapsuleCollider>();
        prb.FreezeRotation = true;
        var holder = new GameObject("Holder", s.World);
        holder.Transform.SetParent(player.Transform, false);
        holder.Transform.LocalPosition = new Vector3(0.3f, 0.5f, 0.5f);
        var model = new GameObject("Model", s.World);
        model.Transform.SetParent(holder.Transform, false);
        model.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.2f, 0.5f);
        var mrb = model.AddComponent<Rigidbody>();
        model.SetActive(false);
        s.Step(10);
        // The model hangs below the player's rigidbody but is inactive, so it adds no body of its
        // own.
        Assert.Equal(2, s.Physics.BodyCount);   // floor + player
        model.SetActive(true);
        holder.Transform.SetParent(null);
        mrb.Velocity = new Vector3(0, 2, 5);
        mrb.AngularDrag = 0.5f;
        // Counted before any step: activating the model is enough to bring its body in.
        Assert.Equal(3, s.Physics.BodyCount);
        s.Step(10);
        Vector3 p = model.Transform.Position;
        // The throw starts at z = 0.5 and ten steps at 5 m/s add 1 m, so about 1.5 is expected.
        // The velocity written just after detaching must not be lost.
        Assert.True(p.Z > 1.2f, $"{p}");
        Assert.Equal(1f, player.Transform.Position.Y, 1);
        s.Step(100);
        // The box measures 0.1 by 0.2 by 0.5, so lying flat on any side its centre is 0.05 to 0.25
        // m up.
        Assert.InRange(model.Transform.Position.Y, 0f, 0.3f);
        // picked up again
        holder.Transform.SetParent(player.Transform, false);
        holder.Transform.LocalPosition = new Vector3(0.3f, 0.5f, 0.5f);
        // The flight moved the model, not the holder, so the model has a local offset to clear. At
        // zero it sits on the holder again, at 1 + 0.5 = 1.5 m.
        model.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        model.SetActive(false);
        s.Step(5);
        Assert.Equal(2, s.Physics.BodyCount);
        Assert.Equal(1.5f, model.Transform.Position.Y, 1);   // back in the hand
    }
}
