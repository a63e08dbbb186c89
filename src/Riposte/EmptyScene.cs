using Riposte.Engine;

namespace Riposte;

/// <summary>A scene with nothing in it: always there, so the executable can run (and be tested) before any content exists.</summary>
public sealed class EmptyScene : ISceneSource
{
    public const string Name = "Empty";

    public void Register(SceneManager scenes) => scenes.Register(Name, _ => { });
}
