/*
 * Checks the generated sound clips by measuring their samples, and the table that gives each
 * weapon its clips. GameSounds.Generate is used where a clip's making is tested, GameSounds.Get
 * where its cache is. LowShare, Crossings and Tail reduce a clip to single numbers for low energy,
 * brightness and ringing time, and the last test compares the guns by these, so the sounds can be
 * retuned as long as their relations hold.
 */
using Riposte.Engine.Audio;
using Riposte.Engine.Core;
using Riposte.Game.Content;
using Xunit.Abstractions;

namespace Riposte.Game.Tests.Content;

public sealed class GameSoundsTests(ITestOutputHelper output)
{
    /// <summary>
    /// The theory below takes its cases from the game's own list of names, so a newly listed sound
    /// is tested without a change here.
    /// </summary>
    public static TheoryData<string> AllNames()
    {
        var d = new TheoryData<string>();
        foreach (string n in GameSounds.Names) d.Add(n);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_clip_is_audible_finite_and_the_same_each_time(string name)
    {
        // Two calls to Generate, because Get would return its cached clip twice and the comparison
        // of samples would prove nothing.
        AudioClip a = GameSounds.Generate(name)!;
        AudioClip b = GameSounds.Generate(name)!;
        Assert.Equal(name, a.Name);
        Assert.Equal(ClipSynth.SampleRate, a.SampleRate);
        Assert.InRange(a.Length, 0.03f, 2.5f);
        double sq = 0;
        foreach (float v in a.Samples)
        {
            Assert.True(float.IsFinite(v));
            Assert.InRange(v, -1f, 1f);
            // The sum is kept in double so that many small squares don't vanish in float rounding.
            sq += v * (double)v;
        }
        Assert.InRange(a.Peak, 0.2f, 1f);
        // A clip with one loud click passes the peak check, so the average level over the whole
        // clip is held above 0.01 too.
        Assert.True(Math.Sqrt(sq / a.SampleCount) > 0.01, $"{name} is nearly silent");
        Assert.True(a.Samples.SequenceEqual(b.Samples), $"{name} differs between two runs");
    }

    [Theory]
    [InlineData("shot_pistol", 0.35f)]
    [InlineData("shot_rifle", 0.5f)]
    [InlineData("shot_sniper", 1.1f)]
    [InlineData("shot_shotgun", 1.05f)]
    [InlineData("reload_rifle", 1.9f)]
    [InlineData("reload_revolver", 2.3f)]
    [InlineData("explosion", 1.8f)]
    [InlineData("ui_click", 0.06f)]
    [InlineData("footsteps_walk", 1f)]
    [InlineData("jetpack_loop", 0.9f)]   // the cross-faded seam is cut off
    public void Clips_have_their_designed_length(string name, float seconds)
    {
        AudioClip c = GameSounds.Get(name);
        Assert.Equal(seconds, c.Length, 2);
        Assert.Equal(c.SampleCount / (float)c.SampleRate, c.Length, 5);
    }

    [Fact]
    public void Get_caches_and_an_unknown_name_warns_once_and_gives_a_short_silence()
    {
        Assert.Same(GameSounds.Get("shot_rifle"), GameSounds.Get("shot_rifle"));
        const string name = "no_such_sound_for_the_test";
        using var log = new LogCapture();
        AudioClip a = GameSounds.Get(name);
        AudioClip b = GameSounds.Get(name);
        // The silent stand-by clip is cached as well, which is why two requests log only one
        // warning.
        Assert.Same(a, b);
        Assert.Single(log.Of(LogLevel.Warning), m => m.Contains(name));
        Assert.Equal(0f, a.Peak);
        Assert.InRange(a.Length, 0.01f, 0.5f);
        Assert.Null(GameSounds.Generate(name));
        Assert.False(GameSounds.Exists(name));
    }

    [Fact]
    public void Every_weapon_fills_all_seven_clips_with_known_sounds_and_fires_its_own()
    {
        Assert.Equal(WeaponRoster.Count, GameSounds.WeaponCount);
        var fires = new HashSet<string>();
        for (int id = 0; id < GameSounds.WeaponCount; id++)
        {
            WeaponSounds w = GameSounds.ForWeapon(id);
            foreach (string n in w.Names()) Assert.True(GameSounds.Exists(n), $"weapon {id}: '{n}' is not a sound");
            // Add returns false for a name already in the set, so the second weapon with the same
            // shot fails.
            Assert.True(fires.Add(w.Fire), $"weapon {id} shares its shot '{w.Fire}'");
            Assert.Same(GameSounds.Get(w.PullBolt), w.PullBoltClip);
        }
    }

    [Fact]
    public void An_unknown_weapon_warns_and_gets_the_rifles_sounds()
    {
        using var log = new LogCapture();
        // Weapon 1 is the fallback for an id outside the table.
        Assert.Equal(GameSounds.ForWeapon(1), GameSounds.ForWeapon(99));
        Assert.Single(log.Of(LogLevel.Warning), m => m.Contains("99"));
    }

    /// <summary>Share of the energy below <paramref name="hz"/> (a 4th-order one-pole cascade) in the first <paramref name="seconds"/>.</summary>
    static double LowShare(AudioClip c, float hz, float seconds)
    {
        // Each filter carries its own state from sample to sample, so the four stages need
        // separate instances, made new for every clip.
        var a = new OnePole(hz); var b = new OnePole(hz); var d = new OnePole(hz); var e = new OnePole(hz);
        double low = 0, all = 0;
        int n = Math.Min(c.SampleCount, (int)(seconds * c.SampleRate));
        ReadOnlySpan<float> x = c.Samples;
        for (int i = 0; i < n; i++)
        {
            float l = e.Low(d.Low(b.Low(a.Low(x[i]))));
            low += l * (double)l;
            all += x[i] * (double)x[i];
        }
        // A silent clip has no energy to divide by and gives 0 instead of NaN.
        return all > 0 ? low / all : 0;
    }

    /// <summary>Half the zero-crossing rate of the first <paramref name="seconds"/>: a rough brightness.</summary>
    static float Crossings(AudioClip c, float seconds)
    {
        ReadOnlySpan<float> x = c.Samples;
        int n = Math.Min(x.Length, (int)(seconds * c.SampleRate)), k = 0;
        for (int i = 1; i < n; i++) if ((x[i - 1] < 0f) != (x[i] < 0f)) k++;
        // A full wave crosses zero twice, hence the half: a 100 Hz tone has about 20 crossings in
        // 0.1 s, and 20 * 0.5 / 0.1 = 100.
        return k * 0.5f / seconds;
    }

    /// <summary>Seconds until the level (20 ms windows) stays 40 dB under its loudest window.</summary>
    static float Tail(AudioClip c)
    {
        int w = c.SampleRate / 50;
        ReadOnlySpan<float> x = c.Samples;
        var rms = new List<double>();
        // Only whole windows are measured; a remainder shorter than 20 ms at the end is dropped.
        for (int at = 0; at + w <= x.Length; at += w)
        {
            double sq = 0;
            for (int i = at; i < at + w; i++) sq += x[i] * (double)x[i];
            rms.Add(Math.Sqrt(sq / w));
        }
        // Max throws on an empty list, so the clip must last at least one window.
        double top = rms.Max();
        // An amplitude ratio of 0.01 is 40 dB. Searching from the end keeps a quiet gap in the
        // middle from ending the tail early.
        int last = rms.FindLastIndex(r => r > top * 0.01);
        // The index becomes a count of windows: a last loud window of 24 gives 25 * 0.02 = 0.5 s.
        // Silence finds no window, so -1 gives 0.
        return (last + 1) * w / (float)c.SampleRate;
    }

    [Fact]
    public void Shots_are_weighty_and_tell_the_guns_apart()
    {
        var low = new Dictionary<string, double>();
        var tail = new Dictionary<string, float>();
        // Weapon 0 is left out of the comparison of shots.
        for (int id = 1; id < GameSounds.WeaponCount; id++)
        {
            AudioClip c = GameSounds.ForWeapon(id).FireClip;
            // Results are keyed by clip name, which works because no two weapons share a shot; the
            // comparisons below throw if a shot they name is missing.
            low[c.Name] = LowShare(c, 250f, 0.15f);
            tail[c.Name] = Tail(c);
            output.WriteLine($"{id} {c.Name}: {c.Length:0.00} s, tail {tail[c.Name]:0.00} s, energy below 250 Hz {low[c.Name]:P0}, " +
                $"zero crossings {Crossings(c, 0.1f):0} Hz, peak {c.Peak:0.00}");
        }
        // Every powder shot carries a body under 250 Hz, not only a crack.
        foreach (var (name, share) in low)
            if (name != "shot_laser") Assert.True(share > 0.12, $"{name}: {share:P0} below 250 Hz");
        // The shotgun and the revolver boom deeper than the rifle, the SMG is the shortest, the sniper rings longest.
        Assert.True(low["shot_shotgun"] > low["shot_rifle"]);
        Assert.True(low["shot_revolver"] > low["shot_rifle"]);
        Assert.Equal("shot_smg", tail.MinBy(kv => kv.Value).Key);
        Assert.True(tail["shot_sniper"] > tail["shot_rifle"] && tail["shot_sniper"] > tail["shot_smg"]);
    }
}
