using Riposte.Engine.Core;

namespace Riposte.Game.SceneFlow;

/// <summary>The one way buttons, doors and menus ask for a scene change.</summary>
public static class ChangeSceneRequest
{
    /// <summary>Hands the request to the scene-change system; without one (a scene built without it) it is a warning.</summary>
    public static bool Send(SceneReference? scene, Component from)
    {
        if (ChangeSceneSystem.ins is { } system)
        {
            system.StartChangeScene(scene);
            return true;
        }
        Log.Warning($"{from.GetType().Name} on '{from.Name}': no ChangeSceneSystem in the scene; cannot change to '{scene}'.");
        return false;
    }
}
