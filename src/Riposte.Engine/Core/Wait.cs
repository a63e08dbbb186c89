namespace Riposte.Engine.Core;

/// <summary>Something a routine can wait on; the routine resumes once <see cref="KeepWaiting"/> is false.</summary>
public interface IWaitable
{
    bool KeepWaiting { get; }
}

/// <summary>What a routine yields. <c>yield return null</c> waits one frame.</summary>
public abstract class Wait
{
    internal abstract void Begin(World world);
    internal abstract bool Done(World world);
    internal virtual bool AtEndOfFrame => false;

    /// <summary>Seconds of game time (frozen while the time scale is 0, slowed by slow motion).</summary>
    public static Wait Seconds(float seconds) => new ScaledSeconds(seconds);

    /// <summary>Seconds of real time, whatever the time scale.</summary>
    public static Wait Realtime(float seconds) => new RealSeconds(seconds);

    public static Wait Until(Func<bool> condition) => new Condition(condition, true);
    public static Wait While(Func<bool> condition) => new Condition(condition, false);

    /// <summary>After every LateUpdate of this frame.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    sealed class ScaledSeconds(float seconds) : Wait
    {
        double until;
        internal override void Begin(World world) => until = world.Time.TimeAsDouble + seconds;
        internal override bool Done(World world) => world.Time.TimeAsDouble >= until - 1e-9;
    }

    sealed class RealSeconds(float seconds) : Wait
    {
        double until;
        internal override void Begin(World world) => until = world.Time.RealtimeAsDouble + seconds;
        internal override bool Done(World world) => world.Time.RealtimeAsDouble >= until - 1e-9;
    }

    sealed class Condition(Func<bool> condition, bool until) : Wait
    {
        internal override void Begin(World world) { }
        internal override bool Done(World world) => condition() == until;
    }

    sealed class EndOfFrameWait : Wait
    {
        internal override void Begin(World world) { }
        internal override bool Done(World world) => true;
        internal override bool AtEndOfFrame => true;
    }
}
