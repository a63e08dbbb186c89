namespace Riposte.Game.SceneFlow;

/// <summary>Where a scene change stands; <see cref="ChangeSceneSystem.phase"/> shows it.</summary>
public enum ChangeScenePhase
{
    Idle,
    Closing,
    Loading,
    Activating,
    Opening,
}
