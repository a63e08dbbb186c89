/*
 * Holds a triangle mesh in object space and turns it into one Jitter shape per triangle. SetMesh
 * checks the indices, stores the arrays, measures their box and then signals the change;
 * BuildShapes later bakes position, rotation and scale into a fresh vertex copy. Bounds needs no
 * physics shapes, because it works from the stored box and the current transform.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Riposte.Engine.Core;

namespace Riposte.Engine.Physics;

/// <summary>
/// A static triangle mesh (level geometry, terrain chunks). Front faces wind counter-clockwise seen from outside;
/// contacts only push out of the front side, ray casts hit both sides unless <see cref="PhysicsWorld.QueriesHitBackfaces"/>
/// is off. It always makes a static body of its own, even under a rigidbody, and cannot be a trigger.
/// </summary>
public sealed class MeshCollider : Collider
{
    /// <summary>
    /// Shared with the caller of SetMesh: editing a vertex in place leaves localMin and localMax
    /// stale until SetMesh runs again.
    /// </summary>
    Vector3[] vertices = Array.Empty<Vector3>();
    int[] indices = Array.Empty<int>();
    Vector3 localMin, localMax;
    [NonSerialized] bool warnedTrigger;

    public ReadOnlySpan<Vector3> Vertices => vertices;
    public ReadOnlySpan<int> Indices => indices;
    /// <summary>
    /// Counts degenerate triangles too, which BuildShapes drops, so there can be fewer shapes than
    /// this.
    /// </summary>
    public int TriangleCount => indices.Length / 3;

    /// <summary>Sets the mesh (3 indices per triangle, object space). The arrays are kept, not copied.</summary>
    public void SetMesh(Vector3[] vertices, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        int usable = indices.Length - indices.Length % 3;
        if (usable != indices.Length)
            Log.Warning($"MeshCollider on '{ObjectName}': {indices.Length} indices is not a multiple of 3; the last {indices.Length - usable} are ignored.");
        for (int i = 0; i < usable; i++)
        {
            // The casts turn a negative index into a huge number, so one comparison catches both
            // ends: -1 becomes 4294967295.
            if ((uint)indices[i] >= (uint)vertices.Length)
            {
                Log.Error($"MeshCollider on '{ObjectName}': index {indices[i]} at {i} is outside the {vertices.Length} vertices; the mesh is left empty.");
                vertices = Array.Empty<Vector3>();
                indices = Array.Empty<int>();
                usable = 0;
                break;
            }
        }
        // Trimming makes a new array: 8 indices become a copy of the first 6. After a bad index
        // both lengths are 0 and nothing is sliced.
        if (usable != indices.Length) indices = indices[..usable];
        this.vertices = vertices;
        this.indices = indices;
        localMin = localMax = Vector3.Zero;
        if (vertices.Length > 0)
        {
            // Starting from a real vertex keeps the local origin out of the box when the mesh lies
            // away from it.
            localMin = localMax = vertices[0];
            foreach (Vector3 v in vertices)
            {
                localMin = Vector3.Min(localMin, v);
                localMax = Vector3.Max(localMax, v);
            }
        }
        ShapeChanged();
    }

    string ObjectName => owner?.Name ?? "?";

    internal bool WarnIfTrigger()
    {
        if (!IsTrigger) return false;
        if (!warnedTrigger)
        {
            warnedTrigger = true;
            Log.Warning($"MeshCollider on '{ObjectName}' cannot be a trigger; it reports nothing.");
        }
        return true;
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 pos, Quaternion rot, Vector3 lossyScale, Vector3 com)
    {
        if (indices.Length == 0) return;
        var placed = new Vector3[vertices.Length];
        // Scale, then rotation, then offset; subtracting com makes the vertices relative to the
        // body's centre of mass.
        for (int i = 0; i < vertices.Length; i++) placed[i] = pos + Vector3.Transform(vertices[i] * lossyScale, rot) - com;
        TriangleMesh mesh = TriangleMesh.Create<Vector3>(placed, indices, ignoreDegenerated: true);
        // Triangles left after the degenerate ones are dropped, not index numbers.
        int n = mesh.Indices.Length;
        if (into.Capacity < into.Count + n) into.Capacity = into.Count + n;
        for (int i = 0; i < n; i++) into.Add(new MeshTriangleShape(this, mesh, i));
    }

    public override Bounds Bounds
    {
        get
        {
            Matrix4x4 m = Transform.LocalToWorld;
            Vector3 c = Vector3.Transform((localMin + localMax) * 0.5f, m);
            Vector3 h = (localMax - localMin) * 0.5f;
            // Absolute values add up each local axis's share of a world axis, so a turned box
            // stays enclosed: half extents (1, 2, 3) turned 90° about Y give (3, 2, 1).
            Vector3 e = new(
                MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
            return new Bounds(c, 2f * e);
        }
    }
}
