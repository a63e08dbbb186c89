namespace Riposte.Engine.Input;

/// <summary>Receives each frame's raw events as the devices apply them (see <see cref="InputDevices.Recorder"/>).</summary>
public interface IInputRecorder
{
    /// <summary>Called once per sample with every event applied in it, in order.</summary>
    void Record(double frameStart, ReadOnlySpan<InputEvent> events);
}
