namespace Riposte.Engine.Core;

/// <summary>Something a routine can wait on; the routine resumes once <see cref="KeepWaiting"/> is false.</summary>
public interface IWaitable
{
    bool KeepWaiting { get; }
}

/// <summary>What a routine yields. <c>yield return null</c> waits one frame. A wait holds no per-routine state, so one
/// instance may be cached and yielded by any number of routines at once.</summary>
public abstract class Wait
{
    /// <summary>Called when a routine yields this; the result is kept by that routine and handed back to <see cref="Done"/>.</summary>
    internal abstract double Begin(World world);
    internal abstract bool Done(World world, double deadline);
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
        internal override double Begin(World world) => world.Time.TimeAsDouble + seconds;
        internal override bool Done(World world, double deadline) => world.Time.TimeAsDouble >= deadline - GameTime.DeadlineSlack;
    }

    sealed class RealSeconds(float seconds) : Wait
    {
        internal override double Begin(World world) => world.Time.RealtimeAsDouble + seconds;
        internal override bool Done(World world, double deadline) => world.Time.RealtimeAsDouble >= deadline - GameTime.DeadlineSlack;
    }

    sealed class Condition(Func<bool> condition, bool until) : Wait
    {
        internal override double Begin(World world) => 0;
        internal override bool Done(World world, double deadline) => condition() == until;
    }

    sealed class EndOfFrameWait : Wait
    {
        internal override double Begin(World world) => 0;
        internal override bool Done(World world, double deadline) => true;
        internal override bool AtEndOfFrame => true;
    }
}
