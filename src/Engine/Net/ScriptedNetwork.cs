namespace Engine.Net;

/// <summary>
/// A network for tests: reachability is a switch, every GET is recorded and stays pending until
/// the test answers it (or answers at once with <see cref="AutoReply"/>).
/// </summary>
public sealed class ScriptedNetwork : INetwork
{
    private readonly List<WebRequest> requests = new();

    public bool IsReachable { get; set; } = true;

    /// <summary>When set, each GET completes at once with this body (or fails with <see cref="AutoError"/>).</summary>
    public string? AutoReply { get; set; }
    public string? AutoError { get; set; }

    public IReadOnlyList<WebRequest> Requests => requests;

    public WebRequest Get(string url)
    {
        var r = new WebRequest(url);
        requests.Add(r);
        if (AutoError is not null)
            r.Fail(AutoError);
        else if (AutoReply is not null)
            r.Complete(AutoReply);
        return r;
    }

    public int PendingCount
    {
        get
        {
            int n = 0;
            foreach (var r in requests)
                if (!r.IsDone)
                    n++;
            return n;
        }
    }
}
