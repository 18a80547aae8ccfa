/*
 * Checks the PNG decoder and the flat-picture check against images built in memory, so no sample
 * files are needed. Encode turns a pixel function into PNG bytes: it lays out raw rows, filters
 * them, compresses them and wraps the result in chunks through Chunk and Crc32. The tests then
 * decode those bytes and compare pixels, or write them to a temporary file and look at the exit
 * code and message of PngCheck.Run.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Desktop.Tools;

namespace Desktop.Tests.Tools;

public class PngCheckTests
{
    /// <summary>Writes an RGB(A) PNG whose rows use the given filter (0 none .. 4 Paeth), as image writers choose per row.</summary>
    private static byte[] Encode(int w, int h, Func<int, int, (byte R, byte G, byte B)> pixel, int filter, bool alpha = false)
    {
        int ch = alpha ? 4 : 3, stride = w * ch;
        var raw = new byte[h * stride];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (r, g, b) = pixel(x, y);
                int o = y * stride + x * ch;
                raw[o] = r; raw[o + 1] = g; raw[o + 2] = b;
                if (alpha) raw[o + 3] = 255;
            }
        var filtered = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            filtered.WriteByte((byte)filter);
            for (int i = 0; i < stride; i++)
            {
                // The neighbours are the same channel of the pixel to the left (a), above (b) and
                // above left (c). Outside the picture they count as 0, as the PNG format demands.
                // They come from raw, not from the filtered bytes, because a decoder predicts from
                // the values it has already restored.
                int a = i >= ch ? raw[y * stride + i - ch] : 0;
                int b = y > 0 ? raw[(y - 1) * stride + i] : 0;
                int c = i >= ch && y > 0 ? raw[(y - 1) * stride + i - ch] : 0;
                int predictor = filter switch { 1 => a, 2 => b, 3 => (a + b) / 2, 4 => Paeth(a, b, c), _ => 0 };
                // The cast keeps the difference modulo 256: raw 5 with predictor 10 is stored as
                // 251, and 251 + 10 wraps back to 5.
                filtered.WriteByte((byte)(raw[y * stride + i] - predictor));
            }
        }
        var z = new MemoryStream();
        // The compressor must be disposed before z is read, since only then are the last block and
        // the checksum written.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) filtered.WriteTo(zs);
        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        // Bit depth 8, then colour type 6 for RGBA or 2 for RGB; the three bytes left at 0 mean
        // deflate, the standard filters and no interlacing.
        ihdr[8] = 8; ihdr[9] = (byte)(alpha ? 6 : 2);
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to a, then b, then c, and a decoder must break them alike. With a=14, b=8, c=10,
        // p is 12 and the distances are 2, 4 and 2, so a wins over c.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        // The checksum covers the type and the data but not the length, and the length counts the
        // data alone.
        var body = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(body);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(body));
        s.Write(crc);
    }

    private static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (var b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }

    /// <summary>
    /// Blue wraps at the far corner: 22 * 16 = 352 becomes 96.
    /// </summary>
    private static (byte, byte, byte) Gradient(int x, int y) => ((byte)(x * 7), (byte)(y * 11), (byte)(x * y));

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void Every_row_filter_decodes_to_the_original_pixels(int filter, bool alpha)
    {
        var image = PngImage.Decode(Encode(23, 17, Gradient, filter, alpha));
        Assert.Equal(23, image.Width);
        Assert.Equal(17, image.Height);
        for (int y = 0; y < 17; y++)
            for (int x = 0; x < 23; x++)
            {
                var (r, g, b) = Gradient(x, y);
                Assert.Equal((uint)(r << 24 | g << 16 | b << 8 | 255), image.PixelAt(x, y));
            }
    }

    [Theory]
    [InlineData(1, true)]      // one colour: nothing was drawn
    [InlineData(1000, true)]   // a speck on a flat field still counts as flat
    [InlineData(10, false)]    // a tenth of the picture differs: something was drawn
    public void A_picture_of_one_flat_colour_fails_the_check(int everyNth, bool flat)
    {
        // With everyNth 1 the second condition keeps the picture plain. Of the 10,000 pixels, 1000
        // marks 10 and 10 marks 1,000.
        var bytes = Encode(100, 100, (x, y) => (y * 100 + x) % everyNth == 0 && everyNth > 1 ? ((byte)250, (byte)0, (byte)0) : ((byte)90, (byte)160, (byte)230), 0);
        var path = Path.Combine(Path.GetTempPath(), $"pngcheck-{Guid.NewGuid():N}.png");
        File.WriteAllBytes(path, bytes);
        try
        {
            Assert.Equal(flat, PngStats.Of(PngImage.Load(path)).IsFlat);
            Assert.Equal(flat ? 1 : 0, PngCheck.Run(path, TextWriter.Null, TextWriter.Null));
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_missing_or_broken_file_fails_the_check_with_a_message()
    {
        var error = new StringWriter();
        Assert.Equal(1, PngCheck.Run("/nonexistent/shot.png", TextWriter.Null, error));
        Assert.Contains("no PNG", error.ToString());
        var path = Path.GetTempFileName();
        // Sixty bytes keep the signature and IHDR (8 + 25 = 33) and break off inside IDAT.
        File.WriteAllBytes(path, Encode(10, 10, Gradient, 0)[..60]);
        try
        {
            error = new StringWriter();
            Assert.Equal(1, PngCheck.Run(path, TextWriter.Null, error));
            Assert.Contains("not a readable PNG", error.ToString());
        }
        finally { File.Delete(path); }
    }
}
