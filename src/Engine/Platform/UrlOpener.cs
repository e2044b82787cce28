using System.Diagnostics;

namespace Engine.Platform;

/// <summary>Hands a web address to whatever shows web pages on this machine.</summary>
public interface IUrlOpener
{
    /// <summary>Opens an address that <see cref="WebAddress.TryParse"/> has already accepted.</summary>
    void Open(Uri address);
}

/// <summary>The only addresses the game ever opens: absolute http or https, no spaces or control characters.</summary>
public static class WebAddress
{
    /// <summary>Longer than this is not a link anyone authored.</summary>
    public const int MaxLength = 2048;

    public static bool TryParse(string? text, out Uri address)
    {
        address = null!;
        if (string.IsNullOrEmpty(text) || text.Length > MaxLength)
            return false;
        foreach (char c in text)
            if (char.IsWhiteSpace(c) || char.IsControl(c))
                return false;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri))
            return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            return false;
        if (string.IsNullOrEmpty(uri.Host))
            return false;
        address = uri;
        return true;
    }
}

/// <summary>
/// The desktop's opener: the operating system's own "open this" program with the address as its one
/// argument. No shell runs, so nothing in the address is ever read as a command.
/// </summary>
public sealed class SystemUrlOpener(Func<ProcessStartInfo, bool>? launch = null) : IUrlOpener
{
    private readonly Func<ProcessStartInfo, bool> launch = launch ?? Start;

    public void Open(Uri address)
    {
        // Checked again here: an opener can be handed an address by code that skipped the gate.
        if (!WebAddress.TryParse(address?.AbsoluteUri, out var checkedAddress))
            return;
        launch(StartInfoFor(checkedAddress));
    }

    /// <summary>The program and argument list that open <paramref name="address"/> on this OS.</summary>
    public static ProcessStartInfo StartInfoFor(Uri address)
    {
        string program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(address.AbsoluteUri);
        return info;
    }

    private static bool Start(ProcessStartInfo info)
    {
        try
        {
            using var p = Process.Start(info);
            return p is not null;
        }
        catch (Exception)
        {
            // No opener installed (a bare server, a container): nothing to show, nothing to crash.
            return false;
        }
    }
}
