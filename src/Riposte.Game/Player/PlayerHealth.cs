using Riposte.Game.Foundation;

namespace Riposte.Game.Player;

/// <summary>The player's health. For now only the singleton that marks a live player rig (placement looks for it);
/// damage, yellow health and death come with the health system.</summary>
public sealed class PlayerHealth : SingletonMono<PlayerHealth>
{
    public bool isDead;
}
