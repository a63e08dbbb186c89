using Riposte.Engine.Core;

namespace Riposte.Engine;

/// <summary>A background scene load. Progress stops at 0.9 until <see cref="AllowSceneActivation"/> is true.</summary>
public sealed class SceneLoad : IWaitable
{
    internal SceneLoad(string sceneName, bool additive)
    {
        SceneName = sceneName;
        Additive = additive;
    }

    public string SceneName { get; }
    public bool Additive { get; }
    public float Progress { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>The new scene is active and the old scene's objects are gone.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>The name was unknown; nothing was loaded.</summary>
    public bool Failed { get; internal set; }

    /// <summary>The scene this load built, once done (null before, and for a failed load). Loading a name twice
    /// builds two scenes of that name; this is the one of this load.</summary>
    public Scene? Scene { get; internal set; }

    public event Action<SceneLoad>? Completed;

    internal void Finish()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }

    bool IWaitable.KeepWaiting => !IsDone;
}
