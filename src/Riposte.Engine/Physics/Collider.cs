using Riposte.Engine.Core;

namespace Riposte.Engine.Physics;

/// <summary>A collision shape on an object.</summary>
public abstract class Collider : Component
{
}
