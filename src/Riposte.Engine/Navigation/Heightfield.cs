/*
 * Turns triangles and boxes into vertical solid ranges over a grid of square cells on the x/z
 * plane, noting for each range whether an agent can stand on top and at what height. Triangles and
 * tilted boxes are clipped to each cell to find the heights they cover there, while boxes with a
 * vertical axis use a cheaper overlap test. Each route ends in AddSpan, which keeps a column's
 * linked list sorted and merged. Spans live in parallel arrays shared by the columns, and slots
 * freed by a merge are reused, so a span index stays meaningful only until the next AddSpan.
 */
using System.Numerics;

namespace Riposte.Engine.Navigation;

/// <summary>Solid geometry rasterised into columns of height spans; each column's spans are sorted and disjoint.</summary>
internal sealed class Heightfield
{
    public readonly int Width, Depth;
    /// <summary>
    /// Cs is the edge length of a cell and the origin is the grid's low corner, so cell x covers
    /// OriginX + x * Cs up to OriginX + (x + 1) * Cs.
    /// </summary>
    public readonly float Cs, OriginX, OriginZ;
    readonly float cosSlope, mergeThreshold;

    public readonly int[] Head;          // first span of each column, -1 when empty
    /// <summary>
    /// Parallel arrays indexed by span; they must grow together. NewSpan replaces them when full,
    /// so a reference held across an AddSpan call may point at an outdated array.
    /// </summary>
    public float[] Min = new float[1024], Max = new float[1024];
    public float[] Floor = new float[1024];   // height to stand at: the surface at the cell centre, never above Max
    public bool[] Walkable = new bool[1024];
    public int[] Next = new int[1024];
    /// <summary>
    /// Slots below count have been handed out at least once. Merged-away slots form a second list,
    /// starting at free and chained through Next, with -1 as its end.
    /// </summary>
    int count, free = -1;

    public Heightfield(int width, int depth, float cs, float originX, float originZ, float maxSlopeDeg, float mergeThreshold)
    {
        Width = width;
        Depth = depth;
        Cs = cs;
        OriginX = originX;
        OriginZ = originZ;
        // A face's unit normal has an upward part equal to the cosine of its slope, so comparing
        // cosines avoids an acos per face: a 45 degree limit gives 0.707, and a 60 degree face, at
        // 0.5, fails.
        cosSlope = MathF.Cos(maxSlopeDeg * MathF.PI / 180f);
        this.mergeThreshold = mergeThreshold;
        Head = new int[width * depth];
        // Zero is a valid span index, so empty columns need -1.
        Array.Fill(Head, -1);
    }

    int NewSpan()
    {
        if (free >= 0)
        {
            int f = free;
            free = Next[f];
            return f;
        }
        if (count == Min.Length)
        {
            int n = count * 2;
            Array.Resize(ref Min, n);
            Array.Resize(ref Max, n);
            Array.Resize(ref Floor, n);
            Array.Resize(ref Walkable, n);
            Array.Resize(ref Next, n);
        }
        return count++;
    }

    /// <summary>Adds a solid range to a column, merging what it overlaps. When two merged tops are within the merge
    /// threshold, either being walkable makes the top walkable; otherwise the higher top decides. <paramref name="floor"/>
    /// is where an agent stands on a walkable top (the surface under the cell centre), at most <paramref name="ymax"/>.</summary>
    public void AddSpan(int x, int z, float ymin, float ymax, bool walkable, float floor)
    {
        // The negated comparisons also catch NaN, which then falls back to the top of the span.
        if (!walkable || !(floor <= ymax) || !(floor >= ymin)) floor = ymax;
        int col = z * Width + x;
        int prev = -1, cur = Head[col];
        while (cur != -1)
        {
            // Both tests are strict, so ranges that merely touch are merged and stored spans keep
            // a real gap between them. Because the list is sorted, the first span above ymax ends
            // the search.
            if (Min[cur] > ymax) break;
            if (Max[cur] < ymin)
            {
                prev = cur;
                cur = Next[cur];
                continue;
            }
            // Example with a threshold of 0.2: a new unwalkable range 0.5 to 3 over a walkable
            // span 0 to 1 gives 0 to 3, unwalkable, as the tops differ by 2. Had the new top been
            // 1.1, the result would be walkable.
            if (MathF.Abs(Max[cur] - ymax) <= mergeThreshold)
            {
                walkable |= Walkable[cur];
                floor = MathF.Max(floor, Floor[cur]);
            }
            else if (Max[cur] > ymax)
            {
                walkable = Walkable[cur];
                floor = Floor[cur];
            }
            if (Min[cur] < ymin) ymin = Min[cur];
            if (Max[cur] > ymax) ymax = Max[cur];
            // Next[cur] is about to be reused as the free-list link, so the successor has to be
            // read first.
            int next = Next[cur];
            Next[cur] = free;
            free = cur;
            if (prev == -1) Head[col] = next;
            else Next[prev] = next;
            cur = next;
        }
        int s = NewSpan();
        Min[s] = ymin;
        Max[s] = ymax;
        Floor[s] = MathF.Min(floor, ymax);
        Walkable[s] = walkable;
        // prev is the last span wholly below the new one, and what it overlapped is already
        // unlinked, so inserting right after prev keeps the column sorted.
        if (prev == -1)
        {
            Next[s] = Head[col];
            Head[col] = s;
        }
        else
        {
            Next[s] = Next[prev];
            Next[prev] = s;
        }
    }

