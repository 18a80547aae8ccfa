namespace Desktop.Raylib.Rendering.WorldCanvases;

/// <summary>
/// Places rectangles in a fixed area row by row: a rectangle goes into the first row (shelf) that is tall
/// enough without being much taller and still has room, or opens a new row below the last. Nothing is ever
/// taken out: when the area is full the caller starts again with <see cref="Reset"/>. Pure arithmetic, no GL.
/// </summary>
public sealed class ShelfPacker
{
    /// <summary>Empty texels kept between neighbours.</summary>
    public const int Gap = 2;
    /// <summary>A rectangle may sit in a row up to this much taller than itself.</summary>
    private const int Slack = 32;

    private Shelf[] shelves = new Shelf[16];
    private int shelfCount;
    private int nextY;

    private struct Shelf
    {
        public int Y, Height, NextX;
    }

    public ShelfPacker(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Forgets every placed rectangle.</summary>
    public void Reset()
    {
        shelfCount = 0;
        nextY = 0;
    }

    /// <summary>Finds room for a <paramref name="width"/> by <paramref name="height"/> rectangle; false when there is none.</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width <= 0 || height <= 0 || width > Width || height > Height) return false;
        for (int i = 0; i < shelfCount; i++)
        {
            ref var s = ref shelves[i];
            if (s.Height < height || s.Height > height + Slack || s.NextX + width > Width) continue;
            x = s.NextX;
            y = s.Y;
            s.NextX += width + Gap;
            return true;
        }
        if (nextY + height > Height) return false;
        if (shelfCount == shelves.Length) Array.Resize(ref shelves, shelfCount * 2);
        shelves[shelfCount++] = new Shelf { Y = nextY, Height = height, NextX = width + Gap };
        y = nextY;
        nextY += height + Gap;
        return true;
    }
}
