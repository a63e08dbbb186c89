namespace Riposte.Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Game time: slowed by slow motion, frozen while the game is paused.</summary>
    Normal,
    /// <summary>Real time: plays on while the time scale is 0 (menu and scene-change animations).</summary>
    UnscaledTime,
    /// <summary>Only steps when <see cref="Animator.Update(float)"/> is called.</summary>
    Manual,
}