    void CellRange(float min, float max, float origin, int limit, out int a, out int b)
    {
        // Floor, unlike a plain cast, rounds negatives down: with origin 0 and Cs 0.5, a max of
        // -0.3 gives cell -1, not 0. A range wholly off the grid therefore comes out with a > b,
        // and the loops over it do nothing.
        a = Math.Max(0, (int)MathF.Floor((min - origin) / Cs));
        b = Math.Min(limit - 1, (int)MathF.Floor((max - origin) / Cs));
    }

    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        // A zero-area or non-finite triangle has no usable normal to divide by.
        if (len < 1e-12f || !float.IsFinite(len)) return;
        // Winding is not trusted: meshes from different tools face either way.
        bool walkable = MathF.Abs(n.Y) / len >= cosSlope;

        float minX = MathF.Min(a.X, MathF.Min(b.X, c.X)), maxX = MathF.Max(a.X, MathF.Max(b.X, c.X));
        float minZ = MathF.Min(a.Z, MathF.Min(b.Z, c.Z)), maxZ = MathF.Max(a.Z, MathF.Max(b.Z, c.Z));
        CellRange(minX, maxX, OriginX, Width, out int x0, out int x1);
        CellRange(minZ, maxZ, OriginZ, Depth, out int z0, out int z1);
        if (x0 > x1 || z0 > z1) return;

