using Raylib_cs;
using Riposte.Engine.Audio;
using Riposte.Engine.Core;

namespace Riposte.Engine.Backends;

/// <summary>
/// The sound card: each frame's mix of the world's voices goes into one raylib audio stream (16-bit stereo PCM).
/// Everything runs on the main thread; no raylib sound objects or aliases are made. Without sound hardware
/// <see cref="TryStart"/> gives null and the game runs silent.
/// </summary>
public sealed unsafe class AudioDevice : IDisposable, IAudioOutput
{
    const int Rate = 44100;
    const int SubBufferFrames = 1024;
    /// <summary>Most frames held back before the oldest are dropped: bounds the delay when frames outrun the card.</summary>
    const int MaxQueuedFrames = 4 * SubBufferFrames;

    readonly AudioSystem system;
    readonly float[] ring = new float[2 * (MaxQueuedFrames + SubBufferFrames)];
    readonly short[] chunk = new short[2 * SubBufferFrames];
    AudioStream stream;
    int ringStart, ringFrames;
    bool waitedLastTime;

    AudioDevice(AudioSystem system, AudioStream stream)
    {
        this.system = system;
        this.stream = stream;
    }

    public bool IsDisposed { get; private set; }

    int IAudioOutput.SampleRate => Rate;

    /// <summary>
    /// Opens the sound device and connects it to the world's audio. Null when there is no usable device (then nothing
    /// else of raylib's audio is touched). Disposing closes the device; so does disposing the world.
    /// </summary>
    public static AudioDevice? TryStart(World world)
    {
        if (world.Services.Get<AudioDevice>() is { IsDisposed: false } running) return running;
        if (!SoundSystemPresent())
        {
            Log.Info("No sound device: the game runs silent.");
            return null;
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("No sound device: the game runs silent.");
            return null;
        }
        Raylib.SetAudioStreamBufferSizeDefault(SubBufferFrames);
        AudioStream s = Raylib.LoadAudioStream(Rate, 16, 2);
        if (!Raylib.IsAudioStreamValid(s))
        {
            Log.Warning("The sound device would not open a stream: the game runs silent.");
            Raylib.CloseAudioDevice();
            return null;
        }
        Raylib.PlayAudioStream(s);
        var device = new AudioDevice(AudioSystem.Of(world), s);
        device.system.Output = device;
        world.Services.Set(device);
        return device;
    }

    /// <summary>
    /// Whether opening the device can succeed. On Linux a machine without a sound card or sound server makes the ALSA
    /// library print dozens of error lines before giving up, so we look first.
    /// </summary>
    static bool SoundSystemPresent()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd")) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH"))) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    void IAudioOutput.Write(ReadOnlySpan<float> interleavedStereo)
    {
        if (IsDisposed) return;
        Queue(interleavedStereo);
        Pump();
    }

    void Queue(ReadOnlySpan<float> stereo)
    {
        int frames = stereo.Length / 2;
        int cap = ring.Length / 2;
        for (int f = 0; f < frames; f++)
        {
            if (ringFrames == cap || ringFrames >= MaxQueuedFrames)
            {
                ringStart = (ringStart + 1) % cap;   // drop the oldest: keep the delay short
                ringFrames--;
            }
            int w = (ringStart + ringFrames) % cap;
            ring[2 * w] = stereo[2 * f];
            ring[2 * w + 1] = stereo[2 * f + 1];
            ringFrames++;
        }
    }

    void Pump()
    {
        int cap = ring.Length / 2;
        while (Raylib.IsAudioStreamProcessed(stream))
        {
            // Wait one frame for a full buffer rather than pad a gap into the middle of a sound.
            if (ringFrames < SubBufferFrames && !waitedLastTime)
            {
                waitedLastTime = true;
                return;
            }
            waitedLastTime = false;
            int take = Math.Min(ringFrames, SubBufferFrames);
            for (int f = 0; f < SubBufferFrames; f++)
            {
                if (f < take)
                {
                    int r = (ringStart + f) % cap;
                    chunk[2 * f] = (short)(ring[2 * r] * short.MaxValue);
                    chunk[2 * f + 1] = (short)(ring[2 * r + 1] * short.MaxValue);
                }
                else
                {
                    chunk[2 * f] = 0;
                    chunk[2 * f + 1] = 0;
                }
            }
            ringStart = (ringStart + take) % cap;
            ringFrames -= take;
            fixed (short* p = chunk) Raylib.UpdateAudioStream(stream, p, SubBufferFrames);
        }
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        if (system.Output == this) system.Output = null;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        stream = default;
        Raylib.CloseAudioDevice();
    }
}
