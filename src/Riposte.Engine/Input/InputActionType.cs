namespace Riposte.Engine.Input;

/// <summary>Button: press/held/release reads. Value and PassThrough: live value reads (no difference here).</summary>
public enum InputActionType { Button, Value, PassThrough }
