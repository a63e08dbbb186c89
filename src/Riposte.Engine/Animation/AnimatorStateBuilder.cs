namespace Riposte.Engine.Animation;

/// <summary>Options of one state while a controller is built.</summary>
public sealed class AnimatorStateBuilder
{
    internal bool loop;
    internal string tag = "";
    internal float speed = 1f;
    internal string? speedParameter;
    internal readonly List<AnimatorStateEvent> events = new();
    internal PoseClip? pose;

    internal AnimatorStateBuilder() { }

    public AnimatorStateBuilder Loop(bool loop = true) { this.loop = loop; return this; }
    public AnimatorStateBuilder Tag(string tag) { this.tag = tag ?? ""; return this; }
    public AnimatorStateBuilder Speed(float speed) { this.speed = speed; return this; }

    /// <summary>A float parameter multiplied into the state's speed.</summary>
    public AnimatorStateBuilder SpeedParameter(string parameter) { speedParameter = parameter; return this; }

    /// <summary>A named moment at a fraction (0..1) of each play; animators raise it once per loop.</summary>
    public AnimatorStateBuilder Event(float fraction, string name) { events.Add(new AnimatorStateEvent(fraction, name ?? "")); return this; }

    public AnimatorStateBuilder Pose(PoseClip? pose) { this.pose = pose; return this; }
}
