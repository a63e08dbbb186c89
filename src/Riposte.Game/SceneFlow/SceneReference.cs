/*
 * Wraps a scene name so that converting a null reference to a string gives an empty name instead
 * of throwing.
 */
namespace Riposte.Game.SceneFlow;

/// <summary>A scene of the build, named by a designer.</summary>
[Serializable]
public sealed class SceneReference
{
    public string _sceneName = "";

    public SceneReference() { }

    public SceneReference(string sceneName) => _sceneName = sceneName ?? "";

    public string SceneName => _sceneName;

    public static implicit operator string(SceneReference? reference) => reference?._sceneName ?? "";

    public override string ToString() => _sceneName;
}
