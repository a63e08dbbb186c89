namespace Riposte.Engine.Input;

/// <summary>One line of an input script: the event and when it applies (seconds of unscaled time from the start).</summary>
public readonly record struct TimedInputEvent(double Time, InputEvent Event, int Line);

/// <summary>A <c>frame</c> line of an input script: frames that start at or after <see cref="Time"/> last <see cref="Seconds"/>.</summary>
public readonly record struct TimedFrameTime(double Time, float Seconds, int Line);
