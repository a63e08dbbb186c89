using Riposte.Engine.Core;

namespace Riposte.Game.Menus;

/// <summary>The start screen: time runs, the pointer is free, and one button quits.</summary>
public sealed class StartMenu : Component
{
    protected override void Start()
    {
        // A give-up from a paused menu arrives here with time still stopped.
        Time.TimeScale = 1f;
        World.Input.PointerLocked = false;
        World.Input.PointerVisible = true;
    }

    public void ButtonQuitGame() => World.Scenes.Quit();
}
