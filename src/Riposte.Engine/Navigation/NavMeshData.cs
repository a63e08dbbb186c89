using System.Numerics;

namespace Riposte.Engine.Navigation;

/// <summary>A built walkable surface: a grid of walkable cells (several per column where floors stack), merged into
/// rectangular regions joined by portals. Immutable once built, so queries and a background rebuild never share
/// writable state.</summary>
public sealed class NavMeshData
{
    // Directions: 0 = -x, 1 = +z, 2 = +x, 3 = -z.
    internal static readonly int[] DirX = [-1, 0, 1, 0];
    internal static readonly int[] DirZ = [0, 1, 0, -1];

    internal int Width, Depth;
    internal float Cs;
    internal float OriginX, OriginZ;

    // Walkable cells ("spans"), grouped by column, each column sorted by height.
    internal int[] ColStart = [0];
    internal float[] SpanY = [];
    internal int[] SpanCol = [];
    internal int[] SpanCon = [];       // 4 per span: neighbour span per direction or -1
    internal int[] SpanRect = [];

    // Regions: inclusive cell rectangles.
    internal int[] RectX0 = [], RectZ0 = [], RectX1 = [], RectZ1 = [];
    internal float[] RectMinY = [], RectMaxY = [];
    internal int[] RectIsland = [];     // regions joined by portals share an island number
    internal int[] RectPortalStart = [0];

    // Portals: the shared edge from a region into a neighbour, as a cell range along one side.
    internal int[] PortalTarget = [], PortalOwner = [];
    internal byte[] PortalSide = [];
    internal int[] PortalLo = [], PortalHi = [];
    internal float[] PortalYLo = [], PortalYHi = [];
    internal Vector3[] PortalLeft = [], PortalRight = [];   // world end points, seen looking out of the owning region

    internal NavMeshData(NavMeshBuildSettings settings) { Settings = settings; }

    public NavMeshBuildSettings Settings { get; }

    /// <summary>World box of the grid (heights of the walkable cells only).</summary>
    public Vector3 BoundsMin { get; internal set; }
    public Vector3 BoundsMax { get; internal set; }

    public float CellSize => Cs;
    public int GridWidth => Width;
    public int GridDepth => Depth;
    public int WalkableCellCount => SpanY.Length;
    public int RegionCount => RectX0.Length;
    public int PortalCount => PortalTarget.Length;
    public bool IsEmpty => SpanY.Length == 0;

    /// <summary>Time the build took on its thread, in milliseconds.</summary>
    public double BuildMilliseconds { get; internal set; }

    internal int RectCount => RectX0.Length;

    /// <summary>Appends triangles covering the walkable surface, raised by <paramref name="lift"/> (for drawing it):
    /// one quad per flat region, one per cell where a region slopes.</summary>
    public void AppendDebugMesh(List<Vector3> positions, List<int> indices, float lift = 0.03f)
    {
        for (int r = 0; r < RectX0.Length; r++)
        {
            if (RectMaxY[r] - RectMinY[r] < 1e-3f)
            {
                Quad(positions, indices, OriginX + RectX0[r] * Cs, OriginZ + RectZ0[r] * Cs,
                    OriginX + (RectX1[r] + 1) * Cs, OriginZ + (RectZ1[r] + 1) * Cs, RectMaxY[r] + lift);
                continue;
            }
            for (int z = RectZ0[r]; z <= RectZ1[r]; z++)
                for (int x = RectX0[r]; x <= RectX1[r]; x++)
                {
                    int s = SpanInRect(x, z, r);
                    if (s < 0) continue;
                    float x0 = OriginX + x * Cs, z0 = OriginZ + z * Cs;
                    Quad(positions, indices, x0, z0, x0 + Cs, z0 + Cs, SpanY[s] + lift);
                }
        }
    }

    static void Quad(List<Vector3> positions, List<int> indices, float x0, float z0, float x1, float z1, float y)
    {
        int b = positions.Count;
        positions.Add(new Vector3(x0, y, z0));
        positions.Add(new Vector3(x0, y, z1));
        positions.Add(new Vector3(x1, y, z1));
        positions.Add(new Vector3(x1, y, z0));
        indices.Add(b); indices.Add(b + 1); indices.Add(b + 2);
        indices.Add(b); indices.Add(b + 2); indices.Add(b + 3);
    }

    /// <summary>Appends the outline of every region as line segment pairs (for drawing with lines).</summary>
    public void AppendRegionOutlines(List<Vector3> segmentPoints, float lift = 0.05f)
    {
        for (int r = 0; r < RectX0.Length; r++)
        {
            float x0 = OriginX + RectX0[r] * Cs, x1 = OriginX + (RectX1[r] + 1) * Cs;
            float z0 = OriginZ + RectZ0[r] * Cs, z1 = OriginZ + (RectZ1[r] + 1) * Cs;
            float y = RectMaxY[r] + lift;
            Vector3 a = new(x0, y, z0), b = new(x0, y, z1), c = new(x1, y, z1), d = new(x1, y, z0);
            segmentPoints.Add(a); segmentPoints.Add(b);
            segmentPoints.Add(b); segmentPoints.Add(c);
            segmentPoints.Add(c); segmentPoints.Add(d);
            segmentPoints.Add(d); segmentPoints.Add(a);
        }
    }

    /// <summary>Span of the column that belongs to region <paramref name="rect"/>, or -1.</summary>
    internal int SpanInRect(int x, int z, int rect)
    {
        int col = z * Width + x;
        for (int s = ColStart[col], e = ColStart[col + 1]; s < e; s++)
            if (SpanRect[s] == rect) return s;
        return -1;
    }

    internal int ColumnOfX(float x) => (int)MathF.Floor((x - OriginX) / Cs);
    internal int ColumnOfZ(float z) => (int)MathF.Floor((z - OriginZ) / Cs);
}
