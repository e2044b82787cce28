using System.Net;

namespace Engine.Net;

/// <summary>
/// One spelling per host, so an allow-list entry and a request's host compare equal exactly when
/// they name the same place: addresses in their canonical form ("0x7f000001" is 127.0.0.1, "[::1]"
/// is ::1), names lower-case without the root dot.
/// </summary>
public static class HostKey
{
    public static string Of(Uri uri)
    {
        if (uri.HostNameType is UriHostNameType.IPv4 or UriHostNameType.IPv6 && IPAddress.TryParse(uri.DnsSafeHost, out var ip))
            return ip.ToString();
        return Name(uri.IdnHost);
    }

    /// <summary>An entry as a person writes it: a name, an IPv4 address, or an IPv6 one with or without brackets.</summary>
    public static string Of(string host)
    {
        string h = host.Trim();
        if (h.Length > 2 && h[0] == '[' && h[^1] == ']')
            h = h[1..^1];
        // Through the same parser as a request's host, so both sides read an address alike.
        string bracketed = h.Contains(':') ? "[" + h + "]" : h;
        return Uri.TryCreate("https://" + bracketed + "/", UriKind.Absolute, out var uri) ? Of(uri) : Name(h);
    }

    private static string Name(string h) => h.TrimEnd('.').ToLowerInvariant();
}
