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
/// Besides walkability it keeps each cell's ground height, its connected region (4-neighbour; diagonal steps
/// never cut a blocked corner, so they connect nothing new) and, for the path search, the jump distances
/// of the eight directions: how far a straight or diagonal run goes before a turning point (positive) or a
/// wall (zero or negative, minus the steps that fit).
/// </summary>
internal sealed class NavGrid
{
    public const int MaxCells = 4 * 1024 * 1024;
    public static readonly int[] Dx = { 0, 1, 1, 1, 0, -1, -1, -1 };
    public static readonly int[] Dz = { 1, 1, 0, -1, -1, -1, 0, 1 };

    public int Width, Height;
    public float CellSize = 0.5f, MinX, MinZ;
    public byte[] Walk = Array.Empty<byte>();
    public float[] GroundY = Array.Empty<float>();
    public int[] Region = Array.Empty<int>();
    public short[] Jump = Array.Empty<short>();
    public int WalkableCount;
    private int[] queue = Array.Empty<int>();

    public int Count => Width * Height;

    public int RegionOf(int cell) => Region[cell];
    public float GroundAt(int cell) => GroundY[cell];
    public int JumpAt(int cell, int d) => Jump[cell * 8 + d];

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
        return new Vector3(MinX + (x + 0.5f) * CellSize, GroundY[cell], MinZ + (z + 0.5f) * CellSize);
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
        return new Vector3(wx, GroundY[cell], wz);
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
        if (Walk.Length < n)
        {
            Walk = new byte[n];
            GroundY = new float[n];
            Region = new int[n];
            Jump = new short[n * 8];
            queue = new int[n];
        }
        Array.Clear(Walk, 0, n);
        Array.Clear(GroundY, 0, n);

        for (int i = 0; i < areas.Count; i++) Paint(areas[i], 0f, 1);
        for (int i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i];
            Paint(o, o.Margin < 0f ? defaultMargin : o.Margin, 0);
        }
        LabelRegions();
        ComputeJumps();
    }

    private void Paint(in NavShape s, float grow, byte value)
    {
        var h = s.BoundsHalf(grow);
        int x0 = Math.Max(0, CellX(s.X - h.X)), x1 = Math.Min(Width - 1, CellX(s.X + h.X));
        int z0 = Math.Max(0, CellZ(s.Z - h.Y)), z1 = Math.Min(Height - 1, CellZ(s.Z + h.Y));
        float grow2 = grow * grow, reach = s.Radius + grow;
        for (int z = z0; z <= z1; z++)
        {
            float wz = MinZ + (z + 0.5f) * CellSize;
            for (int x = x0; x <= x1; x++)
            {
                float wx = MinX + (x + 0.5f) * CellSize;
                var l = s.ToLocal(wx, wz);
                bool inside;
                if (s.Circle) inside = l.LengthSquared() <= reach * reach;
                else
                {
                    float qx = MathF.Max(MathF.Abs(l.X) - s.HalfX, 0f), qz = MathF.Max(MathF.Abs(l.Y) - s.HalfZ, 0f);
                    inside = qx * qx + qz * qz <= grow2 + 1e-6f;
                }
                if (!inside) continue;
                int c = z * Width + x;
                if (value == 1)
                {
                    GroundY[c] = Walk[c] == 1 ? MathF.Max(GroundY[c], s.Y) : s.Y;
                    Walk[c] = 1;
                }
                else Walk[c] = 0;
            }
        }
    }

    // Walkable cells never touch the grid's border (one empty cell all round), so their eight neighbours
    // are always inside the arrays and the loops below index them directly.

    private void LabelRegions()
    {
        int n = Count, w = Width;
        Array.Fill(Region, -1, 0, n);
        int region = 0;
        for (int start = 0; start < n; start++)
        {
            if (Walk[start] == 0 || Region[start] >= 0) continue;
            int head = 0, tail = 0;
            queue[tail++] = start;
            Region[start] = region;
            while (head < tail)
            {
                int c = queue[head++];
                WalkableCount++;
                Visit(c + 1, region, ref tail);
                Visit(c - 1, region, ref tail);
                Visit(c + w, region, ref tail);
                Visit(c - w, region, ref tail);
            }
            region++;
        }
    }

    private void Visit(int c, int region, ref int tail)
    {
        if (Walk[c] == 0 || Region[c] >= 0) return;
        Region[c] = region;
        queue[tail++] = c;
    }

    private void ComputeJumps()
    {
        Array.Clear(Jump, 0, Count * 8);
        for (int d = 0; d < 8; d += 2) Sweep(d, cardinal: true);
        for (int d = 1; d < 8; d += 2) Sweep(d, cardinal: false);
    }

    /// <summary>Fills one direction's distances, visiting cells from the far end of that direction backwards.</summary>
    private void Sweep(int d, bool cardinal)
    {
        int w = Width, dx = Dx[d], dz = Dz[d];
        int step = dx + dz * w, stepX = dx, stepZ = dz * w;
        int side = dz != 0 ? 1 : w; // the perpendicular of a straight run
        int alongX = dx > 0 ? 2 : 6, alongZ = dz > 0 ? 0 : 4;
        var walk = Walk;
        var jump = Jump;
        for (int zi = 1; zi < Height - 1; zi++)
        {
            int z = dz > 0 ? Height - 1 - zi : zi;
            for (int xi = 1; xi < w - 1; xi++)
            {
                int x = dx > 0 ? w - 1 - xi : xi;
                int c = z * w + x;
                if (walk[c] == 0) continue;
                int nc = c + step;
                if (walk[nc] == 0) continue;
                int v;
                if (cardinal)
                {
                    // The next cell has a side neighbour this cell cannot reach diagonally: the run must branch there.
                    bool turn = (walk[nc + side] != 0 && walk[c + side] == 0) || (walk[nc - side] != 0 && walk[c - side] == 0);
                    if (turn) v = 1;
                    else { int dn = jump[nc * 8 + d]; v = dn > 0 ? dn + 1 : dn - 1; }
                }
                else if (walk[c + stepX] == 0 || walk[c + stepZ] == 0) continue;
                else if (jump[nc * 8 + alongX] > 0 || jump[nc * 8 + alongZ] > 0) v = 1;
                else { int dn = jump[nc * 8 + d]; v = dn > 0 ? dn + 1 : dn - 1; }
                jump[c * 8 + d] = (short)v;
            }
        }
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
                    if (Walk[c] == 0 || (region >= 0 && Region[c] != region)) continue;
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
