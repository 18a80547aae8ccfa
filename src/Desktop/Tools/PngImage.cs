/*
 * Decodes a PNG and decides whether anything was drawn in it. PngCheck.Run loads the path,
 * PngImage.Decode turns the bytes into one RGBA array, PngStats.Of counts its colours, and Run
 * turns the verdict into an exit code. Decode's steps depend on each other: gather the chunks,
 * check the header, inflate the joined data, undo the row filters, then widen each pixel to four
 * bytes. Input that Decode rejects raises InvalidDataException, which Run reports as an error line
 * and exit code 1.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Desktop.Tools;

/// <summary>
/// A small PNG reader for checking screenshots: 8-bit grey, grey with alpha, RGB, RGBA and palette images,
/// not interlaced. Pixels come out as RGBA.
/// </summary>
public sealed class PngImage
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>
    /// Private, so an instance comes from Decode, which sizes the array to exactly width x height x
    /// 4; PixelAt's index relies on that.
    /// </summary>
    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Width x height x 4 bytes, rows top first.</summary>
    public byte[] Rgba { get; }

    /// <summary>
    /// Big-endian reading puts red in the top byte and alpha in the lowest: opaque red is
    /// 0xFF0000FF. Callers keep x below Width, as x = Width lands on the next row's first pixel.
    /// </summary>
    public uint PixelAt(int x, int y) => BinaryPrimitives.ReadUInt32BigEndian(Rgba.AsSpan((y * Width + x) * 4, 4));

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int pos = 8, width = 0, height = 0, depth = 0, type = -1, interlace = 0;
        byte[]? palette = null;
        // The IDAT chunks are pieces of a single zlib stream, cut at arbitrary places, so they are
        // joined before inflating.
        var idat = new MemoryStream();
        while (pos + 8 <= file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            var kind = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            // The 12 bytes around the data are length, kind and a trailing CRC, which is not
            // compared. Lengths above int.MaxValue arrive negative and are refused here, before
            // AsSpan sees them.
            if (len < 0 || pos + 12 + len > file.Length) throw new InvalidDataException($"truncated chunk {kind}");
            var data = file.AsSpan(pos + 8, len);
            // Other kinds are skipped, tRNS among them, so images without an alpha channel come
            // out opaque.
            switch (kind)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    depth = data[8];
                    type = data[9];
                    interlace = data[12];
                    break;
                case "PLTE": palette = data.ToArray(); break;
                case "IDAT": idat.Write(data); break;
            }
            pos += 12 + len;
            if (kind == "IEND") break;
        }
        // A file without IHDR ends here too, as both sizes are still 0. The largest side allowed
        // is 32768.
        if (width <= 0 || height <= 0 || width > 1 << 15 || height > 1 << 15) throw new InvalidDataException($"bad size {width}x{height}");
        if (depth != 8 || interlace != 0) throw new InvalidDataException($"unsupported PNG (bit depth {depth}, interlace {interlace})");
        // Samples per pixel; at 8 bits each this is also bytes per pixel, the distance the filters
        // look back.
        int channels = type switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new InvalidDataException($"unsupported colour type {type}") };
        if (type == 3 && palette is null) throw new InvalidDataException("palette image without a palette");

        int stride = width * channels;
        // Each row has a filter byte in front: 10 RGB pixels make a stride of 30 and 31 raw bytes.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            while (read < raw.Length)
            {
                // Read may return less than asked for, hence the loop; 0 means the stream is over
                // before the rows are full.
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException("image data ends early");
                read += n;
            }
        }
        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var dst = pixels.AsSpan(y * stride, stride);
            var up = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            for (int i = 0; i < stride; i++)
            {
                // Left, above and above-left neighbours, a whole pixel away and 0 outside the
                // image. They are read from finished output, so rows and bytes must be processed
                // in ascending order.
                int a = i >= channels ? dst[i - channels] : 0;
                int b = y > 0 ? up[i] : 0;
                int c = i >= channels && y > 0 ? up[i - channels] : 0;
                int v = filter switch
                {
                    0 => src[i],
                    1 => src[i] + a,
                    2 => src[i] + b,
                    3 => src[i] + (a + b) / 2,
                    4 => src[i] + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"bad row filter {filter}"),
                };
                // The cast keeps the sum modulo 256, as PNG filters require: 200 + 100 is stored
                // as 44.
                dst[i] = (byte)v;
            }
        }
        var rgba = new byte[width * height * 4];
        for (int i = 0, n = width * height; i < n; i++)
        {
            int o = i * 4;
            switch (type)
            {
                case 0: rgba[o] = rgba[o + 1] = rgba[o + 2] = pixels[i]; rgba[o + 3] = 255; break;
                case 4: rgba[o] = rgba[o + 1] = rgba[o + 2] = pixels[i * 2]; rgba[o + 3] = pixels[i * 2 + 1]; break;
                case 2: rgba[o] = pixels[i * 3]; rgba[o + 1] = pixels[i * 3 + 1]; rgba[o + 2] = pixels[i * 3 + 2]; rgba[o + 3] = 255; break;
                case 6: Array.Copy(pixels, i * 4, rgba, o, 4); break;
                case 3:
                    // Palette entries take three bytes: index 2 starts at 6 and needs a palette of
                    // at least 9.
                    int p = pixels[i] * 3;
                    if (p + 2 >= palette!.Length) throw new InvalidDataException("palette index out of range");
                    rgba[o] = palette[p]; rgba[o + 1] = palette[p + 1]; rgba[o + 2] = palette[p + 2]; rgba[o + 3] = 255;
                    break;
            }
        }
        return new PngImage(width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, ties going to a, then b. For a = 10, b = 20, c
        // = 15 the estimate is 15, so c wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}

/// <summary>What a screenshot holds, in the few numbers the smoke test judges it by.</summary>
public readonly record struct PngStats(int Width, int Height, int DistinctColours, double DominantShare)
{
    /// <summary>One colour (or nearly: 99.5% of the pixels) means nothing was drawn.</summary>
    public bool IsFlat => DistinctColours <= 1 || DominantShare >= 0.995;

    public static PngStats Of(PngImage image)
    {
        var counts = new Dictionary<uint, int>();
        int n = image.Width * image.Height;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                uint p = image.PixelAt(x, y);
                counts[p] = counts.TryGetValue(p, out int c) ? c + 1 : 1;
            }
        int max = 0;
        foreach (var c in counts.Values) max = Math.Max(max, c);
        // The double keeps the fraction: 9950 of 10000 pixels give 0.995, which IsFlat already
        // calls flat. An image without pixels gets 1.
        return new PngStats(image.Width, image.Height, counts.Count, n == 0 ? 1 : max / (double)n);
    }
}

/// <summary>The --check-png tool: exit 0 when the picture exists and shows something, 1 otherwise.</summary>
public static class PngCheck
{
    public static int Run(string path, TextWriter output, TextWriter error)
    {
        if (!File.Exists(path)) { error.WriteLine($"parktown: no PNG at {path}"); return 1; }
        PngStats stats;
        try { stats = PngStats.Of(PngImage.Load(path)); }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            error.WriteLine($"parktown: {path} is not a readable PNG: {e.Message}");
            return 1;
        }
        output.WriteLine($"{path}: {stats.Width}x{stats.Height}, {stats.DistinctColours} colours, most common {stats.DominantShare:P1}");
        if (stats.IsFlat) { error.WriteLine($"parktown: {path} is a single flat colour"); return 1; }
        return 0;
    }
}
