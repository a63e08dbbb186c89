using Riposte.Engine.Core;
using Riposte.Engine.UI;

namespace Riposte.Game.SceneFlow;

/// <summary>On a button: a click requests a change to <see cref="scene"/>.</summary>
public sealed class ChangeSceneComponent : Component
{
    public SceneReference scene = new();

    // Widget listeners are not copied with an object, so each copy binds its own button.
    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(ButtonChangeScene);

    public void ButtonChangeScene() => ChangeSceneRequest.Send(scene, this);
}
