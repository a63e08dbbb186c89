using System.Collections;

namespace Riposte.Engine.Core;

/// <summary>A running timed routine (an iterator stepped between frames on the main thread).</summary>
public sealed class Routine : IWaitable
{
    // The iterator being stepped, and the ones it was nested in: most routines never nest, so no stack until one does.
    IEnumerator? top;
    Stack<IEnumerator>? outer;
    internal readonly Component owner;
    internal object? waitingOn;
    internal long resumeAfterFrame;
    double waitDeadline;

    internal Routine(Component owner, IEnumerator body)
    {
        this.owner = owner;
        top = body;
    }

    /// <summary>In the runner's list; it leaves it once it has stopped and the runner has seen that.</summary>
    internal bool listed;

    /// <summary>Makes a finished routine run <paramref name="body"/> from its start, as a new one would.</summary>
    internal void Rewind(IEnumerator body)
    {
        top = body;
        outer?.Clear();
        waitingOn = null;
        resumeAfterFrame = 0;
        waitDeadline = 0;
        IsRunning = true;
    }

    public bool IsRunning { get; private set; } = true;
    public Component Owner => owner;
    bool IWaitable.KeepWaiting => IsRunning;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        top = null;
        outer?.Clear();
        waitingOn = null;
    }

    // Every wait but the end-of-frame one gives up at least the rest of the frame, even when already met.
    internal bool Ready(World world, bool endOfFrame)
    {
        if (waitingOn is Wait { AtEndOfFrame: true } eof) return endOfFrame && eof.Done(world, waitDeadline);
        if (endOfFrame || world.Time.FrameCount <= resumeAfterFrame) return false;
        return waitingOn switch
        {
            Wait w => w.Done(world, waitDeadline),
            IWaitable iw => !iw.KeepWaiting,
            _ => true,
        };
    }

    /// <summary>Runs until the next wait. Returns false once finished.</summary>
    internal bool Advance(World world)
    {
        while (IsRunning && top is not null)
        {
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch
            {
                Stop();
                throw;
            }
            if (!IsRunning) return false;
            if (!more)
            {
                top = outer is { Count: > 0 } ? outer.Pop() : null;
                continue;
            }
            object? y = top.Current;
            if (y is IEnumerator nested)
            {
                (outer ??= new Stack<IEnumerator>()).Push(top);
                top = nested;
                continue;
            }
            waitingOn = y;
            resumeAfterFrame = world.Time.FrameCount;
            if (y is Wait w) waitDeadline = w.Begin(world);
            return true;
        }
        IsRunning = false;
        return false;
    }
}

/// <summary>All routines of a world, resumed once per frame after Update (and at the end of the frame).</summary>
public sealed class RoutineRunner
{
    readonly World world;
    readonly List<Routine?> running = new();   // a slot is emptied when its routine restarts before pruning

    internal RoutineRunner(World world) { this.world = world; }

    public int Count => running.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"A routine cannot start on {owner}: its object is inactive or destroyed.");
            var dead = new Routine(owner, body);
            dead.Stop();
            return dead;
        }
        return Run(new Routine(owner, body));
    }

    internal Routine Restart(Routine finished, IEnumerator body)
    {
        Component owner = finished.owner;
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"A routine cannot start on {owner}: its object is inactive or destroyed.");
            return finished;
        }
        // Not yet pruned (stopped earlier this frame): it moves to the end of the list, where a new routine would be.
        // Its old slot is emptied rather than removed, since a routine being resumed may be the one restarting it.
        if (finished.listed) running[running.IndexOf(finished)] = null;
        owner.routines?.Remove(finished);
        finished.Rewind(body);
        return Run(finished);
    }

    Routine Run(Routine r)
    {
        (r.owner.routines ??= new List<Routine>()).Add(r);
        running.Add(r);
        r.listed = true;
        r.Advance(world);
        return r;
    }

    internal void Resume(bool endOfFrame)
    {
        int n = running.Count;
        for (int i = 0; i < n && i < running.Count; i++)
        {
            Routine? r = running[i];
            if (r is null || !r.IsRunning || !r.Ready(world, endOfFrame)) continue;
            r.Advance(world);
        }
        Prune();
    }

    void Prune()
    {
        int w = 0;
        for (int i = 0; i < running.Count; i++)
        {
            Routine? r = running[i];
            if (r is null) continue;
            if (r.IsRunning) running[w++] = r;
            else
            {
                r.listed = false;
                r.owner.routines?.Remove(r);
            }
        }
        running.RemoveRange(w, running.Count - w);
    }
}
