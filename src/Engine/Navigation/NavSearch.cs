namespace Engine.Navigation;

/// <summary>
/// A* over the grid's turning points: from each node it follows the precomputed jump distances instead of
/// stepping cell by cell, so a search across the park touches a few hundred nodes. Diagonal steps never cut
/// a blocked corner. The open list and the per-cell arrays are kept between searches (a generation stamp
/// replaces clearing them), so a warm search allocates nothing.
/// </summary>
internal sealed class NavSearch
{
    private const float Sqrt2 = 1.41421356f;
    private const byte NoDirection = 8;

    private float[] g = Array.Empty<float>();
    private int[] parent = Array.Empty<int>();
    private byte[] arrival = Array.Empty<byte>();
    private int[] seen = Array.Empty<int>();
    private int[] closed = Array.Empty<int>();
    private int generation;

    private float[] heapF = new float[256];
    private float[] heapG = new float[256];
    private int[] heapNode = new int[256];
    private int heapCount;

    /// <summary>Nodes taken off the open list by the last search (for tests and figures).</summary>
    public int LastExpanded { get; private set; }

    /// <summary>Finds the cheapest 8-neighbour route between two cells of one region; writes its turning points, start and goal included.</summary>
    public bool Find(NavGrid grid, int start, int goal, List<int> cells)
    {
        cells.Clear();
        int n = grid.Count;
        if (seen.Length < n)
        {
            g = new float[n]; parent = new int[n]; arrival = new byte[n]; seen = new int[n]; closed = new int[n];
            generation = 0;
        }
        if (++generation == int.MaxValue)
        {
            Array.Clear(seen); Array.Clear(closed);
            generation = 1;
        }
        int w = grid.Width;
        int gx = goal % w, gz = goal / w;
        var jump = grid.Jump;
        heapCount = 0;
        LastExpanded = 0;
        Open(start, 0f, -1, NoDirection, gx, gz, w);

        while (heapCount > 0)
        {
            Pop(out float entryG, out int node);
            if (closed[node] == generation || entryG > g[node]) continue;
            closed[node] = generation;
            LastExpanded++;
            if (node == goal)
            {
                for (int c = goal; c >= 0; c = parent[c]) cells.Add(c);
                cells.Reverse();
                return true;
            }
            int cx = node % w, cz = node / w;
            int ddx = gx - cx, ddz = gz - cz;
            int adx = Math.Abs(ddx), adz = Math.Abs(ddz);
            int sdx = Math.Sign(ddx), sdz = Math.Sign(ddz);
            int from = arrival[node];
            int first, count;
            if (from == NoDirection) { first = 0; count = 8; }
            else if ((from & 1) == 0) { first = from + 6; count = 5; } // straight: ahead, the two diagonals, the two sides
            else { first = from + 7; count = 3; }                       // diagonal: ahead and its two straight parts
            float baseG = g[node];
            for (int k = 0; k < count; k++)
            {
                int d = (first + k) & 7;
                int jd = jump[node * 8 + d];
                int reach = Math.Abs(jd);
                int dx = NavGrid.Dx[d], dz = NavGrid.Dz[d];
                int succ = -1;
                float cost = 0f;
                if ((d & 1) == 0)
                {
                    bool inLine = dx == 0 ? ddx == 0 && sdz == dz : ddz == 0 && sdx == dx;
                    if (inLine && adx + adz <= reach) { succ = goal; cost = adx + adz; }
                }
                else if (sdx == dx && sdz == dz && (adx <= reach || adz <= reach))
                {
                    int m = Math.Min(adx, adz);
                    succ = node + m * (dx + dz * w);
                    cost = m * Sqrt2;
                }
                if (succ < 0 && jd > 0)
                {
                    succ = node + jd * (dx + dz * w);
                    cost = (d & 1) == 0 ? jd : jd * Sqrt2;
                }
                if (succ < 0) continue;
                float ng = baseG + cost;
                if (seen[succ] != generation) Open(succ, ng, node, (byte)d, gx, gz, w);
                else if (closed[succ] != generation && ng < g[succ] - 1e-4f) Open(succ, ng, node, (byte)d, gx, gz, w);
            }
        }
        return false;
    }

    private void Open(int node, float cost, int from, byte direction, int gx, int gz, int w)
    {
        seen[node] = generation;
        g[node] = cost;
        parent[node] = from;
        arrival[node] = direction;
        int dx = Math.Abs(gx - node % w), dz = Math.Abs(gz - node / w);
        float h = dx > dz ? dx - dz + dz * Sqrt2 : dz - dx + dx * Sqrt2;
        Push(cost + h, cost, node);
    }

    // Binary heap ordered by f, then by larger g (deeper nodes first among equals).

    private static bool Before(float fa, float ga, float fb, float gb) => fa < fb || (fa == fb && ga > gb);

    private void Push(float f, float cost, int node)
    {
        if (heapCount == heapF.Length)
        {
            Array.Resize(ref heapF, heapCount * 2);
            Array.Resize(ref heapG, heapCount * 2);
            Array.Resize(ref heapNode, heapCount * 2);
        }
        int i = heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (!Before(f, cost, heapF[p], heapG[p])) break;
            heapF[i] = heapF[p]; heapG[i] = heapG[p]; heapNode[i] = heapNode[p];
            i = p;
        }
        heapF[i] = f; heapG[i] = cost; heapNode[i] = node;
    }

    private void Pop(out float cost, out int node)
    {
        cost = heapG[0];
        node = heapNode[0];
        int last = --heapCount;
        if (last == 0) return;
        float f = heapF[last], lg = heapG[last];
        int ln = heapNode[last];
        int i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= last) break;
            if (c + 1 < last && Before(heapF[c + 1], heapG[c + 1], heapF[c], heapG[c])) c++;
            if (!Before(heapF[c], heapG[c], f, lg)) break;
            heapF[i] = heapF[c]; heapG[i] = heapG[c]; heapNode[i] = heapNode[c];
            i = c;
        }
        heapF[i] = f; heapG[i] = lg; heapNode[i] = ln;
    }
}
