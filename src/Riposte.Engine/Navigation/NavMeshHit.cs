using System.Numerics;

namespace Riposte.Engine.Navigation;

/// <summary>Result of a surface query: a point on the walkable surface.</summary>
public struct NavMeshHit
{
    public Vector3 Position;

    /// <summary>Distance from the query point (sampling) or from the ray start (ray casts).</summary>
    public float Distance;

    /// <summary>Sampling: a point was found. Ray casts: an edge stopped the ray.</summary>
    public bool Hit;

    /// <summary>Ray casts: the horizontal normal of the edge that stopped the ray.</summary>
    public Vector3 Normal;
}
