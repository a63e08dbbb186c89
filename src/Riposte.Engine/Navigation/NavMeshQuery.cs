using System.Numerics;

namespace Riposte.Engine.Navigation;

/// <summary>Queries on one <see cref="NavMeshData"/> with their own scratch buffers: after the first few queries none
/// of them allocates. Not thread-safe; give each thread its own query object (the data may be shared).</summary>
public sealed class NavMeshQuery
{
    const byte Open = 1, Closed = 2;

    /// <summary>Leans the search toward the goal. The region costs are estimates anyway (the funnel straightens the
    /// corridor afterwards); measured on a cluttered arena, 1.1 expands a third fewer portals and the funnelled paths
    /// come out no longer.</summary>
    const float HeuristicWeight = 1.1f;

    readonly NavMeshData d;

    /// <summary>What the search reads of a portal, packed together.</summary>
    struct Link
    {
        public Vector3 Left, Right;
        public int Target, Owner;
    }

    readonly Link[] links;

    // Search state per portal, valid where stamp == generation.
    readonly float[] g, f;
    readonly Vector3[] pos;
    readonly int[] parent, heapIndex, stamp, heap;
    readonly float[] heapKey;
    readonly byte[] state;
    int generation, heapCount;

    readonly int[] corridorPortals;
    readonly Vector3[] left, right;

    public NavMeshQuery(NavMeshData data)
    {
        d = data ?? throw new ArgumentNullException(nameof(data));
        // Search labels live on portals: a region can be entered through each of its portals at a different point.
        int n = Math.Max(1, data.PortalCount);
        g = new float[n]; f = new float[n];
        pos = new Vector3[n];
        parent = new int[n]; heapIndex = new int[n]; stamp = new int[n]; heap = new int[n];
        state = new byte[n];
        heapKey = new float[n];
        links = new Link[data.PortalCount];
        for (int k = 0; k < links.Length; k++)
            links[k] = new Link { Left = data.PortalLeft[k], Right = data.PortalRight[k], Target = data.PortalTarget[k], Owner = data.PortalOwner[k] };
        corridorPortals = new int[n + 1];
        left = new Vector3[n + 3];
        right = new Vector3[n + 3];
    }

    public NavMeshData Data => d;

    /// <summary>How far off the surface a path's start and end may be and still count as on it.</summary>
    public float HorizontalTolerance => d.Settings.AgentRadius + 2f * d.Cs;
    public float VerticalTolerance => d.Settings.AgentHeight;

    // ---------------- nearest point ----------------

    /// <summary>Nearest walkable point within <paramref name="maxDistance"/> of <paramref name="point"/>.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out NavMeshHit hit)
    {
        hit = default;
        if (!(maxDistance >= 0) || !IsFinite(point)) return false;
        if (!FindNearest(point, maxDistance, maxDistance, out _, out Vector3 p)) return false;
        float dist = Vector3.Distance(point, p);
        if (dist > maxDistance) return false;
        hit.Position = p;
        hit.Distance = dist;
        hit.Hit = true;
        return true;
    }

