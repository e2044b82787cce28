using Engine.Ads;
using Engine.Prefs;
using Game.Frontend;

namespace Game.Ads;

/// <summary>Every ad request: fresh each load, with "npa" = "1" exactly when the player refused personalised ads.</summary>
public static class AdRequestRule
{
    public const string NonPersonalizedKey = "npa";
    public const string NonPersonalizedValue = "1";

    public static AdRequest Build(PreferenceStore prefs)
    {
        var builder = new AdRequest.Builder();
        if (prefs.GetInt(PrefKeys.Gdpr, PrefKeys.GdprMissingForAds) == Gdpr.Refused)
            builder.AddExtra(NonPersonalizedKey, NonPersonalizedValue);
        return builder.Build();
    }
}
