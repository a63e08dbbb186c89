using System.Numerics;
using Riposte.Engine.Core;

namespace Riposte.Engine.Audio;

/// <summary>
/// The sound of one world: the voices of every source, the listener, the master volume and the mix.
/// Voices advance at the end of every frame by the frame's unscaled time (sound is not slowed or stopped by the time
/// scale; a pause pauses the sources explicitly). Headless, the same bookkeeping runs with no output.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    /// <summary>Longest span mixed in one frame; a longer frame is heard as a gap rather than a burst.</summary>
    const float MaxMixSeconds = 0.25f;

    readonly World world;
    readonly List<AudioVoice> voices = new();
    readonly Stack<AudioVoice> pool = new();
    readonly List<AudioSource> sources = new();
    readonly List<AudioListener> listeners = new();
    readonly Action onFrameEnded;
    float masterVolume = 1f;
    float[] mixBuffer = new float[2048];
    double mixCarry;

    AudioSystem(World world)
    {
        this.world = world;
        onFrameEnded = OnFrameEnded;
        world.FrameEnded += onFrameEnded;
    }

    /// <summary>The audio system of a world, made on first use.</summary>
    public static AudioSystem Of(World world) => world.Services.Get<AudioSystem>() ?? Create(world);

    static AudioSystem Create(World world) => world.Services.GetOrAdd(() => new AudioSystem(world));

    public World World => world;

    /// <summary>Global volume in [0, 1] applied to every voice.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            if (float.IsNaN(value))
            {
                Log.Warning("AudioSystem: the master volume cannot be NaN; it stays " + masterVolume.ToString("0.###"));
                return;
            }
            masterVolume = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>The listener that 3D sources are heard from: the last one enabled. None: 3D sources are heard as 2D.</summary>
    public AudioListener? Listener => listeners.Count > 0 ? listeners[^1] : null;

    /// <summary>Most voices at once; a new one ends the voice nearest its end (loops last).</summary>
    public int MaxVoices { get; set; } = 64;

    /// <summary>Voices alive, paused ones included.</summary>
    public int VoiceCount => voices.Count;

    /// <summary>Enabled sources on active objects.</summary>
    public int SourceCount => sources.Count;

    /// <summary>The sound device fed each frame; null when headless or without hardware.</summary>
    internal IAudioOutput? Output { get; set; }

    public bool IsDisposed { get; private set; }

    /// <summary>Pauses every enabled source on an active object in every loaded scene. Returns how many there were.</summary>
    public int PauseAll()
    {
        for (int i = 0; i < sources.Count; i++) sources[i].Pause();
        return sources.Count;
    }

    /// <summary>Resumes every paused source; sources that were not paused are left alone. Returns how many were visited.</summary>
    public int ResumeAll()
    {
        for (int i = 0; i < sources.Count; i++) sources[i].UnPause();
        return sources.Count;
    }

    /// <summary>Plays a clip once from a temporary 3D source at a point; the object goes away when the sound ends.</summary>
    public AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null)
        {
            Log.Warning("AudioSystem.PlayClipAtPoint: no clip given.");
            return null;
        }
        var go = new GameObject("One shot audio", world);
        go.Transform.Position = position;
        var s = go.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Volume = volume;
        s.SpatialBlend = 1f;
        s.destroyWhenDone = true;
        s.Play();
        return s;
    }

    /// <summary>Gain of a 3D source at a distance, before its volume and the blend with 2D.</summary>
    public static float Attenuation(AudioRolloff rolloff, float minDistance, float maxDistance, float distance)
    {
        float min = MathF.Max(minDistance, 1e-4f);
        float max = MathF.Max(maxDistance, min);
        if (distance <= min) return 1f;
        if (rolloff == AudioRolloff.Linear)
            return max <= min ? 0f : Math.Clamp(1f - (distance - min) / (max - min), 0f, 1f);
        return min / MathF.Min(distance, max);
    }

    /// <summary>
    /// Mixes what the voices sound over the next span from where they are now, without moving them, into interleaved
    /// stereo at <paramref name="sampleRate"/> frames per second. The result is clamped to [-1, 1].
    /// </summary>
    public void Mix(Span<float> interleavedStereo, int sampleRate)
    {
        interleavedStereo.Clear();
        if (sampleRate <= 0) return;
        int frames = interleavedStereo.Length / 2;
        for (int k = 0; k < voices.Count; k++)
        {
            AudioVoice v = voices[k];
            if (v.Paused) continue;
            Gains(v, out float left, out float right);
            if (left <= 0f && right <= 0f) continue;
            float[] data = v.Clip.Data;
            int n = data.Length;
            if (n == 0) continue;
            bool loop = v.Loop;
            double step = v.Clip.SampleRate * (double)v.Pitch / sampleRate;
            double p = v.Position;
            for (int f = 0; f < frames; f++)
            {
                if (p >= n)
                {
                    if (!loop) break;
                    p %= n;
                }
                int i0 = (int)p;
                int i1 = i0 + 1 < n ? i0 + 1 : (loop ? 0 : i0);
                float s = data[i0] + (data[i1] - data[i0]) * (float)(p - i0);
                interleavedStereo[2 * f] += s * left;
                interleavedStereo[2 * f + 1] += s * right;
                p += step;
            }
        }
        for (int i = 0; i < interleavedStereo.Length; i++)
            interleavedStereo[i] = Math.Clamp(interleavedStereo[i], -1f, 1f);
    }

    /// <summary>Overall gain of a source now: master volume, its volume and, for 3D, the distance to the listener.</summary>
    internal float GainOf(AudioSource source)
    {
        if (source.Mute) return 0f;
        return masterVolume * source.Volume * DistanceGain(source, out _);
    }

    float DistanceGain(AudioSource src, out float pan)
    {
        pan = 0f;
        float blend = src.SpatialBlend;
        AudioListener? l = Listener;
        if (blend <= 0f || l is null || !src.Alive()) return 1f;
        Vector3 d = src.Transform.Position - l.Transform.Position;
        float dist = d.Length();
        float att = Attenuation(src.Rolloff, src.MinDistance, src.MaxDistance, dist);
        if (dist > 1e-4f) pan = Vector3.Dot(d / dist, l.Transform.Right) * blend;
        return 1f + (att - 1f) * blend;
    }

    void Gains(AudioVoice v, out float left, out float right)
    {
        AudioSource? src = v.Source;
        float gain = masterVolume * v.VolumeScale;
        float pan = 0f;
        if (src is not null)
        {
            gain = src.Mute ? 0f : gain * src.Volume * DistanceGain(src, out pan);
        }
        left = gain * MathF.Min(1f, 1f - pan);
        right = gain * MathF.Min(1f, 1f + pan);
    }

    // ---- voices (used by AudioSource) ----

    internal AudioVoice StartVoice(AudioSource source, AudioClip clip, bool main, float volumeScale)
    {
        if (voices.Count >= Math.Max(1, MaxVoices)) StealVoice();
        AudioVoice v = pool.Count > 0 ? pool.Pop() : new AudioVoice();
        v.Clip = clip;
        v.Source = source;
        v.IsMain = main;
        v.VolumeScale = volumeScale;
        v.Position = 0;
        v.Paused = false;
        v.Active = true;
        voices.Add(v);
        return v;
    }

    /// <summary>Ends the voice nearest its end, sparing loops while anything else can go.</summary>
    void StealVoice()
    {
        int best = -1;
        double bestLeft = double.MaxValue;
        bool bestLoops = true;
        for (int i = 0; i < voices.Count; i++)
        {
            AudioVoice v = voices[i];
            bool loops = v.Loop;
            double left = (v.Clip.SampleCount - v.Position) / v.Clip.SampleRate;
            if (best < 0 || (bestLoops && !loops) || (loops == bestLoops && left < bestLeft))
            {
                best = i;
                bestLeft = left;
                bestLoops = loops;
            }
        }
        if (best >= 0) RemoveAt(best);
    }

    internal void StopVoice(AudioVoice v)
    {
        int i = voices.IndexOf(v);
        if (i >= 0) RemoveAt(i);
    }

    /// <summary>Stops every voice of a source; returns how many.</summary>
    internal void StopVoicesOf(AudioSource source)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
            if (voices[i].Source == source) RemoveAt(i);
    }

    internal void SetPausedOf(AudioSource source, bool paused)
    {
        for (int i = 0; i < voices.Count; i++)
            if (voices[i].Source == source) voices[i].Paused = paused;
    }

    internal bool AnySoundingOf(AudioSource source)
    {
        for (int i = 0; i < voices.Count; i++)
            if (voices[i].Source == source && !voices[i].Paused) return true;
        return false;
    }

    void RemoveAt(int i)
    {
        AudioVoice v = voices[i];
        int last = voices.Count - 1;
        voices[i] = voices[last];
        voices.RemoveAt(last);
        AudioSource? src = v.Source;
        v.Reset();
        pool.Push(v);
        src?.VoiceEnded(v);
    }

    internal void Register(AudioSource s)
    {
        if (s.registryIndex >= 0) return;
        s.registryIndex = sources.Count;
        sources.Add(s);
    }

    internal void Unregister(AudioSource s)
    {
        int i = s.registryIndex;
        if (i < 0 || i >= sources.Count || sources[i] != s) return;
        int last = sources.Count - 1;
        sources[i] = sources[last];
        sources[i].registryIndex = i;
        sources.RemoveAt(last);
        s.registryIndex = -1;
    }

    internal void AddListener(AudioListener l)
    {
        listeners.Remove(l);
        listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => listeners.Remove(l);

    // ---- per frame ----

    void OnFrameEnded() => Advance(world.Time.UnscaledDeltaTime);

    /// <summary>Feeds the output with the frame's mix, then moves every voice on by <paramref name="seconds"/>.</summary>
    internal void Advance(float seconds)
    {
        if (IsDisposed || seconds <= 0f) return;
        IAudioOutput? output = Output;
        if (output is not null) Render(output, seconds);
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            AudioVoice v = voices[i];
            if (v.Paused) continue;
            v.Position += seconds * (double)v.Clip.SampleRate * v.Pitch;
            int n = v.Clip.SampleCount;
            if (v.Position < n) continue;
            if (v.Loop && n > 0) v.Position %= n;
            else RemoveAt(i);
        }
    }

    void Render(IAudioOutput output, float seconds)
    {
        int rate = output.SampleRate;
        double exact = Math.Min(seconds, MaxMixSeconds) * rate + mixCarry;
        int frames = (int)exact;
        mixCarry = exact - frames;
        if (frames <= 0) return;
        if (mixBuffer.Length < frames * 2) mixBuffer = new float[frames * 2];
        Span<float> span = mixBuffer.AsSpan(0, frames * 2);
        Mix(span, rate);
        output.Write(span);
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        world.FrameEnded -= onFrameEnded;
        for (int i = voices.Count - 1; i >= 0; i--) RemoveAt(i);
        Output = null;
    }
}
