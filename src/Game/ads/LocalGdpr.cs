using Engine.Locale;
using Engine.Logging;

namespace Game.Ads;

/// <summary>
/// Decides from the device's country setting whether the consent region applies. The test is a
/// plain substring search over the texts below, so a code that merely occurs inside a name counts
/// (us in austria, br in GBRAT, the empty code everywhere): that is the rule the rest relies on.
/// </summary>
public static class LocalGdpr
{
    public const string locales =
        "Austria Belgium Bulgaria Croatia Cyprus Czech Republic Denmark Estonia Finland France Germany Greece Hungary " +
        "Iceland Ireland Italy Latvia Liechtenstein Lithuania Luxembourg Malta Netherlands Norway Poland Portugal " +
        "Romania Slovakia Slovenia Spain Sweden Acceded Switzerland United Kingdom\t" +
        "352 438 578 756  IS LI NO CH ISL LIE NOR CHE " +
        "AUT BEL BGR HRV CYP CZE DNK EST FIN FRA DEU GRC HUN IRL ITA LVA LTU LUX MLT NLD POL PRT ROU SVK SVN ESP SWE GBRAT " +
        "BE BG HR CY CZ DK EE FI FR DE GR HU IE IT LV LT LU MT NL PL PT RO SK SI ES SE GB\t" +
        "040 056 100 191 196 203 208 233 246 250 276 300 348 372 380 428 440 442 470 528 616 620 642 703 705 724 752 826";

    public const string specialLocales = "352 438 578 756  IS LI NO CH ISL LIE NOR CHE";

    private static readonly string LowerLocales = locales.ToLowerInvariant();
    private static readonly string LowerSpecial = specialLocales.ToLowerInvariant();

    /// <summary>The last result produced.</summary>
    public static GdprCountry foundLocale = new();

    public static GdprCountry GetLocaleCodeAvailability(ILocaleBridge bridge, Log log)
    {
        var result = new GdprCountry();
        foundLocale = result;
        LocaleLookup lookup;
        try
        {
            lookup = bridge.Lookup();
        }
        catch (Exception)
        {
            // A bridge that throws is no better than one that has no locale.
            lookup = LocaleLookup.NoLocale;
        }
        if (lookup.Status == LocaleStatus.NoClass)
        {
            log.Info("cls null");
            return result;
        }
        if (lookup.Status == LocaleStatus.NoLocale)
        {
            log.Info("locale null");
            return result;
        }
        result = Match(lookup.Country);
        foundLocale = result;
        return result;
    }

    /// <summary>The region test for one country code.</summary>
    public static GdprCountry Match(string country)
    {
        string c = (country ?? string.Empty).ToLowerInvariant();
        bool inside = LowerLocales.Contains(c, StringComparison.Ordinal);
        return new GdprCountry
        {
            code = c,
            available = inside,
            isSpecial = inside && LowerSpecial.Contains(c, StringComparison.Ordinal),
        };
    }
}
