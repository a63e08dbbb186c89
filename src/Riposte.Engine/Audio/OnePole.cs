namespace Riposte.Engine.Audio;

/// <summary>One-pole filter at <see cref="ClipSynth.SampleRate"/>: <see cref="Low"/> is the low-passed signal, <see cref="High"/> the rest.</summary>
public struct OnePole
{
    float a, y;

    public OnePole(float cutoff)
    {
        a = 0;
        y = 0;
        SetCutoff(cutoff);
    }

    public void SetCutoff(float hz) =>
        a = 1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(hz, 1f, ClipSynth.SampleRate * 0.49f) / ClipSynth.SampleRate);

    public float Low(float x) => y += a * (x - y);

    public float High(float x) => x - Low(x);
}
