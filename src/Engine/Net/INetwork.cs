namespace Engine.Net;

/// <summary>What the game asks of the network: is there any, and a plain GET.</summary>
public interface INetwork
{
    /// <summary>False when the device has no way out at all (the game then skips its queries).</summary>
    bool IsReachable { get; }

    /// <summary>Starts a GET; never throws. Refused URLs come back as already failed requests.</summary>
    WebRequest Get(string url);
}
