/*
 * Tests NavMeshAgent on small surfaces built from boxes: planning, walking, stopping, warping,
 * re-planning, and the background rebuilds that swap the surface under a walking agent. A test
 * builds a surface through nav, creates an agent with Agent, sets a destination and steps the
 * world with Run, then checks position, path and status. The surface normally comes first, because
 * SetDestination refuses while there is none. UpdateAsync computes on a worker, but its result
 * becomes nav.Data only when the world is stepped to the swap frame, so waiting for the worker
 * alone is not enough.
 */
using System.Collections;
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Navigation;

namespace Riposte.Engine.Tests.Navigation;

public sealed class NavMeshAgentTests : IDisposable
{
    /// <summary>
    /// Also used by the tests that move an agent's object themselves, so their distance per frame
    /// matches the world's step.
    /// </summary>
    const float Dt = 1f / 60f;
    readonly World world = new();
    readonly NavigationSystem nav;

    /// <summary>
    /// Set here because a field initializer cannot read another instance field such as world.
    /// </summary>
    public NavMeshAgentTests() => nav = NavigationSystem.Of(world);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// An acceleration of 20 reaches the default speed of 4 in 0.2 s, so travel time is close to
    /// distance divided by speed, which the frame counts in the tests rely on.
    /// </summary>
    NavMeshAgent Agent(Vector3 at, float speed = 4f)
    {
        var go = new GameObject("agent", world);
        go.Transform.Position = at;
        var a = go.AddComponent<NavMeshAgent>();
        a.Speed = speed;
        a.Acceleration = 20f;
        return a;
    }

    /// <summary>
    /// The callback runs after each step, so it sees where the agent has just moved to, and
    /// anything it changes is picked up by the next step.
    /// </summary>
    void Run(int frames, Action? eachFrame = null)
    {
        for (int i = 0; i < frames; i++)
        {
            world.Step(Dt);
            eachFrame?.Invoke();
        }
    }

