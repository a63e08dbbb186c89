namespace Riposte.Game.Weapons;

/// <summary>The laser rifle: a scoped hold-and-release gun with a magazine reload.</summary>
public sealed class Sniper2Controller : ScopedGunController
{
}
