using Riposte.Engine.Core;

namespace Riposte.Game.Enemies;

/// <summary>An enemy's damage receiver. Only the type exists so far (the event bus names it); the damage rules come with the enemies.</summary>
public sealed class EnemyHealth : Component
{
}