        Span<Vector3> tri = stackalloc Vector3[3] { a, b, c };
        // Each clip of a convex polygon adds at most one corner, so four clips take a triangle to
        // 7 and a box face to 8; 12 leaves room.
        Span<Vector3> t1 = stackalloc Vector3[12], row = stackalloc Vector3[12];
        Span<Vector3> t2 = stackalloc Vector3[12], cell = stackalloc Vector3[12];
        // Each row is cut out once and then reused for its cells; its own x extent narrows the
        // range, which spares slanted triangles many empty cells.
        for (int z = z0; z <= z1; z++)
        {
            float cz0 = OriginZ + z * Cs;
            int n1 = Clip(tri, 3, t1, 2, cz0, 1f);
            int nr = Clip(t1, n1, row, 2, cz0 + Cs, -1f);
            if (nr < 3) continue;
            float rx0 = float.MaxValue, rx1 = float.MinValue;
            for (int i = 0; i < nr; i++) { rx0 = MathF.Min(rx0, row[i].X); rx1 = MathF.Max(rx1, row[i].X); }
            CellRange(rx0, rx1, OriginX, Width, out int xa, out int xb);
            xa = Math.Max(xa, x0);
            xb = Math.Min(xb, x1);
            for (int x = xa; x <= xb; x++)
            {
                float cx0 = OriginX + x * Cs;
                int n2 = Clip(row, nr, t2, 0, cx0, 1f);
                int nc = Clip(t2, n2, cell, 0, cx0 + Cs, -1f);
                if (nc < 3) continue;
                float y0 = float.MaxValue, y1 = float.MinValue;
                for (int i = 0; i < nc; i++) { y0 = MathF.Min(y0, cell[i].Y); y1 = MathF.Max(y1, cell[i].Y); }
                float floor = y1;
                if (walkable)
                {
                    // The triangle's plane under the cell centre, kept within what the triangle covers here.
                    float px = cx0 + Cs * 0.5f - a.X, pz = OriginZ + (z + 0.5f) * Cs - a.Z;
                    // Either winding works, since flipping the normal cancels in the division.
                    // With normal (-1, 1, 0), a at the origin and Cs 0.5, cell x = 2 has px = 1.25
                    // and so height 1.25, midway between its 1.0 and 1.5. The clamp matters where
                    // the triangle misses the cell centre.
                    floor = Math.Clamp(a.Y - (n.X * px + n.Z * pz) / n.Y, y0, y1);
                }
                AddSpan(x, z, y0, y1, walkable, floor);
            }
        }
    }

    /// <summary>Clips a convex polygon to the half space sign * (p[axis] - value) >= 0 (axis 0 = x, 2 = z).</summary>
    static int Clip(ReadOnlySpan<Vector3> src, int n, Span<Vector3> dst, int axis, float value, float sign)
    {
        // Walks the edges from src[j] to src[i], emitting the crossing point before the end point
        // so corner order is kept. src and dst must be different buffers, as output can run ahead
        // of input.
        int m = 0;
        for (int i = 0, j = n - 1; i < n; j = i, i++)
        {
            float da = sign * ((axis == 0 ? src[j].X : src[j].Z) - value);
            float db = sign * ((axis == 0 ? src[i].X : src[i].Z) - value);
            bool ina = da >= 0, inb = db >= 0;
            if (ina != inb)
            {
                // One distance is negative and the other is not, so the divisor is never zero.
                // Clipping x from 0 to 3 at value 1 gives da = -1, db = 2, t = 1/3, hence x = 1.
                float t = da / (da - db);
                dst[m++] = src[j] + (src[i] - src[j]) * t;
            }
            if (inb) dst[m++] = src[i];
        }
        return m;
    }

    public void AddBox(Vector3 center, Quaternion rotation, Vector3 size)
    {
        Vector3 h = size * 0.5f;
        Span<Vector3> axis = stackalloc Vector3[3]
        {
            Vector3.Transform(Vector3.UnitX, rotation),
            Vector3.Transform(Vector3.UnitY, rotation),
            Vector3.Transform(Vector3.UnitZ, rotation),
        };
        Span<float> half = stackalloc float[3] { h.X, h.Y, h.Z };

        // Any of the three local axes may be the vertical one, pointing up or down, so a box lying
        // on its side still takes the cheaper route. The limit allows a lean of about 0.8 degrees.
        int up = -1;
        for (int k = 0; k < 3; k++)
            if (MathF.Abs(axis[k].Y) > 0.9999f) up = k;
        if (up >= 0) AddUprightBox(center, axis, half, up);
        else AddTiltedBox(center, axis, half);
    }

    void AddUprightBox(Vector3 c, ReadOnlySpan<Vector3> axis, ReadOnlySpan<float> half, int up)
    {
        int ia = (up + 1) % 3, ib = (up + 2) % 3;
        // These are horizontal directions stored as Vector2, so a.Y and b.Y below are world z
        // parts.
        var a = Vector2.Normalize(new Vector2(axis[ia].X, axis[ia].Z));
        var b = Vector2.Normalize(new Vector2(axis[ib].X, axis[ib].Z));
        float ha = half[ia], hb = half[ib];
        float ymin = c.Y - half[up], ymax = c.Y + half[up];
        float ex = MathF.Abs(a.X) * ha + MathF.Abs(b.X) * hb;
        float ez = MathF.Abs(a.Y) * ha + MathF.Abs(b.Y) * hb;
        CellRange(c.X - ex, c.X + ex, OriginX, Width, out int x0, out int x1);
        CellRange(c.Z - ez, c.Z + ez, OriginZ, Depth, out int z0, out int z1);
        float hc = Cs * 0.5f;
        // Separating-axis test between the cell square and the box's footprint: ra and rb are the
        // cell's half widths along the box's axes, ex and ez the box's along the world's. A gap on
        // any of the four axes rules the cell out.
        float ra = hc * (MathF.Abs(a.X) + MathF.Abs(a.Y)), rb = hc * (MathF.Abs(b.X) + MathF.Abs(b.Y));
        const float Touch = 1e-4f;   // boxes that only touch a cell's edge do not fill it
        for (int z = z0; z <= z1; z++)
        {
            float dz = OriginZ + (z + 0.5f) * Cs - c.Z;
            // For a box reaching x = 1 from centre 0 with Cs 0.5, CellRange still includes the
            // cell from 1 to 1.5; its centre distance 1.25 is not below 1 + 0.25 - Touch, so it is
            // skipped.
            if (MathF.Abs(dz) >= ez + hc - Touch) continue;
            for (int x = x0; x <= x1; x++)
            {
                float dx = OriginX + (x + 0.5f) * Cs - c.X;
                if (MathF.Abs(dx) >= ex + hc - Touch) continue;
                if (MathF.Abs(dx * a.X + dz * a.Y) >= ha + ra - Touch) continue;
                if (MathF.Abs(dx * b.X + dz * b.Y) >= hb + rb - Touch) continue;
                AddSpan(x, z, ymin, ymax, true, ymax);
            }
        }
    }

    void AddTiltedBox(Vector3 c, ReadOnlySpan<Vector3> axis, ReadOnlySpan<float> half)
    {
        // Six faces as quads; over each column the box fills the range its clipped faces cover, and the face that
        // reaches highest decides whether the top is walkable.
        Span<Vector3> faces = stackalloc Vector3[24];
        Span<float> faceUp = stackalloc float[6];
        Span<Vector3> faceCenter = stackalloc Vector3[6], faceNormal = stackalloc Vector3[6];
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        for (int k = 0; k < 3; k++)
        {
            int i = (k + 1) % 3, j = (k + 2) % 3;
            for (int s = 0; s < 2; s++)
            {
                float sign = s == 0 ? 1f : -1f;
                int f = k * 2 + s;
                Vector3 fc = c + axis[k] * (sign * half[k]);
                Vector3 u = axis[i] * half[i], v = axis[j] * half[j];
                // Corners go round the quad in order, as Clip needs; face f owns entries f * 4 to
                // f * 4 + 3.
                faces[f * 4 + 0] = fc - u - v;
                faces[f * 4 + 1] = fc + u - v;
                faces[f * 4 + 2] = fc + u + v;
                faces[f * 4 + 3] = fc - u + v;
                faceUp[f] = axis[k].Y * sign;
                faceCenter[f] = fc;
                faceNormal[f] = axis[k] * sign;
            }
        }
        for (int i = 0; i < 24; i++)
        {
            minX = MathF.Min(minX, faces[i].X); maxX = MathF.Max(maxX, faces[i].X);
            minZ = MathF.Min(minZ, faces[i].Z); maxZ = MathF.Max(maxZ, faces[i].Z);
        }
        CellRange(minX, maxX, OriginX, Width, out int x0, out int x1);
        CellRange(minZ, maxZ, OriginZ, Depth, out int z0, out int z1);
        Span<Vector3> t1 = stackalloc Vector3[12], t2 = stackalloc Vector3[12], t3 = stackalloc Vector3[12], t4 = stackalloc Vector3[12];
        for (int z = z0; z <= z1; z++)
        {
            float cz0 = OriginZ + z * Cs;
            for (int x = x0; x <= x1; x++)
            {
                float cx0 = OriginX + x * Cs;
                float y0 = float.MaxValue, y1 = float.MinValue, topUp = -1f;
                int top = -1;
                bool any = false;
                for (int f = 0; f < 6; f++)
                {
                    int n = Clip(faces.Slice(f * 4, 4), 4, t1, 2, cz0, 1f);
                    n = Clip(t1, n, t2, 2, cz0 + Cs, -1f);
                    n = Clip(t2, n, t3, 0, cx0, 1f);
                    n = Clip(t3, n, t4, 0, cx0 + Cs, -1f);
                    if (n < 3) continue;
                    any = true;
                    float fmax = float.MinValue;
                    for (int i = 0; i < n; i++) { y0 = MathF.Min(y0, t4[i].Y); fmax = MathF.Max(fmax, t4[i].Y); }
                    // Faces sharing an edge can reach the same height in a cell; within 1e-4 the
                    // one facing more upward wins, so rounding does not let a steep side decide
                    // the top.
                    if (fmax > y1 + 1e-4f || (fmax > y1 - 1e-4f && faceUp[f] > topUp))
                    {
                        if (fmax > y1) y1 = fmax;
                        topUp = faceUp[f];
                        top = f;
                    }
                }
                if (!any) continue;
                // The sign is kept here, unlike for triangles, because the faces' outward
                // directions are known.
                bool walkable = topUp >= cosSlope;
                float floor = y1;
                if (walkable)
                {
                    Vector3 fc = faceCenter[top], fn = faceNormal[top];
                    float px = cx0 + Cs * 0.5f - fc.X, pz = cz0 + Cs * 0.5f - fc.Z;
                    floor = Math.Clamp(fc.Y - (fn.X * px + fn.Z * pz) / fn.Y, y0, y1);
                }
                AddSpan(x, z, y0, y1, walkable, floor);
            }
        }
    }
}
