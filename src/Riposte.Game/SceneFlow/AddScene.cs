using System.Collections;
using Riposte.Engine;
using Riposte.Engine.Core;

namespace Riposte.Game.SceneFlow;

/// <summary>Adds another scene to the current one and puts that scene's first root object here.</summary>
public sealed class AddScene : Component
{
    public string sceneName = "";
    public Transform? targetPosition;

    protected override void Start()
    {
        targetPosition = Transform;
        LoadSceneAtTargetPosition();
    }

    /// <summary>Loads <see cref="sceneName"/> additively once more.</summary>
    public void LoadSceneAtTargetPosition() => StartRoutine(Load());

    IEnumerator Load()
    {
        SceneLoad op = World.Scenes.LoadSceneAsync(sceneName, SceneLoadMode.Additive);
        while (!op.IsDone) yield return null;
        // The scene this load built: looked up by name, a second load would find the first copy and move it again.
        Scene? scene = op.Scene;
        if (scene is not { IsValid: true } || scene.RootObjects.Count == 0 || targetPosition is null || targetPosition.GameObject.IsDestroyed) yield break;
        scene.RootObjects[0].Transform.SetPositionAndRotation(targetPosition!.Position, targetPosition.Rotation);
    }
}
