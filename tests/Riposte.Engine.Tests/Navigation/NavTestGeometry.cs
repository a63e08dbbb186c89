using System.Numerics;
using Riposte.Engine.Navigation;

namespace Riposte.Engine.Tests.Navigation;

/// <summary>Small arenas for navigation tests: a 1 m thick floor whose top is at y = 0, plus boxes standing on it.</summary>
internal static class NavTestGeometry
{
    public static NavMeshBuildSource Floor(float minX = -10, float maxX = 10, float minZ = -10, float maxZ = 10) =>
        NavMeshBuildSource.Box(new Vector3((minX + maxX) / 2, -0.5f, (minZ + maxZ) / 2), Quaternion.Identity,
            new Vector3(maxX - minX, 1, maxZ - minZ));

    /// <summary>A box standing on the floor, <paramref name="height"/> tall.</summary>
    public static NavMeshBuildSource Block(float x, float z, float sizeX, float sizeZ, float height = 2f, float yawDeg = 0f) =>
        NavMeshBuildSource.Box(new Vector3(x, height / 2, z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDeg * MathF.PI / 180f),
            new Vector3(sizeX, height, sizeZ));

    /// <summary>A thin slab rising along +x from (x0, 0) to height <paramref name="rise"/> over <paramref name="run"/> metres.</summary>
    public static NavMeshBuildSource Ramp(float x0, float run, float rise, float width = 3f)
    {
        const float thick = 0.1f;
        float angle = MathF.Atan2(rise, run);
        float length = MathF.Sqrt(run * run + rise * rise);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        Vector3 normal = Vector3.Transform(Vector3.UnitY, rot);
        Vector3 mid = new Vector3(x0 + run / 2, rise / 2, 0) - normal * (thick / 2);
        return NavMeshBuildSource.Box(mid, rot, new Vector3(length, thick, width));
    }

    public static NavMeshData Build(params NavMeshBuildSource[] sources) => NavMeshBuilder.Build(sources, NavMeshBuildSettings.Default);

    /// <summary>Distance, seen from above, from a point to a box footprint (negative inside).</summary>
    public static float DistanceToBox(Vector3 p, float cx, float cz, float halfX, float halfZ)
    {
        float dx = MathF.Abs(p.X - cx) - halfX, dz = MathF.Abs(p.Z - cz) - halfZ;
        if (dx <= 0 && dz <= 0) return MathF.Max(dx, dz);
        return MathF.Sqrt(MathF.Max(dx, 0) * MathF.Max(dx, 0) + MathF.Max(dz, 0) * MathF.Max(dz, 0));
    }

    /// <summary>Closest distance, seen from above, from a polyline to a box footprint (negative inside).</summary>
    public static float ClearanceFromBox(ReadOnlySpan<Vector3> corners, float cx, float cz, float halfX, float halfZ)
    {
        float best = float.MaxValue;
        for (int i = 1; i < corners.Length; i++)
        {
            Vector3 a = corners[i - 1], b = corners[i];
            int steps = Math.Max(1, (int)(Vector3.Distance(a, b) / 0.02f));
            for (int k = 0; k <= steps; k++)
            {
                best = MathF.Min(best, DistanceToBox(Vector3.Lerp(a, b, k / (float)steps), cx, cz, halfX, halfZ));
            }
        }
        return best;
    }
}
