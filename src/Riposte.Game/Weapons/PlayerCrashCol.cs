using Riposte.Engine.Core;

namespace Riposte.Game.Weapons;

/// <summary>The player's parry box, open for a short window after a slash.</summary>
public sealed class PlayerCrashCol : Component
{
    public float crashTime;
    public bool isConstant;
}
