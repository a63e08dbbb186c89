using Riposte.Engine.Core;
using Riposte.Engine.Input;

namespace Riposte.Game.Hud;

/// <summary>Shows and hides the debug readout on F3; it starts hidden.</summary>
public sealed class DebugHudToggle : Component
{
    public GameObject? readout;
    public Key key = Key.F3;

    protected override void Update()
    {
        if (readout.Alive() && World.Input.IsKeyPressed(key)) readout!.SetActive(!readout.ActiveSelf);
    }
}
