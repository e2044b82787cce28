/*
 * Boots the real main menu on a runtime without a window, with the desktop's ad wiring applied,
 * and reads the outcome from the locale, the log and the scene. Both tests go through Menu, which
 * parses a command line, wires the runtime and plays one second. The test owns the network and
 * declares it before the runtime, so the runtime is disposed first.
 */
using Content.Frontend;
using Engine;
using Engine.Locale;
using Engine.Net;
using Engine.Prefs;

namespace Desktop.Tests;

/// <summary>The desktop's wiring of region, network and ads, around the real main menu.</summary>
[Collection(nameof(SceneListsCollection))]
public sealed class AdSetupTests
{
    private static Runtime Menu(INetwork network, ILocaleBridge locale, params string[] args)
    {
        Assert.True(Options.TryParse(args, out var options, out string error), error);
        var rt = new Runtime { Network = network, Locale = locale };
        rt.Prefs = PreferenceStore.InMemory(rt.Log);
        // Runs before the scene loads, so the menu starts with the region and ads already wired.
        AdSetup.Apply(rt, options);
        rt.Scenes.SetList([MainMenuScene.Definition]);
        rt.Scenes.LoadNow(0);
        rt.RunSeconds(1f, 1f / 60f);
        return rt;
    }

    private static SystemLocale German => new(name => name == "LANG" ? "de_DE.UTF-8" : null);

    [Theory]
    [InlineData(new string[0], "DE")]
    [InlineData(new[] { "--country", "jp" }, "jp")]
    public void The_country_option_replaces_the_os_region(string[] args, string country)
    {
        using var net = new HttpNetwork(osReachable: () => false);
        using var rt = Menu(net, German, args);
        Assert.Equal(country, rt.Locale.Lookup().Country);
    }

    [Theory]
    [InlineData(false, "HandleFailedToReceiveAd event received with message: Network Error")]
    [InlineData(true, "HandleAdLoaded event received")]
    public void With_the_os_reporting_no_network_the_banner_fails_as_offline(bool osReachable, string bannerLine)
    {
        using var net = new HttpNetwork(osReachable: () => osReachable);
        using var rt = Menu(net, new ScriptedLocale("jp"));
        // Three signs must agree: offline gives the no-internet message, the failure line and no
        // House Banner object, while online gives the opposite of each.
        Assert.Equal(!osReachable, rt.Log.Contains(Game.Ads.Gdpr.NoInternetMessage));
        Assert.True(rt.Log.Contains(bannerLine));
        Assert.Equal(osReachable, rt.Scene.Find("House Banner") is not null);
        Assert.Equal(osReachable, rt.Log.Contains("HandleAdLoaded event received"));
    }
}
