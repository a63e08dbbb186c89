namespace Riposte.Engine.Animation;

/// <summary>A named state of a layer: one play lasts <see cref="Length"/> seconds at speed 1.</summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorTransition> transitions = new();
    internal readonly AnimatorStateEvent[] events;

    internal AnimatorState(AnimatorLayer layer, string name, float length, bool loop, string tag, float speed,
        string? speedParameter, int speedParameterIndex, AnimatorStateEvent[] events, PoseClip? pose)
    {
        Layer = layer;
        Name = name;
        FullPath = layer.Name + "." + name;
        ShortNameHash = Animator.StringToHash(name);
        FullPathHash = Animator.StringToHash(FullPath);
        Tag = tag;
        TagHash = Animator.StringToHash(tag);
        Length = length;
        Loop = loop;
        Speed = speed;
        SpeedParameter = speedParameter;
        SpeedParameterIndex = speedParameterIndex;
        this.events = events;
        Pose = pose;
    }

    public AnimatorLayer Layer { get; }
    public string Name { get; }

    /// <summary>"Layer Name.State Name", as hashed into <see cref="FullPathHash"/>.</summary>
    public string FullPath { get; }
    public int ShortNameHash { get; }
    public int FullPathHash { get; }
    public string Tag { get; }
    public int TagHash { get; }

    /// <summary>Seconds of one play at speed 1.</summary>
    public float Length { get; }
    public bool Loop { get; }
    public float Speed { get; }

    /// <summary>Float parameter multiplied into the speed, or null.</summary>
    public string? SpeedParameter { get; }
    internal int SpeedParameterIndex { get; }

    /// <summary>Moments at fractions of a play, sorted by fraction.</summary>
    public IReadOnlyList<AnimatorStateEvent> Events => events;

    /// <summary>The procedural pose this state shows (see <see cref="PoseDriver"/>), or null.</summary>
    public PoseClip? Pose { get; }

    /// <summary>Transitions out of this state, in the order they are tried.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    public override string ToString() => FullPath;
}
