using System.Numerics;

namespace Riposte.Engine.Navigation;

/// <summary>A path result to reuse across queries: the corners from start to end and how the query went.</summary>
public sealed class NavMeshPath
{
    Vector3[] corners = new Vector3[16];
    int count;

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.Invalid;

    public int CornerCount => count;

    /// <summary>Valid until the next query into this path.</summary>
    public ReadOnlySpan<Vector3> Corners => corners.AsSpan(0, count);

    public Vector3 this[int index] => (uint)index < (uint)count ? corners[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The end of the path (the goal, or the closest reachable point for a partial path).</summary>
    public Vector3 LastCorner => count > 0 ? corners[count - 1] : Vector3.Zero;

    /// <summary>Sum of the corner-to-corner distances.</summary>
    public float Length
    {
        get
        {
            float l = 0;
            for (int i = 1; i < count; i++) l += Vector3.Distance(corners[i - 1], corners[i]);
            return l;
        }
    }

    /// <summary>Copies up to <c>into.Length</c> corners; returns how many were copied.</summary>
    public int GetCorners(Span<Vector3> into)
    {
        int n = Math.Min(into.Length, count);
        corners.AsSpan(0, n).CopyTo(into);
        return n;
    }

    public void ClearCorners()
    {
        count = 0;
        Status = NavMeshPathStatus.Invalid;
    }

    internal void Reset() => count = 0;

    internal void Add(Vector3 p)
    {
        if (count > 0 && Vector3.DistanceSquared(corners[count - 1], p) < 1e-8f) return;
        if (count == corners.Length) Array.Resize(ref corners, count * 2);
        corners[count++] = p;
    }

    internal void CopyFrom(NavMeshPath other)
    {
        if (corners.Length < other.count) corners = new Vector3[other.corners.Length];
        Array.Copy(other.corners, corners, other.count);
        count = other.count;
        Status = other.Status;
    }
}
