/*
 * Checks how a device works out its memory size from memory-info text, and what the device
 * belonging to a world reports by default. The parser is tested alone on strings, then the device
 * is tested with a replaced reader delegate, so the result does not depend on the machine running
 * the test. The size comes from the override if one is set, else from the text, else from a
 * fallback constant.
 */
using Engine.Device;
using Engine.Hosting;

namespace Engine.Tests.Device;

public class DeviceInfoTests
{
    /// <summary>
    /// 16318412 kB divided by 1024 is about 15935.95; the fraction is dropped, which gives the
    /// 15935 expected below.
    /// </summary>
    private const string SampleMemInfo =
        "MemTotal:       16318412 kB\n" +
        "MemFree:         1811884 kB\n" +
        "MemAvailable:    9183524 kB\n" +
        "Buffers:          452696 kB\n";

    /// <summary>
    /// The good rows put the label on a later line, use a tab and CRLF, or leave out the final
    /// newline; a number in mB is taken as it stands. A missing label, a number that is zero,
    /// negative or too large, or an unknown unit gives null instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(SampleMemInfo, 15935)]
    [InlineData("MemFree: 100 kB\nMemTotal: 2097152 kB\n", 2048)]
    [InlineData("MemTotal:\t3145728 kB\r\nMemFree: 1 kB\r\n", 3072)]
    [InlineData("MemTotal: 4096 mB", 4096)]
    [InlineData("MemFree: 1811884 kB\n", null)]
    [InlineData("MemTotal: lots kB\n", null)]
    [InlineData("MemTotal: -5 kB\n", null)]
    [InlineData("MemTotal: 0 kB\n", null)]
    [InlineData("MemTotal: 99999999999999999999 kB\n", null)]
    [InlineData("MemTotal: 16318412 furlongs\n", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void MemTotal_is_read_in_megabytes_and_anything_odd_reads_as_unknown(string? text, int? expected)
    {
        Assert.Equal(expected, MemInfo.ParseTotalMB(text));
    }

    [Fact]
    public void System_memory_is_read_once_falls_back_when_unknown_and_yields_to_the_setting()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        int reads = 0;
        var device = new DeviceInfo(log) { MemInfoReader = () => { reads++; return SampleMemInfo; } };

        Assert.Equal(15935, device.SystemMemoryMB);
        Assert.Equal(15935, device.SystemMemoryMB);
        Assert.Equal(1, reads);

        // The override wins even though a size has already been read and kept.
        device.MemoryOverrideMB = 2048;
        Assert.Equal(2048, device.SystemMemoryMB);

        var missing = new DeviceInfo(log) { MemInfoReader = () => null };
        Assert.Equal(DeviceInfo.FallbackMemoryMB, missing.SystemMemoryMB);
        // An exception from the reader does not reach the caller: the fallback is returned and the
        // message goes to the log as a warning.
        var broken = new DeviceInfo(log) { MemInfoReader = () => throw new UnauthorizedAccessException("denied") };
        Assert.Equal(DeviceInfo.FallbackMemoryMB, broken.SystemMemoryMB);
        Assert.True(sink.Contains("denied", LogLevel.Warning));
    }

    [Fact]
    public void The_world_device_is_online_by_default_and_haptics_are_logged_at_debug_level()
    {
        using var host = new HeadlessHost();
        var device = DeviceInfo.Of(host.World);
        Assert.Same(device, DeviceInfo.Of(host.World));
        Assert.True(device.InternetReachable);

        device.HapticSoft();
        device.HapticLight();
        Assert.Equal(2, device.HapticCount);
        Assert.True(host.LogSink.Contains("haptic: soft impact", LogLevel.Debug));
        Assert.True(host.LogSink.Contains("haptic: light impact", LogLevel.Debug));
    }
}
