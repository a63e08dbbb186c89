/*
 * Exercises the clip synthesizer by rendering short sounds into memory and measuring the samples
 * that come out. Each test fills a ClipSynth of a given length through Add, Ring or Mix, and only
 * then reads it through Finish or ToClip, which scale to the requested peak and fade the ends
 * unless told not to. OnePole is tested on its own, fed with plain sine waves.
 */
using Riposte.Engine.Audio;

namespace Riposte.Engine.Tests.Audio;

public sealed class ClipSynthTests
{
    static float[] Noise(string seed, float seconds)
    {
        var s = new ClipSynth(seed, seconds);
        for (int i = 0; i < s.Count; i++) s.Add(i, s.Noise());
        return s.Finish(1f, fadeEnds: false);
    }

    [Fact]
    public void Noise_is_seeded_by_name()
    {
        Assert.Equal(Noise("a", 0.05f), Noise("a", 0.05f));
        Assert.NotEqual(Noise("a", 0.05f), Noise("b", 0.05f));
    }

    [Theory]
    [InlineData(440f)]
    [InlineData(2300f)]
    public void Ring_sounds_at_its_pitch(float hz)
    {
        var s = new ClipSynth("ring", 0.5f);
        s.Ring(0f, 0.5f, hz, 1f, 10f);
        float[] x = s.Finish(1f);
        int crossings = 0;
        for (int i = 1; i < x.Length; i++)
            if ((x[i - 1] < 0f) != (x[i] < 0f)) crossings++;
        // A sine crosses zero twice a cycle, so half the crossings over 0.5 s gives the pitch: 440
        // crossings make 220 cycles, or 440 Hz.
        Assert.InRange(crossings / 2f / 0.5f, hz * 0.98f, hz * 1.02f);
    }

    [Fact]
    public void Finish_scales_to_the_peak_and_fades_the_end()
    {
        var s = new ClipSynth("f", 0.1f);
        for (int i = 0; i < s.Count; i++) s.Add(i, i % 2 == 0 ? 3f : -3f);
        float[] x = s.Finish(0.5f);
        Assert.Equal(0.5f, x.Max(MathF.Abs), 4);
        Assert.Equal(0f, x[^1]);
        Assert.Equal(ClipSynth.SampleRate / 10, s.ToClip("f", 0.5f).SampleCount);
    }

    [Fact]
    public void Seamless_loop_drops_its_span_and_mix_drops_what_runs_past_the_end()
    {
        var loop = new ClipSynth("l", 1f);
        for (int i = 0; i < loop.Count; i++) loop.Add(i, 1f);
        loop.SeamlessLoop(0.1f);
        Assert.Equal(0.9f, loop.ToClip("l", 1f, fadeEnds: false).Length, 3);

        var s = new ClipSynth("m", 0.1f);
        float[] ones = Enumerable.Repeat(1f, ClipSynth.SampleRate).ToArray();
        s.Mix(ones, 0.05f, 0.5f);
        float[] x = s.Finish(0.5f, fadeEnds: false);
        // The mix starts at 0.05 s, which is sample SampleRate / 20. The source lasts a full
        // second, so all but its first 0.05 s falls past the end and must be dropped.
        Assert.Equal(0f, x[ClipSynth.SampleRate / 20 - 1]);
        Assert.Equal(0.5f, x[ClipSynth.SampleRate / 20]);
        Assert.Equal(0.5f, x[^1]);
    }

    [Fact]
    public void One_pole_splits_low_from_high()
    {
        var lowOnly = new OnePole(200f);
        var highOnly = new OnePole(200f);
        double lowOfSlow = 0, lowOfFast = 0;
        for (int i = 0; i < ClipSynth.SampleRate; i++)
        {
            float slow = MathF.Sin(2 * MathF.PI * 50f * i / ClipSynth.SampleRate);
            float fast = MathF.Sin(2 * MathF.PI * 5000f * i / ClipSynth.SampleRate);
            lowOfSlow += Math.Abs(lowOnly.Low(slow));
            lowOfFast += Math.Abs(highOnly.Low(fast));
        }
        // Each tone has its own filter because a one-pole filter carries state from sample to
        // sample.
        Assert.True(lowOfSlow > 10 * lowOfFast);
    }
}
