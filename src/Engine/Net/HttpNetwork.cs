using System.Net.NetworkInformation;
using System.Text;

namespace Engine.Net;

/// <summary>
/// GETs through HttpClient with a time-out and a cap on the reply size. Only HTTPS to hosts named
/// in <see cref="AllowedHosts"/> goes out (plain HTTP only to loopback, for local tests), so a
/// build that configured no host sends nothing at all.
/// </summary>
public enum Reachability
{
    System,
    /// <summary>Reported reachable whatever the OS says (requests still go only to allowed hosts).</summary>
    Online,
    /// <summary>Unreachable, and every GET refused.</summary>
    Offline,
}

public sealed class HttpNetwork : INetwork, IDisposable
{
    public const int DefaultMaxReplyBytes = 64 * 1024;
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(8);

    private readonly HttpClient client;

    public HttpNetwork(TimeSpan? timeout = null, int maxReplyBytes = DefaultMaxReplyBytes)
    {
        // Redirects could lead anywhere; the consent lookup has no business being redirected.
        client = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false })
        {
            Timeout = timeout ?? DefaultTimeout,
        };
        MaxReplyBytes = Math.Max(1, maxReplyBytes);
    }

    public HashSet<string> AllowedHosts { get; } = new(StringComparer.OrdinalIgnoreCase);

    public int MaxReplyBytes { get; }

    /// <summary>Where reachability comes from: the OS's view of the interfaces, or forced by the host.</summary>
    public Reachability Reachability { get; set; } = Reachability.System;

    private bool Offline => Reachability == Reachability.Offline;

    /// <summary>Milliseconds an answer of the OS is reused: asking it walks the interfaces and allocates.</summary>
    public const long ReachabilityCacheMs = 1000;

    private long probedAt = long.MinValue;
    private bool reachable;

    public bool IsReachable
    {
        get
        {
            if (Reachability != Reachability.System)
                return Reachability == Reachability.Online;
            long now = Environment.TickCount64;
            if (now - probedAt < ReachabilityCacheMs)
                return reachable;
            probedAt = now;
            try
            {
                reachable = NetworkInterface.GetIsNetworkAvailable();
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
        bool loopback = uri.IsLoopback;
        if (uri.Scheme != Uri.UriSchemeHttps && !(uri.Scheme == Uri.UriSchemeHttp && loopback))
        {
            refusal = $"scheme {uri.Scheme} refused: HTTPS only";
            return false;
        }
        if (!loopback && !AllowedHosts.Contains(uri.Host))
        {
            refusal = $"host {uri.Host} is not configured";
            return false;
        }
        return true;
    }

    private async Task<WebReply> Fetch(Uri uri)
    {
        try
        {
            using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return WebReply.Failed($"HTTP {(int)response.StatusCode}");
            if (response.Content.Headers.ContentLength > MaxReplyBytes)
                return WebReply.Failed($"reply larger than {MaxReplyBytes} bytes");
            await using var stream = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
            var buffer = new byte[MaxReplyBytes + 1];
            int total = 0;
            int read;
            while (total < buffer.Length && (read = await stream.ReadAsync(buffer.AsMemory(total)).ConfigureAwait(false)) > 0)
                total += read;
            if (total > MaxReplyBytes)
                return WebReply.Failed($"reply larger than {MaxReplyBytes} bytes");
            // Bytes that are not UTF-8 become replacement characters rather than an exception.
            return WebReply.Ok(Encoding.UTF8.GetString(buffer, 0, total));
        }
        catch (TaskCanceledException)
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
