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

    public HttpNetworkTests()
    {
        int port = FreePort();
        root = $"http://127.0.0.1:{port}/";
        listener.Prefixes.Add(root);
        listener.Start();
        _ = Serve();
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Close();
        stop.Dispose();
    }

    private static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    /// <summary>Paths: /ok, /empty, /huge, /binary, /error, /slow.</summary>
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
            _ = Task.Run(async () =>
            {
                var res = ctx.Response;
                try
                {
                    byte[] body = ctx.Request.Url!.AbsolutePath switch
                    {
                        "/ok" => Encoding.UTF8.GetBytes("{\"is_request_in_eea_or_unknown\":true}"),
                        "/huge" => new byte[HttpNetwork.DefaultMaxReplyBytes + 10],
                        "/binary" => [0xFF, 0xFE, 0x00, (byte)'t', (byte)'r', (byte)'u', (byte)'e'],
                        _ => [],
                    };
                    if (ctx.Request.Url.AbsolutePath == "/error")
                        res.StatusCode = 500;
                    if (ctx.Request.Url.AbsolutePath == "/slow")
                        await Task.Delay(TimeSpan.FromSeconds(20), stop.Token);
                    await res.OutputStream.WriteAsync(body, stop.Token);
                    res.Close();
                }
                catch (Exception)
                {
                    res.Abort();
                }
            });
        }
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
        using var net = new HttpNetwork();
        var r = Await(net.Get(root + path));
        Assert.Equal(error, r.Error);
        Assert.Equal(body, r.Text);
    }

    [Fact]
    public void Bytes_that_are_not_text_arrive_as_replacement_characters()
    {
        using var net = new HttpNetwork();
        var r = Await(net.Get(root + "binary"));
        Assert.Null(r.Error);
        Assert.EndsWith("true", r.Text);
        Assert.Contains('\uFFFD', r.Text);
    }

    [Fact]
    public void A_server_that_does_not_answer_ends_in_a_time_out()
    {
        using var net = new HttpNetwork(TimeSpan.FromMilliseconds(300));
        var r = Await(net.Get(root + "slow"));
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
        using var net = new HttpNetwork();
        var r = net.Get(url);
        Assert.True(r.IsDone);
        Assert.Contains(refusal, r.Error);
    }

    [Fact]
    public void Forced_offline_is_unreachable_and_refuses_even_loopback()
    {
        using var net = new HttpNetwork { Reachability = Reachability.Offline };
        Assert.False(net.IsReachable);
        Assert.Equal("offline", net.Get(root + "ok").Error);
        net.Reachability = Reachability.Online;
        Assert.True(net.IsReachable);
    }

    [Fact]
    public void A_configured_host_passes_the_check()
    {
        using var net = new HttpNetwork();
        net.AllowedHosts.Add("consent.example.com");
        Assert.True(net.TryCheck("https://consent.example.com/getconfig/pubvendors", out _, out _));
    }
}