    [Fact]
    public void Agent_walks_round_a_wall_to_its_destination_and_stops_there()
    {
        // The wall covers x -1 to 1 and z -3 to 3, right across the straight line to the
        // destination. DistanceToBox below takes the same wall as half sizes, 1 and 3.
        nav.Build([NavTestGeometry.Floor(), NavTestGeometry.Block(0, 0, 2, 6)]);
        var a = Agent(new Vector3(-5, 0, 0));
        float closest = float.MaxValue;

        Assert.True(a.SetDestination(new Vector3(5, 0, 0)));
        // No step has run yet: SetDestination plans the path before it returns, so nothing is
        // pending.
        Assert.True(a.HasPath);
        Assert.False(a.PathPending);
        Assert.Equal(NavMeshPathStatus.Complete, a.PathStatus);
        // 360 frames are 6 s, enough for 24 m at speed 4, while the way round the wall is about 13
        // m.
        Run(360, () =>
        {
            Vector3 p = a.Transform.Position;
            closest = MathF.Min(closest, NavTestGeometry.DistanceToBox(p, 0, 0, 1, 3));
        });

        Assert.True(Vector3.Distance(a.Transform.Position, new Vector3(5, 0, 0)) < 0.1f, $"ended at {a.Transform.Position}");
        // The surface ends 0.5 m from the wall, the agent's radius; 0.4 leaves a little room for
        // cutting corners.
        Assert.True(closest > 0.4f, $"came within {closest:F2} m of the wall");
        Assert.True(a.RemainingDistance < 0.1f);
        Assert.Equal(Vector3.Zero, a.DesiredVelocity);
        Assert.True(a.Velocity.Length() < 0.5f);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void Stopping_distance_is_respected(float stoppingDistance)
    {
        nav.Build([NavTestGeometry.Floor()]);
        var a = Agent(new Vector3(-6, 0, 0));
        a.StoppingDistance = stoppingDistance;

        a.SetDestination(new Vector3(4, 0, 0));
        Run(300);

        float left = Vector3.Distance(a.Transform.Position, new Vector3(4, 0, 0));
        // The agent may end up to 0.25 m inside the stopping distance but only 0.05 m short of it:
        // for 2 m, between 1.75 and 2.05 m from the destination.
        Assert.InRange(left, stoppingDistance - 0.25f, stoppingDistance + 0.05f);
        Assert.Equal(Vector3.Zero, a.DesiredVelocity);
    }

    [Fact]
    public void Without_position_updates_the_agent_only_plans_and_follows_its_object()
    {
        nav.Build([NavTestGeometry.Floor(), NavTestGeometry.Block(0, 0, 2, 6)]);
        var a = Agent(new Vector3(-5, 0, 0), speed: 3f);
        a.UpdatePosition = false;
        a.UpdateRotation = false;
        a.SetDestination(new Vector3(5, 0, 0));

        Run(30);

        // Compared exactly: with UpdatePosition off, 30 steps must not write to the transform at
        // all, although the agent goes on planning.
        Assert.Equal(new Vector3(-5, 0, 0), a.Transform.Position);
        Vector3 toCorner = Vector3.Normalize(a.SteeringTarget - a.NextPosition);
        Vector3 desired = a.DesiredVelocity;
        Assert.Equal(3f, desired.Length(), 0.01f);
        Assert.True(Vector3.Dot(Vector3.Normalize(desired), toCorner) > 0.999f);
        Assert.True(a.SteeringTarget.X > -2f && MathF.Abs(a.SteeringTarget.Z) > 3f, "first corner is at an end of the wall");

        // The owner moves the object by the desired direction, as enemies do, and the agent follows it.
        Run(600, () =>
        {
            Vector3 v = a.DesiredVelocity;
            // Once the agent has arrived the desired velocity is zero, and normalizing a zero
            // vector would put NaN into the position.
            if (v.LengthSquared() < 1e-10f) return;
            Vector3 next = a.Transform.Position + Vector3.Normalize(v) * 3f * Dt;
            a.Transform.Position = next;
            // The agent is told the new position as well, so its own idea of where it is stays
            // with the object it no longer moves.
            a.NextPosition = next;
        });
        Assert.True(Vector3.Distance(a.Transform.Position, new Vector3(5, 0, 0)) < 0.1f, $"ended at {a.Transform.Position}");
        Assert.Equal(a.Transform.Position.X, a.NextPosition.X, 0.01f);
    }

    [Fact]
    public void Off_surface_destination_snaps_to_the_nearest_surface_point()
    {
        // The block starts at x 3 and is 4 high, so its top is 3.5 m above the requested point
        // while the floor beside it is only about 1 m away. That makes the floor the nearest
        // surface.
        nav.Build([NavTestGeometry.Floor(), NavTestGeometry.Block(4, 0, 2, 6, height: 4)]);
        var a = Agent(new Vector3(-5, 0, 0));

        Assert.True(a.SetDestination(new Vector3(3.5f, 0.5f, 0)));   // inside the block, near its west face

        Assert.Equal(NavMeshPathStatus.Complete, a.PathStatus);
        Assert.Equal(2.5f, a.Destination.X, 0.05f);             // the block's near face, less the radius
        Assert.Equal(0f, a.Destination.Y, 0.01f);
    }

    [Fact]
    public void Unreachable_destination_gives_a_partial_path_to_the_nearest_edge()
    {
        // The gap from x -0.75 to 0.75 splits the surface in two. Less the radius of 0.5 the near
        // part ends at x -1.25, which is where the agent should stop. SetDestination still returns
        // true for such a partial path.
        nav.Build([NavTestGeometry.Floor(-10, -0.75f), NavTestGeometry.Floor(0.75f, 10)]);
        var a = Agent(new Vector3(-6, 0, 0));

        Assert.True(a.SetDestination(new Vector3(6, 0, 0)));
        Run(300);

        Assert.Equal(NavMeshPathStatus.Partial, a.PathStatus);
        Assert.InRange(a.Transform.Position.X, -1.5f, -1.2f);
    }

    [Fact]
    public void Background_update_swaps_the_surface_and_a_moving_agent_replans_around_the_new_box()
    {
        NavMeshBuildSource[] open = [NavTestGeometry.Floor()];
        nav.Build(open);
        var a = Agent(new Vector3(-8, 0, 0), speed: 3f);
        a.SetDestination(new Vector3(8, 0, 0));
        Run(30);
        Assert.Equal(2, a.Path.CornerCount);   // straight across the empty floor

        // A box appears across the way; the rebuild runs while the agent keeps walking on the old surface.
        NavMeshBuildSource[] blocked = [NavTestGeometry.Floor(), NavTestGeometry.Block(0, 0, 2, 8)];
        int completions = 0;
        NavMeshBuildOperation op = nav.UpdateAsync(blocked, _ => completions++);
        Assert.False(op.IsDone);
        Vector3 before = a.Transform.Position;
        op.WaitForWorker();
        Assert.False(op.IsDone);                       // done on the worker, not yet swapped
        // WaitForWorker only guarantees that the new surface is computed; these steps carry the
        // world to the frame that swaps it in and runs the callback.
        Run(nav.SwapDelayFrames);

        Assert.True(op.IsDone);
        Assert.True(op.Applied);
        Assert.Equal(1, completions);
        Assert.Same(op.Result, nav.Data);
        Assert.True(a.Transform.Position.X > before.X, "the agent kept walking meanwhile");
        // The test sets no new destination after the swap, so the agent must have re-planned to
        // the old one by itself.
        Assert.Equal(NavMeshPathStatus.Complete, a.PathStatus);
        Assert.True(a.Path.CornerCount > 2, "re-planned round the new box");
        // Checks the planned corners, before the walk below checks the positions reached. The new
        // box is 8 deep, hence the half size of 4.
        Assert.True(NavTestGeometry.ClearanceFromBox(a.Path.Corners, 0, 0, 1, 4) >= 0.45f);

        float closest = float.MaxValue;
        Run(600, () =>
        {
            Vector3 p = a.Transform.Position;
            closest = MathF.Min(closest, NavTestGeometry.DistanceToBox(p, 0, 0, 1, 4));
        });
        Assert.True(closest > 0.4f, $"came within {closest:F2} m of the new box");
        Assert.True(Vector3.Distance(a.Transform.Position, new Vector3(8, 0, 0)) < 0.1f);
    }

    /// <summary>Runs each task on a thread of its own after a pause: a worker pool far slower than the frames.</summary>
    sealed class SlowScheduler(int delayMs) : TaskScheduler
    {
        /// <summary>
        /// A background thread, so one that is still asleep does not keep the test process alive.
        /// </summary>
        protected override void QueueTask(Task task) =>
            new Thread(() => { Thread.Sleep(delayMs); TryExecuteTask(task); }) { IsBackground = true }.Start();
        /// <summary>
        /// Refusing to run inline keeps a thread that waits for the task from executing it itself
        /// and so skipping the delay.
        /// </summary>
        protected override bool TryExecuteTaskInline(Task task, bool taskWasPreviouslyQueued) => false;
        protected override IEnumerable<Task>? GetScheduledTasks() => null;
    }

    [Theory]
    [InlineData(0)]      // the worker is done long before the swap frame
    [InlineData(300)]    // the worker is still asleep when the swap frame ends
    public void Background_build_lands_at_the_end_of_its_swap_frame_however_fast_the_worker(int workerDelayMs)
    {
        nav.Build([NavTestGeometry.Floor()]);
        NavMeshData before = nav.Data!;
        if (workerDelayMs > 0) nav.BuildScheduler = new SlowScheduler(workerDelayMs);
        // Brings the frame count to 3, so the expected swap frame is counted from the current
        // frame and not from zero.
        Run(3);

        NavMeshBuildOperation op = nav.UpdateAsync([NavTestGeometry.Floor(), NavTestGeometry.Block(0, 0, 2, 2)]);
        Assert.Equal(3 + nav.SwapDelayFrames, op.SwapFrame);
        if (workerDelayMs == 0) op.WaitForWorker();
        // Stops one frame short of the swap: even when the worker finished long ago, the old
        // surface must still be in use.
        Run(nav.SwapDelayFrames - 1);
        Assert.False(op.IsDone);
        Assert.Same(before, nav.Data);
        Assert.True(nav.IsUpdating);

        // With the slow worker the result is not ready yet, so this step has to wait for it. The
        // swap frame therefore does not depend on the worker's speed.
        Run(1);
        Assert.True(op.IsDone);
        Assert.True(op.Applied);
        Assert.Same(op.Result, nav.Data);
        Assert.False(nav.IsUpdating);
    }

    [Fact]
    public void Swap_delay_below_one_frame_is_refused()
    {
        // Must exist before the assignment, because it only collects lines logged while it is
        // listening.
        using var log = new LogCapture();
        int delay = nav.SwapDelayFrames;
        nav.SwapDelayFrames = 0;
        // The setter logs an error and keeps the former value; it neither throws nor clamps to 1.
        Assert.Equal(delay, nav.SwapDelayFrames);
        Assert.Contains(log.Of(LogLevel.Error), l => l.Contains("swap delay of 0 frames"));
    }

    /// <summary>
    /// Yields the build operation itself and notes the frame in which its routine goes on; -1 means
    /// that it is still waiting.
    /// </summary>
    sealed class WaitsForRebuild : Component
    {
        public NavMeshBuildOperation? Op;
        public int ResumedAtFrame = -1;

        public IEnumerator Body()
        {
            yield return Op;
            ResumedAtFrame = (int)World.Time.FrameCount;
        }
    }

    [Fact]
    public void Routine_waiting_on_a_background_build_resumes_after_the_swap()
    {
        nav.Build([NavTestGeometry.Floor()]);
        int version = nav.Version;
        var w = new GameObject("waiter", world).AddComponent<WaitsForRebuild>();
        w.Op = nav.UpdateAsync([NavTestGeometry.Floor(), NavTestGeometry.Block(0, 0, 2, 2)]);
        w.StartRoutine(w.Body());
        Assert.Equal(-1, w.ResumedAtFrame);

        w.Op.WaitForWorker();
        // One step more than the swap needs: the swap comes at the end of its frame, so the
        // routine can only go on in the frame after it.
        Run(nav.SwapDelayFrames + 1);

        Assert.Equal(w.Op.SwapFrame + 1, w.ResumedAtFrame);
        // The background build raises the version once, at its swap, and not when it is requested
        // as well.
        Assert.Equal(version + 1, nav.Version);
    }

    [Fact]
    public void Older_background_build_finishing_after_a_newer_one_is_not_applied()
    {
        nav.Build([NavTestGeometry.Floor()]);
        NavMeshBuildOperation first = nav.UpdateAsync([NavTestGeometry.Floor(), NavTestGeometry.Block(0, 0, 2, 2)]);
        // Builds and applies at once, while the first build is still waiting for its swap frame.
        NavMeshData newer = nav.Build([NavTestGeometry.Floor(), NavTestGeometry.Block(5, 5, 2, 2)]);

        first.WaitForWorker();
        Run(nav.SwapDelayFrames);

        Assert.True(first.IsDone);
        // The overtaken build still counts as done, so whoever waits for it is released; only
        // Applied tells that its surface was dropped.
        Assert.False(first.Applied);
        Assert.Same(newer, nav.Data);
    }

    [Fact]
    public void Warp_moves_onto_the_surface_and_keeps_the_destination()
    {
        nav.Build([NavTestGeometry.Floor(), NavTestGeometry.Block(0, 0, 2, 6)]);
        var a = Agent(new Vector3(-5, 0, 0));
        a.SetDestination(new Vector3(5, 0, 0));

        Assert.True(a.Warp(new Vector3(-5, 0.5f, 5)));
        // The target was 0.5 above the floor, and the agent is put on the surface below it. Its
        // path starts from there without a step or a new destination.
        Assert.Equal(new Vector3(-5, 0, 5), a.Transform.Position);
        Assert.Equal(NavMeshPathStatus.Complete, a.PathStatus);
        Assert.Equal(new Vector3(-5, 0, 5), a.Path[0]);
        // A refused warp returns false and leaves the agent on the surface where it was.
        Assert.False(a.Warp(new Vector3(0, 20, 0)));    // nowhere near the surface
        Assert.True(a.IsOnNavMesh);
    }

    [Fact]
    public void Agent_pushed_off_its_corridor_replans_instead_of_walking_into_the_wall()
    {
        nav.Build([NavTestGeometry.Floor(), NavTestGeometry.Block(0, 0, 2, 6)]);
        var a = Agent(new Vector3(-5, 0, 0));
        a.UpdatePosition = false;
        a.SetDestination(new Vector3(5, 0, 0));
        // The agent needs a next corner to steer to before the test can push it away from there.
        Run(2);
        Vector3 corner = a.SteeringTarget;   // an end of the wall, at z = +-3.5

        // Shoved round to the far side of that wall end: the old corner is now behind the wall.
        a.Transform.Position = new Vector3(-1.8f, 0, -corner.Z * 0.6f);
        Run(20);

        Assert.False(NavigationSystem.Of(world).Raycast(a.NextPosition, a.SteeringTarget, out _), "the next corner is in plain view");
        Assert.Equal(NavMeshPathStatus.Complete, a.PathStatus);
        Assert.Equal(a.NextPosition.X, a.Path[0].X, 0.3f);
    }

    [Fact]
    public void Stopped_agent_holds_still_and_resumes_its_path()
    {
        nav.Build([NavTestGeometry.Floor()]);
        var a = Agent(new Vector3(-6, 0, 0));
        a.SetDestination(new Vector3(6, 0, 0));
        Run(20);
        a.IsStopped = true;
        // Gives the agent time to slow down before its position is noted; from then on the
        // position is compared exactly.
        Run(60);
        Vector3 held = a.Transform.Position;
        Run(30);

        Assert.Equal(held, a.Transform.Position);
        Assert.Equal(Vector3.Zero, a.DesiredVelocity);
        // Stopping keeps the path, so clearing IsStopped is enough to carry on to the same
        // destination.
        Assert.True(a.HasPath);

        a.IsStopped = false;
        Run(300);
        Assert.True(Vector3.Distance(a.Transform.Position, new Vector3(6, 0, 0)) < 0.1f);
    }

    [Fact]
    public void Agent_climbs_a_ramp_and_stands_on_the_platform()
    {
        // The ramp climbs from 0 at x 0 to 2 at x 4, where it meets the box, whose top is at 2
        // from x 4 to 8.
        nav.Build([
            NavTestGeometry.Floor(-10, 20),
            NavMeshBuildSource.Box(new Vector3(6, 1, 0), Quaternion.Identity, new Vector3(4, 2, 6)),
            NavTestGeometry.Ramp(0, 4, 2),
        ]);
        var a = Agent(new Vector3(-4, 0, 0));
        float highestOnRamp = 0;

        a.SetDestination(new Vector3(6.5f, 2, 0));
        Run(400, () =>
        {
            Vector3 p = a.Transform.Position;
            // Between x 1 and 3 the slope is 0.5 to 1.5 high. A highest value near 0 would mean
            // walking through the ramp, one near 2 a jump to the platform.
            if (p.X > 1 && p.X < 3) highestOnRamp = MathF.Max(highestOnRamp, p.Y);
        });

        Assert.Equal(2f, a.Transform.Position.Y, 0.15f);
        Assert.Equal(6.5f, a.Transform.Position.X, 0.1f);
        Assert.InRange(highestOnRamp, 0.4f, 1.7f);   // followed the slope, did not jump
    }

    [Fact]
    public void Agent_stops_while_its_surface_is_gone_and_carries_on_when_one_returns()
    {
        NavMeshBuildSource[] floor = [NavTestGeometry.Floor()];
        nav.Build(floor);
        var a = Agent(new Vector3(-6, 0, 0));
        a.SetDestination(new Vector3(6, 0, 0));
        Run(20);

        nav.SetData(null);
        // One step lets the agent notice that the surface is gone before its resting position is
        // noted.
        Run(1);
        Vector3 held = a.Transform.Position;
        Run(30);

        Assert.False(a.IsOnNavMesh);
        Assert.False(a.HasPath);
        Assert.Equal(held, a.Transform.Position);

        // The path was dropped but the destination was remembered: the agent walks on without
        // another SetDestination.
        nav.Build(floor);
        Run(300);
        Assert.True(Vector3.Distance(a.Transform.Position, new Vector3(6, 0, 0)) < 0.1f);
    }

    [Fact]
    public void Walking_agents_allocate_nothing_per_frame()
    {
        nav.Build([NavTestGeometry.Floor(), NavTestGeometry.Block(0, 0, 2, 6)]);
        var walker = Agent(new Vector3(-8, 0, -1));
        var planner = Agent(new Vector3(-8, 0, 1));
        // One agent moves itself and the other is moved by its owner, so both ways of using an
        // agent are measured.
        planner.UpdatePosition = false;
        walker.SetDestination(new Vector3(8, 0, -1));
        planner.SetDestination(new Vector3(8, 0, 1));
        Run(10);

        // Created once, outside the measured part, because making a capturing delegate there would
        // allocate. It also reads RemainingDistance and Velocity, so their getters are measured
        // too.
        Action owner = () =>
        {
            Vector3 p = planner.Transform.Position + MathUtil.NormalizedOrZero(planner.DesiredVelocity) * 3f * Dt;
            planner.Transform.Position = p;
            planner.NextPosition = p;
            _ = walker.RemainingDistance + walker.Velocity.X;
        };
        // Runs the owner code before measuring, so that what it allocates on first use is not
        // counted.
        Run(10, owner);

        long allocated = Allocations.Least(() => Run(60, owner));

        // Zero allocations would prove little if the agents had lost their paths, so both must
        // still have one.
        Assert.True(walker.HasPath && planner.HasPath);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Agent_without_a_surface_reports_off_mesh_and_refuses_destinations()
    {
        // No surface is ever built in this test, so planning has nothing to work on and the five
        // steps must leave the agent in place.
        var a = Agent(Vector3.Zero);

        Assert.False(a.IsOnNavMesh);
        Assert.False(a.SetDestination(new Vector3(3, 0, 0)));
        Assert.False(a.HasPath);
        Assert.Equal(NavMeshPathStatus.Invalid, a.PathStatus);
        Run(5);
        Assert.Equal(Vector3.Zero, a.Transform.Position);
    }
}
