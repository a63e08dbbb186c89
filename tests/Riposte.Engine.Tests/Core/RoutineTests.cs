/*
 * Pins down how routines are started, timed, nested, stopped and restarted on a component. A test
 * creates hosts in its own World, starts an iterator that writes to a log, and then calls
 * world.Step by hand, so one call is one frame and the log tells which segment ran when. The first
 * segment runs inside the start call and later ones wait for a Step. Mark is the plain two-segment
 * body; Rewindable is used where the same iterator object has to run again.
 */
using System.Collections;
using Riposte.Engine.Core;

namespace Riposte.Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    readonly World world = new();
    public void Dispose() => world.Dispose();

    sealed class Host : Component;

    /// <summary>
    /// At this frame length 0.5 seconds is 30 frames, which the expected counts below are built on.
    /// </summary>
    const float Dt = 1 / 60f;

    /// <summary>
    /// The iterator ends straight after "second", so that entry in the log marks both the end of
    /// the wait and the end of the routine.
    /// </summary>
    static IEnumerator Mark(List<string> log, Wait wait)
    {
        log.Add("first");
        yield return wait;
        log.Add("second");
    }

    /// <summary>
    /// Returns the number of steps until "second" is logged, or 1000 if it does not come. With a
    /// scaled wait of 0.5 s and a time scale of 0.5, each frame counts as 1/120 s, which gives 60
    /// frames.
    /// </summary>
    int FramesUntilSecond(Wait wait, float timeScale)
    {
        var log = new List<string>();
        var host = new GameObject("h").AddComponent<Host>();
        // Set before the start so that the whole wait runs under this scale.
        world.Time.TimeScale = timeScale;
        host.StartRoutine(Mark(log, wait));
        Assert.Equal(new[] { "first" }, log);   // first segment runs inside the start call
        int frames = 0;
        // The cap ends the loop for a wait that cannot finish; the frozen-time test reads 1000 as
        // exactly that.
        while (log.Count < 2 && frames < 1000) { world.Step(Dt); frames++; }
        return frames;
    }

    [Theory]
    [InlineData("scaled", 1f, 30)]
    [InlineData("scaled", 0.5f, 60)]
    [InlineData("real", 1f, 30)]
    [InlineData("real", 0f, 30)]
    [InlineData("real", 0.2f, 30)]
    public void Waits_count_scaled_or_real_time(string kind, float timeScale, int expectedFrames)
    {
        Wait w = kind == "scaled" ? Wait.Seconds(0.5f) : Wait.Realtime(0.5f);
        // One frame of slack on either side allows for rounding, as thirty additions of 1/60 can
        // land just below or above 0.5.
        Assert.InRange(FramesUntilSecond(w, timeScale), expectedFrames - 1, expectedFrames + 1);
    }

    [Fact]
    public void Scaled_wait_never_ends_while_time_is_frozen()
    {
        Assert.Equal(1000, FramesUntilSecond(Wait.Seconds(0.1f), 0f));
    }

    [Fact]
    public void Null_waits_one_frame_and_until_waits_for_the_condition()
    {
        var log = new List<string>();
        bool open = false;
        var host = new GameObject("h").AddComponent<Host>();
        // The local iterator captures the variable itself, so setting open later is seen by the
        // condition it waits on.
        host.StartRoutine(Steps());
        IEnumerator Steps()
        {
            yield return null;
            log.Add("frame");
            yield return Wait.Until(() => open);
            log.Add("open");
        }
        Assert.Empty(log);
        world.Step(Dt);
        Assert.Equal(new[] { "frame" }, log);
        // In these two frames the condition is still false, so the log must stay at one entry.
        world.Step(Dt);
        world.Step(Dt);
        Assert.Single(log);
        open = true;
        world.Step(Dt);
        Assert.Equal(new[] { "frame", "open" }, log);
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    public void Routines_end_when_stopped_destroyed_or_deactivated(string how)
    {
        var log = new List<string>();
        var host = new GameObject("h").AddComponent<Host>();
        Routine r = host.StartRoutine(Mark(log, Wait.Seconds(0.1f)));
        switch (how)
        {
            case "stop": host.StopRoutine(r); break;
            case "destroy": GameObject.Destroy(host.GameObject); break;
            case "deactivate": host.GameObject.SetActive(false); break;
        }
        // Thirty frames are 0.5 s, five times the wait, so a routine that had survived would have
        // logged "second" by now.
        for (int i = 0; i < 30; i++) world.Step(Dt);
        Assert.Equal(new[] { "first" }, log);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Nested_routine_runs_to_completion_before_the_outer_continues()
    {
        var log = new List<string>();
        var host = new GameObject("h").AddComponent<Host>();
        host.StartRoutine(Outer());
        IEnumerator Inner() { log.Add("inner1"); yield return null; log.Add("inner2"); }
        IEnumerator Outer() { yield return Inner(); log.Add("outer"); }
        // One step is enough: Inner's null wait ends in it, and Outer goes on in the same frame in
        // which Inner finishes, without losing a frame.
        world.Step(Dt);
        Assert.Equal(new[] { "inner1", "inner2", "outer" }, log);
    }

    [Fact]
    public void Two_deep_nesting_resumes_each_level_in_order_and_a_stop_ends_them_all()
    {
        var log = new List<string>();
        var host = new GameObject("h").AddComponent<Host>();
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner done"); }
        IEnumerator Mid() { yield return Inner(); log.Add("mid"); yield return null; log.Add("mid done"); }
        IEnumerator Outer(string tag) { yield return Mid(); log.Add(tag); yield return null; log.Add(tag + " done"); }
        host.StartRoutine(Outer("outer"));
        // The start call logs "inner". The first step logs "inner done" and "mid", the second "mid
        // done" and "outer", the third "outer done": a finished level hands over to its parent
        // within the frame.
        world.Step(Dt);
        world.Step(Dt);
        world.Step(Dt);
        Assert.Equal(new[] { "inner", "inner done", "mid", "mid done", "outer", "outer done" }, log);

        log.Clear();
        Routine r = host.StartRoutine(Outer("second"));
        // The handle belongs to the outermost level while the innermost is the one waiting.
        // Stopping it must keep all three from resuming, so "inner" stays the last entry.
        r.Stop();
        for (int i = 0; i < 5; i++) world.Step(Dt);
        Assert.Equal(new[] { "inner" }, log);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void A_cached_wait_times_each_routine_from_its_own_yield()
    {
        // Both routines yield this same object. If the end time were kept in it, the later start
        // would disturb the earlier wait.
        Wait shared = Wait.Seconds(0.5f);
        var log = new List<string>();
        var host = new GameObject("h").AddComponent<Host>();
        IEnumerator Named(string name) { yield return shared; log.Add(name); }
        host.StartRoutine(Named("a"));
        int frame = 0, aAt = -1, bAt = -1;
        for (; frame < 100 && bAt < 0; frame++)
        {
            // The second routine starts after 15 completed steps, so it is due at about 15 + 30 =
            // 45, while the first is due at 30.
            if (frame == 15) host.StartRoutine(Named("b"));
            world.Step(Dt);
            // The guard keeps the first frame in which the entry is seen, and the + 1 turns the
            // loop index into a count of completed steps.
            if (aAt < 0 && log.Contains("a")) aAt = frame + 1;
            if (bAt < 0 && log.Contains("b")) bAt = frame + 1;
        }
        Assert.InRange(aAt, 29, 31);
        Assert.InRange(bAt, 44, 46);
    }

    // A routine started on another component belongs to that component (slow motion run by a manager).
    [Theory]
    [InlineData("destroy caller", true)]
    [InlineData("deactivate caller", true)]
    [InlineData("destroy owner", false)]
    [InlineData("deactivate owner", false)]
    public void Routine_started_on_another_owner_lives_and_ends_with_that_owner(string how, bool finishes)
    {
        var log = new List<string>();
        var owner = new GameObject("manager").AddComponent<Host>();
        var caller = new GameObject("caller").AddComponent<Host>();
        // The caller is not passed in, so nothing ties the routine to it; ending the caller must
        // leave the routine to finish.
        Routine r = owner.StartRoutine(Mark(log, Wait.Realtime(0.1f)));
        Assert.Same(owner, r.Owner);
        // The text of the case picks both the object and the action: "deactivate caller" takes the
        // caller here and the SetActive branch below.
        Host target = how.EndsWith("caller") ? caller : owner;
        if (how.StartsWith("destroy")) GameObject.Destroy(target.GameObject);
        else target.GameObject.SetActive(false);
        for (int i = 0; i < 30; i++) world.Step(Dt);
        Assert.Equal(finishes, log.Contains("second"));
        // Holds for every row: the routine has either run to its end or been ended with its owner.
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void A_routine_waits_for_another_routine_to_finish()
    {
        var log = new List<string>();
        var host = new GameObject("h").AddComponent<Host>();
        Routine inner = host.StartRoutine(Mark(log, Wait.Seconds(0.1f)));
        host.StartRoutine(After());
        IEnumerator After() { yield return inner; log.Add("after"); }
        // Three frames are 0.05 s, short of the inner wait of 0.1 s, so neither "second" nor
        // "after" may show yet. The ten further frames go well past it.
        for (int i = 0; i < 3; i++) world.Step(Dt);
        Assert.Equal(new[] { "first" }, log);
        for (int i = 0; i < 10; i++) world.Step(Dt);
        Assert.Equal(new[] { "first", "second", "after" }, log);
    }

    /// <summary>
    /// Starts a routine from inside Update, so the start falls in the middle of a frame and not
    /// between two steps as in the other tests.
    /// </summary>
    sealed class StartsInUpdate : Component
    {
        public Func<IEnumerator>? Body;
        protected internal override void Update()
        {
            if (Body is null) return;
            StartRoutine(Body());
            // Cleared so that the next frame's Update does not start the body a second time.
            Body = null;
        }
    }

    // A routine started in Update that yields a wait already met goes on in the next frame, not later in this one.
    [Theory]
    [InlineData("seconds 0")]
    [InlineData("real 0")]
    [InlineData("until true")]
    [InlineData("finished routine")]
    [InlineData("null")]
    public void A_wait_already_met_resumes_in_the_next_frame(string kind)
    {
        var log = new List<string>();
        var host = new GameObject("h").AddComponent<StartsInUpdate>();
        // Run to its end in the step below so that the "finished routine" row has a completed
        // handle to yield. It writes to a list of its own, which keeps its entries out of the
        // checked log.
        Routine done = host.StartRoutine(Mark(new List<string>(), Wait.EndOfFrame));
        world.Step(Dt);
        Assert.False(done.IsRunning);
        object? wait = kind switch
        {
            "seconds 0" => Wait.Seconds(0f),
            "real 0" => Wait.Realtime(0f),
            "until true" => Wait.Until(() => true),
            "finished routine" => done,
            _ => null,
        };
        host.Body = Body;
        IEnumerator Body() { log.Add("first"); yield return wait; log.Add("second"); }
        // Update starts the body in this step, which logs "first". The wait is already met, yet
        // "second" may not appear until the following step.
        world.Step(Dt);
        Assert.Equal(new[] { "first" }, log);
        world.Step(Dt);
        Assert.Equal(new[] { "first", "second" }, log);
    }

    /// <summary>A body that can be run again: logs "first", waits, logs "second" (or, looping, its label every frame).</summary>
    sealed class Rewindable(List<string> log, object? wait, string label = "", bool loop = false) : IEnumerator
    {
        /// <summary>
        /// Counts the MoveNext calls since the last rewind: the first logs "first" and goes on, the
        /// second logs "second" and ends the iteration.
        /// </summary>
        int step;
        public object? Current { get; private set; }
        /// <summary>
        /// Returns the same object so that a rewind can be written inside the restart call without
        /// allocating a new iterator.
        /// </summary>
        public Rewindable Rewound()
        {
            step = 0;
            return this;
        }
        public void Reset() => Rewound();
        public bool MoveNext()
        {
            // The looping form ignores the step count and does not end by itself; yielding null
            // brings it back once a frame until it is stopped.
            if (loop)
            {
                log.Add(label);
                Current = null;
                return true;
            }
            step++;
            log.Add(step == 1 ? "first" : "second");
            Current = wait;
            return step == 1;
        }
    }

    [Fact]
    public void A_restarted_routine_keeps_its_handle_runs_from_the_start_on_the_same_frames_and_allocates_nothing()
    {
        // The capacity leaves room for the entries of a run, so the list does not grow while
        // allocations are measured.
        var log = new List<string>(8);
        var host = new GameObject("h").AddComponent<Host>();
        var body = new Rewindable(log, Wait.Seconds(0.1f));
        Routine r = host.StartRoutine(body);
        // Counts the steps until the handle stops running, capped at 100, so the first run and the
        // restarted one can be compared frame for frame.
        int FramesToEnd()
        {
            int frames = 0;
            while (r.IsRunning && frames < 100) { world.Step(Dt); frames++; }
            return frames;
        }
        int firstRun = FramesToEnd();
        Assert.Equal(new[] { "first", "second" }, log);
        log.Clear();

        // The routine has finished and belongs to this host, so its handle is reused, and
        // references to it held elsewhere follow the new run.
        Assert.Same(r, host.RestartRoutine(r, body.Rewound()));
        Assert.Equal(new[] { "first" }, log);   // first segment inside the call, as a start
        Assert.True(r.IsRunning);
        Assert.Equal(firstRun, FramesToEnd());
        Assert.Equal(new[] { "first", "second" }, log);

        // Each cycle runs to its end, which leaves the routine finished and ready to be reused by
        // the next restart.
        long bytes = Allocations.Least(() =>
        {
            log.Clear();
            host.RestartRoutine(r, body.Rewound());
            FramesToEnd();
        });
        Assert.Equal(0, bytes);
    }

    [Theory]
    [InlineData("still running")]
    [InlineData("another component's")]
    [InlineData("none")]
    public void Restarting_what_is_not_a_finished_routine_of_the_component_starts_a_new_one(string what)
    {
        var log = new List<string>();
        var host = new GameObject("h").AddComponent<Host>();
        var other = new GameObject("o").AddComponent<Host>();
        Routine? old = what switch
        {
            "still running" => host.StartRoutine(Mark(log, Wait.Seconds(1f))),
            "another component's" => other.StartRoutine(Mark(log, Wait.Seconds(1f))),
            _ => null,
        };
        // One frame into a wait of 1 s, so an old routine is still running when the restart is
        // asked for.
        world.Step(Dt);
        log.Clear();
        Routine r = host.RestartRoutine(old, Mark(log, Wait.Seconds(1f)));
        Assert.NotSame(old, r);
        Assert.Same(host, r.Owner);
        Assert.Equal(new[] { "first" }, log);
        // The restart does not stop the old routine; both run side by side on the host.
        if (what == "still running") Assert.True(old!.IsRunning);
    }

    [Fact]
    public void A_routine_stopped_and_restarted_before_the_runner_saw_it_stop_resumes_once_a_frame_after_those_started_before_it()
    {
        var log = new List<string>();
        var a = new GameObject("a").AddComponent<Host>();
        var b = new GameObject("b").AddComponent<Host>();
        var loopA = new Rewindable(log, null, "A", loop: true);
        Routine r = a.StartRoutine(loopA);
        b.StartRoutine(new Rewindable(log, null, "B", loop: true));
        world.Step(Dt);
        Assert.Equal(new[] { "A", "B", "A", "B" }, log);   // both starts, then one resume each
        log.Clear();

        // No step comes between the stop and the restart, so the runner has had no frame in which
        // to drop the stopped routine.
        a.StopRoutine(r);
        Assert.Same(r, a.RestartRoutine(r, loopA.Rewound()));
        world.Step(Dt);
        world.Step(Dt);
        // The restart logs the first "A" inside the call. Each step then gives "B" before "A",
        // since B was started before the restart, and a single "A" per step shows that the routine
        // is not resumed twice.
        Assert.Equal(new[] { "A", "B", "A", "B", "A" }, log);
        a.GameObject.SetActive(false);   // the restarted routine is still the object's: it stops with it
        log.Clear();
        world.Step(Dt);
        Assert.Equal(new[] { "B" }, log);
        Assert.False(r.IsRunning);
    }
}
