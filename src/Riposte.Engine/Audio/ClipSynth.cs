namespace Riposte.Engine.Audio;

/// <summary>
/// A sound made in code: a mono sample buffer with a noise source seeded from a name (so a recipe gives the same
/// samples every run) and the shapes sounds are built of: tone sweeps, struck partials, clicks, noise bands, echoes.
/// <see cref="Finish"/> or <see cref="ToClip"/> scales the result to a peak and hands it over.
/// </summary>
public sealed class ClipSynth
{
    public const int SampleRate = 44100;

    readonly float[] buf;
    int length;
    uint state;

    /// <param name="seed">Seeds the noise; recipes pass the clip's name so that variants differ.</param>
    public ClipSynth(string seed, float seconds)
    {
        buf = new float[Math.Max(1, (int)(Math.Max(0f, float.IsFinite(seconds) ? seconds : 0f) * SampleRate))];
        length = buf.Length;
        state = Fnv(seed ?? "") | 1u;
    }

    /// <summary>Samples in the buffer.</summary>
    public int Count => buf.Length;

    /// <summary>Seconds at sample <paramref name="i"/>.</summary>
    public float T(int i) => i / (float)SampleRate;

    public void Add(int i, float v) => buf[i] += v;

    static uint Fnv(string s)
    {
        uint h = 2166136261;
        foreach (char c in s) { h ^= c; h *= 16777619; }
        return h;
    }

    /// <summary>Uniform in [-1, 1) from xorshift32.</summary>
    public float Noise()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) / 8388608f - 1f;
    }

    /// <summary>e^(-t/tau): the decay of everything struck.</summary>
    public static float Exp(float t, float tau) => MathF.Exp(-t / tau);

    /// <summary>A linear rise over <paramref name="rise"/> seconds, then 1.</summary>
    public static float Attack(float t, float rise) => t >= rise ? 1f : t / rise;

    /// <summary>A square wave of period 1 in <paramref name="cycles"/>.</summary>
    public static float Square(float cycles) => cycles - MathF.Floor(cycles) < 0.5f ? 1f : -1f;

    int Index(float t) => Math.Clamp((int)(t * SampleRate), 0, buf.Length);

    /// <summary>A sine gliding exponentially from one pitch to another under a decay of <paramref name="tau"/>.</summary>
    public void SineSweep(float at, float seconds, float fromHz, float toHz, float gain, float tau)
    {
        int a = Index(at), b = Index(at + seconds);
        double phase = 0;
        for (int i = a; i < b; i++)
        {
            float t = (i - a) / (float)SampleRate;
            float u = t / seconds;
            float f = fromHz * MathF.Pow(toHz / fromHz, u);
            phase += f / SampleRate;
            float release = Math.Min(1f, (b - i) / (SampleRate * 0.006f));   // no click where the tone is cut
            buf[i] += MathF.Sin((float)(phase * 2 * Math.PI)) * gain * Exp(t, tau) * Attack(t, 0.001f) * release;
        }
    }

    /// <summary>A decaying sine: a struck metal partial.</summary>
    public void Ring(float at, float seconds, float hz, float gain, float tau) => SineSweep(at, seconds, hz, hz, gain, tau);

    /// <summary>A few milliseconds of bright noise.</summary>
    public void Click(float at, float gain, float brightHz)
    {
        var hp = new OnePole(brightHz);
        int a = Index(at), b = Index(at + 0.012f);
        for (int i = a; i < b; i++)
        {
            float t = (i - a) / (float)SampleRate;
            buf[i] += hp.High(Noise()) * gain * Exp(t, 0.0025f);
        }
    }

    /// <summary>Band-limited noise under a rise-and-fall envelope.</summary>
    public void NoiseBand(float at, float seconds, float lowHz, float highHz, float gain)
    {
        // Two low-pass stages: one alone leaves too much hiss above the band.
        var lp = new OnePole(highHz);
        var lp2 = new OnePole(highHz);
        var hp = new OnePole(lowHz);
        int a = Index(at), b = Index(at + seconds);
        for (int i = a; i < b; i++)
        {
            float u = (i - a) / (float)Math.Max(1, b - a);
            float env = MathF.Sin(MathF.PI * MathF.Sqrt(u));
            buf[i] += hp.High(lp2.Low(lp.Low(Noise()))) * gain * env * 2.5f;
        }
    }

    /// <summary>Adds other samples from <paramref name="at"/> seconds on, scaled by <paramref name="gain"/>; what runs past the end is dropped.</summary>
    public void Mix(ReadOnlySpan<float> samples, float at, float gain)
    {
        int a = Index(at);
        int n = Math.Min(samples.Length, buf.Length - a);
        for (int i = 0; i < n; i++) buf[a + i] += samples[i] * gain;
    }

    public void LowPass(float hz)
    {
        var lp = new OnePole(hz);
        for (int i = 0; i < buf.Length; i++) buf[i] = lp.Low(buf[i]);
    }

    /// <summary>Fed-back, darkened repeats: the room answering.</summary>
    public void Echo(float delay, float gain)
    {
        int d = Math.Max(1, (int)(delay * SampleRate));
        var lp = new OnePole(2500f);
        for (int i = d; i < buf.Length; i++) buf[i] += lp.Low(buf[i - d]) * gain;
    }

    /// <summary>Blends the last span into the first and drops it, so that the end runs on into the start.</summary>
    public void SeamlessLoop(float seconds)
    {
        int n = Math.Min(length / 2, (int)(seconds * SampleRate));
        int start = length - n;
        for (int i = 0; i < n; i++)
        {
            float u = i / (float)n;
            buf[i] = buf[i] * u + buf[start + i] * (1f - u);
        }
        length = start;
    }

    /// <summary>Scales to the given peak and softens the ends so that nothing clicks.</summary>
    public float[] Finish(float peak, bool fadeEnds = true)
    {
        float[] outBuf = length == buf.Length ? buf : buf[..length];
        float max = 0f;
        foreach (float v in outBuf) max = MathF.Max(max, MathF.Abs(v));
        if (max > 0f)
        {
            float k = peak / max;
            for (int i = 0; i < outBuf.Length; i++) outBuf[i] *= k;
        }
        if (fadeEnds)
        {
            int f = Math.Min(outBuf.Length / 4, SampleRate / 1000 * 3);
            for (int i = 0; i < f; i++) outBuf[outBuf.Length - 1 - i] *= i / (float)f;
        }
        return outBuf;
    }

    /// <summary><see cref="Finish"/> as a clip.</summary>
    public AudioClip ToClip(string name, float peak, bool fadeEnds = true) => new(name, Finish(peak, fadeEnds), SampleRate);
}
