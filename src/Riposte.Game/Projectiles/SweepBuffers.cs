using Riposte.Engine.Physics;

namespace Riposte.Game.Projectiles;

/// <summary>
/// The 500-hit buffers of lasers and blades, lent for a sweep or a blade's life and given back, so a shot allocates no
/// buffer of its own. A buffer is taken per user (a hit handler may fire another laser while the first is processing).
/// </summary>
public static class SweepBuffers
{
    public const int Size = 500;

    // One pool per thread: each world runs on one thread, and tests run worlds side by side.
    [ThreadStatic] static Stack<RaycastHit[]>? free;

    /// <summary>Buffers waiting to be lent on this thread.</summary>
    public static int FreeCount => free?.Count ?? 0;

    public static RaycastHit[] Rent()
    {
        free ??= new Stack<RaycastHit[]>();
        return free.Count > 0 ? free.Pop() : new RaycastHit[Size];
    }

    public static void Return(RaycastHit[]? buffer)
    {
        if (buffer is null || buffer.Length != Size) return;
        // Drop the collider references so a returned buffer keeps nothing alive.
        Array.Clear(buffer);
        (free ??= new Stack<RaycastHit[]>()).Push(buffer);
    }
}
