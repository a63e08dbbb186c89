using System.Numerics;
using Riposte.Engine.Core;

namespace Riposte.Engine.Physics;

/// <summary>
/// Rays and sphere casts against spheres and capsules in closed form. Jitter casts against these with its general
/// support-map search, a couple of microseconds a shape; forty enemies checking their line of fire through a crowd of
/// round bodies make dozens of such tests a frame. A sphere cast is a ray against the target grown by the sphere's
/// radius.
/// </summary>
internal static class RoundCasts
{
    /// <summary>
    /// The first distance along unit <paramref name="dir"/> from <paramref name="origin"/> at which a point comes within
    /// <paramref name="reach"/> of segment <paramref name="s0"/>-<paramref name="s1"/>: 0 when it starts within reach,
    /// false when it never comes that close.
    /// </summary>
    public static bool Cast(Vector3 origin, Vector3 dir, Vector3 s0, Vector3 s1, float reach, out float distance)
    {
        distance = 0f;
        float reach2 = reach * reach;
        if (Vector3.DistanceSquared(origin, MathUtil.ClosestOnSegment(s0, s1, origin)) <= reach2) return true;

        float best = float.PositiveInfinity;
        Vector3 axis = s1 - s0, fromStart = origin - s0;
        float axis2 = axis.LengthSquared();
        if (axis2 > 1e-12f)
        {
            // The side: the infinite cylinder round the axis, kept where it lies between the ends.
            float along = Vector3.Dot(axis, dir), startAlong = Vector3.Dot(axis, fromStart);
            Vector3 dPerp = dir - axis * (along / axis2), oPerp = fromStart - axis * (startAlong / axis2);
            float a = dPerp.LengthSquared(), b = Vector3.Dot(dPerp, oPerp), c = oPerp.LengthSquared() - reach2;
            float disc = b * b - a * c;
            if (a > 1e-12f && disc >= 0f)
            {
                float t = (-b - MathF.Sqrt(disc)) / a;
                float m = (startAlong + t * along) / axis2;
                if (t >= 0f && m >= 0f && m <= 1f) best = t;
            }
        }
        best = MathF.Min(best, SphereEntry(origin, dir, s0, reach2));
        if (axis2 > 1e-12f) best = MathF.Min(best, SphereEntry(origin, dir, s1, reach2));
        if (float.IsPositiveInfinity(best)) return false;
        distance = best;
        return true;
    }

    /// <summary>Where a round shape is touched by a cast that stopped with its centre at <paramref name="centre"/>:
    /// the point on its surface and the outward normal there.</summary>
    public static void Surface(Vector3 centre, Vector3 s0, Vector3 s1, float radius, Vector3 fallbackNormal,
        out Vector3 point, out Vector3 normal)
    {
        Vector3 core = MathUtil.ClosestOnSegment(s0, s1, centre), d = centre - core;
        float len = d.Length();
        normal = len > 1e-6f ? d / len : fallbackNormal;
        point = core + normal * radius;
    }

    /// <summary>Entry distance into a sphere the ray starts outside of; infinity if it misses or the sphere is behind.</summary>
    static float SphereEntry(Vector3 origin, Vector3 dir, Vector3 centre, float reach2)
    {
        Vector3 oc = origin - centre;
        float b = Vector3.Dot(oc, dir), c = oc.LengthSquared() - reach2;
        float disc = b * b - c;
        if (disc < 0f) return float.PositiveInfinity;
        float t = -b - MathF.Sqrt(disc);
        return t >= 0f ? t : float.PositiveInfinity;
    }
}
