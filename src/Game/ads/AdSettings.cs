using System.Text.RegularExpressions;
using Engine.Logging;

namespace Game.Ads;

/// <summary>
/// Deployment values of the ad placements: the two ad-unit ids and the consent host. The defaults
/// name the house-ad units of the stand-in network and no consent host, so a build nobody
/// configured asks no server anything. Hosts set them at start-up (GAME_BANNER_AD_UNIT,
/// GAME_INTERSTITIAL_AD_UNIT, GAME_CONSENT_HOST).
/// </summary>
public static partial class AdSettings
{
    public const string DefaultBannerAdUnitId = "house-banner";
    public const string DefaultInterstitialAdUnitId = "house-interstitial";
    public const string ConsentPath = "/getconfig/pubvendors";

    public const string BannerVariable = "GAME_BANNER_AD_UNIT";
    public const string InterstitialVariable = "GAME_INTERSTITIAL_AD_UNIT";
    public const string ConsentHostVariable = "GAME_CONSENT_HOST";

    public static string BannerAdUnitId { get; private set; } = DefaultBannerAdUnitId;
    public static string InterstitialAdUnitId { get; private set; } = DefaultInterstitialAdUnitId;
    /// <summary>Host name only; empty = not configured.</summary>
    public static string ConsentHost { get; private set; } = string.Empty;

    /// <summary>The consent lookup, over HTTPS; empty while no host is configured. IPv6 literals go in brackets.</summary>
    public static string ConsentUrl => ConsentHost.Length == 0 ? string.Empty
        : "https://" + (ConsentHost.Contains(':') ? "[" + ConsentHost + "]" : ConsentHost) + ConsentPath;

    /// <summary>Takes the values a reader gives (the environment); a malformed one is logged and the old value kept.</summary>
    public static void Apply(Func<string, string?> read, Log log)
    {
        BannerAdUnitId = Id(read(BannerVariable), BannerAdUnitId, BannerVariable, log);
        InterstitialAdUnitId = Id(read(InterstitialVariable), InterstitialAdUnitId, InterstitialVariable, log);
        string? host = read(ConsentHostVariable);
        if (string.IsNullOrWhiteSpace(host))
            return;
        host = host.Trim();
        if (host.Length > 2 && host[0] == '[' && host[^1] == ']')
            host = host[1..^1];
        switch (Uri.CheckHostName(host))
        {
            case UriHostNameType.Dns or UriHostNameType.IPv4:
                ConsentHost = host;
                break;
            // A zone names an interface of this machine only: no consent host lives behind one.
            case UriHostNameType.IPv6 when host.Contains('%'):
                log.Warning($"{ConsentHostVariable} is an IPv6 address with a zone, which is not supported; the consent lookup stays off");
                break;
            case UriHostNameType.IPv6:
                ConsentHost = System.Net.IPAddress.Parse(host).ToString();
                break;
            default:
                log.Warning($"{ConsentHostVariable} is not a host name or address; the consent lookup stays off");
                break;
        }
    }

    public static void Reset()
    {
        BannerAdUnitId = DefaultBannerAdUnitId;
        InterstitialAdUnitId = DefaultInterstitialAdUnitId;
        ConsentHost = string.Empty;
    }

    private static string Id(string? value, string current, string name, Log log)
    {
        if (string.IsNullOrWhiteSpace(value))
            return current;
        value = value.Trim();
        if (UnitId().IsMatch(value))
            return value;
        log.Warning($"{name} is not a valid ad-unit id; keeping {current}");
        return current;
    }

    // Ad-unit ids are short tokens: letters, digits and a little punctuation, nothing to inject.
    [GeneratedRegex("^[A-Za-z0-9._:/~-]{1,128}$")]
    private static partial Regex UnitId();
}
