/*
 * Checks how ad settings are read from named variables and which values are refused. Apply
 * receives a lookup function and a log, and writes its results to the static AdSettings, which the
 * tests then read back. Because that state is shared, each test resets it when it finishes.
 */
using Engine.Logging;
using Engine.Net;
using Game.Ads;

namespace Game.Tests.Ads;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters as
/// AdSettings is static.
/// </summary>
[Collection(nameof(LoadingIndices))]
public sealed class AdSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes and disposes an instance for each test case, so this clears the statics after
    /// every one.
    /// </summary>
    public void Dispose() => AdSettings.Reset();

    [Fact]
    public void Unconfigured_means_house_units_and_no_consent_lookup()
    {
        AdSettings.Reset();
        Assert.Equal((AdSettings.DefaultBannerAdUnitId, AdSettings.DefaultInterstitialAdUnitId, ""), (AdSettings.BannerAdUnitId, AdSettings.InterstitialAdUnitId, AdSettings.ConsentUrl));
    }

    /// <summary>
    /// A malformed value falls back to its default with a warning, while a blank one counts as not
    /// set and logs nothing.
    /// </summary>
    [Theory]
    [InlineData("consent.example.net", "unit-1/2", "https://consent.example.net/getconfig/pubvendors", "unit-1/2", false)]
    [InlineData("https://evil/x?y", "bad id; rm -rf", "", AdSettings.DefaultBannerAdUnitId, true)]
    [InlineData("  ", "", "", AdSettings.DefaultBannerAdUnitId, false)]
    public void Settings_are_taken_only_when_well_formed(string host, string unit, string url, string banner, bool warned)
    {
        var log = new Log();
        var values = new Dictionary<string, string> { [AdSettings.ConsentHostVariable] = host, [AdSettings.BannerVariable] = unit };
        AdSettings.Apply(k => values.GetValueOrDefault(k), log);
        Assert.Equal((url, banner), (AdSettings.ConsentUrl, AdSettings.BannerAdUnitId));
        Assert.Equal(warned, log.Contains("", LogLevel.Warning));
    }

    /// <summary>
    /// A bare address gains brackets and is shortened to its lower-case form. One with a zone
    /// suffix or an unclosed bracket is refused.
    /// </summary>
    [Theory]
    [InlineData("::1", "https://[::1]/getconfig/pubvendors")]
    [InlineData("[::1]", "https://[::1]/getconfig/pubvendors")]
    [InlineData("2001:DB8:0:0::7", "https://[2001:db8::7]/getconfig/pubvendors")]
    [InlineData("127.0.0.1", "https://127.0.0.1/getconfig/pubvendors")]
    [InlineData("fe80::1%eth0", "")]
    [InlineData("[::1", "")]
    public void An_ipv6_literal_builds_a_lookup_the_allow_list_passes_or_is_refused_with_a_line(string host, string url)
    {
        var log = new Log();
        AdSettings.Apply(k => k == AdSettings.ConsentHostVariable ? host : null, log);
        Assert.Equal(url, AdSettings.ConsentUrl);
        if (url.Length == 0)
        {
            Assert.True(log.Contains(AdSettings.ConsentHostVariable, LogLevel.Warning));
            return;
        }
        using var net = new HttpNetwork();
        // ConsentHost has to be in the form the network compares with the URL's host, or an
        // accepted setting would fail here at lookup.
        net.AllowedHosts.Add(AdSettings.ConsentHost);
        Assert.True(net.TryCheck(AdSettings.ConsentUrl, out _, out string refusal), refusal);
    }
}
