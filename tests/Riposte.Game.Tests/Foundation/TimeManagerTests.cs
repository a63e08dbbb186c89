/*
 * Checks how TimeManager controls the time scale, the pointer, playing sounds, the frame cap and
 * the FPS readout. Pauses are counted, and time runs again only when the count returns to zero.
 * Slow motion is a routine run by some other component, so it can overlap a pause, and the pause
 * has to win in either order. Fixture supplies the world, the manager and a log capture.
 */
using Riposte.Engine.Audio;
using Riposte.Engine.Core;
using Riposte.Engine.UI;
using Riposte.Game.Content;
using Riposte.Game.Foundation;

namespace Riposte.Game.Tests.Foundation;

public sealed class TimeManagerTests
{
    /// <summary>
    /// Field initializers run before the constructor body, so the world and the log capture both
    /// exist when TimeManager is added. That is how its start-up message gets captured.
    /// </summary>
    sealed class Fixture : IDisposable
    {
        public readonly World World = new();
        public readonly TimeManager Time;
        readonly LogCapture logs = new();

        public IEnumerable<string> Infos => logs.Of(LogLevel.Info);

        public Fixture()
        {
            Time = new GameObject("Time").AddComponent<TimeManager>();
        }

        public AudioSource PlayingSource(string name)
        {
            var source = new GameObject(name).AddComponent<AudioSource>();
            source.Clip = GameSounds.Get("footsteps_run");
            // Looping keeps the short clip from ending during a test, which would look like a
            // pause.
            source.Loop = true;
            source.Play();
            return source;
        }

        public void Dispose()
        {
            logs.Dispose();
            World.Dispose();
        }
    }

    [Fact]
    public void Game_starts_running_with_the_pointer_locked()
    {
        using var f = new Fixture();
        Assert.False(f.Time.isPaused);
        Assert.Equal(0, f.Time.pauseCount);
        Assert.Equal(1f, f.World.Time.TimeScale);
        Assert.True(f.World.Input.PointerLocked);
        Assert.False(f.World.Input.PointerVisible);
        // Sources are also counted at start-up; none exist yet, hence the zero.
        Assert.Contains("找到 0 个 AudioSource 对象", f.Infos);
    }

    [Fact]
    public void Pause_requests_nest_and_extra_resumes_never_go_below_zero()
    {
        using var f = new Fixture();
        f.Time.Pause();
        f.Time.Pause();
        Assert.Equal((true, 2, 0f), (f.Time.isPaused, f.Time.pauseCount, f.World.Time.TimeScale));
        Assert.False(f.World.Input.PointerLocked);

        f.Time.Resume();
        // One of two requests is still open, so time stays frozen.
        Assert.Equal((true, 1, 0f), (f.Time.isPaused, f.Time.pauseCount, f.World.Time.TimeScale));

        f.Time.Resume();
        Assert.Equal((false, 0, 1f), (f.Time.isPaused, f.Time.pauseCount, f.World.Time.TimeScale));
        Assert.True(f.World.Input.PointerLocked);

        // A resume too many leaves the count at 0. If it fell to -1, the next pause would only
        // bring it back to 0.
        f.Time.Resume();
        Assert.Equal((false, 0, 1f), (f.Time.isPaused, f.Time.pauseCount, f.World.Time.TimeScale));
    }

    [Fact]
    public void Pause_holds_playing_sounds_in_place_and_resume_continues_them()
    {
        using var f = new Fixture();
        AudioSource music = f.PlayingSource("Music");
        f.World.Step(0.1f);
        f.Time.Pause();
        Assert.True(music.IsPaused);
        float heldAt = music.Time;
        f.World.Step(0.5f);
        // The sound's position stands still although the world took a step of half a second.
        Assert.Equal(heldAt, music.Time);
        Assert.Contains("找到 1 个 AudioSource 对象", f.Infos);

        // Pausing acts on the sources playing at that moment; one started later is not held.
        AudioSource fresh = f.PlayingSource("CreatedWhilePaused");
        Assert.False(fresh.IsPaused);

        f.Time.Resume();
        Assert.False(music.IsPaused);
        f.World.Step(0.1f);
        Assert.True(music.Time > heldAt);
    }

