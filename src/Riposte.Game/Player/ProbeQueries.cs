using System.Numerics;
using Riposte.Engine.Physics;

namespace Riposte.Game.Player;

/// <summary>Sweeps for the body probes.</summary>
internal static class ProbeQueries
{
    /// <summary>
    /// Nearest hit of a sphere sweep, ignoring triggers and anything the sphere already overlaps where it starts
    /// (a probe touching a wall it stands against is no new surface).
    /// </summary>
    public static bool FirstSweepHit(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask,
        RaycastHit[] buffer, out RaycastHit hit)
    {
        int n = Physics.SphereCastNonAlloc(origin, radius, direction, buffer, maxDistance, layerMask, QueryTriggers.Ignore);
        for (int i = 0; i < n; i++)
        {
            if (buffer[i].Distance <= 1e-5f) continue;
            hit = buffer[i];
            return true;
        }
        hit = default;
        return false;
    }
}
