namespace Riposte.Game.Weapons;

public enum KnifeState
{
    Idle = 0,
    /// <summary>Charging: melee held while ready.</summary>
    Accumulate = 1,
    LightAttack = 2,
    DashAttack = 3,
}
