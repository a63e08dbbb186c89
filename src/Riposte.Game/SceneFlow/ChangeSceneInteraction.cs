using Riposte.Engine.Core;
using Riposte.Game.Foundation;

namespace Riposte.Game.SceneFlow;

/// <summary>A door in the world: using it requests a change to <see cref="scene"/>.</summary>
public sealed class ChangeSceneInteraction : Component, ICanInteract
{
    public SceneReference scene = new();

    public GameObject RootObj => GameObject;

    public void OnInteract() => ChangeSceneRequest.Send(scene, this);
}
