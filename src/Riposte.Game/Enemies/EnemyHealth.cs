using Riposte.Engine.Core;

namespace Riposte.Game.Enemies;

/// <summary>An enemy's damage receiver. Only what others already read exists so far; the damage rules come with the enemies.</summary>
public sealed class EnemyHealth : Component
{
    /// <summary>Health the player regains when this enemy dies.</summary>
    public float recoverToPlayer = 20f;
}
