using Content.Catalogue;
using Content.Frontend;
using Engine;
using Engine.Ads;
using Engine.UI;

namespace Game.Tests.Ads;

public sealed class HouseAdArtTests
{
    /// <summary>The game fills the stand-in network: the shop's vehicles drawn as cars in their trim colour, and the shop's own ad when there are none.</summary>
    [Fact]
    public void The_banner_shows_a_shop_vehicle_drawn_by_the_game_and_the_shop_ad_when_none_is_left()
    {
        using var rt = new Runtime();
        HouseAdInventory.Fill(rt.Ads);
        var banner = rt.Ads.CreateBanner("unit", AdSize.SmartBanner, AdPosition.Top);
        banner.LoadAd(new AdRequest.Builder().Build());
        rt.RunSeconds(0.5f, 1f / 60f);
        var first = VehicleCatalogue.Entries[0];
        Assert.Equal(first.Name, banner.Creative!.Headline);
        Assert.Equal(first.Accent, rt.Scene.Find("Picture")!.Transform.Find("Body")!.GameObject.GetComponent<Image>()!.Color);
        banner.Destroy();

        rt.Ads.Inventory.Clear();
        banner = rt.Ads.CreateBanner("unit", AdSize.SmartBanner, AdPosition.Top);
        banner.LoadAd(new AdRequest.Builder().Build());
        rt.RunSeconds(0.5f, 1f / 60f);
        Assert.Equal("MORE TO DRIVE", banner.Creative!.Headline);
        Assert.NotNull(rt.Scene.Find("Picture")!.Transform.Find("Front Wheel"));
    }
}
