namespace Riposte.Engine.Input;

/// <summary>One line of an input script: the event and when it applies (seconds of unscaled time from the start).</summary>
public readonly record struct TimedInputEvent(double Time, InputEvent Event, int Line);
