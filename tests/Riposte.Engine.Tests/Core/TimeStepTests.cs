/*
 * Checks how a frame's length turns into scaled time and fixed physics steps. The tests set the
 * time scale, call world.Step with a chosen frame length, and read the result from world.Time or
 * from small components that record their FixedUpdate or Update calls. The expected step counts
 * rest on the fixed step of 0.02 s, which the last test confirms.
 */
using Riposte.Engine.Core;

namespace Riposte.Engine.Tests.Core;

public sealed class TimeStepTests : IDisposable
{
    readonly World world = new();
    public void Dispose() => world.Dispose();

    sealed class Counter : Component
    {
        public int Fixed;
        protected internal override void FixedUpdate() => Fixed++;
    }

    /// <summary>
    /// Sixty frames make one real second, so the count is the scale divided by 0.02: a scale of 0.2
    /// gives 10 steps.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.2f, 10)]
    [InlineData(1f, 50)]
    [InlineData(2f, 100)]
    public void Physics_steps_follow_scaled_time(float scale, int expected)
    {
        var c = new GameObject("c").AddComponent<Counter>();
        world.Time.TimeScale = scale;
        for (int i = 0; i < 60; i++) world.Step(1 / 60f);
        Assert.InRange(c.Fixed, expected - 1, expected + 1);
    }

    [Fact]
    public void A_long_frame_takes_a_bounded_number_of_steps()
    {
        var c = new GameObject("c").AddComponent<Counter>();
        // Five seconds would call for 250 steps, but one frame runs MaxStepsPerFrame at most.
        world.Step(5f);
        Assert.Equal(world.Time.MaxStepsPerFrame, c.Fixed);
        world.Step(0.02f);
        Assert.Equal(world.Time.MaxStepsPerFrame + 1, c.Fixed);   // the backlog was dropped
    }

    [Fact]
    public void Frame_time_is_scaled_and_unscaled()
    {
        world.Time.TimeScale = 0.5f;
        world.Step(0.1f);
        Assert.Equal(0.05f, world.Time.DeltaTime, 5);
        Assert.Equal(0.1f, world.Time.UnscaledDeltaTime, 5);
        Assert.Equal(0.05, world.Time.TimeAsDouble, 5);
        Assert.Equal(0.1, world.Time.RealtimeAsDouble, 5);
    }

    sealed class FrameTimes : Component
    {
        public readonly List<float> Seen = new();
        protected internal override void Update() => Seen.Add(Time.DeltaTime);
    }

    [Fact]
    public void Time_scale_zero_still_runs_frame_steps_with_zero_frame_time_and_no_physics_steps()
    {
        var c = new GameObject("c").AddComponent<Counter>();
        var f = c.GameObject.AddComponent<FrameTimes>();
        // A normal frame first, so that the frozen frames are compared with a count taken while
        // time was running; clearing Seen then leaves the frozen frames alone in the list.
        world.Step(0.02f);
        int fixedBefore = c.Fixed;
        f.Seen.Clear();
        world.Time.TimeScale = 0;
        for (int i = 0; i < 5; i++) world.Step(0.02f);
        // Five zeros check two things at once: Update ran in each of the five frames, and each saw
        // a frame time of zero.
        Assert.Equal(new float[5], f.Seen);
        Assert.Equal(fixedBefore, c.Fixed);
        Assert.Equal(0.02f, world.Time.UnscaledDeltaTime);
        Assert.Equal(0, world.Time.StepsLastFrame);
    }

    /// <summary>
    /// NaN has its own row because it compares false with every number, so a test for negative
    /// values alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_bad_time_scale_or_fixed_step_is_refused_with_an_error(float bad)
    {
        using var logs = new LogCapture();
        world.Time.TimeScale = 0.5f;
        world.Time.TimeScale = bad;
        world.Time.FixedDeltaTime = bad;
        // The refused values leave the earlier settings in place, with one error for each of the
        // two assignments.
        Assert.Equal(0.5f, world.Time.TimeScale);
        Assert.Equal(0.02f, world.Time.FixedDeltaTime);
        Assert.Equal(2, logs.Of(LogLevel.Error).Count(m => m.StartsWith("Time scale") || m.StartsWith("Fixed step")));
    }
}
