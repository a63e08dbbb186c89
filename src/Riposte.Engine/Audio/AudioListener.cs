using Riposte.Engine.Core;

namespace Riposte.Engine.Audio;

/// <summary>The ears for 3D sound, usually on the main camera. The last one enabled is the one heard from.</summary>
public sealed class AudioListener : Component
{
    [NonSerialized] AudioSystem? system;

    /// <summary>The current world's global volume, 0..1 (<see cref="AudioSystem.MasterVolume"/>).</summary>
    public static float Volume
    {
        get => AudioSystem.Of(World.Current).MasterVolume;
        set => AudioSystem.Of(World.Current).MasterVolume = value;
    }

    protected internal override void OnEnable()
    {
        system ??= AudioSystem.Of(World);
        system.AddListener(this);
    }

    protected internal override void OnDisable() => system?.RemoveListener(this);
}
