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

    /// <summary>Per-cell search state kept together, so a visit costs one cache line rather than several.</summary>
    private struct Node
    {
        public float G;
        public int Parent;
        public int Seen;
        public int Closed;
        public byte Arrival;
    }

    private Node[] nodes = Array.Empty<Node>();
    private int generation;

    /// <summary>
    /// Weight on the distance estimate. Above 1 the search settles for a route at most that factor longer than
    /// the shortest and looks at far fewer nodes; 1 finds the shortest.
    /// </summary>
    public float HeuristicWeight { get; set; } = 1.1f;

    private struct Entry
    {
        public float F, G;
        public int Node;
    }

    private Entry[] heap = new Entry[256];
    private int heapCount;

    /// <summary>Nodes taken off the open list by the last search (for tests and figures).</summary>
    public int LastExpanded { get; private set; }

    /// <summary>Finds an 8-neighbour route between two cells of one region (within <see cref="HeuristicWeight"/> of the shortest); writes its turning points, start and goal included.</summary>
    public bool Find(NavGrid grid, int start, int goal, List<int> cells)
    {
        cells.Clear();
        int n = grid.Count;
        if (nodes.Length < n)
        {
            nodes = new Node[n];
            generation = 0;
        }
        if (++generation == int.MaxValue)
        {
            Array.Clear(nodes);
            generation = 1;
        }
        var state = nodes;
        int w = grid.Width;
        int gx = goal % w, gz = goal / w;
        var jump = grid.Jump;
        heapCount = 0;
        LastExpanded = 0;
        Open(ref state[start], start, 0f, -1, NoDirection, start % w, start / w, gx, gz);

        while (heapCount > 0)
        {
            Pop(out float entryG, out int node);
            ref var current = ref state[node];
            if (current.Closed == generation || entryG > current.G) continue;
            current.Closed = generation;
            LastExpanded++;
            if (node == goal)
            {
                for (int c = goal; c >= 0; c = state[c].Parent) cells.Add(c);
                cells.Reverse();
                return true;
            }
            int cx = node % w, cz = node / w;
            int ddx = gx - cx, ddz = gz - cz;
            int adx = Math.Abs(ddx), adz = Math.Abs(ddz);
            int sdx = Math.Sign(ddx), sdz = Math.Sign(ddz);
            int from = current.Arrival;
            int first, count;
            if (from == NoDirection) { first = 0; count = 8; }
            else if ((from & 1) == 0) { first = from + 6; count = 5; } // straight: ahead, the two diagonals, the two sides
            else { first = from + 7; count = 3; }                       // diagonal: ahead and its two straight parts
            float baseG = current.G;
            for (int k = 0; k < count; k++)
            {
                int d = (first + k) & 7;
                int jd = jump[node * 8 + d];
                int reach = Math.Abs(jd);
                int dx = NavGrid.Dx[d], dz = NavGrid.Dz[d];
                int steps = -1;
                if ((d & 1) == 0)
                {
                    bool inLine = dx == 0 ? ddx == 0 && sdz == dz : ddz == 0 && sdx == dx;
                    if (inLine && adx + adz <= reach) steps = adx + adz; // the goal itself
                }
                else if (sdx == dx && sdz == dz && (adx <= reach || adz <= reach))
                    steps = Math.Min(adx, adz); // level with the goal: a turning point of this search only
                if (steps < 0 && jd > 0) steps = jd;
                if (steps < 0) continue;
                int sx = cx + steps * dx, sz = cz + steps * dz, succ = sz * w + sx;
                float ng = baseG + ((d & 1) == 0 ? steps : steps * Sqrt2);
                ref var s = ref state[succ];
                if (s.Seen != generation || (s.Closed != generation && ng < s.G - 1e-4f)) Open(ref s, succ, ng, node, (byte)d, sx, sz, gx, gz);
            }
        }
        return false;
    }

    private void Open(ref Node s, int node, float cost, int from, byte direction, int x, int z, int gx, int gz)
    {
        s.Seen = generation;
        s.G = cost;
        s.Parent = from;
        s.Arrival = direction;
        int dx = Math.Abs(gx - x), dz = Math.Abs(gz - z);
        float h = dx > dz ? dx - dz + dz * Sqrt2 : dz - dx + dx * Sqrt2;
        Push(cost + h * HeuristicWeight, cost, node);
    }

    // Binary heap ordered by f, then by larger g (deeper nodes first among equals).

    private static bool Before(in Entry a, in Entry b) => a.F < b.F || (a.F == b.F && a.G > b.G);

    private void Push(float f, float cost, int node)
    {
        if (heapCount == heap.Length) Array.Resize(ref heap, heapCount * 2);
        var e = new Entry { F = f, G = cost, Node = node };
        int i = heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (!Before(e, heap[p])) break;
            heap[i] = heap[p];
            i = p;
        }
        heap[i] = e;
    }

    private void Pop(out float cost, out int node)
    {
        cost = heap[0].G;
        node = heap[0].Node;
        int last = --heapCount;
        if (last == 0) return;
        var e = heap[last];
        int i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= last) break;
            if (c + 1 < last && Before(heap[c + 1], heap[c])) c++;
            if (!Before(heap[c], e)) break;
            heap[i] = heap[c];
            i = c;
        }
        heap[i] = e;
    }
}
