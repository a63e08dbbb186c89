namespace Riposte.Game.Input;

/// <summary>Ids of the rebindable actions; the numbers are fixed (gaps are ids without an action).</summary>
public enum ActionEnum
{
    Jump = 0,
    Reload = 2,
    Interact = 3,
    ThrowGun = 4,
    FirstSkill = 5,
    Inspect = 7,
    MeleeAttack = 8,
    SecondSkill = 9,
    Sign = 10,
    PauseGame = 16,
    Fire = 17,
    OpenBag = 18,
}
