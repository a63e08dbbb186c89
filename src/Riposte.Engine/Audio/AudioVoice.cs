namespace Riposte.Engine.Audio;

/// <summary>One sounding clip: the main clip of a source or one of its one-shots. Pooled by the audio system.</summary>
internal sealed class AudioVoice
{
    public AudioClip Clip = null!;
    public AudioSource? Source;
    /// <summary>Playback position in clip samples (fractional with pitch).</summary>
    public double Position;
    public float VolumeScale = 1f;
    public bool IsMain;
    public bool Paused;
    public bool Active;

    public bool Loop => IsMain && Source is not null && Source.Loop;
    public float Pitch => Source?.Pitch ?? 1f;

    public void Reset()
    {
        Clip = null!;
        Source = null;
        Position = 0;
        VolumeScale = 1f;
        IsMain = false;
        Paused = false;
        Active = false;
    }
}
