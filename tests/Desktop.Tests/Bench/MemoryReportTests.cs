using System.Globalization;
using System.Text.RegularExpressions;
using Desktop.Bench;

namespace Desktop.Tests.Bench;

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
}
