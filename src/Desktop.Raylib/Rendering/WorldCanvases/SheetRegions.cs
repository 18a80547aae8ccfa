namespace Desktop.Raylib.Rendering.WorldCanvases;

/// <summary>
/// Which sheet, and where in it, each shared picture lies: up to <see cref="MaxSheets"/> sheets of one size, a
/// picture going into the first with room, a new sheet opened when none has, and a picture of its own when every
/// sheet is taken or it is larger than a sheet. A picture taken out frees its place; a sheet left empty is given
/// back, all but the first. The bookkeeping alone (no GL): the picture library makes and frees the textures.
/// </summary>
public sealed class SheetRegions
{
    // Every sheet's packer is made at the start and kept while the sheet is given back (empty again), and the
    // places have room for a full park's signs, so pictures coming and going allocate nothing.
    private readonly RegionPacker[] packers;
    private readonly bool[] open;
    private readonly Dictionary<string, (int Sheet, int Handle)> places = new(256, StringComparer.Ordinal);

    public SheetRegions(int sheetWidth, int sheetHeight, int maxSheets)
    {
        SheetWidth = sheetWidth;
        SheetHeight = sheetHeight;
        packers = new RegionPacker[Math.Max(0, maxSheets)];
        for (int i = 0; i < packers.Length; i++) packers[i] = new RegionPacker(sheetWidth, sheetHeight);
        open = new bool[packers.Length];
    }

    public int SheetWidth { get; }
    public int SheetHeight { get; }
    public int MaxSheets => packers.Length;

    /// <summary>A picture's place: its sheet, and the texels it covers (GL's rows: the bottom one first).</summary>
    public readonly record struct Region(int Sheet, int X, int Y, int Width, int Height);

    /// <summary>Pictures placed.</summary>
    public int Count => places.Count;

    /// <summary>Texels the placed pictures cover.</summary>
    public long Texels { get; private set; }

    /// <summary>Sheets open now.</summary>
    public int SheetCount
    {
        get
        {
            int n = 0;
            foreach (bool o in open) if (o) n++;
            return n;
        }
    }

    /// <summary>True while that sheet is open.</summary>
    public bool IsOpen(int sheet) => (uint)sheet < (uint)open.Length && open[sheet];

    /// <summary>
    /// Places a picture not placed yet; <paramref name="opened"/> tells the caller that the sheet it went into is
    /// new (its texture is to be made). False when it must have a picture of its own.
    /// </summary>
    public bool TryPlace(string name, int width, int height, out Region region, out bool opened)
    {
        region = default;
        opened = false;
        if (places.ContainsKey(name)) return false;
        int empty = -1;
        for (int i = 0; i < open.Length; i++)
        {
            if (!open[i]) { if (empty < 0) empty = i; continue; }
            if (Place(name, i, packers[i], width, height, out region)) return true;
        }
        if (empty < 0) return false;
        if (!Place(name, empty, packers[empty], width, height, out region)) return false;
        open[empty] = true;
        opened = true;
        return true;
    }

    /// <summary>Where a placed picture lies.</summary>
    public bool TryGet(string name, out Region region)
    {
        region = default;
        if (!places.TryGetValue(name, out var at)) return false;
        var (x, y, w, h) = packers[at.Sheet][at.Handle];
        region = new Region(at.Sheet, x, y, w, h);
        return true;
    }

    /// <summary>
    /// Takes a picture out, freeing its place; <paramref name="closed"/> is the sheet left empty and given back
    /// (its texture is to be freed), or -1. <paramref name="keepFirst"/> false gives back the first sheet too (one whose texture could not be made).
    /// </summary>
    public bool Remove(string name, out int closed, bool keepFirst = true)
    {
        closed = -1;
        if (!places.Remove(name, out var at)) return false;
        var packer = packers[at.Sheet];
        var (_, _, w, h) = packer[at.Handle];
        Texels -= (long)w * h;
        packer.Free(at.Handle);
        // The first sheet stays: a returning player's few signs come and go within it.
        if (packer.Count == 0 && (at.Sheet > 0 || !keepFirst))
        {
            open[at.Sheet] = false;
            closed = at.Sheet;
        }
        return true;
    }

    /// <summary>Forgets every picture and sheet.</summary>
    public void Clear()
    {
        places.Clear();
        Texels = 0;
        foreach (var packer in packers) packer.Clear();
        Array.Clear(open);
    }

    private bool Place(string name, int sheet, RegionPacker packer, int width, int height, out Region region)
    {
        region = default;
        if (!packer.TryPlace(width, height, out int x, out int y, out int handle)) return false;
        places[name] = (sheet, handle);
        Texels += (long)width * height;
        region = new Region(sheet, x, y, width, height);
        return true;
    }
}