    /// <summary>Nearest walkable cell top, at most <paramref name="hRange"/> away across and <paramref name="vRange"/>
    /// up or down. The point found is inside that cell, as close to the query as the cell allows.</summary>
    internal bool FindNearest(Vector3 p, float hRange, float vRange, out int span, out Vector3 nearest)
    {
        span = -1;
        nearest = p;
        if (d.IsEmpty || !IsFinite(p)) return false;
        float cs = d.Cs;
        // Far-off points are clamped to a million cells out: ring bounds stay sane, distances are measured exactly anyway.
        const float Far = 1e6f;
        int cx = (int)MathF.Floor(Math.Clamp((p.X - d.OriginX) / cs, -Far, Far));
        int cz = (int)MathF.Floor(Math.Clamp((p.Z - d.OriginZ) / cs, -Far, Far));
        int w = d.Width, depth = d.Depth;
        long maxRingL = (long)MathF.Ceiling(MathF.Min(hRange, 1e6f) / cs) + 1;
        int maxRing = (int)Math.Min(maxRingL, Math.Max(w, depth) + Math.Max(Math.Abs(cx), Math.Abs(cz)) + 2);
        const int RingLimit = 12;
        float best = float.MaxValue;

        // Rings that lie wholly outside the grid hold nothing.
        int firstRing = Math.Max(Math.Max(-cx, cx - (w - 1)), Math.Max(-cz, cz - (depth - 1)));
        firstRing = Math.Max(0, firstRing);
        int ringEnd = Math.Min(maxRing, firstRing + RingLimit);
        for (int r = firstRing; r <= ringEnd; r++)
        {
            float ringMin = MathF.Max(0, (r - 1) * cs);
            if (ringMin > hRange || ringMin * ringMin > best) break;
            int za = cz - r, zb = cz + r;
            int xa = Math.Max(0, cx - r), xb = Math.Min(w - 1, cx + r);
            if ((uint)za < (uint)depth)
                for (int x = xa; x <= xb; x++) TestColumn(x, za, p, hRange, vRange, ref best, ref span, ref nearest);
            if (r > 0 && (uint)zb < (uint)depth)
                for (int x = xa; x <= xb; x++) TestColumn(x, zb, p, hRange, vRange, ref best, ref span, ref nearest);
            int zs = Math.Max(0, za + 1), ze = Math.Min(depth - 1, zb - 1);
            if (r > 0 && (uint)(cx - r) < (uint)w)
                for (int z = zs; z <= ze; z++) TestColumn(cx - r, z, p, hRange, vRange, ref best, ref span, ref nearest);
            if (r > 0 && (uint)(cx + r) < (uint)w)
                for (int z = zs; z <= ze; z++) TestColumn(cx + r, z, p, hRange, vRange, ref best, ref span, ref nearest);
        }
        // Past the ring limit, scan regions: nothing found yet, or something farther across may still be nearer overall.
        float beyond = ringEnd * cs;
        if (maxRing > ringEnd && (span < 0 || beyond * beyond < best)) SearchRegions(p, hRange, vRange, ref best, ref span, ref nearest);
        if (span < 0) return false;
        nearest.Y = HeightAt(span, nearest.X, nearest.Z);
        return true;
    }

    void TestColumn(int x, int z, Vector3 p, float hRange, float vRange, ref float best, ref int span, ref Vector3 nearest)
    {
        int col = z * d.Width + x;
        int s = d.ColStart[col], e = d.ColStart[col + 1];
        if (s == e) return;
        float cs = d.Cs;
        float x0 = d.OriginX + x * cs, z0 = d.OriginZ + z * cs;
        float qx = Math.Clamp(p.X, x0, x0 + cs), qz = Math.Clamp(p.Z, z0, z0 + cs);
        float dxz2 = (qx - p.X) * (qx - p.X) + (qz - p.Z) * (qz - p.Z);
        if (dxz2 > hRange * hRange) return;
        for (; s < e; s++)
        {
            float dy = d.SpanY[s] - p.Y;
            if (MathF.Abs(dy) > vRange) continue;
            float d2 = dxz2 + dy * dy;
            if (d2 >= best) continue;
            best = d2;
            span = s;
            nearest = new Vector3(qx, d.SpanY[s], qz);
        }
    }

    void SearchRegions(Vector3 p, float hRange, float vRange, ref float best, ref int span, ref Vector3 nearest)
    {
        for (int r = 0; r < d.RectCount; r++)
        {
            float dxz2 = RectDistanceXZ2(r, p);
            if (dxz2 > hRange * hRange) continue;
            float dy = DistanceToRange(p.Y, d.RectMinY[r], d.RectMaxY[r]);
            if (dy > vRange || dxz2 + dy * dy >= best) continue;
            Vector3 q = ClosestPointInRect(r, p, out int s);
            if (s < 0 || MathF.Abs(q.Y - p.Y) > vRange) continue;
            float d2 = Vector3.DistanceSquared(q, p);
            if (d2 >= best) continue;
            best = d2;
            span = s;
            nearest = q;
        }
    }

    static float DistanceToRange(float v, float lo, float hi) => v < lo ? lo - v : v > hi ? v - hi : 0f;

    float RectDistanceXZ2(int r, Vector3 p)
    {
        float cs = d.Cs;
        float x0 = d.OriginX + d.RectX0[r] * cs, x1 = d.OriginX + (d.RectX1[r] + 1) * cs;
        float z0 = d.OriginZ + d.RectZ0[r] * cs, z1 = d.OriginZ + (d.RectZ1[r] + 1) * cs;
        float dx = DistanceToRange(p.X, x0, x1), dz = DistanceToRange(p.Z, z0, z1);
        return dx * dx + dz * dz;
    }

