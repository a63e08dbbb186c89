using System.Diagnostics;
using System.Numerics;

// Loaded into the executable through DOTNET_STARTUP_HOOKS by the determinism test, never by the test run itself. It
// makes the machine the game sees small and busy: one core, shared with a spinning thread; one thread-pool worker,
// kept asleep for random spells. Background work then finishes at a frame that differs from run to run, and a run
// whose results depend on when it finishes shows it in its dump. Only the one core is loaded, so tests running
// beside it are not slowed. The runtime looks the hook up by this exact name, outside any namespace.
internal static class StartupHook
{
    public static void Initialize()
    {
        // Threads started from here on inherit the main thread's core.
        if (OperatingSystem.IsLinux() || OperatingSystem.IsWindows())
        {
            using Process self = Process.GetCurrentProcess();
            ulong cores = (ulong)(long)self.ProcessorAffinity;
            self.ProcessorAffinity = (nint)(1L << (63 - BitOperations.LeadingZeroCount(cores)));
        }
        new Thread(() => { while (true) Thread.SpinWait(1000); }) { IsBackground = true, Name = "busy core" }.Start();

        ThreadPool.SetMinThreads(1, 1);
        ThreadPool.SetMaxThreads(1, 1);
        ThreadPool.UnsafeQueueUserWorkItem<object?>(Doze, null, preferLocal: false);
    }

    static void Doze(object? _)
    {
        Thread.Sleep(Random.Shared.Next(1, 20));
        ThreadPool.UnsafeQueueUserWorkItem<object?>(Doze, null, preferLocal: false);
    }
}
