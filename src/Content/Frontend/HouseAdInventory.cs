using System.Globalization;
using Content.Catalogue;
using Engine.Ads;

namespace Content.Frontend;

/// <summary>The house ads the stand-in ad network serves: the vehicles of the shop.</summary>
public static class HouseAdInventory
{
    public const string CallToAction = "PLAY NOW";

    public static IEnumerable<HouseAd> Create()
    {
        foreach (var v in VehicleCatalogue.Entries)
        {
            string body = v.Price == 0
                ? "Yours from the start. Take it for a drive."
                : "Now in the shop for " + v.Price.ToString("N0", CultureInfo.InvariantCulture) + " points.";
            yield return new HouseAd(v.Name, body, CallToAction, v.Accent);
        }
    }

    /// <summary>Gives the network the shop's vehicles to serve and the game's art to draw them with.</summary>
    public static void Fill(AdNetwork network)
    {
        network.Art = HouseAdArt.Instance;
        network.Inventory.Clear();
        network.Inventory.AddRange(Create());
    }
}
