using Riposte.Engine.Core;

namespace Riposte.Engine.Navigation;

/// <summary>A surface build running on the thread pool. It completes on the main thread at the end of frame
/// <see cref="SwapFrame"/>, whatever the worker's speed: the new surface is swapped in, then <see cref="Completed"/>
/// runs. Routines can <c>yield return</c> it.</summary>
public sealed class NavMeshBuildOperation : IWaitable
{
    readonly Task<NavMeshData> task;
    Action<NavMeshBuildOperation>? completed;

    internal NavMeshBuildOperation(Task<NavMeshData> task, long sequence, long swapFrame, Action<NavMeshBuildOperation>? onCompleted)
    {
        this.task = task;
        Sequence = sequence;
        SwapFrame = swapFrame;
        completed = onCompleted;
    }

    internal long Sequence { get; }
    internal Task<NavMeshData> Task => task;

    /// <summary>The frame (<see cref="GameTime.FrameCount"/>) at whose end the build lands.</summary>
    public long SwapFrame { get; }

    /// <summary>Finished and handled on the main thread.</summary>
    public bool IsDone { get; private set; }

    bool IWaitable.KeepWaiting => !IsDone;

    /// <summary>The new surface replaced the old one. False when the build failed or a newer build got there first.</summary>
    public bool Applied { get; private set; }

    public NavMeshData? Result { get; private set; }

    /// <summary>Why the build failed, when it did.</summary>
    public Exception? Error { get; private set; }

    /// <summary>Build time on the worker thread, by the wall clock: for logs and benchmarks, never for game decisions.</summary>
    public double BuildMilliseconds => Result?.BuildMilliseconds ?? 0;

    /// <summary>Runs on the main thread when the operation is done; subscribing afterwards runs the handler at once.</summary>
    public event Action<NavMeshBuildOperation>? Completed
    {
        add
        {
            if (value is null) return;
            if (IsDone) value(this);
            else completed += value;
        }
        remove => completed -= value;
    }

    /// <summary>Blocks until the worker is done (tools and benchmarks); the swap still waits for the end of <see cref="SwapFrame"/>.</summary>
    public bool WaitForWorker(int millisecondsTimeout = -1)
    {
        try { return task.Wait(millisecondsTimeout); }
        catch (AggregateException) { return true; }
    }

    internal void Finish(bool applied)
    {
        if (task.IsCompletedSuccessfully) Result = task.Result;
        else Error = task.Exception?.GetBaseException() ?? new OperationCanceledException("Navigation build was cancelled.");
        Applied = applied;
        IsDone = true;
        Action<NavMeshBuildOperation>? c = completed;
        completed = null;
        c?.Invoke(this);
    }
}