    float RectDistance(int r, Vector3 p)
    {
        float dy = DistanceToRange(p.Y, d.RectMinY[r], d.RectMaxY[r]);
        return MathF.Sqrt(RectDistanceXZ2(r, p) + dy * dy);
    }

    /// <summary>The point of region <paramref name="r"/> nearest to <paramref name="p"/> across, on its surface.</summary>
    Vector3 ClosestPointInRect(int r, Vector3 p, out int span)
    {
        float cs = d.Cs;
        float x0 = d.OriginX + d.RectX0[r] * cs, x1 = d.OriginX + (d.RectX1[r] + 1) * cs;
        float z0 = d.OriginZ + d.RectZ0[r] * cs, z1 = d.OriginZ + (d.RectZ1[r] + 1) * cs;
        float qx = Math.Clamp(p.X, x0, x1), qz = Math.Clamp(p.Z, z0, z1);
        int cx = Math.Clamp(d.ColumnOfX(qx), d.RectX0[r], d.RectX1[r]);
        int cz = Math.Clamp(d.ColumnOfZ(qz), d.RectZ0[r], d.RectZ1[r]);
        span = d.SpanInRect(cx, cz, r);
        return new Vector3(qx, span >= 0 ? HeightAt(span, qx, qz) : d.RectMaxY[r], qz);
    }

    // ---------------- paths ----------------

    /// <summary>Finds a path from <paramref name="from"/> to <paramref name="to"/>. False (status Invalid) when the start
    /// is not on the surface; otherwise true, Complete when the goal is on the surface and reachable, else Partial,
    /// ending at the reachable point nearest the goal.</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Reset();
        path.Status = NavMeshPathStatus.Invalid;
        if (!FindNearest(from, HorizontalTolerance, VerticalTolerance, out int s0, out Vector3 p0)) return false;
        if (!IsFinite(to)) return false;
        bool goalOn = FindNearest(to, HorizontalTolerance, VerticalTolerance, out int s1, out Vector3 p1);
        int r0 = d.SpanRect[s0], r1 = goalOn ? d.SpanRect[s1] : -1;
        Vector3 goal = goalOn ? p1 : to;
        // A goal off the surface or on another island: head for the point of this island nearest to it, found by a
        // scan of the island's regions rather than a search that would have to exhaust the island.
        bool reachable = r1 >= 0 && d.RectIsland[r1] == d.RectIsland[r0];
        if (!reachable)
        {
            r1 = NearestRegionOnIsland(d.RectIsland[r0], goal, p0);
            goal = ClosestPointInRect(r1, goal, out _);
        }
        path.Status = reachable ? NavMeshPathStatus.Complete : NavMeshPathStatus.Partial;
        if (r0 == r1)
        {
            path.Add(p0);
            path.Add(goal);
            return true;
        }

        int end = Search(r0, p0, r1, goal, out bool found);
        Vector3 endPoint = goal;
        if (!found)
        {
            // Cannot happen on one island; stay safe if it does.
            path.Status = NavMeshPathStatus.Partial;
            endPoint = ClosestPointInRect(end < 0 ? r0 : d.PortalTarget[end], goal, out _);
        }

        int portals = 0;
        for (int k = end; k >= 0; k = parent[k]) portals++;
        for (int k = end, i = portals; k >= 0; k = parent[k]) corridorPortals[--i] = k;

