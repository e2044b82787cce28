using Engine.Logging;
using Game.Ads;

namespace Game.Tests.Ads;

[Collection(nameof(LoadingIndices))]
public sealed class AdSettingsTests : IDisposable
{
    public void Dispose() => AdSettings.Reset();

    [Fact]
    public void Unconfigured_means_house_units_and_no_consent_lookup()
    {
        AdSettings.Reset();
        Assert.Equal((AdSettings.DefaultBannerAdUnitId, AdSettings.DefaultInterstitialAdUnitId, ""), (AdSettings.BannerAdUnitId, AdSettings.InterstitialAdUnitId, AdSettings.ConsentUrl));
    }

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
}
