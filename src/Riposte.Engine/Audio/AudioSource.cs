using Riposte.Engine.Core;

namespace Riposte.Engine.Audio;

/// <summary>
/// Plays clips from an object: one main clip (<see cref="Play"/>, restarts and cuts itself) and any number of
/// overlapping one-shots. Playback runs on real (unscaled) frame time while not paused; disabling the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    AudioClip? clip;
    float volume = 1f;
    float pitch = 1f;
    float spatialBlend;
    float minDistance = 1f;
    float maxDistance = 50f;

    public bool Loop;
    public bool Mute;

    /// <summary>Plays the clip when the source first starts and each time it is enabled again.</summary>
    public bool PlayOnAwake;

    public AudioRolloff Rolloff = AudioRolloff.Logarithmic;

    [NonSerialized] AudioSystem? system;
    [NonSerialized] AudioVoice? main;
    [NonSerialized] int voiceCount;
    [NonSerialized] bool paused;
    [NonSerialized] bool warnedInactive, warnedNoClip;
    [NonSerialized] internal int registryIndex = -1;
    [NonSerialized] internal bool destroyWhenDone;

    /// <summary>The main clip. Changing it stops the main clip that is playing.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            clip = value;
            if (main is not null) system?.StopVoice(main);
        }
    }

    /// <summary>0..1.</summary>
    public float Volume { get => volume; set => volume = float.IsNaN(value) ? volume : Math.Clamp(value, 0f, 1f); }

    /// <summary>Playback rate: 1 normal, 2 an octave up (and twice as short). 0..4.</summary>
    public float Pitch { get => pitch; set => pitch = float.IsNaN(value) ? pitch : Math.Clamp(value, 0f, 4f); }

    /// <summary>0 = heard the same everywhere (2D), 1 = fully positional (3D).</summary>
    public float SpatialBlend { get => spatialBlend; set => spatialBlend = float.IsNaN(value) ? spatialBlend : Math.Clamp(value, 0f, 1f); }

    /// <summary>Distance within which a 3D source is heard at full volume.</summary>
    public float MinDistance { get => minDistance; set => minDistance = float.IsFinite(value) ? Math.Max(0.01f, value) : minDistance; }

    /// <summary>Distance at which the fade stops (silence for linear rolloff).</summary>
    public float MaxDistance { get => maxDistance; set => maxDistance = float.IsFinite(value) ? Math.Max(0.01f, value) : maxDistance; }

    /// <summary>True while any clip of this source sounds (paused ones do not).</summary>
    public bool IsPlaying => voiceCount > 0 && system is not null && system.AnySoundingOf(this);

    public bool IsPaused => paused;

    /// <summary>Voices of this source alive, paused ones included: the main clip and the one-shots.</summary>
    public int VoiceCount => voiceCount;

    /// <summary>Position of the main clip in seconds; 0 when it is not playing. Setting it seeks.</summary>
    public float Time
    {
        get => main is null ? 0f : (float)(main.Position / main.Clip.SampleRate);
        set
        {
            if (main is null || !float.IsFinite(value)) return;
            main.Position = Math.Clamp(value, 0f, main.Clip.Length) * (double)main.Clip.SampleRate;
        }
    }

    /// <summary>The gain heard now: master volume, <see cref="Volume"/> and, for 3D, the distance to the listener.</summary>
    public float EffectiveVolume => system?.GainOf(this) ?? 0f;

    /// <summary>Starts the clip from the beginning, cutting the main clip if it plays; clears a pause.</summary>
    public void Play()
    {
        if (!CanPlay(nameof(Play))) return;
        if (clip is null)
        {
            if (!warnedNoClip) Log.Warning($"AudioSource on '{GameObject.Name}': Play() without a clip.");
            warnedNoClip = true;
            return;
        }
        if (paused) UnPause();
        if (main is not null) system!.StopVoice(main);
        main = system!.StartVoice(this, clip, main: true, 1f);
        voiceCount++;
    }

    /// <summary>Plays a clip once beside whatever else this source plays.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!CanPlay(nameof(PlayOneShot))) return;
        if (oneShot is null)
        {
            if (!warnedNoClip) Log.Warning($"AudioSource on '{GameObject.Name}': PlayOneShot() without a clip.");
            warnedNoClip = true;
            return;
        }
        system!.StartVoice(this, oneShot, main: false, float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f);
        voiceCount++;
    }

    /// <summary>Holds every voice where it is.</summary>
    public void Pause()
    {
        paused = true;
        system?.SetPausedOf(this, true);
    }

    /// <summary>Continues from where <see cref="Pause"/> held it. Does nothing when not paused.</summary>
    public void UnPause()
    {
        if (!paused) return;
        paused = false;
        system?.SetPausedOf(this, false);
    }

    public void Stop()
    {
        paused = false;
        if (voiceCount > 0) system?.StopVoicesOf(this);
    }

    bool CanPlay(string what)
    {
        if (system is not null && IsActiveAndEnabled) return true;
        if (!warnedInactive) Log.Warning($"AudioSource on '{(IsDestroyed ? "a destroyed object" : GameObject.Name)}': {what}() on a disabled or inactive source is ignored.");
        warnedInactive = true;
        return false;
    }

    internal void VoiceEnded(AudioVoice v)
    {
        if (v == main) main = null;
        voiceCount--;
        if (voiceCount <= 0)
        {
            voiceCount = 0;
            main = null;
            if (destroyWhenDone && !IsDestroyed) World.Destroy(GameObject);
        }
    }

    protected internal override void Awake() => system = AudioSystem.Of(World);

    protected internal override void OnEnable()
    {
        system ??= AudioSystem.Of(World);
        system.Register(this);
        if (started && PlayOnAwake) Play();
    }

    protected internal override void Start()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        if (system is null) return;
        Stop();
        system.Unregister(this);
    }
}
