using System.Net.NetworkInformation;
using System.Text;

namespace Engine.Net;

public enum Reachability
{
    System,
    /// <summary>Reported reachable whatever the OS says (requests still go only to allowed hosts).</summary>
    Online,
    /// <summary>Unreachable, and every GET refused.</summary>
    Offline,
}

/// <summary>
/// GETs through HttpClient with a time-out over the whole exchange and a cap on the reply size.
/// Only hosts named in <see cref="AllowedHosts"/> are ever asked, loopback included, over HTTPS
/// (plain HTTP only to a configured loopback address, for local tests), so a build that
/// configured no host sends nothing at all.
/// </summary>
public sealed class HttpNetwork : INetwork, IDisposable
{
    public const int DefaultMaxReplyBytes = 64 * 1024;
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(8);

    private readonly HttpClient client;

    private readonly Func<bool> osReachable;

    /// <param name="osReachable">Asks the OS whether any interface leads out; by default its interface list.</param>
    public HttpNetwork(TimeSpan? timeout = null, int maxReplyBytes = DefaultMaxReplyBytes, Func<bool>? osReachable = null)
    {
        this.osReachable = osReachable ?? NetworkInterface.GetIsNetworkAvailable;
        // Redirects could lead anywhere; the consent lookup has no business being redirected.
        // The client's own time-out ends at the headers; each fetch bounds the whole exchange itself.
        client = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false })
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
        Timeout = timeout is { } t && t > TimeSpan.Zero ? t : DefaultTimeout;
        MaxReplyBytes = Math.Max(1, maxReplyBytes);
    }

    /// <summary>The only hosts ever asked, as configured; compared by <see cref="HostKey"/>, so any spelling of one address matches.</summary>
    public HashSet<string> AllowedHosts { get; } = new(StringComparer.OrdinalIgnoreCase);

    public int MaxReplyBytes { get; }

    /// <summary>How long one GET may take in all: connecting, headers and the whole body.</summary>
    public TimeSpan Timeout { get; }

    /// <summary>Where reachability comes from: the OS's view of the interfaces, or forced by the host.</summary>
    public Reachability Reachability { get; set; } = Reachability.System;

    private bool Offline => Reachability == Reachability.Offline;

    /// <summary>Milliseconds an answer of the OS is reused: asking it walks the interfaces and allocates.</summary>
    public const long ReachabilityCacheMs = 1000;

    private long probedAt;
    private bool probed;
    private bool reachable;

    public bool IsReachable
    {
        get
        {
            if (Reachability != Reachability.System)
                return Reachability == Reachability.Online;
            long now = Environment.TickCount64;
            // A flag, not a far-past time stamp: now minus long.MinValue overflows and never probed.
            if (probed && now - probedAt < ReachabilityCacheMs)
                return reachable;
            probed = true;
            probedAt = now;
            try
            {
                reachable = osReachable();
            }
            catch (NetworkInformationException)
            {
                reachable = false;
            }
            return reachable;
        }
    }

    public WebRequest Get(string url)
    {
        if (!TryCheck(url, out var uri, out string refusal))
        {
            var refused = new WebRequest(url ?? string.Empty);
            refused.Fail(refusal);
            return refused;
        }
        return new WebRequest(url, Fetch(uri));
    }

    /// <summary>Why a URL may not be fetched, or true when it may.</summary>
    public bool TryCheck(string? url, out Uri uri, out string refusal)
    {
        refusal = string.Empty;
        if (Offline)
        {
            uri = null!;
            refusal = "offline";
            return false;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out uri!))
        {
            refusal = "not an absolute URL";
            return false;
        }
        if (uri.Scheme != Uri.UriSchemeHttps && !(uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback))
        {
            refusal = $"scheme {uri.Scheme} refused: HTTPS only";
            return false;
        }
        if (!IsAllowed(uri))
        {
            refusal = $"host {uri.Host} is not configured";
            return false;
        }
        return true;
    }

    private bool IsAllowed(Uri uri)
    {
        string key = HostKey.Of(uri);
        foreach (string host in AllowedHosts)
            if (HostKey.Of(host) == key)
                return true;
        return false;
    }

    private async Task<WebReply> Fetch(Uri uri)
    {
        using var deadline = new CancellationTokenSource(Timeout);
        var token = deadline.Token;
        try
        {
            using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return WebReply.Failed($"HTTP {(int)response.StatusCode}");
            if (response.Content.Headers.ContentLength > MaxReplyBytes)
                return WebReply.Failed($"reply larger than {MaxReplyBytes} bytes");
            await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            var buffer = new byte[MaxReplyBytes + 1];
            int total = 0;
            int read;
            while (total < buffer.Length && (read = await stream.ReadAsync(buffer.AsMemory(total), token).ConfigureAwait(false)) > 0)
                total += read;
            if (total > MaxReplyBytes)
                return WebReply.Failed($"reply larger than {MaxReplyBytes} bytes");
            // Bytes that are not UTF-8 become replacement characters rather than an exception.
            return WebReply.Ok(Encoding.UTF8.GetString(buffer, 0, total));
        }
        catch (OperationCanceledException)
        {
            return WebReply.Failed("timed out");
        }
        catch (HttpRequestException e)
        {
            return WebReply.Failed(e.HttpRequestError == HttpRequestError.Unknown ? "connection failed" : e.HttpRequestError.ToString());
        }
        catch (IOException)
        {
            return WebReply.Failed("connection lost");
        }
    }

    public void Dispose() => client.Dispose();
}
