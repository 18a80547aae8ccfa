using System.Globalization;
using System.Text.RegularExpressions;
using Desktop.Bench;

namespace Desktop.Tests.Bench;

[Collection(MeasuredAlone.Name)]
public partial class MemoryReportTests
{
    [GeneratedRegex(@"^(?<total>[\d.]+) MB \(.*; C heap (?<heap>[\d.]+).*, other anonymous (?<anon>[\d.]+), files (?<files>[\d.]+)\)$")]
    private static partial Regex BriefLine();

    private static double Number(Match m, string group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    [Fact]
    public void The_kernels_account_adds_up_to_the_resident_size_without_making_garbage_of_its_own()
    {
        if (!OperatingSystem.IsLinux()) return;
        MemoryReport.Brief(); // the buffer is made at the first reading

        long before = GC.GetAllocatedBytesForCurrentThread();
        long residentBefore = Environment.WorkingSet;
        string line = MemoryReport.Brief();
        long residentAfter = Environment.WorkingSet;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var m = BriefLine().Match(line);
        Assert.True(m.Success, line);
        double total = Number(m, "total");
        // The parts are the whole (each rounded to a tenth).
        Assert.InRange(Number(m, "heap") + Number(m, "anon") + Number(m, "files"), total - 0.3, total + 0.3);
        // The same figure the kernel gives as the working set, read at about the same moment.
        Assert.InRange(total, Math.Min(residentBefore, residentAfter) / 1048576.0 - 8, Math.Max(residentBefore, residentAfter) / 1048576.0 + 8);
        // Reading the account line by line into strings made megabytes of garbage a reading.
        Assert.True(allocated < 512 * 1024, $"{allocated} bytes allocated for one reading");
    }

    /// <summary>
    /// A minute line of a long run: once the account has been read and the builder has its room, reading it
    /// again onto the builder and taking the working set make next to no garbage (a string per mapped file and a
    /// copy of the files' table each reading stayed resident in play and counted as the park's).
    /// </summary>
    [Fact]
    public void A_reading_onto_a_kept_line_makes_next_to_no_garbage()
    {
        if (!OperatingSystem.IsLinux()) return;
        var line = new System.Text.StringBuilder(4096);
        MemoryReport.Brief(line);
        MemoryReport.WorkingSet();

        long before = GC.GetAllocatedBytesForCurrentThread();
        long resident = 0;
        for (int i = 0; i < 8; i++)
        {
            line.Clear();
            MemoryReport.Brief(line);
            resident = MemoryReport.WorkingSet();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The collector's own account is a small object a reading; nothing else is made.
        Assert.True(allocated < 8 * 1024, $"{allocated} bytes allocated for eight readings");
        Assert.Matches(BriefLine(), line.ToString());
        double total = Number(BriefLine().Match(line.ToString()), "total");
        Assert.InRange(resident / 1048576.0, total - 8, total + 8);
        Assert.InRange(resident, Environment.WorkingSet - (8L << 20), Environment.WorkingSet + (8L << 20));
    }

    /// <summary>
    /// An account far longer than the reading buffer, whose lines fall across its edge at every offset: each
    /// mapping's resident size goes to its own part, whatever the buffer cut.
    /// </summary>
    [Fact]
    public void A_long_account_adds_up_whatever_lines_the_reading_buffer_cuts()
    {
        var text = new System.Text.StringBuilder();
        long heap = 0, anonymous = 0, library = 0, font = 0;
        for (int i = 0; i < 3000; i++)
        {
            (string name, int kb) = (i % 4) switch
            {
                0 => ("[heap]", 4 + i % 7),
                1 => (i % 8 == 1 ? "" : "[anon:some runtime heap]", 8 + i % 5),
                2 => ("/usr/lib/x86_64-linux-gnu/libsomething.so.1" + new string(' ', i % 13), 12 + i % 3),
                _ => ("/tmp/fonts/a font (deleted)", 16),
            };
            // The padding moves every later line's place against the buffer's edge.
            text.Append(CultureInfo.InvariantCulture, $"{0x7f00000000 + i * 4096:x}-{0x7f00001000 + i * 4096:x} r--p 00000000 08:01 {i} {new string(' ', i % 17)}{name}\n");
            text.Append(CultureInfo.InvariantCulture, $"Size:             {kb * 2} kB\nKernelPageSize:        4 kB\nRss:  {kb} kB\nPss:   {kb} kB\n");
            text.Append("VmFlags: rd mr mw me ac sd\n");
            if (i % 4 == 0) heap += kb;
            else if (i % 4 == 2) library += kb;
            else anonymous += kb;
        }
        // The last line without its newline still counts.
        text.Append("7f10000000-7f10001000 r-xp 00000000 08:01 9 /usr/lib/libfont.so\nRss: 64 kB");
        font += 64;
        var bytes = System.Text.Encoding.ASCII.GetBytes(text.ToString());
        Assert.True(bytes.Length > 10 * 32 * 1024);

        // Read in small pieces too, as a pipe would hand them over.
        foreach (var stream in new Stream[] { new MemoryStream(bytes), new Trickle(bytes, 1000) })
        {
            var parts = MemoryReport.Parse(stream);
            Assert.Equal(heap * 1024, parts.Heap);
            Assert.Equal(anonymous * 1024, parts.Anonymous);
            Assert.Equal(library * 1024, parts.Files["libsomething.so.1"]);
            Assert.Equal(font * 1024, parts.Files["libfont.so"]);
            Assert.Equal((heap + anonymous + library + font) * 1024, parts.Total);
            Assert.Equal(2, parts.Files.Count);
        }
    }

    /// <summary>
    /// The generation-by-generation report after a young and a full collection: both named, every generation
    /// with its size before and after, and the committed memory outside the generations never below zero.
    /// </summary>
    [Fact]
    public void The_heap_report_names_every_generation_of_the_last_young_and_full_collections()
    {
        var kept = new List<byte[]>();
        for (int i = 0; i < 64; i++) kept.Add(new byte[16 << 10]);
        GC.Collect(2, GCCollectionMode.Forced, blocking: true);
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        string report = MemoryReport.Generations();
        GC.KeepAlive(kept);
        foreach (string part in new[] { "last young", "last full", "gen0 ", "gen1 ", "gen2 ", "large ", "pinned " })
            Assert.Contains(part, report);
        var outside = Regex.Matches(report, @"\(([-\d.]+) outside the generations\)");
        Assert.Equal(2, outside.Count);
        foreach (Match m in outside) Assert.True(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) >= 0, report);
    }

    /// <summary>
    /// The pauses in play: each minute names its own longest pause and that collection's generation, a quiet
    /// minute says so, and the run keeps its longest across minutes (a full collection early on is not
    /// hidden by the young ones after it).
    /// </summary>
    [Fact]
    public void Each_minute_names_its_longest_pause_and_the_run_keeps_the_longest_of_all()
    {
        var pauses = new MemoryReport.Pauses();
        Assert.Equal("no collection in play", pauses.Describe());
        pauses.Add(0, 1.5);
        pauses.Add(2, 13.9);
        pauses.Add(1, 4.25);
        Assert.Equal("collections young/middle/full 1/1/1, the longest pause 13.90 ms (gen2)", pauses.TakeMinute());
        Assert.Equal("no collection", pauses.TakeMinute());
        pauses.Add(0, 0.75, made: 2);
        Assert.Equal("collections young/middle/full 2/0/0, the longest pause 0.75 ms (gen0)", pauses.TakeMinute());
        Assert.Equal("5 collections in play, the longest pause 13.90 ms (gen2)", pauses.Describe());
    }

    /// <summary>A collection made between two readings is seen by the next one, with its generation and pause.</summary>
    [Fact]
    public void A_collection_between_two_readings_is_seen()
    {
        var pauses = new MemoryReport.Pauses();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true);
        string? line = pauses.Read();
        Assert.NotNull(line);
        Assert.Matches(@"^collection #\d+ gen\d.*: pause [\d.]+ ms", line);
        Assert.True(pauses.Count >= 1);
        Assert.True(pauses.LongestGeneration >= 0);
    }

    /// <summary>A stream that hands over at most a few bytes a read.</summary>
    private sealed class Trickle(byte[] data, int most) : MemoryStream(data)
    {
        public override int Read(byte[] buffer, int offset, int count) => base.Read(buffer, offset, Math.Min(count, most));
    }
}
