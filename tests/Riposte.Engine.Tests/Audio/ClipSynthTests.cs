using Riposte.Engine.Audio;
using Riposte.Engine.Core;

namespace Riposte.Engine.Tests.Audio;

public sealed class ClipSynthTests
{
    public static TheoryData<string> AllNames()
    {
        var d = new TheoryData<string>();
        foreach (string n in ClipSynth.Names) d.Add(n);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_clip_is_audible_finite_and_the_same_each_time(string name)
    {
        AudioClip a = ClipSynth.Generate(name)!;
        AudioClip b = ClipSynth.Generate(name)!;
        Assert.Equal(name, a.Name);
        Assert.Equal(ClipSynth.SampleRate, a.SampleRate);
        Assert.InRange(a.Length, 0.03f, 2.5f);
        double sq = 0;
        foreach (float v in a.Samples)
        {
            Assert.True(float.IsFinite(v));
            Assert.InRange(v, -1f, 1f);
            sq += v * (double)v;
        }
        Assert.InRange(a.Peak, 0.2f, 1f);
        Assert.True(Math.Sqrt(sq / a.SampleCount) > 0.01, $"{name} is nearly silent");
        Assert.True(a.Samples.SequenceEqual(b.Samples), $"{name} differs between two runs");
    }

    [Theory]
    [InlineData("shot_pistol", 0.35f)]
    [InlineData("shot_rifle", 0.5f)]
    [InlineData("shot_sniper", 1.1f)]
    [InlineData("explosion", 1.8f)]
    [InlineData("ui_click", 0.06f)]
    [InlineData("footsteps_walk", 1f)]
    [InlineData("jetpack_loop", 0.9f)]   // the cross-faded seam is cut off
    public void Clips_have_their_designed_length(string name, float seconds)
    {
        AudioClip c = ClipSynth.Get(name);
        Assert.Equal(seconds, c.Length, 2);
        Assert.Equal(c.SampleCount / (float)c.SampleRate, c.Length, 5);
    }

    [Fact]
    public void Variants_sound_different()
    {
        Assert.False(ClipSynth.Get("footstep_1").Samples.SequenceEqual(ClipSynth.Get("footstep_2").Samples));
        Assert.False(ClipSynth.Get("kill_1").Samples.SequenceEqual(ClipSynth.Get("kill_2").Samples));
    }

    [Fact]
    public void Get_caches_and_an_unknown_name_warns_once_and_gives_a_short_silence()
    {
        Assert.Same(ClipSynth.Get("shot_rifle"), ClipSynth.Get("shot_rifle"));

        const string name = "no_such_sound_for_the_test";
        using var logs = new LogCapture();
        AudioClip a = ClipSynth.Get(name);
        AudioClip b = ClipSynth.Get(name);
        Assert.Same(a, b);
        Assert.Single(logs.Of(LogLevel.Warning), m => m.Contains(name));
        Assert.Equal(0f, a.Peak);
        Assert.InRange(a.Length, 0.01f, 0.5f);
        Assert.Null(ClipSynth.Generate(name));
        Assert.False(ClipSynth.Exists(name));
    }
}
