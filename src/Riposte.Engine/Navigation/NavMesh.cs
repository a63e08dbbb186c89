using System.Numerics;
using Riposte.Engine.Core;

namespace Riposte.Engine.Navigation;

/// <summary>Surface queries on the current world (<see cref="World.Current"/>).</summary>
public static class NavMesh
{
    static NavigationSystem System => NavigationSystem.Of(World.Current);

    /// <summary>Area mask meaning every area. The surface has no areas, so masks are accepted and ignored.</summary>
    public const int AllAreas = -1;

    /// <summary>See <see cref="NavMeshQuery.CalculatePath"/>.</summary>
    public static bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path) => System.CalculatePath(from, to, path);

    public static bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavMeshPath path) => System.CalculatePath(from, to, path);

    /// <summary>Nearest walkable point within <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 point, float maxDistance, out NavMeshHit hit) => System.SamplePosition(point, maxDistance, out hit);

    public static bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance, int areaMask) => System.SamplePosition(point, maxDistance, out hit);

    /// <summary>Walks the surface in a straight line; true when an edge stops it first.</summary>
    public static bool Raycast(Vector3 from, Vector3 to, out NavMeshHit hit) => System.Raycast(from, to, out hit);

    public static bool IsReachable(Vector3 from, Vector3 to) => System.IsReachable(from, to);

    public static bool HasSurface => World.HasCurrent && System.Data is not null;
}
