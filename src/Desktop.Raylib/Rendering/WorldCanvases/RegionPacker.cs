namespace Desktop.Raylib.Rendering.WorldCanvases;

/// <summary>
/// Places rectangles in a fixed area row by row, and takes them out again: a rectangle goes into a free slot
/// of a row (shelf) that is tall enough without being much taller and wide enough, else at the end of such a
/// row, else into a new row below the last. A slot taken out is free for the next rectangle that fits it; a row
/// whose slots are all free is open to any width again, and the last rows give their height back. Every
/// rectangle keeps <see cref="Padding"/> clear texels from its neighbours and from the area's edges, so a
/// picture sampled bilinearly at its rim reads only clear texels. Pure arithmetic, no GL.
/// </summary>
public sealed class RegionPacker
{
    /// <summary>Clear texels kept around every rectangle (the same gap the canvas atlas keeps).</summary>
    public const int Padding = ShelfPacker.Gap;
    /// <summary>A rectangle may sit in a row up to this much taller than itself.</summary>
    private const int Slack = 32;

    private struct Shelf
    {
        public int Y, Height, NextX, Used;
    }

    private struct Slot
    {
        /// <summary>Width is the slot's room (kept when a narrower rectangle reuses it); W and H what is placed there.</summary>
        public int Shelf, X, Width, W, H;
        public bool Used;
    }

    // Room for a sheet full of the park's smallest labels, so a full park's comings and goings allocate nothing.
    private Shelf[] shelves = new Shelf[16];
    private int shelfCount;
    private Slot[] slots = new Slot[64];
    private int slotCount;
    private int nextY = Padding;

    public RegionPacker(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Rectangles placed and not taken out.</summary>
    public int Count { get; private set; }

    /// <summary>
    /// Finds room for a <paramref name="width"/> by <paramref name="height"/> rectangle: its corner and a handle
    /// to take it out with (<see cref="Free"/>); false when there is none.
    /// </summary>
    public bool TryPlace(int width, int height, out int x, out int y, out int handle)
    {
        x = y = 0;
        handle = -1;
        if (width <= 0 || height <= 0 || width > Width - 2 * Padding || height > Height - 2 * Padding) return false;
        // A free slot of a fitting row, the narrowest that takes it.
        int best = -1;
        for (int i = 0; i < slotCount; i++)
        {
            ref readonly var s = ref slots[i];
            if (s.Used || s.Width < width || !Fits(shelves[s.Shelf].Height, height)) continue;
            if (best < 0 || s.Width < slots[best].Width) best = i;
        }
        if (best >= 0) return Take(best, width, height, out x, out y, out handle);
        for (int i = 0; i < shelfCount; i++)
        {
            ref var shelf = ref shelves[i];
            if (!Fits(shelf.Height, height) || shelf.NextX + width + Padding > Width) continue;
            return Take(NewSlot(i, shelf.NextX, width), width, height, out x, out y, out handle);
        }
        if (nextY + height + Padding > Height) return false;
        if (shelfCount == shelves.Length) Array.Resize(ref shelves, shelfCount * 2);
        shelves[shelfCount] = new Shelf { Y = nextY, Height = height, NextX = Padding };
        nextY += height + Padding;
        int shelfIndex = shelfCount++;
        return Take(NewSlot(shelfIndex, Padding, width), width, height, out x, out y, out handle);
    }

    /// <summary>Takes out every rectangle at once.</summary>
    public void Clear()
    {
        shelfCount = slotCount = Count = 0;
        nextY = Padding;
    }

    /// <summary>Takes out the rectangle of that handle (a handle not in use is ignored).</summary>
    public void Free(int handle)
    {
        if ((uint)handle >= (uint)slotCount || !slots[handle].Used) return;
        ref var slot = ref slots[handle];
        slot.Used = false;
        Count--;
        ref var shelf = ref shelves[slot.Shelf];
        if (--shelf.Used > 0) return;
        // A row left empty forgets its slots, so it takes rectangles of any width again.
        int row = slot.Shelf;
        for (int i = 0; i < slotCount; i++)
            if (slots[i].Shelf == row) slots[i].Width = 0;
        shelf.NextX = Padding;
        // Empty rows at the bottom give their height back.
        while (shelfCount > 0 && shelves[shelfCount - 1].Used == 0)
        {
            shelfCount--;
            nextY = shelves[shelfCount].Y;
            for (int i = 0; i < slotCount; i++)
                if (slots[i].Shelf == shelfCount) slots[i].Width = 0;
        }
    }

    /// <summary>The rectangle a handle holds (all zero for one not in use).</summary>
    public (int X, int Y, int Width, int Height) this[int handle]
    {
        get
        {
            if ((uint)handle >= (uint)slotCount || !slots[handle].Used) return default;
            ref readonly var s = ref slots[handle];
            return (s.X, shelves[s.Shelf].Y, s.W, s.H);
        }
    }

    private static bool Fits(int rowHeight, int height) => rowHeight >= height && rowHeight <= height + Slack;

    private int NewSlot(int shelf, int x, int width)
    {
        // A slot forgotten with its row (width 0) is written over before the array grows.
        int i = 0;
        while (i < slotCount && (slots[i].Used || slots[i].Width > 0)) i++;
        if (i == slotCount)
        {
            if (slotCount == slots.Length) Array.Resize(ref slots, slotCount * 2);
            slotCount++;
        }
        slots[i] = new Slot { Shelf = shelf, X = x, Width = width };
        shelves[shelf].NextX = x + width + Padding;
        return i;
    }

    private bool Take(int slot, int width, int height, out int x, out int y, out int handle)
    {
        ref var s = ref slots[slot];
        s.Used = true;
        s.W = width;
        s.H = height;
        shelves[s.Shelf].Used++;
        Count++;
        x = s.X;
        y = shelves[s.Shelf].Y;
        handle = slot;
        return true;
    }
}
