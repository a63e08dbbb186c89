/*
 * Checks the engine's numeric helpers and the registry of named resources. The numeric tests are
 * plain calls, compared with values worked out by hand or with bounds over many samples, and the
 * float comparisons mostly allow a tolerance. The resource test alone needs a World, because the
 * registry is reached through one, and a log capture, because a failed load is reported by a null
 * result plus an error.
 */
using System.Numerics;
using Riposte.Engine.Core;

namespace Riposte.Engine.Tests.Core;

public sealed class MathAndDataTests
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.25f, 0.84375f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.15625f)]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 1f)]   // clamped before the first key
    [InlineData(2f, 0f)]    // and after the last
    public void Flat_tangent_curve_follows_the_smoothstep_falloff(float s, float expected)
    {
        // Keys given just a time and a value are flat at both ends, so the curve is 1 - (3s² -
        // 2s³). At s = 0.25 that is 1 - (0.1875 - 0.03125) = 0.84375.
        var falloff = new AnimationCurve(new Keyframe(0, 1), new Keyframe(1, 0));
        Assert.Equal(expected, falloff.Evaluate(s), 5);
    }

    [Fact]
    public void Linear_curve_and_key_access()
    {
        var c = AnimationCurve.Linear(0, 0, 2, 4);
        Assert.Equal(3f, c.Evaluate(1.5f), 4);
        Assert.Equal(2, c.Length);
        Assert.Equal(4f, c[1].Value);
        // The new key lies between the keys at 0 and 2. The line passed through 2 at time 1, so
        // reading 10 there shows the key is in use.
        c.AddKey(new Keyframe(1, 10));
        Assert.Equal(10f, c.Evaluate(1f), 4);
    }

    /// <summary>
    /// The halves tell this rule from rounding away from zero, which would turn 2.5 into 3 and -2.5
    /// into -3.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.4f, 2)]
    [InlineData(2.6f, 3)]
    public void Rounding_takes_halves_to_even(float v, int expected) => Assert.Equal(expected, MathUtil.RoundToInt(v));

    [Theory]
    [InlineData(-370f, 360f, -10f)]   // % keeps the dividend's sign
    [InlineData(370f, 360f, 10f)]
    public void Remainder_keeps_the_dividend_sign(float a, float b, float expected) => Assert.Equal(expected, a % b, 4);

    [Fact]
    public void Perlin_noise_is_in_unit_range_repeatable_and_smooth()
    {
        float prev = Noise.Perlin(0.05f, 0.3f);
        for (int i = 1; i < 2000; i++)
        {
            // Both coordinates move a little per sample, so neighbouring samples are close and the
            // 0.2 limit tests for jumps, also where x and y cross whole numbers.
            float x = i * 0.05f, y = 0.3f + i * 0.013f;
            float v = Noise.Perlin(x, y);
            Assert.InRange(v, 0f, 1f);
            Assert.Equal(v, Noise.Perlin(x, y));
            Assert.True(MathF.Abs(v - prev) < 0.2f, $"jump at {x}");
            prev = v;
        }
        Assert.NotEqual(Noise.Perlin(1.3f, 2.7f), Noise.Perlin(7.1f, 0.4f));
    }

    [Fact]
    public void Random_draws_stay_in_range()
    {
        // A fixed seed repeats the same draws on each run, so a failure can be reproduced.
        var r = new Random(3);
        for (int i = 0; i < 1000; i++)
        {
            Assert.InRange(r.Range(-2f, 5f), -2f, 5f);
            // The upper bound of the integer form is exclusive: Range(1, 4) gives 1, 2 or 3.
            Assert.InRange(r.Range(1, 4), 1, 3);
            Assert.True(r.InsideUnitCircle().LengthSquared() <= 1.0001f);
            Assert.Equal(1f, r.OnUnitSphere().Length(), 3);
        }
        // An empty integer range returns its lower bound instead of throwing.
        Assert.Equal(5, r.Range(5, 5));
    }

    [Fact]
    public void Resources_load_by_name_once_and_missing_names_log_an_error()
    {
        using var world = new World();
        using var logs = new LogCapture();
        int made = 0;
        // The counter shows how often the factory runs: it stands at 1 after two loads because the
        // second load gets the kept object.
        Resources.Of(world).Register("烟雾效果", () => { made++; return new List<int>(); });
        var a = Resources.Load<List<int>>("烟雾效果", world);
        var b = Resources.Load<List<int>>("烟雾效果", world);
        Assert.Same(a, b);
        Assert.Equal(1, made);
        Assert.Null(Resources.Load<List<int>>("墙体破坏效果", world));
        // The name is registered, but the object is a list and not a string, so asking for the
        // wrong type gives null as well.
        Assert.Null(Resources.Load<string>("烟雾效果", world));
        Assert.Contains(logs.Of(LogLevel.Error), e => e.Contains("墙体破坏效果"));
    }

    [Fact]
    public void Smooth_damp_approaches_without_overshoot()
    {
        float v = 0, x = 0, vel = 0;
        for (int i = 0; i < 120; i++)
        {
            // The velocity is carried from call to call through the ref argument, so each damped
            // value needs a variable of its own. The 120 steps cover 2 seconds, over six times the
            // smoothing time of 0.3.
            x = MathUtil.SmoothDamp(x, 10f, ref vel, 0.3f, 1 / 60f);
            Assert.True(x <= 10f + 1e-4f);
            Assert.True(x >= v - 1e-6f);
            v = x;
        }
        Assert.Equal(10f, x, 1);
        Vector3 p = Vector3.Zero, pv = Vector3.Zero;
        for (int i = 0; i < 120; i++) p = MathUtil.SmoothDamp(p, new Vector3(1, -2, 3), ref pv, 0.2f, 1 / 60f);
        Assert.True(Vector3.Distance(p, new Vector3(1, -2, 3)) < 0.01f);
    }

    // From yaw 0 to yaw 90: the yaw reached.
    [Theory]
    [InlineData("slerp", 0.5f, 45f)]
    [InlineData("slerp", 2f, 90f)]      // a long frame's factor is clamped
    [InlineData("slerp", -1f, 0f)]
    [InlineData("rotate towards", 30f, 30f)]
    [InlineData("rotate towards", 120f, 90f)]
    public void Rotation_steps_stop_at_the_target(string how, float amount, float expectedYaw)
    {
        // The amount is a fraction of the turn for slerp but degrees for RotateTowards: 0.5 of 90
        // degrees is 45, while 30 means 30 degrees.
        Quaternion from = MathUtil.Euler(0, 0, 0), to = MathUtil.Euler(0, 90, 0);
        Quaternion q = how == "slerp" ? MathUtil.Slerp(from, to, amount) : MathUtil.RotateTowards(from, to, amount);
        Assert.Equal(expectedYaw, MathUtil.ToEuler(q).Y, 2);
        // The angle from the start is checked too, since the yaw alone would not show an unwanted
        // pitch or roll.
        Assert.Equal(expectedYaw, MathUtil.Angle(from, q), 2);
    }
}
