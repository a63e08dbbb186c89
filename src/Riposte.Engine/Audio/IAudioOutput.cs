namespace Riposte.Engine.Audio;

/// <summary>Where the mixed sound of each frame goes (the sound device); absent when headless.</summary>
internal interface IAudioOutput
{
    /// <summary>Frames per second of the interleaved stereo it takes.</summary>
    int SampleRate { get; }

    /// <summary>Takes one frame's worth of mixed interleaved stereo samples in [-1, 1].</summary>
    void Write(ReadOnlySpan<float> interleavedStereo);
}
