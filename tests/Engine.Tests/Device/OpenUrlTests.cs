/*
 * Checks which addresses a device hands to its browser opener and which it turns down. Each test
 * builds a device whose opener only adds the address to a list, so no browser starts and the list
 * shows exactly what was passed on. A refusal returns false, leaves the list empty and logs a
 * warning; an accepted address returns true and arrives once.
 */
using Engine.Device;

namespace Engine.Tests.Device;

public class OpenUrlTests
{
    private static (DeviceInfo Device, List<string> Opened, MemoryLogSink Log) Build()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var opened = new List<string>();
        var device = new DeviceInfo(log) { UrlOpener = opened.Add };
        return (device, opened, sink);
    }

    /// <summary>
    /// The rows cover blank input, other schemes, relative or incomplete addresses, and web
    /// addresses holding spaces, quotes, backslashes, shell characters, a line break or a non-ASCII
    /// letter.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("file:///etc/passwd")]
    [InlineData("FILE:///home/player/.bashrc")]
    [InlineData("javascript:alert(1)")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("/privacy-policy")]
    [InlineData("privacy.html")]
    [InlineData("//example.com/privacy")]
    [InlineData("https:example.com")]
    [InlineData("http://")]
    [InlineData("https://example.com/privacy; rm -rf ~")]
    [InlineData("https://example.com/privacy;reboot")]
    [InlineData("https://example.com/$(id)")]
    [InlineData("https://example.com/`id`")]
    [InlineData("https://example.com/a|sh")]
    [InlineData("https://example.com/\"quoted\"")]
    [InlineData("https://example.com/'q'")]
    [InlineData("https://example.com/>out.txt")]
    [InlineData("https://example.com/a\nxdg-open file:///etc")]
    [InlineData("https://exa mple.com/")]
    [InlineData("https://example.com\\..\\..\\windows")]
    [InlineData("-https://example.com")]
    [InlineData("https://ex\u00e4mple.com/")]
    public void Anything_but_a_plain_http_or_https_address_is_refused_and_logged(string? url)
    {
        var (device, opened, log) = Build();
        Assert.False(device.OpenUrl(url));
        Assert.Empty(opened);
        Assert.True(log.Contains("OpenUrl refused", LogLevel.Warning));
        // One refused address contains a line break. Its log message must still be a single line,
        // so the raw address cannot be logged unchanged.
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains('\n'));
    }

    /// <summary>
    /// The opener gets a normalised address: scheme and host in lower case, and a slash added when
    /// the path is empty. Ports, queries, fragments and plain parentheses pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy", "https://example.com/privacy")]
    [InlineData("http://example.com/p?x=1&y=two#top", "http://example.com/p?x=1&y=two#top")]
    [InlineData("HTTPS://Example.COM", "https://example.com/")]
    [InlineData("https://example.com:8443/a/b(1)", "https://example.com:8443/a/b(1)")]
    public void A_plain_web_address_goes_to_the_opener_once(string url, string expected)
    {
        var (device, opened, _) = Build();
        Assert.True(device.OpenUrl(url));
        Assert.Equal(new[] { expected }, opened);
    }

    [Fact]
    public void Without_an_opener_or_with_a_failing_one_nothing_breaks()
    {
        var (device, _, log) = Build();
        // With no opener even a good address returns false, so true means that an opener was
        // called and did not throw.
        device.UrlOpener = null;
        Assert.False(device.OpenUrl("https://example.com/"));
        Assert.True(log.Contains("no browser opener"));

        // The opener's exception is caught and its message logged as an error; the caller sees
        // only false.
        device.UrlOpener = _ => throw new InvalidOperationException("no browser installed");
        Assert.False(device.OpenUrl("https://example.com/"));
        Assert.True(log.Contains("no browser installed", LogLevel.Error));
    }
}
