namespace Riposte.Game.Player;

/// <summary>The player's locomotion state.</summary>
public enum PMenum
{
    IDLE = 0,
    WALK = 1,
    RUN = 2,
}
