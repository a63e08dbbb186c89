namespace Riposte.Engine.Input;

/// <summary>A named group of devices from the description; kept for callers, not used to filter bindings.</summary>
public sealed record InputControlScheme(string Name, string BindingGroup, IReadOnlyList<string> DevicePaths);
