using System.Numerics;

namespace Engine.Navigation;

/// <summary>A ground area or an obstacle as the grid sees it: world centre, yaw and extents in metres.</summary>
internal readonly record struct NavShape(float X, float Y, float Z, float Cos, float Sin, float HalfX, float HalfZ, float Radius, float Margin, bool Circle)
{
    /// <summary>World point to the shape's local XZ frame (yaw positive turns +Z towards +X).</summary>
    public Vector2 ToLocal(float wx, float wz)
    {
        float dx = wx - X, dz = wz - Z;
        return new Vector2(dx * Cos - dz * Sin, dx * Sin + dz * Cos);
    }

    /// <summary>Half extents of the world-axis box around the shape, widened by <paramref name="grow"/>.</summary>
    public Vector2 BoundsHalf(float grow)
    {
        if (Circle) return new Vector2(Radius + grow, Radius + grow);
        float c = MathF.Abs(Cos), s = MathF.Abs(Sin);
        return new Vector2(HalfX * c + HalfZ * s + grow, HalfX * s + HalfZ * c + grow);
    }
}

/// <summary>
/// The walkable grid: cells of <see cref="CellSize"/> metres over the union of the ground areas, minus the
/// obstacles (a cell is walkable when its centre is on some area and clear of every widened obstacle).
/// Besides walkability it keeps each walkable cell's ground height, its connected region (4-neighbour; diagonal
/// steps never cut a blocked corner, so they connect nothing new) and, for the path search, the jump distances
/// of the eight directions: how far a straight or diagonal run goes before a turning point (positive) or a
/// wall (zero or negative, minus the steps that fit).
/// Only walkable cells carry those: they are numbered in cell order (<see cref="Slot"/>, counted from one bit
/// per cell), so a park where most of the box around its ground is blocked keeps its per-cell data small.
/// </summary>
internal sealed class NavGrid
{
    public const int MaxCells = 4 * 1024 * 1024;
    public static readonly int[] Dx = { 0, 1, 1, 1, 0, -1, -1, -1 };
    public static readonly int[] Dz = { 1, 1, 0, -1, -1, -1, 0, 1 };

    public int Width, Height;
    public float CellSize = 0.5f, MinX, MinZ;
    public byte[] Walk = Array.Empty<byte>();
    public int WalkableCount;

    // One bit per cell, and the walkable cells before each word of 64: a walkable cell's slot is the
    // number of walkable cells before it.
    private ulong[] bits = Array.Empty<ulong>();
    private int[] slotsBefore = Array.Empty<int>();
    // Per walkable cell, by slot: ground height, region, and eight jump distances.
    private float[] groundY = Array.Empty<float>();
    private int[] region = Array.Empty<int>();
    private short[] jump = Array.Empty<short>();

    public int Count => Width * Height;

    /// <summary>
    /// A hint to bring what <see cref="GroundAt"/> reads for the cell under a point into the cache: its flag and
    /// its word of bits, or with <paramref name="height"/> its height (read from the word, so ask for that first).
    /// Changes nothing.
    /// </summary>
    internal void Prefetch(float wx, float wz, bool height)
    {
        int c = CellAt(wx, wz);
        if (c < 0) return;
        if (!height)
        {
            CacheHints.Prefetch(ref Walk[c]);
            CacheHints.Prefetch(ref bits[c >> 6]);
            CacheHints.Prefetch(ref slotsBefore[c >> 6]);
            return;
        }
        if (Walk[c] != 0) CacheHints.Prefetch(ref groundY[Slot(c)]);
    }

    /// <summary>The index of a walkable cell among the walkable cells, in cell order.</summary>
    public int Slot(int cell)
    {
        int word = cell >> 6;
        return slotsBefore[word] + System.Numerics.BitOperations.PopCount(bits[word] & ((1UL << (cell & 63)) - 1));
    }

    /// <summary>The connected region of a cell; -1 for a blocked cell.</summary>
    public int RegionOf(int cell) => Walk[cell] != 0 ? region[Slot(cell)] : -1;

    /// <summary>Ground height of a walkable cell (the highest area over it); zero for a blocked cell.</summary>
    public float GroundAt(int cell) => Walk[cell] != 0 ? groundY[Slot(cell)] : 0f;

    /// <summary>Jump distance from a cell in direction <paramref name="d"/>; zero for a blocked cell.</summary>
    public int JumpAt(int cell, int d) => Walk[cell] != 0 ? jump[Slot(cell) * 8 + d] : 0;

