/*
 * Checks the Clock timer, both as an object and as a static helper on a caller's variable, against
 * a world stepped by hand.
 */
using Riposte.Engine.Core;
using Riposte.Game.Foundation;

namespace Riposte.Game.Tests.Foundation;

public sealed class ClockTests
{
    [Fact]
    public void Count_up_fires_once_per_period_and_carries_the_overshoot()
    {
        using var world = new World();
        var clock = new Clock { maxTime = 1f };
        var seen = new List<(bool fired, float timer)>();
        for (int i = 0; i < 5; i++)
        {
            world.Step(0.4f);
            bool fired = clock.CheckAddTimer();
            seen.Add((fired, clock.timer));
        }

        // Each call tests the timer before adding to it. It reads 0.4, 0.8 and 1.2 without firing;
        // the fourth call finds 1.2, fires and subtracts 1 instead of adding, leaving 0.2.
        Assert.Equal(new[] { false, false, false, true, false }, seen.Select(s => s.fired));
        Assert.Equal(0.4f, seen[0].timer, 4);
        Assert.Equal(1.2f, seen[2].timer, 4);
        Assert.Equal(0.2f, seen[3].timer, 4);
        Assert.Equal(0.6f, seen[4].timer, 4);
    }

    [Fact]
    public void Zero_period_fires_on_every_call()
    {
        using var world = new World();
        var clock = new Clock();
        world.Step(0.1f);
        // Zero has already reached a period of zero, so even the first call fires.
        Assert.True(clock.CheckAddTimer());
        Assert.True(clock.CheckAddTimer());
    }

    [Fact]
    public void Static_form_steps_the_callers_variable_in_scaled_time()
    {
        using var world = new World();
        world.Time.TimeScale = 0.5f;
        world.Step(0.4f);
        float timer = 0f;
        Assert.False(Clock.CheckAddTimer(ref timer, 0.1f));
        // The 0.4 s step at half scale adds 0.2. The next call fires and takes off the 0.1 period,
        // leaving 0.1.
        Assert.Equal(0.2f, timer, 5);
        Assert.True(Clock.CheckAddTimer(ref timer, 0.1f));
        Assert.Equal(0.1f, timer, 5);
    }
}
