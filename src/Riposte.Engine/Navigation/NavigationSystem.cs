using System.Numerics;
using Riposte.Engine.Core;

namespace Riposte.Engine.Navigation;

/// <summary>The walkable surface of one world and the queries on it. A background build is swapped in on the main
/// thread at the end of the frame <see cref="SwapDelayFrames"/> after the one that asked for it, waiting for the worker
/// if it is not done by then, so the frame it lands in never depends on machine load; until then the previous surface
/// stays in use.</summary>
public sealed class NavigationSystem : IDisposable
{
    readonly World world;
    readonly List<NavMeshBuildOperation> pending = new();
    readonly NavMeshPath scratch = new();
    readonly Action poll;
    long nextSequence, appliedSequence;
    int swapDelayFrames = 6;

    NavigationSystem(World world)
    {
        this.world = world;
        poll = Poll;
        world.FrameEnded += poll;
    }

    public static NavigationSystem Of(World world) => world.Services.GetOrAdd(world, static w => new NavigationSystem(w));

    public World World => world;

    /// <summary>The surface in use; null before the first build.</summary>
    public NavMeshData? Data { get; private set; }

    /// <summary>Queries on <see cref="Data"/>; null before the first build.</summary>
    public NavMeshQuery? Query { get; private set; }

    /// <summary>Bumped each time the surface is replaced; agents re-plan when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>A background build is still running.</summary>
    public bool IsUpdating => pending.Count > 0;

    /// <summary>Frames a background build has before it is swapped in: one asked for in frame F lands at the end of
    /// frame F + this. Long enough for the worker to finish at a normal frame rate; if it has not, that frame end
    /// waits for it.</summary>
    public int SwapDelayFrames
    {
        get => swapDelayFrames;
        set
        {
            if (value < 1)
            {
                Log.Error($"Navigation: a swap delay of {value} frames is below 1; it stays {swapDelayFrames}.");
                return;
            }
            swapDelayFrames = value;
        }
    }

    /// <summary>Where background builds run; tests slow it down to show that the swap frame does not move.</summary>
    internal TaskScheduler BuildScheduler { get; set; } = TaskScheduler.Default;

    /// <summary>Raised on the main thread after the surface was replaced.</summary>
    public event Action<NavigationSystem>? SurfaceChanged;

    public bool IsDisposed { get; private set; }

    /// <summary>Builds now, on this thread, and swaps the result in.</summary>
    public NavMeshData Build(ReadOnlySpan<NavMeshBuildSource> sources, NavMeshBuildSettings? settings = null)
    {
        NavMeshData data = NavMeshBuilder.Build(sources, settings);
        appliedSequence = ++nextSequence;
        Swap(data);
        return data;
    }

    /// <summary>Replaces the surface (null removes it).</summary>
    public void SetData(NavMeshData? data)
    {
        appliedSequence = ++nextSequence;
        Swap(data);
    }

    /// <summary>Builds on the thread pool from these sources (they are copied now, on the calling thread).</summary>
    public NavMeshBuildOperation BuildAsync(ReadOnlySpan<NavMeshBuildSource> sources, NavMeshBuildSettings? settings = null,
        Action<NavMeshBuildOperation>? completed = null)
    {
        NavMeshBuildSource[] snapshot = sources.ToArray();
        NavMeshBuildSettings s = settings ?? Data?.Settings ?? NavMeshBuildSettings.Default;
        Task<NavMeshData> task = Task.Factory.StartNew(() => NavMeshBuilder.Build(snapshot, s), CancellationToken.None,
            TaskCreationOptions.DenyChildAttach, BuildScheduler);
        var op = new NavMeshBuildOperation(task, ++nextSequence, world.Time.FrameCount + swapDelayFrames, completed);
        pending.Add(op);
        return op;
    }

    /// <summary>Rebuilds in the background with the settings of the current surface.</summary>
    public NavMeshBuildOperation UpdateAsync(ReadOnlySpan<NavMeshBuildSource> sources, Action<NavMeshBuildOperation>? completed = null) =>
        BuildAsync(sources, Data?.Settings, completed);

    /// <summary>Finishes the background builds due at this frame end, in the order they were asked for.</summary>
    void Poll()
    {
        long frame = world.Time.FrameCount;
        for (int i = 0; i < pending.Count; i++)
        {
            NavMeshBuildOperation op = pending[i];
            if (op.SwapFrame > frame) continue;
            op.WaitForWorker();
            pending.RemoveAt(i--);
            bool ok = op.Task.IsCompletedSuccessfully;
            bool apply = ok && op.Sequence > appliedSequence;
            if (!ok)
                Log.Error($"Navigation: background build failed: {op.Task.Exception?.GetBaseException().Message ?? "cancelled"}; keeping the previous surface.");
            if (apply)
            {
                appliedSequence = op.Sequence;
                Swap(op.Task.Result);
            }
            op.Finish(apply);
        }
    }

    void Swap(NavMeshData? data)
    {
        Data = data;
        Query = data is null ? null : new NavMeshQuery(data);
        Version++;
        SurfaceChanged?.Invoke(this);
    }

    // ---- queries on the current surface ----

    public bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Query is null)
        {
            path.ClearCorners();
            return false;
        }
        return Query.CalculatePath(from, to, path);
    }

    public bool SamplePosition(Vector3 point, float maxDistance, out NavMeshHit hit)
    {
        hit = default;
        return Query is not null && Query.SamplePosition(point, maxDistance, out hit);
    }

    public bool Raycast(Vector3 from, Vector3 to, out NavMeshHit hit)
    {
        if (Query is null)
        {
            hit = new NavMeshHit { Position = from, Hit = true };
            return true;
        }
        return Query.Raycast(from, to, out hit);
    }

    public bool IsReachable(Vector3 from, Vector3 to) => Query is not null && Query.IsReachable(from, to, scratch);

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        world.FrameEnded -= poll;
        pending.Clear();
    }
}
