namespace Riposte.Tests;

/// <summary>Measures what steady work allocates on the test's thread.</summary>
public static class Allocations
{
    /// <summary>
    /// Bytes one window of <paramref name="window"/> allocates, the least of a few windows in a row. Work that allocates
    /// does so in every window; the runtime's occasional one-off on a loaded machine (a few KB, seen across both suites
    /// while other tests run beside them) lands in one at most.
    /// </summary>
    public static long Least(Action window, int windows = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < windows && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
