/*
 * Turns boxes and triangle lists into walkable spans, rectangular regions and the portals between
 * them, all held in one NavMeshData. Build settles the settings and grid size, fills a
 * Heightfield, then runs Compact, Connect, Erode, BuildRegions and BuildPortals in that order,
 * because later stages read the arrays that earlier ones wrote. Spans are stored column by column
 * (column = z * width + x), and links sit at span * 4 + direction, where 0 is -x, 1 is +z, 2 is +x
 * and 3 is -z. Working state stays in locals and the data object being filled.
 */
using System.Diagnostics;
using System.Numerics;
using Riposte.Engine.Core;

namespace Riposte.Engine.Navigation;

/// <summary>Makes a <see cref="NavMeshData"/> from geometry: rasterise solids into height columns, keep span tops with
/// a gentle slope and enough head room, join neighbours within a step, pull the edges in by the agent radius, then
/// merge the cells into rectangles joined by portals. Safe to call from any thread.</summary>
public static class NavMeshBuilder
{
    /// <summary>Grids larger than this get a coarser cell instead of exhausting memory.</summary>
    const int MaxColumns = 4_000_000;
    /// <summary>
    /// Second limit, for long thin areas whose column count stays small: 10,000 x 1 m needs just
    /// 0.05 m cells by area, but 10,000 / 20,000 = 0.5 m by side length.
    /// </summary>
    const int MaxSide = 20_000;

    /// <summary>Longest side of a region in cells; keeps region costs meaningful for the search.</summary>
    const int MaxRegionCells = 96;

