namespace Riposte.Engine.Physics;

/// <summary>A contact reported to collision callbacks.</summary>
public sealed class Collision
{
}
