using Engine;
using Engine.Ads;
using Engine.Locale;
using Engine.Net;

namespace Desktop;

/// <summary>Wires the ad stand-in, the network and the region from the options and the deployment's settings.</summary>
internal static class AdSetup
{
    public static void Apply(Runtime runtime, Options options)
    {
        Game.Ads.AdSettings.Apply(Environment.GetEnvironmentVariable, runtime.Log);
        Content.Frontend.HouseAdInventory.Fill(runtime.Ads);
        runtime.Ads.Mode = options.Network == Reachability.Offline ? AdNetworkMode.Offline : options.Ads;
        // With the OS reporting no network the ads fail as offline ones, whatever --ads says.
        runtime.Ads.Connection = runtime.Network;
        if (runtime.Network is HttpNetwork net)
        {
            net.Reachability = options.Network;
            if (Game.Ads.AdSettings.ConsentHost.Length > 0)
                net.AllowedHosts.Add(Game.Ads.AdSettings.ConsentHost);
        }
        if (options.Country is not null)
            runtime.Locale = new ScriptedLocale(options.Country);
    }
}