    [Fact]
    public void Change_time_scale_is_ignored_while_paused()
    {
        using var f = new Fixture();
        f.Time.ChangeTimeScale(0.5f);
        Assert.Equal(0.5f, f.World.Time.TimeScale);
        f.Time.Pause();
        f.Time.ChangeTimeScale(0.7f);
        // The 0.7 is dropped; applying it would set the game moving behind the pause.
        Assert.Equal(0f, f.World.Time.TimeScale);
    }

    [Fact]
    public void Frame_cap_truncates_the_setting()
    {
        using var f = new Fixture();
        f.Time.frameNumFloat = 144.9f;
        // The setting is read during a frame, so a step has to run before the cap can be checked.
        f.World.Step(0.01f);
        Assert.Equal(144, f.World.Time.TargetFrameRate);
    }

    [Fact]
    public void Fps_readout_settles_at_the_frame_rate_and_follows_a_stall_gradually()
    {
        using var f = new Fixture();
        var label = new GameObject("Fps").AddComponent<Text>();
        f.Time.fpsText = label;
        for (int i = 0; i < 200; i++) f.World.Step(1f / 60f);
        Assert.Equal("FPS: 60", label.Value);

        float before = f.Time.SmoothedFrameTime;
        f.World.Step(0.5f);
        // Each frame moves the smoothed time a tenth of the way to the new one: from 0.0167
        // towards 0.5 gives 0.065 s, and 1 / 0.065 is about 15.4, shown as 15.
        Assert.Equal(before + (0.5f - before) * 0.1f, f.Time.SmoothedFrameTime, 5);
        Assert.Equal("FPS: 15", label.Value);
    }

    [Fact]
    public void Slow_motion_runs_at_the_rate_for_its_real_time_then_at_full_speed()
    {
        using var f = new Fixture();
        var owner = new GameObject("Parry").AddComponent<Marker>();
        owner.StartRoutine(f.Time.SlowMotion(0.2f, 0.2f));
        Assert.Equal(0.2f, f.World.Time.TimeScale);
        // At 60 frames a second 0.2 s is 12 frames. Eleven are still inside it, and two more go
        // safely past the end whatever the rounding. Scaled time would take five times as long.
        for (int i = 0; i < 11; i++) f.World.Step(1f / 60f);
        Assert.Equal(0.2f, f.World.Time.TimeScale);
        f.World.Step(1f / 60f);
        f.World.Step(1f / 60f);
        Assert.Equal(1f, f.World.Time.TimeScale);
    }

    [Fact]
    public void Pause_opened_during_slow_motion_keeps_time_frozen_after_it_ends()
    {
        using var f = new Fixture();
        var owner = new GameObject("Parry").AddComponent<Marker>();
        owner.StartRoutine(f.Time.SlowMotion(0.1f, 0.2f));
        f.Time.Pause();
        // Twenty frames are 0.33 s, longer than either argument, so the routine has ended while
        // paused. Resuming must then give full speed and not the slow rate.
        for (int i = 0; i < 20; i++) f.World.Step(1f / 60f);
        Assert.Equal(0f, f.World.Time.TimeScale);
        f.Time.Resume();
        Assert.Equal(1f, f.World.Time.TimeScale);
    }

    [Fact]
    public void Slow_motion_started_while_paused_leaves_time_frozen()
    {
        using var f = new Fixture();
        var owner = new GameObject("Parry").AddComponent<Marker>();
        f.Time.Pause();
        owner.StartRoutine(f.Time.SlowMotion(0.2f, 0.2f));
        // Starting the routine normally sets the slow rate at once, so this check comes before any
        // step; the one after the loop covers its end.
        Assert.Equal(0f, f.World.Time.TimeScale);
        for (int i = 0; i < 20; i++) f.World.Step(1f / 60f);
        Assert.Equal(0f, f.World.Time.TimeScale);
        Assert.True(f.Time.isPaused);
    }

    /// <summary>
    /// An empty component that serves only as the owner on which the slow-motion routine runs.
    /// </summary>
    public sealed class Marker : Component;
}
