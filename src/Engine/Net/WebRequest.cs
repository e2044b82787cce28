namespace Engine.Net;

/// <summary>
/// One HTTP GET. Poll <see cref="IsDone"/> from the main thread (a routine waits on it); then
/// exactly one of <see cref="Error"/> and <see cref="Text"/> says how it went. The reply is
/// outside input: callers treat <see cref="Text"/> as untrusted text.
/// </summary>
public sealed class WebRequest
{
    private readonly Task<WebReply>? pending;
    private WebReply? reply;

    /// <summary>A request whose reply comes from a task (the real network).</summary>
    internal WebRequest(string url, Task<WebReply> task)
    {
        Url = url;
        pending = task;
    }

    /// <summary>A request completed by hand (fakes, refusals before any traffic).</summary>
    public WebRequest(string url) => Url = url;

    public string Url { get; }

    public bool IsDone => Reply is not null;

    /// <summary>Null on success, else a short description of what went wrong.</summary>
    public string? Error => Reply?.Error;

    /// <summary>The body on success, empty otherwise.</summary>
    public string Text => Reply?.Body ?? string.Empty;

    private WebReply? Reply
    {
        get
        {
            if (reply is null && pending is { IsCompleted: true })
                reply = pending.IsCompletedSuccessfully ? pending.Result : WebReply.Failed("request failed");
            return reply;
        }
    }

    public void Complete(string body) => reply ??= WebReply.Ok(body ?? string.Empty);

    public void Fail(string error) => reply ??= WebReply.Failed(string.IsNullOrEmpty(error) ? "request failed" : error);
}

/// <summary>The outcome of a GET: an error text or a body.</summary>
internal sealed record WebReply(string? Error, string Body)
{
    public static WebReply Ok(string body) => new(null, body);
    public static WebReply Failed(string error) => new(error, string.Empty);
}