    /// <summary>
    /// Null settings mean the defaults. With no usable geometry, or bounds that miss its extent,
    /// the result is a zero-sized surface, not null. The returned data carries the settings as
    /// adjusted here, so its cell size can differ from the one asked for.
    /// </summary>
    public static NavMeshData Build(ReadOnlySpan<NavMeshBuildSource> sources, NavMeshBuildSettings? settings = null)
    {
        long t0 = Stopwatch.GetTimestamp();
        NavMeshBuildSettings s = Sanitize(settings ?? NavMeshBuildSettings.Default);

        // Starts inverted so the first source sets both corners; if none does, max stays below min
        // and the empty check below catches it.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        int used = 0;
        foreach (NavMeshBuildSource src in sources)
        {
            if (src is null) continue;
            if (src.Shape == NavMeshSourceShape.Triangles && src.TriangleCount == 0) continue;
            src.GetBounds(out Vector3 a, out Vector3 b);
            // One sum tests six numbers, since a NaN or infinity in any of them carries through to
            // the total. Such a box would leave the grid size meaningless.
            if (!float.IsFinite(a.X + a.Y + a.Z + b.X + b.Y + b.Z)) continue;
            min = Vector3.Min(min, a);
            max = Vector3.Max(max, b);
            used++;
        }
        // Limits X and Z alone, by intersection, so the grid can shrink but not grow past the
        // geometry. The height limit is applied per span in KeepTop.
        if (s.HasBounds)
        {
            min = new Vector3(MathF.Max(min.X, s.BoundsMin.X), min.Y, MathF.Max(min.Z, s.BoundsMin.Z));
            max = new Vector3(MathF.Min(max.X, s.BoundsMax.X), max.Y, MathF.Min(max.Z, s.BoundsMax.Z));
        }
        if (used == 0 || max.X <= min.X || max.Z <= min.Z)
            return Finish(new NavMeshData(s) { Cs = s.CellSize, Width = 0, Depth = 0 }, t0);

        float cs = s.CellSize;
        double ex = (double)max.X - min.X, ez = (double)max.Z - min.Z;
        // The smallest cell size that meets both limits. For 1000 x 1000 m it is sqrt(1,000,000 /
        // 4,000,000) = 0.5, so a requested 0.25 becomes 0.505 and the grid 1982 x 1982, about 3.93
        // million columns. The extra 1% leaves room for the rounding up and the added column
        // below.
        double needed = Math.Max(Math.Sqrt(ex * ez / MaxColumns), Math.Max(ex, ez) / MaxSide);
        if (needed > cs)
        {
            float coarser = (float)(needed * 1.01);
            Log.Warning($"Navigation: a {ex:F0} x {ez:F0} m area at cell size {cs} is too fine a grid; using cell size {coarser:F3}.");
            cs = coarser;
            // The settings must follow the grid, as they are stored with the result. The record is
            // copied, so the caller's instance keeps its value.
            s = s with { CellSize = cs };
        }
        // The extra column covers coordinates exactly on the far edge: 10 m at 0.25 gives 40 + 1 =
        // 41 columns, and x = max falls at index 40.
        int width = (int)Math.Ceiling(ex / cs) + 1;
        int depth = (int)Math.Ceiling(ez / cs) + 1;

        var hf = new Heightfield(width, depth, cs, min.X, min.Z, s.MaxSlope, s.StepHeight);
        foreach (NavMeshBuildSource src in sources)
        {
            if (src is null) continue;
            if (src.Shape == NavMeshSourceShape.Box) hf.AddBox(src.Center, src.Rotation, src.Size);
            else
            {
                Vector3[] v = src.Vertices;
                int[] idx = src.Indices;
                for (int i = 0; i + 2 < idx.Length; i += 3) hf.AddTriangle(v[idx[i]], v[idx[i + 1]], v[idx[i + 2]]);
            }
        }

        var data = new NavMeshData(s) { Width = width, Depth = depth, Cs = cs, OriginX = min.X, OriginZ = min.Z };
        // The order matters. Connect needs the spans and the ceilings made here, and the ceilings
        // match span numbers only until Erode renumbers them. Regions must come after Erode
        // because they store a region per span number, and portals need both regions and links.
        Compact(hf, s, data, out float[] ceil);
        Connect(data, ceil, s);
        Erode(data, s);
        BuildRegions(data);
        BuildPortals(data);

        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (float y in data.SpanY) { minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y); }
        // With no spans left the loop above has not run, and the sentinels would otherwise become
        // the vertical bounds.
        if (data.SpanY.Length == 0) minY = maxY = 0;
        data.BoundsMin = new Vector3(min.X, minY, min.Z);
        data.BoundsMax = new Vector3(min.X + width * cs, maxY, min.Z + depth * cs);
        return Finish(data, t0);
    }

    static NavMeshData Finish(NavMeshData d, long t0)
    {
        d.BuildMilliseconds = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        return d;
    }

    /// <summary>
    /// Replaces unusable values one at a time with the default and logs each, leaving the rest as
    /// given. The tests are written as negated comparisons because any comparison with NaN is
    /// false, so NaN is rejected too. A radius or step height of 0 is accepted.
    /// </summary>
    static NavMeshBuildSettings Sanitize(NavMeshBuildSettings s)
    {
        NavMeshBuildSettings d = NavMeshBuildSettings.Default;
        if (!(s.CellSize >= 0.02f) || !float.IsFinite(s.CellSize))
        {
            Log.Warning($"Navigation: cell size {s.CellSize} is not usable; using {d.CellSize}.");
            s = s with { CellSize = d.CellSize };
        }
        if (!(s.AgentRadius >= 0) || !float.IsFinite(s.AgentRadius))
        {
            Log.Warning($"Navigation: agent radius {s.AgentRadius} is not usable; using {d.AgentRadius}.");
            s = s with { AgentRadius = d.AgentRadius };
        }
        if (!(s.AgentHeight > 0) || !float.IsFinite(s.AgentHeight))
        {
            Log.Warning($"Navigation: agent height {s.AgentHeight} is not usable; using {d.AgentHeight}.");
            s = s with { AgentHeight = d.AgentHeight };
        }
        if (!(s.MaxSlope >= 0 && s.MaxSlope < 90))
        {
            Log.Warning($"Navigation: max slope {s.MaxSlope} is outside 0..90 degrees; using {d.MaxSlope}.");
            s = s with { MaxSlope = d.MaxSlope };
        }
        if (!(s.StepHeight >= 0) || !float.IsFinite(s.StepHeight))
        {
            Log.Warning($"Navigation: step height {s.StepHeight} is not usable; using {d.StepHeight}.");
            s = s with { StepHeight = d.StepHeight };
        }
        return s;
    }

    /// <summary>Keeps walkable tops with room above them.</summary>
    static void Compact(Heightfield hf, NavMeshBuildSettings s, NavMeshData d, out float[] ceil)
    {
        int cols = hf.Width * hf.Depth;
        // Independent of HasBounds, which looks at X and Z: a box with equal or inverted Y leaves
        // heights unlimited.
        bool clipY = s.BoundsMax.Y > s.BoundsMin.Y;
        // The spans of column c are colStart[c] up to but not including colStart[c + 1]; the extra
        // last entry lets the final column be read the same way. The first pass counts and the
        // second fills, so both must use the same KeepTop test.
        var colStart = new int[cols + 1];
        int n = 0;
        for (int c = 0; c < cols; c++)
        {
            colStart[c] = n;
            for (int i = hf.Head[c]; i != -1; i = hf.Next[i])
                if (KeepTop(hf, i, s, clipY)) n++;
        }
        colStart[cols] = n;
        var y = new float[n];
        var col = new int[n];
        // Lowered by the gap between a cell's highest point and its floor. With floor 0.9, highest
        // point 1.0 and the next solid at 3.1, the ceiling is 3.0, so ceiling minus floor gives
        // 2.1, the true room above the highest point.
        ceil = new float[n];
        int w = 0;
        for (int c = 0; c < cols; c++)
            for (int i = hf.Head[c]; i != -1; i = hf.Next[i])
            {
                if (!KeepTop(hf, i, s, clipY)) continue;
                y[w] = hf.Floor[i];
                col[w] = c;
                // Head room counts from the highest point of the cell, not from where the agent stands.
                ceil[w] = hf.Next[i] == -1 ? float.MaxValue : hf.Min[hf.Next[i]] - (hf.Max[i] - hf.Floor[i]);
                w++;
            }
        d.ColStart = colStart;
        d.SpanY = y;
        d.SpanCol = col;
    }

    /// <summary>
    /// Room is measured from the highest point to the underside of the next solid in the column,
    /// and exactly AgentHeight is enough. The last solid in a column has nothing above it and
    /// passes.
    /// </summary>
    static bool KeepTop(Heightfield hf, int i, NavMeshBuildSettings s, bool clipY)
    {
        if (!hf.Walkable[i]) return false;
        float top = hf.Max[i];
        if (clipY && (top < s.BoundsMin.Y || top > s.BoundsMax.Y)) return false;
        int next = hf.Next[i];
        return next == -1 || hf.Min[next] - top >= s.AgentHeight;
    }

    /// <summary>
    /// Links each span to at most one span per side: among those within a step and with shared head
    /// room, the one closest in height. A side without a match holds -1, which Erode later reads as
    /// an edge.
    /// </summary>
    static void Connect(NavMeshData d, float[] ceil, NavMeshBuildSettings s)
    {
        int n = d.SpanY.Length, w = d.Width, depth = d.Depth;
        var con = new int[n * 4];
        float step = s.StepHeight, height = s.AgentHeight;
        for (int i = 0; i < n; i++)
        {
            int c = d.SpanCol[i];
            int x = c % w, z = c / w;
            for (int dir = 0; dir < 4; dir++)
            {
                con[i * 4 + dir] = -1;
                int nx = x + NavMeshData.DirX[dir], nz = z + NavMeshData.DirZ[dir];
                // The unsigned casts turn -1 into a huge number, so one comparison covers both
                // ends of the grid.
                if ((uint)nx >= (uint)w || (uint)nz >= (uint)depth) continue;
                int nc = nz * w + nx;
                float best = float.MaxValue;
                for (int j = d.ColStart[nc], e = d.ColStart[nc + 1]; j < e; j++)
                {
                    float dy = MathF.Abs(d.SpanY[j] - d.SpanY[i]);
                    if (dy > step || dy >= best) continue;
                    // An agent crossing the border needs the lower ceiling and the higher floor at
                    // once. Floors 0 and 0.3 with ceilings 2.2 and 5 leave 2.2 - 0.3 = 1.9, too
                    // little for a height of 2.
                    if (MathF.Min(ceil[i], ceil[j]) - MathF.Max(d.SpanY[i], d.SpanY[j]) < height) continue;
                    best = dy;
                    con[i * 4 + dir] = j;
                }
            }
        }
        // Keep only links both sides agree on, so walking is symmetric.
        for (int i = 0; i < n; i++)
            for (int dir = 0; dir < 4; dir++)
            {
                int j = con[i * 4 + dir];
                // (dir + 2) & 3 is the opposite side, which relies on the direction numbering. A
                // mutual pair is not cleared from either end, so clearing in place gives the same
                // result in any order.
                if (j >= 0 && con[j * 4 + ((dir + 2) & 3)] != i) con[i * 4 + dir] = -1;
            }
        d.SpanCon = con;
    }

    /// <summary>One chamfer step: the cell's distance from its neighbours along two directions and the diagonals
    /// reached by turning from each (side step 2, diagonal 3).</summary>
    static byte Relax(int[] con, byte[] dist, int i, int dirA, int turnA, int dirB, int turnB)
    {
        int v = dist[i];
        int a = con[i * 4 + dirA];
        if (a >= 0)
        {
            v = Math.Min(v, dist[a] + 2);
            // The diagonal is reached through the neighbour's own link, so distances do not spread
            // across a gap or wall.
            int aa = con[a * 4 + turnA];
            if (aa >= 0) v = Math.Min(v, dist[aa] + 3);
        }
        int b = con[i * 4 + dirB];
        if (b >= 0)
        {
            v = Math.Min(v, dist[b] + 2);
            int bb = con[b * 4 + turnB];
            if (bb >= 0) v = Math.Min(v, dist[bb] + 3);
        }
        return (byte)Math.Min(v, 255);
    }

    /// <summary>Removes cells closer than the agent radius to an edge (chamfer distance, 2 per side step, 3 per
    /// diagonal), then compacts the survivors.</summary>
    static void Erode(NavMeshData d, NavMeshBuildSettings s)
    {
        int n = d.SpanY.Length;
        int[] con = d.SpanCon;
        var dist = new byte[n];
        for (int i = 0; i < n; i++)
        {
            // A cell missing any link is itself the edge, at distance 0; 255 means no edge has
            // reached it yet.
            bool edge = con[i * 4] < 0 || con[i * 4 + 1] < 0 || con[i * 4 + 2] < 0 || con[i * 4 + 3] < 0;
            dist[i] = edge ? (byte)0 : (byte)255;
        }
        // Forward: from -x, -z and their diagonals. Spans are in column order (z-major), so neighbours are done.
        for (int i = 0; i < n; i++) dist[i] = Relax(con, dist, i, 0, 3, 3, 2);
        // Backward: from +x, +z and their diagonals, in reverse order so those neighbours are
        // final. Both passes are needed, as each sees edges on just one half of the sides.
        for (int i = n - 1; i >= 0; i--) dist[i] = Relax(con, dist, i, 2, 1, 1, 0);

        // Radius 0.5 at cell 0.25 gives 2 cells and threshold 4, so cells at distance 0 and 2 go
        // and those at 4 stay. The small subtraction stops a rounding error in the division from
        // adding a whole cell.
        int radiusCells = (int)MathF.Ceiling(s.AgentRadius / d.Cs - 1e-4f);
        int threshold = Math.Min(254, radiusCells * 2);
        // A zero radius removes nothing, not even the edge cells.
        if (threshold <= 0) return;

        var remap = new int[n];
        int kept = 0;
        // Survivors are numbered in their old order, which keeps spans grouped by column; -1 marks
        // a removed cell.
        for (int i = 0; i < n; i++) remap[i] = dist[i] >= threshold ? kept++ : -1;
        if (kept == n) return;

        int cols = d.Width * d.Depth;
        var colStart = new int[cols + 1];
        var y = new float[kept];
        var col = new int[kept];
        var ncon = new int[kept * 4];
        int c0 = 0;
        for (int c = 0; c < cols; c++)
        {
            colStart[c] = c0;
            for (int i = d.ColStart[c], e = d.ColStart[c + 1]; i < e; i++)
            {
                int r = remap[i];
                if (r < 0) continue;
                y[r] = d.SpanY[i];
                col[r] = c;
                for (int dir = 0; dir < 4; dir++)
                {
                    int j = con[i * 4 + dir];
                    // A link to a removed cell becomes -1 through the same table. Both ends are
                    // renumbered alike, so links stay mutual.
                    ncon[r * 4 + dir] = j >= 0 ? remap[j] : -1;
                }
                c0++;
            }
        }
        colStart[cols] = c0;
        d.ColStart = colStart;
        d.SpanY = y;
        d.SpanCol = col;
        d.SpanCon = ncon;
    }

    /// <summary>Greedy rectangles: grow along +x, then add rows along +z while every cell of the row is free and
    /// joined to its neighbours, so a straight line inside a region never leaves walkable, connected cells.</summary>
    static void BuildRegions(NavMeshData d)
    {
        int n = d.SpanY.Length, w = d.Width;
        int[] con = d.SpanCon;
        var rect = new int[n];
        Array.Fill(rect, -1);
        var row = new int[Math.Max(1, w)];
        var nextRow = new int[Math.Max(1, w)];
        var x0 = new List<int>(); var z0 = new List<int>(); var x1 = new List<int>(); var z1 = new List<int>();
        var minY = new List<float>(); var maxY = new List<float>();

        for (int s = 0; s < n; s++)
        {
            if (rect[s] >= 0) continue;
            int id = x0.Count;
            int c = d.SpanCol[s];
            int sx = c % w, sz = c / w;
            int width = 0;
            // Claims cells while walking the +x links, stopping at a missing link, a cell already
            // taken or the length limit. The seed is free, so the width is at least 1.
            for (int cur = s; cur >= 0 && rect[cur] < 0 && width < MaxRegionCells; cur = con[cur * 4 + 2])
            {
                row[width++] = cur;
                rect[cur] = id;
            }
            float lo = float.MaxValue, hi = float.MinValue;
            for (int i = 0; i < width; i++) { lo = MathF.Min(lo, d.SpanY[row[i]]); hi = MathF.Max(hi, d.SpanY[row[i]]); }
            int height = 1;
            while (height < MaxRegionCells)
            {
                bool ok = true;
                for (int i = 0; i < width && ok; i++)
                {
                    int up = con[row[i] * 4 + 1];
                    // Besides being free, the cell must be the +x neighbour of the one before it.
                    // Two cells can both be linked upward yet lie on different levels or have an
                    // edge between them.
                    if (up < 0 || rect[up] >= 0) ok = false;
                    else if (i > 0 && con[nextRow[i - 1] * 4 + 2] != up) ok = false;
                    else nextRow[i] = up;
                }
                if (!ok) break;
                // Cells are claimed after the whole row has passed, so a rejected row leaves them
                // free for later regions.
                for (int i = 0; i < width; i++)
                {
                    rect[nextRow[i]] = id;
                    lo = MathF.Min(lo, d.SpanY[nextRow[i]]);
                    hi = MathF.Max(hi, d.SpanY[nextRow[i]]);
                }
                (row, nextRow) = (nextRow, row);
                height++;
            }
            // Corners are inclusive: a seed at x = 10 with width 4 gives 10 to 13. The position in
            // these lists equals the region id written to rect.
            x0.Add(sx); z0.Add(sz); x1.Add(sx + width - 1); z1.Add(sz + height - 1);
            minY.Add(lo); maxY.Add(hi);
        }
        d.SpanRect = rect;
        d.RectX0 = x0.ToArray(); d.RectZ0 = z0.ToArray(); d.RectX1 = x1.ToArray(); d.RectZ1 = z1.ToArray();
        d.RectMinY = minY.ToArray(); d.RectMaxY = maxY.ToArray();
    }

    /// <summary>
    /// Flood fill over portals, giving regions the same number when a chain of portals joins them.
    /// Links are mutual, so the starting region does not affect the grouping. It needs
    /// RectPortalStart and PortalTarget to be filled first.
    /// </summary>
    static void FindIslands(NavMeshData d)
    {
        int rects = d.RectCount;
        var island = new int[rects];
        Array.Fill(island, -1);
        var stack = new Stack<int>();
        int next = 0;
        for (int r = 0; r < rects; r++)
        {
            if (island[r] >= 0) continue;
            island[r] = next;
            stack.Push(r);
            while (stack.Count > 0)
            {
                int c = stack.Pop();
                for (int k = d.RectPortalStart[c]; k < d.RectPortalStart[c + 1]; k++)
                {
                    int t = d.PortalTarget[k];
                    if (island[t] >= 0) continue;
                    // Numbered when pushed, not when popped, so a region enters the stack once.
                    island[t] = next;
                    stack.Push(t);
                }
            }
            next++;
        }
        d.RectIsland = island;
    }

    /// <summary>
    /// Walks the four sides of each region and merges neighbouring border cells that lead to the
    /// same region into one portal, then turns the cell ranges into world-space end points.
    /// </summary>
    static void BuildPortals(NavMeshData d)
    {
        int rects = d.RectCount;
        var start = new int[rects + 1];
        var target = new List<int>(); var side = new List<byte>(); var plo = new List<int>(); var phi = new List<int>();
        var ylo = new List<float>(); var yhi = new List<float>();
        int[] con = d.SpanCon;
        for (int r = 0; r < rects; r++)
        {
            start[r] = target.Count;
            for (int dir = 0; dir < 4; dir++)
            {
                bool alongX = dir == 1 || dir == 3;     // sides at fixed z run along x
                int a = alongX ? d.RectX0[r] : d.RectZ0[r];
                int b = alongX ? d.RectX1[r] : d.RectZ1[r];
                int fixedCell = dir switch { 0 => d.RectX0[r], 2 => d.RectX1[r], 1 => d.RectZ1[r], _ => d.RectZ0[r] };
                int runTarget = -1, runStart = 0;
                float runY0 = 0;
                int lastNeighbour = -1;
                // Runs one step past the side, where t stays -1 and closes the last run. Cells 4
                // to 9 leading to A A A, nothing, B B give portals A 4..6 and B 8..9.
                for (int k = a; k <= b + 1; k++)
                {
                    int t = -1, nb = -1;
                    if (k <= b)
                    {
                        int cx = alongX ? k : fixedCell, cz = alongX ? fixedCell : k;
                        int sp = d.SpanInRect(cx, cz, r);
                        nb = sp >= 0 ? con[sp * 4 + dir] : -1;
                        t = nb >= 0 ? d.SpanRect[nb] : -1;
                    }
                    if (t != runTarget)
                    {
                        if (runTarget >= 0)
                        {
                            target.Add(runTarget); side.Add((byte)dir); plo.Add(runStart); phi.Add(k - 1);
                            // Heights of the neighbour cells at the low and high ends of the run,
                            // not its minimum and maximum. lastNeighbour still belongs to cell k -
                            // 1 here because it is updated at the end of the step.
                            ylo.Add(runY0); yhi.Add(d.SpanY[lastNeighbour]);
                        }
                        runTarget = t;
                        runStart = k;
                        if (nb >= 0) runY0 = d.SpanY[nb];
                    }
                    lastNeighbour = nb;
                }
            }
        }
        start[rects] = target.Count;
        d.RectPortalStart = start;
        d.PortalTarget = target.ToArray(); d.PortalSide = side.ToArray();
        d.PortalLo = plo.ToArray(); d.PortalHi = phi.ToArray();
        d.PortalYLo = ylo.ToArray(); d.PortalYHi = yhi.ToArray();

        int n = target.Count;
        FindIslands(d);

        d.PortalOwner = new int[n];
        for (int r = 0; r < rects; r++)
            for (int k = start[r]; k < start[r + 1]; k++) d.PortalOwner[k] = r;
        d.PortalLeft = new Vector3[n];
        d.PortalRight = new Vector3[n];
        float cs = d.Cs;
        for (int r = 0; r < rects; r++)
            for (int k = start[r]; k < start[r + 1]; k++)
            {
                int sd = d.PortalSide[k];
                // The last cell is inclusive, so its far edge is one further: cells 4..6 at 0.25
                // span 1.0 to 1.75 from the origin.
                float a = d.PortalLo[k] * cs, b = (d.PortalHi[k] + 1) * cs;
                Vector3 pa, pb;
                if (sd == 0 || sd == 2)
                {
                    float x = d.OriginX + (sd == 0 ? d.RectX0[r] : d.RectX1[r] + 1) * cs;
                    pa = new Vector3(x, d.PortalYLo[k], d.OriginZ + a);
                    pb = new Vector3(x, d.PortalYHi[k], d.OriginZ + b);
                }
                else
                {
                    float z = d.OriginZ + (sd == 3 ? d.RectZ0[r] : d.RectZ1[r] + 1) * cs;
                    pa = new Vector3(d.OriginX + a, d.PortalYLo[k], z);
                    pb = new Vector3(d.OriginX + b, d.PortalYHi[k], z);
                }
                // Looking out of the region, "right" is the clockwise end seen from above (+x right, +z forward).
                bool lowIsRight = sd == 2 || sd == 3;
                // Leaving through +x, the right hand points to -z, the low end pa; leaving through
                // -x it points to +z, the high end pb. The matching portal of the neighbour
                // therefore has its ends swapped.
                d.PortalRight[k] = lowIsRight ? pa : pb;
                d.PortalLeft[k] = lowIsRight ? pb : pa;
            }
    }
}