        left[0] = right[0] = p0;
        for (int i = 0; i < portals; i++) PortalEnds(corridorPortals[i], out left[i + 1], out right[i + 1]);
        left[portals + 1] = right[portals + 1] = endPoint;
        StringPull(portals + 2, path);
        return true;
    }

    /// <summary>The island's region nearest the goal; among regions within a few centimetres of the best, the one
    /// nearest the start, so equally good ends do not send the agent round to the far side.</summary>
    int NearestRegionOnIsland(int island, Vector3 goal, Vector3 start)
    {
        const float Tie = 0.05f;
        int best = -1;
        float bestDist = float.MaxValue, bestStart = float.MaxValue;
        int[] islands = d.RectIsland;
        for (int r = 0; r < islands.Length; r++)
        {
            if (islands[r] != island) continue;
            float dist = RectDistance(r, goal);
            if (best >= 0 && dist > bestDist + Tie) continue;
            float fromStart = RectDistanceXZ2(r, start);
            if (best < 0 || dist < bestDist - Tie || fromStart < bestStart)
            {
                bestDist = MathF.Min(dist, bestDist);
                bestStart = fromStart;
                best = r;
            }
        }
        return best;
    }

    /// <summary>True when a complete path exists between the two points.</summary>
    public bool IsReachable(Vector3 from, Vector3 to, NavMeshPath scratch) =>
        CalculatePath(from, to, scratch) && scratch.Status == NavMeshPathStatus.Complete;

    /// <summary>A* whose nodes are portals (a region entered at a point), toward a goal on the start's island. Returns
    /// the portal that enters the goal region (-1 if the search runs dry, which one island rules out).</summary>
    int Search(int r0, Vector3 p0, int r1, Vector3 goal, out bool found)
    {
        if (++generation == int.MaxValue)
        {
            Array.Clear(stamp);
            generation = 1;
        }
        heapCount = 0;
        found = false;
        int[] start = d.RectPortalStart;
        Link[] link = links;
        for (int k = start[r0], ke = start[r0 + 1]; k < ke; k++) Relax(k, -1, p0, 0f, link[k].Target == r1, goal);

        while (heapCount > 0)
        {
            int k = Pop();
            state[k] = Closed;
            int m = link[k].Target;
            if (m == r1)
            {
                found = true;
                return k;
            }
            int back = link[k].Owner;
            Vector3 at = pos[k];
            float gk = g[k];
            for (int j = start[m], je = start[m + 1]; j < je; j++)
            {
                int t = link[j].Target;
                if (t != back) Relax(j, k, at, gk, t == r1, goal);
            }
        }
        return -1;
    }

    void Relax(int j, int from, Vector3 at, float gAt, bool entersGoal, Vector3 goal)
    {
        Vector3 q = EntryPoint(in links[j], at, goal);
        float ng = gAt + Vector3.Distance(at, q);
        bool seen = stamp[j] == generation;
        if (seen && ng >= g[j] - 1e-5f) return;
        float h = Vector3.Distance(q, goal);
        if (entersGoal)
        {
            ng += h;
            h = 0;
            if (seen && ng >= g[j] - 1e-5f) return;
        }
        g[j] = ng;
        f[j] = ng + h * HeuristicWeight;
        pos[j] = q;
        parent[j] = from;
        if (!seen || state[j] == Closed)
        {
            stamp[j] = generation;
            state[j] = Open;
            Push(j);
        }
        else Up(heapIndex[j]);
    }

    void PortalEnds(int k, out Vector3 l, out Vector3 r)
    {
        l = d.PortalLeft[k];
        r = d.PortalRight[k];
    }

    /// <summary>Where to cross a portal on the way from <paramref name="from"/> to the goal: the
    /// point of the portal that makes from-point-goal shortest (for a goal on the same side, its mirror image).
    /// Crossing at the point nearest to <paramref name="from"/> instead would price a diagonal across thin regions like
    /// a staircase and pick worse corridors.</summary>
    static Vector3 EntryPoint(in Link link, Vector3 from, Vector3 goal)
    {
        Vector3 a = link.Left, b = link.Right;
        bool fixedX = a.X == b.X;
        float line = fixedX ? a.X : a.Z;
        float fd = (fixedX ? from.X : from.Z) - line;
        float gd = (fixedX ? goal.X : goal.Z) - line;
        if ((fd > 0) == (gd > 0)) gd = -gd;
        float t = fd - gd != 0 ? fd / (fd - gd) : 0f;
        float along = fixedX ? from.Z + t * (goal.Z - from.Z) : from.X + t * (goal.X - from.X);
        float a0 = fixedX ? a.Z : a.X, b0 = fixedX ? b.Z : b.X;
        float u = b0 != a0 ? Math.Clamp((along - a0) / (b0 - a0), 0f, 1f) : 0f;
        return Vector3.Lerp(a, b, u);
    }

    static float TriArea2(Vector3 a, Vector3 b, Vector3 c)
    {
        float ax = b.X - a.X, az = b.Z - a.Z;
        float bx = c.X - a.X, bz = c.Z - a.Z;
        return bx * az - ax * bz;
    }

    static bool Same(Vector3 a, Vector3 b) => (a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z) < 1e-8f;

    /// <summary>Funnel over the portal sequence: the shortest line through the corridor, bending only at portal ends.</summary>
    void StringPull(int n, NavMeshPath path)
    {
        Vector3 apex = left[0], pl = left[0], pr = right[0];
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        path.Add(apex);
        for (int i = 1; i < n; i++)
        {
            Vector3 l = left[i], r = right[i];
            if (TriArea2(apex, pr, r) <= 0f)
            {
                if (Same(apex, pr) || TriArea2(apex, pl, r) > 0f)
                {
                    pr = r;
                    rightIndex = i;
                }
                else
                {
                    path.Add(pl);
                    apex = pl;
                    apexIndex = leftIndex;
                    pl = pr = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (TriArea2(apex, pl, l) >= 0f)
            {
                if (Same(apex, pl) || TriArea2(apex, pr, l) < 0f)
                {
                    pl = l;
                    leftIndex = i;
                }
                else
                {
                    path.Add(pr);
                    apex = pr;
                    apexIndex = rightIndex;
                    pl = pr = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        path.Add(left[n - 1]);
    }

    // ---------------- heap ----------------
    // Keys sit beside the node ids so sifting reads one array.

    void Push(int n)
    {
        heap[heapCount] = n;
        heapKey[heapCount] = f[n];
        heapIndex[n] = heapCount;
        heapCount++;
        Up(heapCount - 1);
    }

    int Pop()
    {
        int top = heap[0];
        heapCount--;
        if (heapCount > 0)
        {
            heap[0] = heap[heapCount];
            heapKey[0] = heapKey[heapCount];
            heapIndex[heap[0]] = 0;
            Down(0);
        }
        return top;
    }

    /// <summary>Restores order after the key of the entry at <paramref name="i"/> went down.</summary>
    void Up(int i)
    {
        int n = heap[i];
        float fn = f[n];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heapKey[p] <= fn) break;
            heap[i] = heap[p];
            heapKey[i] = heapKey[p];
            heapIndex[heap[i]] = i;
            i = p;
        }
        heap[i] = n;
        heapKey[i] = fn;
        heapIndex[n] = i;
    }

    void Down(int i)
    {
        int n = heap[i];
        float fn = heapKey[i];
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= heapCount) break;
            if (c + 1 < heapCount && heapKey[c + 1] < heapKey[c]) c++;
            if (heapKey[c] >= fn) break;
            heap[i] = heap[c];
            heapKey[i] = heapKey[c];
            heapIndex[heap[i]] = i;
            i = c;
        }
        heap[i] = n;
        heapKey[i] = fn;
        heapIndex[n] = i;
    }

    // ---------------- walking on the surface ----------------

    /// <summary>Walks the surface in a straight line (seen from above). True when an edge stops the ray before
    /// <paramref name="to"/>; the hit then holds the stopping point and the edge normal.</summary>
    public bool Raycast(Vector3 from, Vector3 to, out NavMeshHit hit)
    {
        hit = default;
        if (!IsFinite(to) || !FindNearest(from, HorizontalTolerance, VerticalTolerance, out int s, out Vector3 p))
        {
            hit.Position = from;
            hit.Hit = true;
            return true;
        }
        bool blocked = Walk(s, p, to, out _, out Vector3 end, out Vector3 normal);
        hit.Position = end;
        hit.Normal = normal;
        hit.Hit = blocked;
        hit.Distance = MathF.Sqrt((end.X - p.X) * (end.X - p.X) + (end.Z - p.Z) * (end.Z - p.Z));
        return blocked;
    }

    /// <summary>Grid walk from a point in <paramref name="span"/> toward <paramref name="to"/> along linked cells.</summary>
    internal bool Walk(int span, Vector3 from, Vector3 to, out int endSpan, out Vector3 end, out Vector3 normal)
    {
        float cs = d.Cs;
        int col = d.SpanCol[span];
        int cx = col % d.Width, cz = col / d.Width;
        float cellX0 = d.OriginX + cx * cs, cellZ0 = d.OriginZ + cz * cs;
        float ax = Math.Clamp(from.X, cellX0, cellX0 + cs), az = Math.Clamp(from.Z, cellZ0, cellZ0 + cs);
        float dx = to.X - ax, dz = to.Z - az;
        int stepX = dx > 0 ? 1 : dx < 0 ? -1 : 0, stepZ = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tMaxX = stepX > 0 ? (cellX0 + cs - ax) / dx : stepX < 0 ? (cellX0 - ax) / dx : float.MaxValue;
        float tMaxZ = stepZ > 0 ? (cellZ0 + cs - az) / dz : stepZ < 0 ? (cellZ0 - az) / dz : float.MaxValue;
        float tDX = stepX != 0 ? cs / MathF.Abs(dx) : float.MaxValue, tDZ = stepZ != 0 ? cs / MathF.Abs(dz) : float.MaxValue;
        int s = span;
        normal = Vector3.Zero;
        float tHit = -1;
        int guard = d.Width + d.Depth + 4;
        while ((tMaxX < 1f || tMaxZ < 1f) && guard-- > 0)
        {
            if (tMaxX <= tMaxZ)
            {
                int ns = d.SpanCon[s * 4 + (stepX > 0 ? 2 : 0)];
                if (ns < 0) { tHit = tMaxX; normal = new Vector3(-stepX, 0, 0); break; }
                s = ns;
                cx += stepX;
                tMaxX += tDX;
            }
            else
            {
                int ns = d.SpanCon[s * 4 + (stepZ > 0 ? 1 : 3)];
                if (ns < 0) { tHit = tMaxZ; normal = new Vector3(0, 0, -stepZ); break; }
                s = ns;
                cz += stepZ;
                tMaxZ += tDZ;
            }
        }
        cellX0 = d.OriginX + cx * cs;
        cellZ0 = d.OriginZ + cz * cs;
        const float Inset = 1e-3f;
        float t = tHit >= 0 ? tHit : 1f;
        float ex = Math.Clamp(ax + dx * t, cellX0 + Inset, cellX0 + cs - Inset);
        float ez = Math.Clamp(az + dz * t, cellZ0 + Inset, cellZ0 + cs - Inset);
        if (tHit < 0 && cs > 2 * Inset)
        {
            // Reached: keep the exact target when it lies in the cell.
            if (to.X >= cellX0 && to.X <= cellX0 + cs) ex = to.X;
            if (to.Z >= cellZ0 && to.Z <= cellZ0 + cs) ez = to.Z;
        }
        endSpan = s;
        end = new Vector3(ex, HeightAt(s, ex, ez), ez);
        return tHit >= 0;
    }

    /// <summary>Moves along the surface toward <paramref name="target"/>, sliding along an edge that is in the way.</summary>
    internal void MoveAlong(ref int span, ref Vector3 position, Vector3 target)
    {
        if (!Walk(span, position, target, out int s, out Vector3 p, out Vector3 normal))
        {
            span = s;
            position = p;
            return;
        }
        Vector3 rest = target - p;
        rest -= normal * Vector3.Dot(rest, normal);
        rest.Y = 0;
        if (rest.LengthSquared() > 1e-8f) Walk(s, p, p + rest, out s, out p, out _);
        span = s;
        position = p;
    }

    internal float SpanHeight(int span) => d.SpanY[span];

    /// <summary>Surface height at (x, z) inside the cell of <paramref name="span"/>: the cell's centre height tilted by
    /// the slope its linked neighbours show, so points on a ramp sit on it rather than on a staircase.</summary>
    internal float HeightAt(int span, float x, float z)
    {
        int col = d.SpanCol[span];
        float cs = d.Cs;
        float cx = d.OriginX + (col % d.Width + 0.5f) * cs, cz = d.OriginZ + (col / d.Width + 0.5f) * cs;
        float y = d.SpanY[span];
        return y + Gradient(span, 2, 0) * (x - cx) + Gradient(span, 1, 3) * (z - cz);
    }

    /// <summary>Slope along one axis: the gentler of the two one-sided differences, zero when they disagree in sign or a
    /// side is missing, so a cell beside a step or an edge stays flat while a cell on a ramp tilts with it.</summary>
    float Gradient(int span, int plus, int minus)
    {
        int a = d.SpanCon[span * 4 + plus], b = d.SpanCon[span * 4 + minus];
        if (a < 0 || b < 0) return 0f;
        float y = d.SpanY[span];
        float up = (d.SpanY[a] - y) / d.Cs, down = (y - d.SpanY[b]) / d.Cs;
        if (up * down <= 0) return 0f;
        return MathF.Abs(up) < MathF.Abs(down) ? up : down;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