    /// <summary>The eight jump distances of a walkable cell's slot, from <c>slot * 8</c>.</summary>
    internal short[] Jumps => jump;

    public bool IsWalkable(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Height && Walk[z * Width + x] != 0;

    public int CellX(float wx) => (int)MathF.Floor((wx - MinX) / CellSize);
    public int CellZ(float wz) => (int)MathF.Floor((wz - MinZ) / CellSize);

    /// <summary>Index of the cell under a world point, or -1 outside the grid.</summary>
    public int CellAt(float wx, float wz)
    {
        int x = CellX(wx), z = CellZ(wz);
        return (uint)x < (uint)Width && (uint)z < (uint)Height ? z * Width + x : -1;
    }

    public bool IsWalkableAt(float wx, float wz)
    {
        int c = CellAt(wx, wz);
        return c >= 0 && Walk[c] != 0;
    }

    public Vector3 CellCenter(int cell)
    {
        int x = cell % Width, z = cell / Width;
        return new Vector3(MinX + (x + 0.5f) * CellSize, GroundAt(cell), MinZ + (z + 0.5f) * CellSize);
    }

    /// <summary>The point of a cell nearest to (wx, wz) at ground height: the point itself when it lies in the cell, else a hair inside the cell.</summary>
    public Vector3 ClampIntoCell(int cell, float wx, float wz)
    {
        int x = cell % Width, z = cell / Width;
        if (CellX(wx) != x || CellZ(wz) != z)
        {
            float inset = CellSize * 0.01f;
            float x0 = MinX + x * CellSize, z0 = MinZ + z * CellSize;
            wx = Math.Clamp(wx, x0 + inset, x0 + CellSize - inset);
            wz = Math.Clamp(wz, z0 + inset, z0 + CellSize - inset);
        }
        return new Vector3(wx, GroundAt(cell), wz);
    }

    // Building ------------------------------------------------------------------------------------

    /// <summary>Rasterises the areas, carves the obstacles, labels regions and computes the jump distances.</summary>
    public void Build(List<NavShape> areas, List<NavShape> obstacles, float cellSize, float defaultMargin, Log? log)
    {
        Width = Height = 0;
        WalkableCount = 0;
        CellSize = cellSize;
        if (areas.Count == 0) return;

        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < areas.Count; i++)
        {
            var a = areas[i];
            var h = a.BoundsHalf(0f);
            minX = MathF.Min(minX, a.X - h.X); maxX = MathF.Max(maxX, a.X + h.X);
            minZ = MathF.Min(minZ, a.Z - h.Y); maxZ = MathF.Max(maxZ, a.Z + h.Y);
        }
        double cells = Math.Ceiling((maxX - minX) / cellSize + 2) * Math.Ceiling((maxZ - minZ) / cellSize + 2);
        if (cells > MaxCells)
        {
            float coarse = cellSize * MathF.Sqrt((float)(cells / MaxCells)) * 1.01f;
            log?.Warning($"Navigation ground spans {maxX - minX:F0} x {maxZ - minZ:F0} m: cells widened from {cellSize} to {coarse:F3} m");
            CellSize = cellSize = coarse;
        }
        // One empty cell of border all round keeps every run inside the arrays.
        MinX = minX - cellSize;
        MinZ = minZ - cellSize;
        Width = (int)MathF.Ceiling((maxX - MinX) / cellSize) + 1;
        Height = (int)MathF.Ceiling((maxZ - MinZ) / cellSize) + 1;
        int n = Width * Height;
        if (Walk.Length < n) Walk = new byte[n];
        Array.Clear(Walk, 0, n);

        // While painting, a walkable cell holds the number of its highest area (plus one), so the heights need
        // no array of their own before the walkable cells are numbered; past 255 areas they are painted again.
        bool numbered = areas.Count <= byte.MaxValue;
        for (int i = 0; i < areas.Count; i++) PaintArea(areas, i, numbered);
        for (int i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i];
            PaintObstacle(o, o.Margin < 0f ? defaultMargin : o.Margin);
        }
        NumberWalkable();
        if (numbered)
        {
            for (int c = 0, slot = 0; c < n; c++)
            {
                if (Walk[c] == 0) continue;
                groundY[slot++] = areas[Walk[c] - 1].Y;
                Walk[c] = 1;
            }
        }
        else
        {
            Array.Fill(groundY, float.NegativeInfinity, 0, WalkableCount);
            for (int i = 0; i < areas.Count; i++) PaintHeight(areas[i]);
        }
        LabelRegions();
        ComputeJumps();
    }

    /// <summary>The cells whose centre lies in the shape widened by <paramref name="grow"/>, row by row.</summary>
    private void Cover(in NavShape s, float grow, out int x0, out int x1, out int z0, out int z1)
    {
        var h = s.BoundsHalf(grow);
        x0 = Math.Max(0, CellX(s.X - h.X)); x1 = Math.Min(Width - 1, CellX(s.X + h.X));
        z0 = Math.Max(0, CellZ(s.Z - h.Y)); z1 = Math.Min(Height - 1, CellZ(s.Z + h.Y));
    }

    private bool Inside(in NavShape s, float grow, int x, int z)
    {
        float wx = MinX + (x + 0.5f) * CellSize, wz = MinZ + (z + 0.5f) * CellSize;
        var l = s.ToLocal(wx, wz);
        if (s.Circle)
        {
            float reach = s.Radius + grow;
            return l.LengthSquared() <= reach * reach;
        }
        float qx = MathF.Max(MathF.Abs(l.X) - s.HalfX, 0f), qz = MathF.Max(MathF.Abs(l.Y) - s.HalfZ, 0f);
        return qx * qx + qz * qz <= grow * grow + 1e-6f;
    }

    /// <summary>Marks an area's cells walkable; numbered, each cell keeps the area whose height is the greatest so far.</summary>
    private void PaintArea(List<NavShape> areas, int index, bool numbered)
    {
        var s = areas[index];
        Cover(s, 0f, out int x0, out int x1, out int z0, out int z1);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                if (!Inside(s, 0f, x, z)) continue;
                int c = z * Width + x;
                int held = Walk[c];
                if (!numbered) Walk[c] = 1;
                else if (held == 0) Walk[c] = (byte)(index + 1);
                else
                {
                    // The same maximum as taking the heights one by one (MathF.Max returns one of the two).
                    float before = areas[held - 1].Y;
                    if (BitConverter.SingleToInt32Bits(MathF.Max(before, s.Y)) != BitConverter.SingleToInt32Bits(before))
                        Walk[c] = (byte)(index + 1);
                }
            }
    }

    private void PaintObstacle(in NavShape s, float grow)
    {
        Cover(s, grow, out int x0, out int x1, out int z0, out int z1);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                if (Inside(s, grow, x, z)) Walk[z * Width + x] = 0;
    }

    private void PaintHeight(in NavShape s)
    {
        Cover(s, 0f, out int x0, out int x1, out int z0, out int z1);
        for (int z = z0; z <= z1; z++)
        {
            int row = z * Width, slot = SlotsBefore(row + x0);
            for (int x = x0; x <= x1; x++)
            {
                if (Walk[row + x] == 0) continue;
                if (Inside(s, 0f, x, z)) groundY[slot] = MathF.Max(groundY[slot], s.Y);
                slot++;
            }
        }
    }

    /// <summary>How many walkable cells come before cell index <paramref name="cell"/> (its slot when it is walkable).</summary>
    private int SlotsBefore(int cell) => Slot(cell);

    /// <summary>Sets the cell bits and the slot counts, and sizes the per-slot arrays (kept while they are large enough).</summary>
    private void NumberWalkable()
    {
        int n = Count, words = (n + 63) >> 6;
        if (bits.Length < words)
        {
            bits = new ulong[words];
            slotsBefore = new int[words];
        }
        int count = 0;
        for (int word = 0; word < words; word++)
        {
            ulong b = 0;
            int c0 = word << 6, c1 = Math.Min(n, c0 + 64);
            for (int c = c0; c < c1; c++)
                if (Walk[c] != 0) b |= 1UL << (c - c0);
            bits[word] = b;
            slotsBefore[word] = count;
            count += System.Numerics.BitOperations.PopCount(b);
        }
        WalkableCount = count;
        if (groundY.Length < count)
        {
            // A little room, so that opening a few more cells later builds into the same arrays.
            int size = count + count / 16;
            groundY = new float[size];
            region = new int[size];
            jump = new short[size * 8];
        }
    }

    // Walkable cells never touch the grid's border (one empty cell all round), so their eight neighbours
    // are always inside the arrays and the loops below index them directly.

    /// <summary>
    /// Regions numbered in the order of their first cell, by joining each walkable cell to the ones left of and
    /// below it. The region array holds each slot's parent while joining (a smaller slot, so the root of a region
    /// is its first cell), then the region's number.
    /// </summary>
    private void LabelRegions()
    {
        int n = Count, w = Width;
        var parent = region;
        // The first and last rows are border: every walkable cell has a row below it, whose slots count along.
        for (int c = w, slot = 0, below = 0; c < n - w; c++)
        {
            int under = below;
            below += Walk[c - w];
            if (Walk[c] == 0) continue;
            parent[slot] = slot;
            if (Walk[c - 1] != 0) Join(slot - 1, slot);
            if (Walk[c - w] != 0) Join(under, slot);
            slot++;
        }
        int next = 0;
        for (int slot = 0; slot < WalkableCount; slot++)
        {
            int p = parent[slot];
            // A parent comes before its child, so it already holds its region's number.
            region[slot] = p == slot ? next++ : region[p];
        }
    }

    private int Root(int slot)
    {
        var parent = region;
        int r = slot;
        while (parent[r] != r) r = parent[r];
        while (parent[slot] != r) { int up = parent[slot]; parent[slot] = r; slot = up; }
        return r;
    }

    private void Join(int a, int b)
    {
        int ra = Root(a), rb = Root(b);
        if (ra < rb) region[rb] = ra;
        else if (rb < ra) region[ra] = rb;
    }

    private void ComputeJumps()
    {
        Array.Clear(jump, 0, WalkableCount * 8);
        for (int d = 0; d < 8; d += 2) Sweep(d, cardinal: true);
        for (int d = 1; d < 8; d += 2) Sweep(d, cardinal: false);
    }

    /// <summary>
    /// Fills one direction's distances, visiting cells from the far end of that direction backwards. A run too
    /// long for the table is cut by a turning point, which the search treats as any other (it goes on ahead).
    /// </summary>
    private void Sweep(int d, bool cardinal)
    {
        int w = Width, dx = Dx[d], dz = Dz[d];
        int step = dx + dz * w, stepX = dx, stepZ = dz * w;
        int side = dz != 0 ? 1 : w; // the perpendicular of a straight run
        int alongX = dx > 0 ? 2 : 6, alongZ = dz > 0 ? 0 : 4;
        var walk = Walk;
        var jump = this.jump;
        bool down = dx > 0; // rows are walked against the run, so each cell's next one is done first
        for (int zi = 1; zi < Height - 1; zi++)
        {
            int z = dz > 0 ? Height - 1 - zi : zi;
            // The slots of this cell and of the next one, counted along the two rows as x moves.
            int firstX = down ? w - 2 : 1;
            int slot = SlotsBefore(z * w + firstX + (down ? 1 : 0));
            int nextSlot = SlotsBefore(z * w + firstX + step + (down ? 1 : 0));
            for (int xi = 1; xi < w - 1; xi++)
            {
                int x = down ? w - 1 - xi : xi;
                int c = z * w + x;
                int nc = c + step;
                int sc, sn;
                if (down) { slot -= walk[c]; nextSlot -= walk[nc]; sc = slot; sn = nextSlot; }
                else { sc = slot; sn = nextSlot; slot += walk[c]; nextSlot += walk[nc]; }
                if (walk[c] == 0 || walk[nc] == 0) continue;
                int v;
                if (cardinal)
                {
                    // The next cell has a side neighbour this cell cannot reach diagonally: the run must branch there.
                    bool turn = (walk[nc + side] != 0 && walk[c + side] == 0) || (walk[nc - side] != 0 && walk[c - side] == 0);
                    v = turn ? 1 : Extend(jump[sn * 8 + d]);
                }
                else if (walk[c + stepX] == 0 || walk[c + stepZ] == 0) continue;
                else
                {
                    int ns = sn * 8;
                    v = jump[ns + alongX] > 0 || jump[ns + alongZ] > 0 ? 1 : Extend(jump[ns + d]);
                }
                jump[sc * 8 + d] = (short)v;
            }
        }
    }

    /// <summary>The distance one step before a cell whose distance is <paramref name="next"/>.</summary>
    private static int Extend(int next)
    {
        int v = next > 0 ? next + 1 : next - 1;
        return v > short.MaxValue || v < -short.MaxValue ? 1 : v;
    }

    // Queries -------------------------------------------------------------------------------------

    /// <summary>
    /// True when the straight segment between two world points crosses walkable cells only, never slipping
    /// between two blocked cells that meet at a corner.
    /// </summary>
    public bool LineOfSight(float ax, float az, float bx, float bz)
    {
        float x0 = (ax - MinX) / CellSize, z0 = (az - MinZ) / CellSize;
        float x1 = (bx - MinX) / CellSize, z1 = (bz - MinZ) / CellSize;
        int cx = (int)MathF.Floor(x0), cz = (int)MathF.Floor(z0);
        int ex = (int)MathF.Floor(x1), ez = (int)MathF.Floor(z1);
        if (!IsWalkable(cx, cz) || !IsWalkable(ex, ez)) return false;
        float dx = x1 - x0, dz = z1 - z0;
        int sx = dx > 0 ? 1 : -1, sz = dz > 0 ? 1 : -1;
        float tdx = dx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tdz = dz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tx = dx > 0 ? (cx + 1 - x0) * tdx : dx < 0 ? (x0 - cx) * tdx : float.PositiveInfinity;
        float tz = dz > 0 ? (cz + 1 - z0) * tdz : dz < 0 ? (z0 - cz) * tdz : float.PositiveInfinity;
        int steps = Math.Abs(ex - cx) + Math.Abs(ez - cz);
        while (steps > 0)
        {
            if (MathF.Abs(tx - tz) < 1e-5f)
            {
                if (!IsWalkable(cx + sx, cz) || !IsWalkable(cx, cz + sz)) return false;
                cx += sx; cz += sz; tx += tdx; tz += tdz; steps -= 2;
            }
            else if (tx < tz) { cx += sx; tx += tdx; steps--; }
            else { cz += sz; tz += tdz; steps--; }
            if (!IsWalkable(cx, cz)) return false;
        }
        return true;
    }

    /// <summary>
    /// The walkable cell nearest to a world point (distance to the cell's square, in the XZ plane), limited to
    /// one region when <paramref name="region"/> is not negative and to <paramref name="maxDistance"/>.
    /// Searches outwards ring by ring and stops once no closer cell can exist.
    /// </summary>
    public int Nearest(float wx, float wz, int region, float maxDistance)
    {
        if (Width == 0 || WalkableCount == 0) return -1;
        float gx = Math.Clamp(wx, MinX, MinX + Width * CellSize), gz = Math.Clamp(wz, MinZ, MinZ + Height * CellSize);
        float outside2 = (wx - gx) * (wx - gx) + (wz - gz) * (wz - gz);
        if (outside2 > maxDistance * maxDistance) return -1;
        int cx = Math.Clamp(CellX(gx), 0, Width - 1), cz = Math.Clamp(CellZ(gz), 0, Height - 1);
        int maxRing = Math.Max(Width, Height);
        if (!float.IsPositiveInfinity(maxDistance)) maxRing = Math.Min(maxRing, (int)MathF.Ceiling(maxDistance / CellSize) + 1);
        int best = -1;
        float best2 = maxDistance * maxDistance;
        for (int r = 0; r <= maxRing; r++)
        {
            float lower = MathF.Max(0f, (r - 1) * CellSize);
            if (best >= 0 && outside2 + lower * lower > best2) break;
            int zLo = cz - r, zHi = cz + r;
            for (int z = Math.Max(0, zLo); z <= Math.Min(Height - 1, zHi); z++)
            {
                bool edgeRow = z == zLo || z == zHi;
                int step = edgeRow ? 1 : 2 * r;
                for (int x = cx - r; x <= cx + r; x += Math.Max(step, 1))
                {
                    if ((uint)x >= (uint)Width) continue;
                    int c = z * Width + x;
                    if (Walk[c] == 0 || (region >= 0 && this.region[Slot(c)] != region)) continue;
                    float x0 = MinX + x * CellSize, z0 = MinZ + z * CellSize;
                    float ddx = MathF.Max(MathF.Max(x0 - wx, wx - (x0 + CellSize)), 0f);
                    float ddz = MathF.Max(MathF.Max(z0 - wz, wz - (z0 + CellSize)), 0f);
                    float d2 = ddx * ddx + ddz * ddz;
                    if (d2 < best2 || (best < 0 && d2 <= best2)) { best2 = d2; best = c; }
                }
            }
        }
        return best;
    }
}
