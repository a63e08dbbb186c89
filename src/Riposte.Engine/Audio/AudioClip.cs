namespace Riposte.Engine.Audio;

/// <summary>A mono sound held in memory as float samples in [-1, 1]. Clips are shared assets: copies of objects share them.</summary>
public sealed class AudioClip
{
    readonly float[] samples;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "The sample rate must be > 0.");
        Name = name ?? "";
        this.samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>A clip of silence, the fallback for missing sounds.</summary>
    public static AudioClip Silent(string name, float seconds = 0.1f, int sampleRate = 44100) =>
        new(name, new float[Math.Max(1, (int)(Math.Max(0f, seconds) * sampleRate))], sampleRate);

    public string Name { get; }
    public int SampleRate { get; }

    /// <summary>Number of samples (one channel).</summary>
    public int SampleCount => samples.Length;

    /// <summary>Seconds at pitch 1.</summary>
    public float Length => samples.Length / (float)SampleRate;

    public ReadOnlySpan<float> Samples => samples;

    /// <summary>Largest absolute sample value.</summary>
    public float Peak
    {
        get
        {
            float p = 0f;
            foreach (float s in samples) p = MathF.Max(p, MathF.Abs(s));
            return p;
        }
    }

    internal float[] Data => samples;

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
