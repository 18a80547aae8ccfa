using System.Numerics;

namespace Desktop.Raylib.Rendering.Pictures;

/// <summary>
/// Where each named picture sits in the picture atlas: square cells in rows of <see cref="Columns"/>,
/// in the order the names are given, then one last cell for the plain disc that names without art get.
/// Texture coordinates stay half a texel inside their cell, so filtering never picks up a neighbour.
/// </summary>
public sealed class AtlasLayout
{
    private readonly Dictionary<string, int> cells = new(StringComparer.Ordinal);

    public AtlasLayout(IReadOnlyList<string> names, int cellSize = PictureArt.Size, int columns = 8)
    {
        CellSize = cellSize;
        Columns = Math.Max(1, columns);
        for (int i = 0; i < names.Count; i++) cells.TryAdd(names[i], cells.Count);
        FallbackCell = cells.Count;
        CellCount = cells.Count + 1;
        Rows = (CellCount + Columns - 1) / Columns;
    }

    public int CellSize { get; }
    public int Columns { get; }
    public int Rows { get; }
    public int CellCount { get; }
    /// <summary>The cell of the plain disc (names without art).</summary>
    public int FallbackCell { get; }
    public int Width => Columns * CellSize;
    public int Height => Rows * CellSize;

    /// <summary>The cell of a name; unknown names get <see cref="FallbackCell"/> and <paramref name="known"/> false.</summary>
    public int CellOf(string name, out bool known)
    {
        known = cells.TryGetValue(name, out int cell);
        return known ? cell : FallbackCell;
    }

    /// <summary>Top-left pixel of a cell.</summary>
    public (int X, int Y) Origin(int cell) => (cell % Columns * CellSize, cell / Columns * CellSize);

    /// <summary>Texture coordinates of a cell: (u0, v0) top left, (u1, v1) bottom right.</summary>
    public Vector4 Uv(int cell)
    {
        var (x, y) = Origin(cell);
        float w = Width, h = Height;
        return new Vector4((x + 0.5f) / w, (y + 0.5f) / h, (x + CellSize - 0.5f) / w, (y + CellSize - 0.5f) / h);
    }

    /// <summary>A single texel's coordinates in the middle of a cell (for flat colour from a white cell).</summary>
    public Vector4 CentreUv(int cell)
    {
        var (x, y) = Origin(cell);
        float u = (x + CellSize / 2f) / Width, v = (y + CellSize / 2f) / Height;
        return new Vector4(u, v, u, v);
    }
}
