using System.Text;

namespace Engine.Device;

/// <summary>
/// Which addresses the game may hand to the browser: absolute http or https with a host, at most 2048 characters,
/// nothing but plain address characters (no spaces, control characters, quotes, backslashes, backticks,
/// pipes, semicolons, dollar signs or angle brackets), so that nothing in it can be read as a command or
/// an option by whatever starts the browser.
/// </summary>
public static class UrlPolicy
{
    public const int MaxLength = 2048;

    public static bool TryAccept(string? url, out string accepted, out string reason)
    {
        accepted = "";
        if (string.IsNullOrWhiteSpace(url)) { reason = "empty address"; return false; }
        if (url.Length > MaxLength) { reason = "address too long"; return false; }
        foreach (char c in url)
        {
            if (c <= ' ' || c >= 0x7F) { reason = "space, control or non-ASCII character"; return false; }
            if ("\"'`\\|;$<>{}^".Contains(c)) { reason = $"character '{c}' is not allowed"; return false; }
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) { reason = "not an absolute address"; return false; }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) { reason = $"scheme '{uri.Scheme}' is not http or https"; return false; }
        if (string.IsNullOrEmpty(uri.Host)) { reason = "no host"; return false; }
        if (!url.StartsWith(uri.Scheme + "://", StringComparison.OrdinalIgnoreCase)) { reason = "not an absolute address"; return false; }
        accepted = uri.AbsoluteUri;
        reason = "";
        return true;
    }

    /// <summary>The address as it may be written to the log: control characters escaped, cut to a readable length.</summary>
    public static string Printable(string? url)
    {
        if (url is null) return "(null)";
        var sb = new StringBuilder();
        foreach (char c in url.Length > 200 ? url[..200] : url)
        {
            if (c < ' ' || c == 0x7F) sb.Append($"\\x{(int)c:X2}");
            else sb.Append(c);
        }
        if (url.Length > 200) sb.Append('…');
        return sb.ToString();
    }
}
