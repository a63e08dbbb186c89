/*
 * Checks the animator's state machine: parameters, transitions, cross-fades, state events, layers,
 * speeds and the handling of bad names. xUnit builds a new instance of the class for each test, so
 * each starts with its own world, a freshly built controller and an animator in manual mode. Most
 * tests set parameters or call Play or CrossFade, move time on with Run or Update, then read the
 * state info or the current pose. The expected numbers come from the state lengths and fade
 * durations in GunController, so a change there shifts the sums in many tests.
 */
using Riposte.Engine.Animation;
using Riposte.Engine.Core;

namespace Riposte.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// The field initialisers run before the constructor body, so the world and the controller
    /// exist when the animator is made.
    /// </summary>
    readonly World world = new();
    readonly AnimatorController gun = GunController();
    readonly Animator anim;

    public AnimatorTests()
    {
        anim = new GameObject("gun", world).AddComponent<Animator>();
        // In manual mode only explicit Update calls move time, so a test controls each step; a
        // world step would leave this animator where it is.
        anim.UpdateMode = AnimatorUpdateMode.Manual;
        anim.Controller = gun;
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// States and transitions before Layer belong to the base layer, those after it to "Upper"; the
    /// first state of each layer is its default, so idle and lowered play at the start. A
    /// transition without a Duration switches at once. Event and ExitTime take fractions of the
    /// state, not seconds: 0.6 of the 2 s reload is 1.2 s, and 0.95 of it is 1.9 s. The tests also
    /// rely on mode2 having no transition out and on aim existing only in the upper layer.
    /// </summary>
    static AnimatorController GunController() => AnimatorController.Create("gun")
        .Bool("Walk").Trigger("Reload").Float("Speed").Int("Mode").Float("RateMul", 2f)
        .State("idle", 1f, s => s.Loop())
        .State("walk", 0.8f, s => s.Loop())
        .State("sprint", 0.5f, s => s.Loop())
        .State("reload", 2f, s => s.Tag("Reload").Event(0.6f, "refill"))
        .State("fire", 0.25f, s => s.Tag("Fire"))
        .State("mode2", 1f)
        .State("fast", 1f, s => s.Loop().SpeedParameter("RateMul"))
        .Transition("idle", "walk", t => t.If("Walk").Duration(0.2f))
        .Transition("walk", "idle", t => t.IfNot("Walk").Duration(0.2f))
        .Transition("walk", "sprint", t => t.Greater("Speed", 5f))
        .AnyState("reload", t => t.If("Reload").Duration(0.1f))
        .Transition("reload", "idle", t => t.ExitTime(0.95f).Duration(0.1f))
        .Transition("fire", "idle", t => t.ExitTime(1f))
        .AnyState("mode2", t => t.EqualTo("Mode", 2))
        .Layer("Upper", 0.5f)
        .State("lowered", 1f, s => s.Loop())
        .State("aim", 0.3f, s => s.Tag("Aim"))
        .Build();

    /// <summary>
    /// Moves the animator on in equal steps, as a frame loop would, because one long Update could
    /// cross several events or transitions at once.
    /// </summary>
    void Run(float seconds, float dt = 0.05f)
    {
        // Rounded, since a float quotient can land just under a whole number and a plain cast
        // would then lose a step; 1.85 / 0.05 must give 37.
        int n = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < n; i++) anim.Update(dt);
    }


    [Fact]
    public void Starts_in_the_default_state_with_default_parameters_and_stable_hashes()
    {
        AnimatorStateInfo s = anim.GetCurrentStateInfo(0);
        // A state answers both to its short name and to its path, "layer.state"; each has its own
        // hash.
        Assert.True(s.IsName("idle"));
        Assert.True(s.IsName("Base Layer.idle"));
        Assert.False(s.IsName("walk"));
        Assert.Equal(0f, s.NormalizedTime);
        Assert.Equal(1f, s.Length);
        Assert.Equal(Animator.StringToHash("idle"), s.ShortNameHash);
        Assert.Equal(Animator.StringToHash("Base Layer.idle"), s.FullPathHash);
        Assert.NotEqual(s.ShortNameHash, s.FullPathHash);
        // Comparing with a literal pins the algorithm, which two calls compared with each other
        // could not do. The unchecked cast is needed because the constant is larger than
        // int.MaxValue.
        Assert.Equal(unchecked((int)0xE40C292C), Animator.StringToHash("a"));   // FNV-1a 32 of "a"
        Assert.Equal(2f, anim.GetFloat("RateMul"));
        Assert.False(anim.GetBool("Walk"));
        // Names come back in the order they were declared, and Float's optional second argument is
        // the starting value.
        Assert.Equal(new[] { "Walk", "Reload", "Speed", "Mode", "RateMul" }, anim.Parameters);
        Assert.True(anim.GetCurrentStateInfo(1).IsName("Upper.lowered"));
        Assert.Equal(0.5f, anim.GetLayerWeight(1));
    }

    /// <summary>
    /// Each row gives a parameter kind, the state to start from, the state to reach and the fade in
    /// seconds as GunController defines it; 0 means a switch within a single update.
    /// </summary>
    [Theory]
    [InlineData("bool", "idle", "walk", 0.2f)]
    [InlineData("trigger", "idle", "reload", 0.1f)]
    [InlineData("float", "walk", "sprint", 0f)]
    [InlineData("int", "idle", "mode2", 0f)]
    public void Parameters_start_transitions_that_cross_fade_for_their_duration(string kind, string from, string to, float duration)
    {
        anim.Play(from);
        switch (kind)
        {
            case "bool": anim.SetBool("Walk", true); break;
            case "trigger": anim.SetTrigger("Reload"); break;
            // Walk has to be true here, or the walk to idle transition, whose condition is
            // IfNot("Walk"), would also be open. Speed 6 passes the Greater test against 5.
            case "float": anim.SetBool("Walk", true); anim.SetFloat("Speed", 6f); break;
            case "int": anim.SetInteger("Mode", 2); break;
        }
        // Conditions are looked at during an update, so setting the parameter alone starts
        // nothing.
        anim.Update(0.02f);
        if (duration > 0f)
        {
            Assert.True(anim.IsInTransition(0));
            // During a fade the state being left is still the current one and the target is the
            // next one; they change places only when the fade is over.
            Assert.True(anim.GetCurrentStateInfo(0).IsName(from));
            Assert.True(anim.GetNextStateInfo(0).IsName(to));
            // For the 0.2 s fade this is nine steps of 0.02 s, 0.18 s after the update that
            // started it. The 0.03 s update that follows brings it to 0.21 s, just past the end.
            Run(duration - 0.02f, 0.02f);
            Assert.True(anim.IsInTransition(0), "the fade ended early");
            anim.Update(0.03f);
        }
        Assert.False(anim.IsInTransition(0));
        Assert.True(anim.GetCurrentStateInfo(0).IsName(to));
        Assert.False(anim.GetNextStateInfo(0).IsValid);
    }

    [Fact]
    public void A_trigger_is_used_up_by_its_transition_and_ResetTrigger_cancels_it()
    {
        anim.SetTrigger("Reload");
        // Set and reset before any update, the trigger is never seen by the any-state transition,
        // so idle goes on.
        anim.ResetTrigger("Reload");
        anim.Update(0.05f);
        Assert.True(anim.GetCurrentStateInfo().IsName("idle"));

        anim.SetTrigger("Reload");
        anim.Update(0.05f);
        // GetBool reads a trigger as well; false shows that starting the transition consumed it,
        // not finishing it.
        Assert.False(anim.GetBool("Reload"));
        Run(0.2f);
        Assert.True(anim.GetCurrentStateInfo().IsTag("Reload"));
        // The update that started the fade adds nothing to the new state's time, so only the four
        // steps of Run count: 0.2 s of a 2 s state is 0.1.
        Assert.Equal(0.2f / 2f, anim.GetCurrentStateInfo().NormalizedTime, 3);   // not restarted by the any-state transition
    }

    [Fact]
    public void An_exit_time_transition_waits_for_its_fraction()
    {
        anim.Play("reload");
        // The transition opens at 0.95 of 2 s, which is 1.9 s. At 1.85 s it is still closed, at
        // 1.95 s the fade is running, and 0.1 s later the fade is done.
        Run(1.85f);
        Assert.False(anim.IsInTransition());
        Run(0.1f);
        Assert.True(anim.IsInTransition());
        Assert.True(anim.GetNextStateInfo().IsName("idle"));
        Run(0.1f);
        Assert.True(anim.GetCurrentStateInfo().IsName("idle"));
    }

    [Fact]
    public void NormalizedTime_grows_past_1_and_a_replay_from_0_resets_it()
    {
        Run(2.5f);
        Assert.True(anim.GetCurrentStateInfo().IsName("idle"));
        // The loop count stays in the whole part: 2.5 means two full loops and half of the third.
        Assert.Equal(2.5f, anim.GetCurrentStateInfo().NormalizedTime, 3);
        anim.Play("idle");
        Assert.Equal(0f, anim.GetCurrentStateInfo().NormalizedTime);
        Run(0.3f);
        anim.Play("idle", -1, float.NegativeInfinity);   // keeps the time of a state already playing
        Assert.Equal(0.3f, anim.GetCurrentStateInfo().NormalizedTime, 3);

        anim.Play("mode2");   // a one-shot with no way out holds past its end
        Run(1.5f);
        Assert.True(anim.GetCurrentStateInfo().IsName("mode2"));
        Assert.Equal(1.5f, anim.GetCurrentStateInfo().NormalizedTime, 3);
        // NormalizedTime goes on to 1.5, but the fraction used for posing a state that does not
        // loop stops at 1, its last frame.
        Assert.Equal(1f, anim.CurrentPose.State is { } st ? AnimatorPose.PlayFraction(st, anim.CurrentPose.NormalizedTime) : -1f);
    }

    [Fact]
    public void State_events_fire_once_per_loop_and_again_on_a_replay()
    {
        int half = 0, start = 0;
        Assert.True(anim.AddStateEvent("idle", 0.5f, () => half++));
        Assert.True(anim.AddStateEvent("walk", 0f, () => start++));
        // 3.05 s of the 1 s idle loop passes 0.5, 1.5 and 2.5. The 2 s update below then crosses
        // 3.5 and 4.5 in one step, and neither may be lost.
        Run(3.05f);
        Assert.Equal(3, half);
        anim.Update(2f);   // one long step through two more loops
        Assert.Equal(5, half);

        anim.Play("walk");
        anim.Update(0.01f);
        Assert.Equal(1, start);   // an event at the very start fires when the state is entered
        // Only 0.51 s into the 0.8 s walk, its next loop start has not come, so the event at 0
        // must not repeat. Walk is false as well, so the animator is already on its way back to
        // idle.
        Run(0.5f);
        Assert.Equal(1, start);

        var refills = new List<string>();
        // EventFired reports the events defined in the controller, with their state; AddStateEvent
        // above instead ties a callback to one state of this animator.
        anim.EventFired += (state, e) => refills.Add(state.Name + ":" + e.Name);
        anim.Play("reload");
        // The refill event lies at 1.2 s, so a 1.5 s run passes it once and stops short of the
        // exit at 1.9 s.
        Run(1.5f);
        anim.Play("reload");   // the insert loop replays the state: the event comes again
        Run(1.5f);
        Assert.Equal(new[] { "reload:refill", "reload:refill" }, refills);
    }

    [Fact]
    public void A_callback_that_replays_its_state_stops_the_rest_of_the_step()
    {
        int fired = 0;
        anim.AddStateEvent("idle", 0.5f, () => { fired++; anim.Play("idle"); });
        anim.Update(2.9f);   // would cross 0.5, 1.5, 2.5 without the replay
        Assert.Equal(1, fired);
        // The time left in the step after the callback, 2.4 s, is dropped rather than added to the
        // replayed state.
        Assert.Equal(0f, anim.GetCurrentStateInfo().NormalizedTime);
    }

    [Fact]
    public void Update_modes_follow_game_or_real_time()
    {
        Animator Make(AnimatorUpdateMode mode)
        {
            var a = new GameObject(mode.ToString(), world).AddComponent<Animator>();
            a.Controller = gun;
            a.UpdateMode = mode;
            return a;
        }
        Animator normal = Make(AnimatorUpdateMode.Normal), unscaled = Make(AnimatorUpdateMode.UnscaledTime), manual = Make(AnimatorUpdateMode.Manual);
        // With the time scale at 0, ten steps of 0.05 s give the unscaled animator 0.5 s and the
        // normal one nothing. At 0.5 the next ten add 0.25 s to the normal one and another 0.5 s
        // to the unscaled one.
        world.Time.TimeScale = 0f;
        for (int i = 0; i < 10; i++) world.Step(0.05f);
        Assert.Equal(0f, normal.GetCurrentStateInfo().NormalizedTime);
        Assert.Equal(0.5f, unscaled.GetCurrentStateInfo().NormalizedTime, 3);
        world.Time.TimeScale = 0.5f;
        for (int i = 0; i < 10; i++) world.Step(0.05f);
        Assert.Equal(0.25f, normal.GetCurrentStateInfo().NormalizedTime, 3);
        Assert.Equal(1f, unscaled.GetCurrentStateInfo().NormalizedTime, 3);
        Assert.Equal(0f, manual.GetCurrentStateInfo().NormalizedTime);
    }

    [Fact]
    public void Cross_fades_take_seconds_and_offsets_in_normalised_or_fixed_time()
    {
        anim.CrossFade("walk", 0.5f);
        Assert.True(anim.IsInTransition());
        // Half of the 0.5 s fade, so the next state has a weight of 0.5. A fade asked for by a
        // call is running at once, before any update.
        Run(0.25f);
        Assert.Equal(0.5f, anim.CurrentPose.BlendWeight, 3);
        Assert.Equal("walk", anim.CurrentPose.NextStateName);
        // 0.55 s in all, past the end of the fade. Walk is false, so walk may already be fading
        // back to idle, but it stays the current state meanwhile.
        Run(0.3f);
        Assert.Equal("walk", anim.CurrentPose.StateName);

        anim.CrossFadeInFixedTime("reload", 0.2f, 0, 1f);
        Assert.Equal(0.5f, anim.GetNextStateInfo().NormalizedTime, 4);   // 1 s into a 2 s state
        anim.CrossFade("reload", 0.2f, 0, 0.9f);                         // already fading there: no restart
        Assert.Equal(0.5f, anim.GetNextStateInfo().NormalizedTime, 4);
        anim.CrossFade("fire", 0f, 0, 0.25f);                            // no duration: a plain jump
        Assert.False(anim.IsInTransition());
        Assert.Equal(0.25f, anim.GetCurrentStateInfo().NormalizedTime);

        // The fixed-time calls take the offset in seconds: 0.5 s of the 2 s reload is 0.25.
        anim.PlayInFixedTime("reload", 0, 0.5f);
        Assert.Equal(0.25f, anim.GetCurrentStateInfo().NormalizedTime, 4);
        anim.Play(Animator.StringToHash("fire"));
        Assert.True(anim.GetCurrentStateInfo().IsTag("Fire"));
    }

    [Fact]
    public void Speeds_multiply_and_the_reported_length_follows_them()
    {
        // RateMul starts at 2, so 0.25 s moves the 1 s state by 0.5 and its reported length halves
        // to 0.5 s.
        anim.Play("fast");
        anim.Update(0.25f);
        Assert.Equal(0.5f, anim.GetCurrentStateInfo().NormalizedTime, 4);   // speed parameter 2
        Assert.Equal(0.5f, anim.GetCurrentStateInfo().Length, 4);
        anim.SetFloat("RateMul", 1f);
        // The animator's own speed multiplies the state's: 0.5 s × 1 × 0.5 adds 0.25 to the 0.5
        // already played.
        anim.Speed = 0.5f;
        anim.Update(0.5f);
        Assert.Equal(0.75f, anim.GetCurrentStateInfo().NormalizedTime, 4);
    }

    [Fact]
    public void Layers_play_side_by_side_and_layer_minus_1_finds_the_state()
    {
        // No layer is given, so the state is looked up across the layers; aim is found in "Upper"
        // and the base layer keeps playing idle.
        anim.Play("aim");
        Assert.True(anim.GetCurrentStateInfo(1).IsTag("Aim"));
        Assert.True(anim.GetCurrentStateInfo(0).IsName("idle"));
        anim.Play("Upper.lowered", 1);
        Assert.True(anim.GetCurrentStateInfo(1).IsName("lowered"));
        Assert.Equal(1, anim.GetLayerIndex("Upper"));
    }

    [Fact]
    public void Unknown_names_and_wrong_types_are_ignored_and_reported_once()
    {
        using (var logs = new LogCapture())
        {
            // Repeated so that a warning per call would show up; the Assert.Single checks below
            // allow one per name, however many different methods used it.
            for (int i = 0; i < 3; i++)
            {
                anim.SetBool("Climb", true);
                anim.SetTrigger("Climb");
                anim.Play("no_such_state");
                anim.CrossFade("no_such_state", 0.1f);
                // Walk is a Bool, so a float write is refused and the value stays false.
                anim.SetFloat("Walk", 3f);
            }
            Assert.False(anim.GetBool("Climb"));
            Assert.False(anim.HasParameter("Climb"));
            Assert.False(anim.GetBool("Walk"));
            Assert.True(anim.GetCurrentStateInfo().IsName("idle"));
            // A layer index out of range gives an invalid info instead of an exception.
            Assert.False(anim.GetCurrentStateInfo(7).IsValid);
            Assert.False(anim.AddStateEvent("no_such_state", 0.5f, () => { }));
            Assert.Single(logs.Of(LogLevel.Warning), w => w.Contains("'Climb'"));
            Assert.Single(logs.Of(LogLevel.Warning), w => w.Contains("'no_such_state'"));
            Assert.Single(logs.Of(LogLevel.Warning), w => w.Contains("'Walk'"));

            // An animator without a controller takes the same calls quietly: one warning for the
            // object, no state, no parameters.
            var bare = new GameObject("bare", world).AddComponent<Animator>();
            bare.SetTrigger("Reload");
            bare.Play("idle");
            bare.Update(0.1f);
            Assert.False(bare.GetCurrentStateInfo().IsValid);
            Assert.False(bare.IsInTransition());
            Assert.Empty(bare.Parameters);
            Assert.Single(logs.Of(LogLevel.Warning), w => w.Contains("'bare'"));
        }
    }

    [Fact]
    public void Building_skips_bad_definitions_with_a_warning()
    {
        AnimatorController c;
        string[] warnings;
        // The definitions are checked somewhere between Create and Build, so the capture has to
        // surround the whole chain.
        using (var logs = new LogCapture())
        {
            c = AnimatorController.Create("bad")
                .Bool("B").Bool("B")
                .State("a", 1f).State("a", 2f).State("zero", 0f)
                .Transition("a", "missing", t => t.If("B"))
                .Transition("a", "zero", t => t.If("Nope"))
                .Build();
            warnings = logs.Of(LogLevel.Warning).ToArray();
        }
        Assert.Contains(warnings, w => w.Contains("'bad'") && w.Contains("'B'"));
        Assert.Contains(warnings, w => w.Contains("'bad'") && w.Contains("'a'"));
        Assert.Contains(warnings, w => w.Contains("'bad'") && w.Contains("'zero'"));
        Assert.Contains(warnings, w => w.Contains("'bad'") && w.Contains("'missing'"));
        Assert.Contains(warnings, w => w.Contains("'bad'") && w.Contains("'Nope'"));
        // Of two definitions with the same name the first wins, so "a" keeps its length of 1. The
        // zero-length state is reported yet kept, which makes two states. The transition to a
        // missing state is dropped, while the one with an unknown parameter stays but can never
        // pass.
        Assert.Single(c.Parameters);
        Assert.Equal(2, c.Layers[0].States.Count);
        Assert.Equal(1f, c.FindState("a")!.Length);
        Assert.Single(c.FindState("a")!.Transitions);

        anim.Controller = c;
        anim.Update(0.1f);   // the unknown-parameter condition never passes
        Assert.True(anim.GetCurrentStateInfo().IsName("a"));
    }

    [Fact]
    public void Copies_of_an_animated_object_play_on_their_own()
    {
        var template = new GameObject("t", world);
        // The template is switched off before it gets its animator, and each copy is switched on
        // by hand after it is made.
        template.SetActive(false);
        var a = template.AddComponent<Animator>();
        a.Controller = gun;
        a.UpdateMode = AnimatorUpdateMode.Manual;
        Animator one = world.Instantiate(template).GetComponent<Animator>()!;
        Animator two = world.Instantiate(template).GetComponent<Animator>()!;
        one.GameObject.SetActive(true);
        two.GameObject.SetActive(true);
        one.SetBool("Walk", true);
        // The first update starts the 0.2 s fade and the other four give it 0.4 s, enough to
        // finish.
        for (int i = 0; i < 5; i++)
        {
            one.Update(0.1f);
            two.Update(0.1f);
        }
        Assert.True(one.GetCurrentStateInfo().IsName("walk"));
        Assert.True(two.GetCurrentStateInfo().IsName("idle"));
        Assert.False(two.GetBool("Walk"));
        // The copies share one controller, the definition, while parameters and playing state
        // belong to each animator.
        Assert.Same(gun, two.Controller);
    }
}
