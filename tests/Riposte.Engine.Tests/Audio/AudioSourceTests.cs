/*
 * Checks the bookkeeping of audio sources and their voices, and the mixed samples, without a sound
 * device. Each test has its own world and the AudioSystem that belongs to it; Source makes objects
 * playing a one-second clip, and Run steps the world so that voices advance and end. Most tests
 * compare play time and voice counts, while the mixing ones call Mix on a buffer directly.
 */
using System.Numerics;
using Riposte.Engine.Audio;
using Riposte.Engine.Core;

namespace Riposte.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    const float Dt = 0.1f;
    readonly World world = new();
    readonly AudioSystem audio;
    // One second at a low rate keeps the fixture small; the bookkeeping does not care about the rate.
    readonly AudioClip second = new("second", Tone(1000, 1000), 1000);

    public AudioSourceTests() => audio = AudioSystem.Of(world);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// A 100 Hz sine at half amplitude. The length in seconds is count / rate, so 500 samples at
    /// 1000 Hz make a half-second clip.
    /// </summary>
    static float[] Tone(int count, int rate)
    {
        var s = new float[count];
        for (int i = 0; i < count; i++) s[i] = 0.5f * MathF.Sin(MathF.Tau * 100f * i / rate);
        return s;
    }

    AudioSource Source(string name = "src", AudioClip? clip = null)
    {
        var s = new GameObject(name, world).AddComponent<AudioSource>();
        s.Clip = clip ?? second;
        return s;
    }

    void Run(float seconds)
    {
        // Rounds to whole steps of 0.1 s, so a duration that is not a multiple of Dt is not run
        // exactly.
        int n = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < n; i++) world.Step(Dt);
    }

    [Fact]
    public void Play_restarts_the_main_clip_and_cuts_the_previous_one()
    {
        var s = Source();
        s.Play();
        Run(0.3f);
        Assert.Equal(0.3f, s.Time, 3);
        s.Play();
        Assert.Equal(0f, s.Time);
        // The second Play replaced the first voice instead of adding one, both for the source and
        // for the whole system.
        Assert.Equal(1, s.VoiceCount);
        Assert.Equal(1, audio.VoiceCount);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void PlayOneShot_overlaps_and_every_voice_ends_with_its_clip()
    {
        var s = Source();
        var half = new AudioClip("half", Tone(500, 1000), 1000);
        s.Play();
        s.PlayOneShot(second);
        s.PlayOneShot(half, 0.5f);
        Assert.Equal(3, s.VoiceCount);
        Assert.Equal(3, audio.VoiceCount);
        Run(0.6f);
        Assert.Equal(2, s.VoiceCount);          // the half-second shot is over
        Assert.Equal(0.6f, s.Time, 3);          // one-shots do not move the main clip
        // 1.1 s in all, past the one-second clip, so the main voice and the remaining shot are
        // both over and Time is back at 0.
        Run(0.5f);
        Assert.Equal(0, s.VoiceCount);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void Past_the_voice_limit_the_voice_nearest_its_end_gives_way_and_loops_stay()
    {
        audio.MaxVoices = 3;
        var loop = Source("loop");
        // The loop starts together with the first shot, so it is just as near the end of its clip
        // when the limit is hit; only its looping spares it.
        loop.Loop = true;
        loop.Play();
        var s = Source();
        s.PlayOneShot(second);
        Run(0.5f);
        s.PlayOneShot(second);
        Run(0.2f);
        s.PlayOneShot(second);   // the first shot (0.3 s left) goes
        Assert.Equal(3, audio.VoiceCount);
        Assert.Equal(2, s.VoiceCount);
        Assert.True(loop.IsPlaying);
        // 8.5 steps, which MathF.Round takes to the even number, 8, so the clock goes from 0.7 s
        // to 1.5 s. The second shot, begun at 0.5 s, ends there; the last, begun at 0.7 s, would
        // run to 1.7 s.
        Run(0.85f);
        Assert.Equal(1, s.VoiceCount);   // the second shot ended on time; the last one is still on
    }

    [Fact]
    public void Pause_keeps_the_position_and_UnPause_continues_from_it()
    {
        var s = Source();
        s.Play();
        Run(0.3f);
        s.Pause();
        // Longer than the clip, so a voice that kept running while paused would have ended.
        Run(2f);
        Assert.True(s.IsPaused);
        Assert.False(s.IsPlaying);
        Assert.Equal(0.3f, s.Time, 3);
        s.UnPause();
        Assert.True(s.IsPlaying);
        Run(0.2f);
        Assert.Equal(0.5f, s.Time, 3);
    }

    [Fact]
    public void UnPause_of_a_source_that_is_not_paused_changes_nothing()
    {
        var s = Source();
        s.Play();
        Run(0.3f);
        s.UnPause();
        Assert.Equal(0.3f, s.Time, 3);
        Assert.True(s.IsPlaying);
        // 0.3 + 0.8 is 1.1 s, past the end. Had UnPause restarted the clip, it would be at 0.8 s
        // and still playing.
        Run(0.8f);
        Assert.False(s.IsPlaying);   // it did not restart either

        var idle = Source("idle");
        idle.UnPause();
        Assert.False(idle.IsPlaying);
        Assert.Equal(0, audio.VoiceCount);
    }

    /// <summary>
    /// The playing time is length / pitch: 0.5 s at pitch 2 and 2 s at pitch 0.5. A clip that has
    /// reached exactly its end no longer counts as playing, while a loop goes on, with 3.3 s
    /// wrapping to 0.3.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0.9f, true)]
    [InlineData(1f, false, 1.0f, false)]
    [InlineData(2f, false, 0.4f, true)]
    [InlineData(2f, false, 0.5f, false)]
    [InlineData(0.5f, false, 1.9f, true)]
    [InlineData(1f, true, 3.3f, true)]
    public void IsPlaying_follows_the_clip_length_at_the_pitch(float pitch, bool loop, float after, bool playing)
    {
        var s = Source();
        s.Pitch = pitch;
        s.Loop = loop;
        s.Play();
        Run(after);
        Assert.Equal(playing, s.IsPlaying);
        if (loop) Assert.Equal(0.3f, s.Time, 3);   // wrapped round to the same place in the clip
    }

    [Fact]
    public void Sound_runs_on_real_time_while_the_game_is_stopped()
    {
        var s = Source();
        // Stops game time only; the voices still advance by the full length of each step.
        world.Time.TimeScale = 0f;
        s.Play();
        Run(0.4f);
        Assert.Equal(0.4f, s.Time, 3);
    }

    [Fact]
    public void PauseAll_and_ResumeAll_leave_sources_made_during_the_pause_alone()
    {
        var a = Source("a");
        var b = Source("b");
        var hidden = Source("hidden");
        hidden.GameObject.SetActive(false);
        a.Play();
        b.Play();
        Run(0.2f);

        // The inactive source is not counted.
        Assert.Equal(2, audio.PauseAll());
        var late = Source("late");
        late.Play();
        Run(0.3f);
        Assert.True(a.IsPaused && b.IsPaused);
        Assert.False(late.IsPaused);
        Assert.True(late.IsPlaying);
        Assert.Equal(0.3f, late.Time, 3);

        // Only the sources stopped by PauseAll continue, from 0.2 s. The late one was never paused
        // and simply goes on from 0.3 s.
        audio.ResumeAll();
        Assert.True(a.IsPlaying && b.IsPlaying);
        Assert.Equal(0.2f, a.Time, 3);
        Run(0.1f);
        Assert.Equal(0.3f, b.Time, 3);
        Assert.Equal(0.4f, late.Time, 3);   // resuming did not restart it
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void MasterVolume_is_clamped_to_0_1(float set, float expected)
    {
        audio.MasterVolume = set;
        Assert.Equal(expected, audio.MasterVolume);
        // Sets a known value first, because the two setters treat NaN differently: MasterVolume
        // turns it into 1, AudioListener.Volume ignores it and keeps the 0.5.
        AudioListener.Volume = 0.5f;
        AudioListener.Volume = set;
        Assert.Equal(float.IsNaN(set) ? 0.5f : expected, audio.MasterVolume);
    }

    [Theory]
    [InlineData(AudioRolloff.Logarithmic)]
    [InlineData(AudioRolloff.Linear)]
    public void A_3D_source_gets_quieter_with_distance_and_a_2D_one_does_not(AudioRolloff rolloff)
    {
        new GameObject("ears", world).AddComponent<AudioListener>();
        var s3 = Source("3d");
        s3.SpatialBlend = 1f;
        s3.Rolloff = rolloff;
        s3.MinDistance = 1f;
        s3.MaxDistance = 30f;
        var s2 = Source("2d");
        float last = float.MaxValue;
        // The first distance lies inside MinDistance, where the volume is full; each later one
        // must be quieter than the one before. The listener stays at the origin.
        foreach (float d in new[] { 0.5f, 2f, 6f, 15f, 29f })
        {
            s3.Transform.Position = new Vector3(0, 0, d);
            s2.Transform.Position = new Vector3(0, 0, d);
            float v = s3.EffectiveVolume;
            if (d <= 1f) Assert.Equal(1f, v, 4);
            else Assert.True(v < last, $"volume {v} at {d} m is not below {last}");
            last = v;
            Assert.Equal(1f, s2.EffectiveVolume, 4);
        }
        // Beyond MaxDistance linear rolloff is silent, while logarithmic stays at MinDistance /
        // MaxDistance.
        s3.Transform.Position = new Vector3(0, 0, 100f);
        if (rolloff == AudioRolloff.Linear) Assert.Equal(0f, s3.EffectiveVolume);
        else Assert.Equal(1f / 30f, s3.EffectiveVolume, 4);   // held at its value at the maximum
    }

    [Fact]
    public void The_mix_pans_toward_the_source_and_follows_the_master_volume()
    {
        new GameObject("ears", world).AddComponent<AudioListener>();
        var s = Source();
        s.SpatialBlend = 1f;
        s.Transform.Position = new Vector3(3f, 0, 0);   // to the right
        s.Play();
        // Interleaved left and right samples, 400 of each, which is 0.4 s at the 1000 Hz asked for
        // below.
        var buf = new float[2 * 400];
        audio.Mix(buf, 1000);
        float left = 0, right = 0;
        for (int i = 0; i < buf.Length; i += 2) { left += MathF.Abs(buf[i]); right += MathF.Abs(buf[i + 1]); }
        Assert.True(right > 0.05f * 400 * 0.3f, "the source is not heard");
        Assert.True(right > left * 2f, $"right {right} should be louder than left {left}");
        Assert.Equal(0f, s.Time);   // mixing does not move the voice

        audio.MasterVolume = 0f;
        // The buffer still holds the sound of the first mix, so all zeros also shows that Mix
        // overwrites its target instead of adding to it.
        audio.Mix(buf, 1000);
        Assert.All(buf, v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Disabling_a_source_stops_it_and_a_disabled_source_ignores_Play()
    {
        using var logs = new LogCapture();
        var s = Source();
        s.Play();
        s.Enabled = false;
        Assert.False(s.IsPlaying);
        Assert.Equal(0, audio.VoiceCount);
        // Played twice to show that the warning, which names the object, comes only once.
        s.Play();
        s.Play();
        Assert.Equal(0, audio.VoiceCount);
        Assert.Single(logs.Of(LogLevel.Warning), m => m.Contains("'src'"));
    }

    [Fact]
    public void Changing_the_clip_stops_the_main_clip_but_setting_the_same_clip_does_not()
    {
        var s = Source();
        s.Play();
        Run(0.2f);
        s.Clip = second;
        Assert.True(s.IsPlaying);
        // A different clip stops the sound even though the source was in the middle of playing.
        s.Clip = new AudioClip("other", Tone(100, 1000), 1000);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_copy_of_a_playing_source_keeps_the_settings_but_not_the_sound()
    {
        var s = Source();
        s.Volume = 0.4f;
        s.SpatialBlend = 1f;
        s.Play();
        Run(0.3f);
        AudioSource copy = world.Instantiate(s.GameObject).GetComponent<AudioSource>()!;
        Assert.Same(second, copy.Clip);
        Assert.Equal(0.4f, copy.Volume);
        Assert.Equal(1f, copy.SpatialBlend);
        Assert.False(copy.IsPlaying);
        // Playing and stopping the copy must not touch the voice of the source it was made from.
        copy.Play();
        copy.Stop();
        Assert.True(s.IsPlaying);
        Assert.Equal(0.3f, s.Time, 3);
        // The stopped copy is counted too, so the number is of active sources, not of sounding
        // ones.
        Assert.Equal(2, audio.PauseAll());
    }

    [Fact]
    public void PlayOnAwake_plays_at_start_and_again_on_enable()
    {
        var s = Source();
        s.PlayOnAwake = true;
        // Setting the flag plays nothing by itself; the first world step starts the source.
        // Enabling it again later plays at once, from the beginning and without a step.
        Assert.False(s.IsPlaying);
        world.Step(Dt);
        Assert.True(s.IsPlaying);
        s.GameObject.SetActive(false);
        s.GameObject.SetActive(true);
        Assert.True(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void PlayClipAtPoint_removes_its_object_when_the_sound_ends()
    {
        AudioSource? s = audio.PlayClipAtPoint(second, new Vector3(1, 2, 3));
        Assert.NotNull(s);
        // Held before the sound ends, so that the test can still ask the object whether it was
        // destroyed.
        GameObject go = s!.GameObject;
        Assert.Equal(1f, s.SpatialBlend);
        Run(0.5f);
        Assert.False(go.IsDestroyed);
        // 1.1 s in all, past the one-second clip; at 0.5 s the object had to be alive still.
        Run(0.6f);
        Assert.True(go.IsDestroyed);
        Assert.Equal(0, audio.VoiceCount);
    }

    [Fact]
    public void Steady_playing_and_mixing_allocate_nothing()
    {
        new GameObject("ears", world).AddComponent<AudioListener>();
        var s = Source();
        s.SpatialBlend = 1f;
        s.Loop = true;
        // 735 stereo frames are 1/60 s at 44100 Hz, the same span that Advance moves the voices by
        // in each round.
        var buf = new float[2 * 735];
        void Frame()
        {
            s.PlayOneShot(second, 0.5f);
            if (!s.IsPlaying) s.Play();
            audio.Mix(buf, 44100);
            audio.Advance(1 / 60f);
            _ = s.EffectiveVolume + s.Time;
        }
        // 300 frames are 5 s, far longer than the one-second shots, so the number of overlapping
        // voices has levelled off before measuring.
        for (int i = 0; i < 300; i++) Frame();   // warm up, and fill the voice pool
        Assert.Equal(0, Allocations.Least(() => { for (int i = 0; i < 100; i++) Frame(); }));
    }
}
