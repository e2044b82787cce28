using Engine.Logging;

namespace Engine.Platform;

/// <summary>
/// Where game code asks for a web page. Only http and https addresses reach the opener; anything
/// else is logged and dropped. Without an opener (headless runs, tests) requests are only logged.
/// </summary>
public sealed class UrlGate(Log log)
{
    public IUrlOpener? Opener { get; set; }

    public bool Open(string? url)
    {
        if (!WebAddress.TryParse(url, out var address))
        {
            log.Warning($"Not opening \"{Shorten(url)}\": only http and https web addresses are opened");
            return false;
        }
        if (Opener is null)
        {
            log.Info($"No URL opener here; not opening {address.AbsoluteUri}");
            return false;
        }
        try
        {
            Opener.Open(address);
            return true;
        }
        catch (Exception e)
        {
            log.Error($"Opening {address.AbsoluteUri} failed: {e.Message}");
            return false;
        }
    }

    private static string Shorten(string? url)
    {
        if (url is null)
            return "(none)";
        const int keep = 80;
        var shown = url.Length <= keep ? url : url[..keep] + "...";
        // A log line is one line: control characters in the text never break it.
        return string.Create(shown.Length, shown, static (span, s) =>
        {
            for (int i = 0; i < s.Length; i++)
                span[i] = char.IsControl(s[i]) ? '?' : s[i];
        });
    }
}
