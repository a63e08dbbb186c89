// Loaded into the executable through DOTNET_STARTUP_HOOKS by the determinism test, never by the test run itself: it
// leaves the process one thread-pool worker and keeps it asleep for random spells, so background work finishes at a
// frame that differs from run to run. A run whose results depend on when that work finishes shows it in its dump.
// The runtime looks the hook up by this exact name, outside any namespace.
internal static class StartupHook
{
    public static void Initialize()
    {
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
