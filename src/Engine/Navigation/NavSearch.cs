namespace Engine.Navigation;

/// <summary>
/// A* over the grid's turning points: from each node it follows the precomputed jump distances instead of
/// stepping cell by cell, so a search across the park touches a few hundred nodes. Diagonal steps never cut
/// a blocked corner. The state of the nodes a search touches lives in a small open-addressed table keyed by
/// cell (a generation stamp marks this search's entries, so nothing is cleared between searches), sized to
/// the most nodes a search has touched rather than to the grid; a warm search allocates nothing.
/// </summary>
internal sealed class NavSearch
{
    private const float Sqrt2 = 1.41421356f;
    private const byte NoDirection = 8;
    private const int FirstCapacity = 4096;

    /// <summary>One touched cell's search state: 16 bytes, four to a cache line.</summary>
    private struct Node
    {
        public int Cell;
        /// <summary>The search that wrote the entry, times two, plus one once the node is closed.</summary>
        public int Stamp;
        public float G;
        /// <summary>The parent cell plus one, times 16, plus the direction of arrival.</summary>
        public int Link;
    }

    private Node[] nodes = new Node[FirstCapacity];
    private int mask = FirstCapacity - 1, shift = 32 - 12, used;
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

    /// <summary>The node table holds at least the grid's walkable cells divided by this (half of them at half load).</summary>
    public int TableShare { get; init; } = 6;

    /// <summary>Entries the node table holds (for figures).</summary>
    public int Capacity => nodes.Length;

    private int Open2 => generation * 2;

    /// <summary>The table entry of a cell in this search, or the free entry where it would go.</summary>
    private int Find(int cell)
    {
        int i = (int)(((uint)cell * 2654435769u) >> shift);
        var table = nodes;
        int open = Open2;
        while (true)
        {
            ref var e = ref table[i];
            if ((e.Stamp & ~1) != open || e.Cell == cell) return i;
            i = (i + 1) & mask;
        }
    }

    private bool Seen(int slot) => (nodes[slot].Stamp & ~1) == Open2;

    /// <summary>Finds an 8-neighbour route between two cells of one region (within <see cref="HeuristicWeight"/> of the shortest); writes its turning points, start and goal included.</summary>
    public bool Find(NavGrid grid, int start, int goal, List<int> cells)
    {
        cells.Clear();
        // Room for a share of the walkable cells, so that no search of the park grows the table in play (the
        // widest touch a few thousand nodes of its 78,000 cells); it grows only past that.
        int wanted = Math.Max(FirstCapacity, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, grid.WalkableCount / TableShare)));
        if (nodes.Length < wanted) Resize(wanted);
        if (++generation >= int.MaxValue / 2)
        {
            Array.Clear(nodes);
            generation = 1;
        }
        used = 0;
        int w = grid.Width;
        int gx = goal % w, gz = goal / w;
        var jump = grid.Jumps;
        heapCount = 0;
        LastExpanded = 0;
        Open(Find(start), start, 0f, -1, NoDirection, start % w, start / w, gx, gz);

        while (heapCount > 0)
        {
            Pop(out float entryG, out int node);
            int slot = Find(node);
            ref var current = ref nodes[slot];
            if (current.Stamp == Open2 + 1 || entryG > current.G) continue;
            current.Stamp = Open2 + 1;
            LastExpanded++;
            if (node == goal)
            {
                for (int c = goal; c >= 0; c = (nodes[Find(c)].Link >> 4) - 1) cells.Add(c);
                cells.Reverse();
                return true;
            }
            int cx = node % w, cz = node / w;
            int ddx = gx - cx, ddz = gz - cz;
            int adx = Math.Abs(ddx), adz = Math.Abs(ddz);
            int sdx = Math.Sign(ddx), sdz = Math.Sign(ddz);
            int from = current.Link & 15;
            int first, count;
            if (from == NoDirection) { first = 0; count = 8; }
            else if ((from & 1) == 0) { first = from + 6; count = 5; } // straight: ahead, the two diagonals, the two sides
            else { first = from + 7; count = 3; }                       // diagonal: ahead and its two straight parts
            float baseG = current.G;
            int jumps = grid.Slot(node) * 8;
            for (int k = 0; k < count; k++)
            {
                int d = (first + k) & 7;
                int jd = jump[jumps + d];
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
                int at = Find(succ);
                ref var s = ref nodes[at];
                if (!Seen(at) || (s.Stamp != Open2 + 1 && ng < s.G - 1e-4f)) Open(at, succ, ng, node, (byte)d, sx, sz, gx, gz);
            }
        }
        return false;
    }

    private void Open(int slot, int node, float cost, int from, byte direction, int x, int z, int gx, int gz)
    {
        if (!Seen(slot))
        {
            // Half full at most, so probes stay short; a larger table takes over this search's entries.
            if (++used > nodes.Length / 2)
            {
                Grow();
                slot = Find(node);
            }
        }
        ref var s = ref nodes[slot];
        s.Cell = node;
        s.Stamp = Open2;
        s.G = cost;
        s.Link = ((from + 1) << 4) | direction;
        int dx = Math.Abs(gx - x), dz = Math.Abs(gz - z);
        float h = dx > dz ? dx - dz + dz * Sqrt2 : dz - dx + dx * Sqrt2;
        Push(cost + h * HeuristicWeight, cost, node);
    }

    private void Grow() => Resize(nodes.Length * 2);

    /// <summary>A table of <paramref name="size"/> entries (a power of two) holding this search's entries.</summary>
    private void Resize(int size)
    {
        var old = nodes;
        nodes = new Node[size];
        mask = size - 1;
        shift = 32 - System.Numerics.BitOperations.Log2((uint)size);
        int open = Open2;
        for (int i = 0; i < old.Length; i++)
        {
            if ((old[i].Stamp & ~1) != open) continue;
            nodes[Find(old[i].Cell)] = old[i];
        }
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
