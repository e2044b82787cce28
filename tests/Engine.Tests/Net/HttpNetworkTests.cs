/*
 * Runs HttpNetwork against a small HTTP server that each test instance starts on a free loopback
 * port. The constructor starts the listener and the Serve loop, which answers each request on its
 * own task according to the path and counts it in served. Tests get a client from Local, which
 * allows the loopback host, or make a bare one to see requests refused. Await blocks until a
 * request is done, and Dispose cancels the token shared by the server's tasks.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Net;
using WebRequest = Engine.Net.WebRequest;

namespace Engine.Tests.Net;

/// <summary>The real GET path, against a server of the test's own on the loopback address only.</summary>
public sealed class HttpNetworkTests : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly string root;
    private readonly CancellationTokenSource stop = new();
    private readonly int port;
    /// <summary>
    /// Raised on server tasks and read on the test thread, hence the Interlocked and Volatile
    /// calls. xUnit makes a new instance for each test case, so the count starts from zero each
    /// time.
    /// </summary>
    private int served;

    public HttpNetworkTests()
    {
        port = FreePort();
        root = $"http://127.0.0.1:{port}/";
        listener.Prefixes.Add(root);
        listener.Start();
        // The loop runs unawaited beside the test and ends when Dispose closes the listener.
        _ = Serve();
    }

    public void Dispose()
    {
        // Cancelling first wakes handlers that are still in a delay. Closing the listener then
        // makes the pending GetContextAsync throw, which ends Serve.
        stop.Cancel();
        listener.Close();
        stop.Dispose();
    }

    private static int FreePort()
    {
        // Port 0 asks the system to pick a free port. The using releases it on return so that the
        // HttpListener can bind it.
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    /// <summary>Headers at once, then one byte of "false" padding every 100 ms for 6 s.</summary>
    private async Task Trickle(HttpListenerResponse res)
    {
        const int Bytes = 60;
        // The declared length makes the client wait for all 60 bytes. As one arrives every 100 ms,
        // a limit on the gap between reads would not trigger, only one on the whole exchange.
        res.ContentLength64 = Bytes;
        res.SendChunked = false;
        await res.OutputStream.FlushAsync(stop.Token);
        for (int i = 0; i < Bytes; i++)
        {
            await res.OutputStream.WriteAsync(new[] { (byte)' ' }, stop.Token);
            await res.OutputStream.FlushAsync(stop.Token);
            await Task.Delay(100, stop.Token);
        }
    }

    /// <summary>Paths: /ok, /empty, /huge, /binary, /error, /slow, /trickle.</summary>
    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try
            {
                ctx = await listener.GetContextAsync();
            }
            catch (Exception)
            {
                return;
            }
            Interlocked.Increment(ref served);
            // Each request gets its own task, so a slow or trickling reply does not stop the loop
            // from accepting the next one.
            _ = Task.Run(async () =>
            {
                var res = ctx.Response;
                try
                {
                    // Paths without a body of their own, such as /empty, /error and /slow, fall
                    // through to an empty array. /huge exceeds the client's limit by ten bytes.
                    byte[] body = ctx.Request.Url!.AbsolutePath switch
                    {
                        "/ok" => Encoding.UTF8.GetBytes("{\"is_request_in_eea_or_unknown\":true}"),
                        "/huge" => new byte[HttpNetwork.DefaultMaxReplyBytes + 10],
                        "/binary" => [0xFF, 0xFE, 0x00, (byte)'t', (byte)'r', (byte)'u', (byte)'e'],
                        _ => [],
                    };
                    if (ctx.Request.Url.AbsolutePath == "/error")
                        res.StatusCode = 500;
                    // The wait comes before anything is written, so the client does not even
                    // receive headers, unlike with /trickle.
                    if (ctx.Request.Url.AbsolutePath == "/slow")
                        await Task.Delay(TimeSpan.FromSeconds(20), stop.Token);
                    if (ctx.Request.Url.AbsolutePath == "/trickle")
                        await Trickle(res);
                    await res.OutputStream.WriteAsync(body, stop.Token);
                    res.Close();
                }
                catch (Exception)
                {
                    // Reached when the client has gone away or Dispose has cancelled the token.
                    // Abort drops the connection without trying to finish the reply.
                    res.Abort();
                }
            });
        }
    }

    /// <summary>A network that may ask the test's server, as a deployment that configured it would.</summary>
    private static HttpNetwork Local(TimeSpan? timeout = null)
    {
        var net = new HttpNetwork(timeout);
        net.AllowedHosts.Add("127.0.0.1");
        return net;
    }

    private static WebRequest Await(WebRequest r)
    {
        // A bound on a hung test, not a speed goal.
        Assert.True(SpinWait.SpinUntil(() => r.IsDone, TimeSpan.FromSeconds(30)), "request never finished");
        return r;
    }

    [Theory]
    [InlineData("ok", null, "{\"is_request_in_eea_or_unknown\":true}")]
    [InlineData("empty", null, "")]
    [InlineData("error", "HTTP 500", "")]
    [InlineData("huge", "reply larger than 65536 bytes", "")]
    public void Replies_come_back_as_a_body_or_an_error(string path, string? error, string body)
    {
        using var net = Local();
        var r = Await(net.Get(root + path));
        Assert.Equal(error, r.Error);
        // A failed request has empty Text rather than null or a partial body, as the error and
        // huge cases show.
        Assert.Equal(body, r.Text);
    }

    [Fact]
    public void Bytes_that_are_not_text_arrive_as_replacement_characters()
    {
        using var net = Local();
        var r = Await(net.Get(root + "binary"));
        Assert.Null(r.Error);
        // The first two bytes, 0xFF and 0xFE, are a UTF-16 byte order mark. The reply must still
        // be read as UTF-8, where they are invalid and become U+FFFD, or the ending would not read
        // "true".
        Assert.EndsWith("true", r.Text);
        Assert.Contains('\uFFFD', r.Text);
    }

    [Theory]
    [InlineData("slow")]
    [InlineData("trickle")]
    public void The_time_out_ends_the_whole_exchange_body_included(string path)
    {
        // Half a second is far below the 20 s of /slow and the 6 s of /trickle, so both must end
        // by the time-out.
        using var net = Local(TimeSpan.FromMilliseconds(500));
        var r = Await(net.Get(root + path));
        Assert.Equal("timed out", r.Error);
    }

    [Theory]
    [InlineData("http://consent.example.com/getconfig/pubvendors", "HTTPS only")]
    [InlineData("https://consent.example.com/getconfig/pubvendors", "is not configured")]
    [InlineData("ftp://127.0.0.1/x", "HTTPS only")]
    [InlineData("", "not an absolute URL")]
    [InlineData("getconfig/pubvendors", "not an absolute URL")]
    public void Refused_urls_fail_at_once_without_any_traffic(string url, string refusal)
    {
        // No host is allowed here, so the refusal texts show which rule answers: a plain http URL
        // to a remote host is stopped by its scheme, an https one by the missing host entry.
        using var net = new HttpNetwork();
        var r = net.Get(url);
        // IsDone is checked without Await, because a refusal has to be complete when Get returns.
        Assert.True(r.IsDone);
        Assert.Contains(refusal, r.Error);
    }

    [Fact]
    public void Forced_offline_is_unreachable_and_refuses_even_loopback()
    {
        using var net = Local();
        // The host is allowed and the server is running, so only this setting can cause the
        // "offline" error.
        net.Reachability = Reachability.Offline;
        Assert.False(net.IsReachable);
        Assert.Equal("offline", net.Get(root + "ok").Error);
        net.Reachability = Reachability.Online;
        Assert.True(net.IsReachable);
    }

    [Theory]
    [InlineData("", "http://127.0.0.1:{0}/ok", false)]
    [InlineData("", "http://localhost:{0}/ok", false)]
    [InlineData("", "http://127.0.0.2:{0}/ok", false)]
    [InlineData("", "http://[::1]:{0}/ok", false)]
    [InlineData("", "http://0x7f000001:{0}/ok", false)]
    [InlineData("", "https://localhost:{0}/ok", false)]
    [InlineData("127.0.0.1", "http://localhost:{0}/ok", false)]
    [InlineData("127.0.0.1", "http://127.0.0.2:{0}/ok", false)]
    [InlineData("localhost", "http://127.0.0.1:{0}/ok", false)]
    [InlineData("127.0.0.1", "http://127.0.0.1:{0}/ok", true)]
    [InlineData("127.0.0.1", "http://0x7f000001:{0}/ok", true)]
    public void Only_the_configured_host_is_ever_asked_loopback_included(string configured, string url, bool asked)
    {
        // The rule compares the host in the URL with the list and does not treat loopback names as
        // equal: allowing localhost does not allow the numeric address. The hexadecimal form
        // passes because it is the same address once the URL is parsed.
        using var net = new HttpNetwork();
        if (configured.Length > 0)
            net.AllowedHosts.Add(configured);
        var r = Await(net.Get(string.Format(System.Globalization.CultureInfo.InvariantCulture, url, port)));
        Assert.Equal(asked, r.Error is null);
        if (!asked)
            Assert.Contains("is not configured", r.Error);
        // The server's own count proves that a refused request sent nothing, which the error text
        // alone could not.
        Assert.Equal(asked ? 1 : 0, Volatile.Read(ref served));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void System_reachability_is_what_the_os_reports_from_the_first_ask(bool os)
    {
        int asked = 0;
        // The injected delegate replaces the system's answer and counts how often it is consulted.
        using var net = new HttpNetwork(osReachable: () => { asked++; return os; });
        Assert.Equal(os, net.IsReachable);
        Assert.Equal(os, net.IsReachable);
        // The second ask inside the cache time reuses the answer.
        Assert.Equal(1, asked);
    }

    [Fact]
    public void A_configured_host_passes_the_check()
    {
        using var net = new HttpNetwork();
        net.AllowedHosts.Add("consent.example.com");
        Assert.True(net.TryCheck("https://consent.example.com/getconfig/pubvendors", out _, out _));
    }
}
