/*
 * Pins down when the engine calls a component's life steps: Awake and OnEnable inside the add,
 * Start before the first update, and OnDisable and OnDestroy at the end of the frame. Most tests
 * attach a Probe, which writes "label.Step" entries to the shared log, then advance the world by
 * hand with Step and compare the log. Others count frames to check delayed destruction and delayed
 * calls, both measured in scaled game time. Scenes and templates are registered as builder
 * callbacks, to test waking during a scene build and spawning inside a creation step. The world
 * and the log are new for each test.
 */
using Riposte.Engine.Core;

namespace Riposte.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    readonly World world = new();
    readonly List<string> log = new();

    public void Dispose() => world.Dispose();

    T Make<T>(string label, GameObject? on = null) where T : Probe, new()
    {
        var go = on ?? new GameObject(label);
        // Label and Log are set before the add because Awake and OnEnable run inside AddComponent
        // and already write to the log.
        var p = new T { Label = label, Log = log };
        go.AddComponent(p);
        return p;
    }

    [Fact]
    public void Creation_runs_inside_the_add_and_start_waits_for_the_first_frame()
    {
        Make<Probe>("a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, log);
        world.Step(1 / 60f);
        // This single step of 1/60 s is expected to bring no FixedUpdate, while the 0.02 s step in
        // the run-time add test does bring one.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, log);
    }

    [Fact]
    public void Execution_order_runs_lower_first_in_every_phase()
    {
        // Added in the reverse of the expected order, so creation order alone cannot produce the
        // right result.
        Make<LateProbe>("late");
        Make<Probe>("mid");
        Make<EarlyProbe>("early");
        log.Clear();
        world.Step(1 / 60f);
        string[] updates = log.Where(s => s.EndsWith(".Update")).ToArray();
        Assert.Equal(new[] { "early.Update", "mid.Update", "late.Update" }, updates);
        string[] starts = log.Where(s => s.EndsWith(".Start")).ToArray();
        Assert.Equal(new[] { "early.Start", "mid.Start", "late.Start" }, starts);
    }

    [Fact]
    public void Scene_build_runs_creation_by_execution_order_then_starts()
    {
        world.Scenes.Register("S", _ =>
        {
            Make<Probe>("plain");
            Make<EarlyProbe>("first");
            Assert.Empty(log);   // nothing wakes while the scene is being built
        });
        world.Scenes.LoadScene("S");
        // Waking is held back until the builder returns, then sorted by execution order, which
        // puts "first" ahead although it was added second. Start is absent because no step has run
        // yet.
        Assert.Equal(new[] { "first.Awake", "first.OnEnable", "plain.Awake", "plain.OnEnable" }, log);
    }

    /// <summary>
    /// The three ways of switching off share one expected log. The probe wakes while active and is
    /// switched off before any step, so OnDisable follows and neither Start nor an update may
    /// appear.
    /// </summary>
    public static TheoryData<string, string[]> SkipCases => new()
    {
        { "inactive object", new[] { "x.Awake", "x.OnEnable", "x.OnDisable" } },
        { "disabled component", new[] { "x.Awake", "x.OnEnable", "x.OnDisable" } },
        { "inactive parent", new[] { "x.Awake", "x.OnEnable", "x.OnDisable" } },
    };

    [Theory]
    [MemberData(nameof(SkipCases))]
    public void Inactive_or_disabled_gets_no_steps(string how, string[] expected)
    {
        var parent = new GameObject("parent");
        var go = new GameObject("x");
        go.Transform.SetParent(parent.Transform);
        var p = Make<Probe>("x", go);
        switch (how)
        {
            case "inactive object": go.SetActive(false); break;
            case "disabled component": p.Enabled = false; break;
            case "inactive parent": parent.SetActive(false); break;
        }
        for (int i = 0; i < 3; i++) world.Step(1 / 60f);
        Assert.Equal(expected, log);
    }

    [Fact]
    public void Start_runs_once_when_first_enabled_later()
    {
        var p = Make<Probe>("x");
        p.Enabled = false;
        world.Step(1 / 60f);
        p.Enabled = true;
        world.Step(1 / 60f);
        world.Step(1 / 60f);
        // One step passes while disabled and two while enabled, so there are two updates, but
        // Start belongs only to the first of them.
        Assert.Equal(1, log.Count(s => s == "x.Start"));
        Assert.Equal(2, log.Count(s => s == "x.Update"));
    }

    [Fact]
    public void Components_on_inactive_objects_wake_when_activated()
    {
        var go = new GameObject("x");
        // Deactivated before the probe is added, so Awake itself is put off until activation, not
        // just OnEnable.
        go.SetActive(false);
        Make<Probe>("x", go);
        Assert.Empty(log);
        go.SetActive(true);
        Assert.Equal(new[] { "x.Awake", "x.OnEnable" }, log);
    }

    /// <summary>
    /// Counts in integers instead of writing to the log, because building log strings would
    /// allocate and spoil the zero-byte measurement.
    /// </summary>
    sealed class EnableCounter : Component
    {
        public int Enables, Disables;
        protected internal override void OnEnable() => Enables++;
        protected internal override void OnDisable() => Disables++;
    }

    // An enemy's fire warning (an icon with a child) turns on and off many times a second.
    [Fact]
    public void Toggling_an_object_with_children_wakes_them_and_allocates_nothing()
    {
        var go = new GameObject("x");
        var child = new GameObject("child");
        child.Transform.SetParent(go.Transform);
        var counter = child.AddComponent<EnableCounter>();
        new GameObject("grandchild").Transform.SetParent(child.Transform);
        world.Step(1 / 60f);
        // One toggle runs before measuring, so that one-time allocations on first use are not
        // counted.
        go.SetActive(false);
        go.SetActive(true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            go.SetActive(false);
            go.SetActive(true);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        // One warm-up toggle and 100 measured ones give 101 disables. Enables are one higher
        // because adding the component already enabled it.
        Assert.Equal(101, counter.Disables);
        Assert.Equal(102, counter.Enables);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_takes_children()
    {
        var root = Make<Probe>("root");
        var child = Make<Probe>("child");
        child.Transform.SetParent(root.Transform);
        world.Step(1 / 60f);
        log.Clear();
        GameObject.Destroy(root.GameObject);
        // Destroy only marks the object. It stays readable until the end of the next step, when
        // the child goes with it.
        Assert.False(root.GameObject.IsDestroyed);
        Assert.True(root.GameObject.DestroyPending);
        world.Step(1 / 60f);
        Assert.True(root.GameObject.IsDestroyed);
        Assert.True(child.GameObject.IsDestroyed);
        Assert.False(child.Alive());
        Assert.Contains("child.OnDestroy", log);
        Assert.Contains("root.OnDestroy", log);
        Assert.DoesNotContain("root.Update", log);   // pending objects take no more steps
        Assert.Null(world.Find("root"));
    }

    [Fact]
    public void A_child_unparented_in_its_parents_destruction_survives_it()
    {
        var root = new GameObject("root");
        var kept = new GameObject("kept");
        // Stays attached as the control: it must go with the root while its sibling survives.
        var lost = new GameObject("lost");
        kept.Transform.SetParent(root.Transform);
        lost.Transform.SetParent(root.Transform);
        root.AddComponent(new Releaser { Child = kept });
        world.Step(1 / 60f);

        GameObject.Destroy(root);
        world.Step(1 / 60f);
        Assert.True(root.IsDestroyed);
        Assert.True(lost.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Null(kept.Transform.Parent);
        Assert.Same(kept, world.Find("kept"));
    }

    sealed class Releaser : Component
    {
        public GameObject? Child;
        /// <summary>
        /// Runs while the root is being destroyed, so the children to be taken must be settled
        /// after this call, or the released child would be lost too.
        /// </summary>
        protected internal override void OnDestroy() => Child!.Transform.SetParent(null);
    }

    [Theory]
    [InlineData(0.5f, 29, 31)]
    [InlineData(1.0f, 59, 61)]
    public void Delayed_destroy_counts_game_time(float delay, int notBefore, int byFrame)
    {
        var go = new GameObject("x");
        GameObject.Destroy(go, delay);
        int frame = 0;
        // At 60 steps a second, 0.5 s is 30 frames. The asserted range allows one frame either way
        // for rounding, and the limit of 200 keeps a failure from looping forever.
        while (!go.IsDestroyed && frame < 200) { world.Step(1 / 60f); frame++; }
        Assert.InRange(frame, notBefore, byFrame);
    }

    [Fact]
    public void Delayed_destroys_keep_their_times_when_others_end_early_or_come_due()
    {
        var early = new GameObject("early");
        var soon = new GameObject("soon");
        var later = new GameObject("later");
        var part = new GameObject("part").AddComponent<Probe>();
        GameObject.Destroy(early, 1f);
        GameObject.Destroy(soon, 0.1f);
        GameObject.Destroy(later, 0.5f);
        // Passes the component, not its object, so only the probe may go; the last assertion
        // checks that its object remains.
        GameObject.Destroy(part, 0.3f);
        // An immediate destroy overtakes the 1 s one already queued for the same object. The
        // entries queued after it must keep their own times.
        GameObject.Destroy(early);
        world.Step(1 / 60f);
        Assert.True(early.IsDestroyed);

        // Counting starts at 1 because one step has already run. The delays of 0.1, 0.3 and 0.5 s
        // then fall due at frames 6, 18 and 30, with one more frame allowed for rounding.
        int frame = 1, soonAt = 0, partAt = 0, laterAt = 0;
        while (!later.IsDestroyed && frame < 100)
        {
            world.Step(1 / 60f);
            frame++;
            if (soonAt == 0 && soon.IsDestroyed) soonAt = frame;
            if (partAt == 0 && part.IsDestroyed) partAt = frame;
        }
        laterAt = frame;
        Assert.InRange(soonAt, 6, 7);
        Assert.InRange(partAt, 18, 19);
        Assert.InRange(laterAt, 30, 31);
        Assert.False(part.GameObject.IsDestroyed);
    }

    [Fact]
    public void Delayed_destroy_is_frozen_while_time_scale_is_zero()
    {
        var go = new GameObject("x");
        GameObject.Destroy(go, 0.1f);
        world.Time.TimeScale = 0;
        // Thirty steps are 0.5 s of real time, five times the delay, yet no game time passes. The
        // ten later steps give about 0.17 s, enough for the 0.1 s to run out.
        for (int i = 0; i < 30; i++) world.Step(1 / 60f);
        Assert.False(go.IsDestroyed);
        world.Time.TimeScale = 1;
        for (int i = 0; i < 10; i++) world.Step(1 / 60f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void A_component_destroying_its_object_in_creation_does_not_act_afterwards()
    {
        var go = new GameObject("dup");
        go.AddComponent<SelfDestroyer>();
        // The object is already pending destruction here, so a component added to it must not even
        // wake.
        var p = Make<Probe>("after", go);
        world.Step(1 / 60f);
        Assert.True(go.IsDestroyed);
        Assert.DoesNotContain("after.Awake", log);
        Assert.DoesNotContain("after.Update", log);
    }

    sealed class SelfDestroyer : Component
    {
        protected internal override void Awake() => GameObject.Destroy(GameObject);
        protected internal override void Update() => throw new InvalidOperationException("must not run");
    }

    [Fact]
    public void Spawning_inside_creation_wakes_the_copy_synchronously()
    {
        world.Scenes.RegisterTemplate("rig", () =>
        {
            var t = new GameObject("rig");
            t.AddComponent(new Probe { Label = "rig", Log = log });
            return t;
        });
        GameObject template = world.Scenes.Template("rig")!;
        Assert.Empty(log);   // templates never wake
        GameObject? spawned = null;
        bool awakeInsideCall = false;
        new GameObject("spawner").AddComponent(new Spawner(() =>
        {
            spawned = world.Instantiate(template);
            // Read straight after Instantiate returns and still inside the spawner's Awake, so it
            // is true only if the copy woke within the call and was not queued behind the running
            // creation step.
            awakeInsideCall = spawned.GetComponent<Probe>()!.Woke;
        }));
        Assert.True(awakeInsideCall);
        Assert.Equal("rig(Clone)", spawned!.Name);
        Assert.True(spawned.ActiveInHierarchy);
    }

    sealed class Spawner(Action act) : Component
    {
        public Spawner() : this(() => { }) { }
        protected internal override void Awake() => act();
    }

    [Fact]
    public void Destroying_a_component_removes_it_at_the_end_of_the_frame_and_ends_its_delayed_calls()
    {
        var go = new GameObject("x");
        var p = Make<Probe>("p", go);
        int calls = 0;
        p.Invoke(() => calls++, 0.05f);
        GameObject.Destroy(p);
        // Until the frame ends, a component pending destruction can still be found on its object.
        Assert.Same(p, go.GetComponent<Probe>());
        world.Step(0.02f);
        Assert.Null(go.GetComponent<Probe>());
        Assert.False(p.Alive());
        Assert.True(go.Alive());
        Assert.Equal(new[] { "p.OnDisable", "p.OnDestroy" }, log.Where(s => s is "p.OnDisable" or "p.OnDestroy"));
        // The first step covered only 0.02 s of the 0.05 s delay. These five bring the total to
        // 0.12 s, so a call that outlived its component would have fired by now.
        for (int i = 0; i < 5; i++) world.Step(0.02f);
        Assert.Equal(0, calls);
    }

    [Theory]
    [InlineData(1f, 3)]     // 0.05 s at 0.02 s a frame: the third frame
    [InlineData(0.5f, 5)]   // slow motion stretches it
    public void Invoke_calls_after_a_delay_in_game_time(float timeScale, int frame)
    {
        var p = Make<Probe>("p");
        world.Time.TimeScale = timeScale;
        int calledAt = -1, f = 0;
        // The callback reads f when it runs, so calledAt receives the number of the frame being
        // stepped. At half speed each step adds 0.01 s, and 0.05 s is reached on frame 5.
        p.Invoke(() => calledAt = f, 0.05f);
        for (f = 1; f <= 10; f++) world.Step(0.02f);
        Assert.Equal(frame, calledAt);
    }

    sealed class RuntimeAdder : Component
    {
        public Probe? Added;
        protected internal override void Update()
        {
            // Adds the probe on the first update only; without this check each further step would
            // add another.
            if (Added is not null) return;
            Added = GameObject.AddComponent<Probe>();
            // The label records whether Awake had already run when AddComponent returned, and it
            // then prefixes the log entries of the next frame.
            Added.Label = Added.Woke ? "woke at once" : "asleep";
        }
    }

    [Fact]
    public void A_component_added_at_run_time_wakes_inside_the_call_and_starts_before_its_first_step_next_frame()
    {
        var adder = new GameObject("x").AddComponent<RuntimeAdder>();
        world.Step(0.02f);
        Assert.Equal("woke at once", adder.Added!.Label);
        // Attached after the first frame, so the log holds just the second one, where Start must
        // precede even FixedUpdate.
        adder.Added.Log = log;
        world.Step(0.02f);
        Assert.Equal(new[] { "woke at once.Start", "woke at once.FixedUpdate", "woke at once.Update", "woke at once.LateUpdate" }, log);
    }

    sealed class Look : Component
    {
        [NonSerialized] public static Look? Ins;
        protected internal override void Awake() => Ins = this;
    }

    /// <summary>
    /// The low order makes this wake before ReadsLook, although the scene builder adds it second.
    /// </summary>
    [ExecutionOrder(-100)]
    sealed class PlacesPlayer : Component
    {
        public GameObject? Found;
        public Look? SeenLook;
        protected internal override void Awake()
        {
            // Spawns only when no player exists yet. The lookups right after it rely on the copy
            // being tagged and its children awake by the time Instantiate returns.
            if (GameObject.FindWithTag("Player") is null)
                World.Instantiate(World.Scenes.Template("rig")!, new System.Numerics.Vector3(0, 1, 0), System.Numerics.Quaternion.Identity);
            Found = GameObject.FindWithTag("Player");
            SeenLook = Look.Ins;
        }
    }

    sealed class ReadsLook : Component
    {
        public Look? Seen;
        protected internal override void Awake() => Seen = Look.Ins;
    }

    // The first-placed component spawns the player rig, then at once finds it by tag and reads the rig's singleton.
    [Fact]
    public void A_spawn_inside_the_first_creation_step_of_a_scene_is_awake_and_tagged_before_the_others_wake()
    {
        // The static field outlives a test, so it is cleared to keep an earlier value from passing
        // for this spawn's.
        Look.Ins = null;
        world.Scenes.RegisterTemplate("rig", () =>
        {
            var rig = new GameObject("rig") { Tag = "Player" };
            var cam = new GameObject("camera");
            cam.Transform.SetParent(rig.Transform);
            cam.AddComponent<Look>();
            return rig;
        });
        ReadsLook? reader = null;
        PlacesPlayer? placer = null;
        world.Scenes.Register("Level", _ =>
        {
            reader = new GameObject("reader").AddComponent<ReadsLook>();
            placer = new GameObject("start").AddComponent<PlacesPlayer>();
        });
        world.Scenes.LoadScene("Level");
        Assert.Equal("rig(Clone)", placer!.Found?.Name);
        Assert.NotNull(placer.SeenLook);
        // The reader was added first but sees the same Look, which shows that the whole spawn was
        // finished before the next component woke.
        Assert.Same(placer.SeenLook, reader!.Seen);
        // The spawned rig must belong to the scene being loaded, even though it was made during
        // that scene's creation step.
        Assert.Same(world.Scenes.ActiveScene, placer.Found!.Scene);
    }

    [Fact]
    public void Disposing_the_world_runs_the_destruction_steps_of_its_objects_kept_ones_included()
    {
        // The using disposes this world again when the test ends, after the explicit call below,
        // so Dispose has to accept being called twice.
        using var other = new World();
        var a = new GameObject("a", other);
        a.AddComponent(new Probe { Label = "a", Log = log });
        var kept = new GameObject("kept", other);
        kept.AddComponent(new Probe { Label = "kept", Log = log });
        // Keeping an object across scene loads must not exempt it from the disposal of its world.
        GameObject.DontDestroyOnLoad(kept);
        other.Step(1 / 60f);
        log.Clear();
        // Makes the fixture's world current before the other is disposed, so the last assertion
        // can tell whether disposal disturbs the current world.
        world.MakeCurrent();
        other.Dispose();
        Assert.Contains("a.OnDestroy", log);
        Assert.Contains("kept.OnDestroy", log);
        Assert.True(a.IsDestroyed);
        // Disposing another world leaves the current one current.
        Assert.Same(world, World.Current);
    }
}
