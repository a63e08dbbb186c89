using System.Collections;
using Riposte.Engine.Core;
using Riposte.Game.Foundation;
using Riposte.Game.Player;

namespace Riposte.Game.Menus;

/// <summary>
/// Until there is a death screen: <see cref="delay"/> seconds after the player dies the active scene loads again
/// with a new player rig (the old one is kept across loads, so it is removed first).
/// </summary>
public sealed class ReloadOnDeath : Component
{
    public float delay = 3f;

    [NonSerialized] Routine? pending;

    protected override void OnEnable() => EventManager.PlayerDied += OnPlayerDied;

    protected override void OnDisable()
    {
        EventManager.PlayerDied -= OnPlayerDied;
        pending = null;
    }

    void OnPlayerDied(PlayerHealth player)
    {
        if (pending is { IsRunning: true }) return;
        pending = StartRoutine(Reload(player));
    }

    IEnumerator Reload(PlayerHealth player)
    {
        yield return Wait.Seconds(delay);
        string scene = World.Scenes.ActiveScene.Name;
        if (player.Alive()) GameObject.Destroy(player.Transform.Root.GameObject);
        // The rig is gone at the end of this frame; the scene's start point spawns the new one only if none is left.
        yield return null;
        Log.Info($"ReloadOnDeath: reloading '{scene}'.");
        World.Scenes.LoadScene(scene);
    }
}
