/*
 * Checks how a device's country text is classified for consent: whether it lies in the region and
 * whether it belongs to the special group. `GetLocaleCodeAvailability` takes the country from a
 * locale bridge, lower-cases it and looks for it as a substring of two token texts. The tests feed
 * it scripted countries, then bridges that give no locale, and finally pin the token texts
 * themselves.
 */
using Engine.Locale;
using Engine.Logging;
using Game.Ads;

namespace Game.Tests.Ads;

public sealed class LocalGdprTests
{
    /// <summary>
    /// The columns are the input, the lower-cased code, the region match and the special match.
    /// "CH" is in both texts and gives true, true; "826" is in the region text alone and gives
    /// true, false.
    /// </summary>
    [Theory]
    [InlineData("DE", "de", true, false)]
    [InlineData("no", "no", true, true)]
    [InlineData("CH", "ch", true, true)]
    [InlineData("756", "756", true, true)]
    [InlineData("GBR", "gbr", true, false)]
    [InlineData("826", "826", true, false)]
    [InlineData("Germany", "germany", true, false)]
    [InlineData("us", "us", true, false)] // inside austria and cyprus
    [InlineData("br", "br", true, false)] // inside GBRAT
    [InlineData("", "", true, true)] // every text contains the empty text
    [InlineData("JP", "jp", false, false)]
    [InlineData("xyz", "xyz", false, false)]
    public void Country_codes_and_names_match_by_substring(string country, string code, bool available, bool special)
    {
        var log = new Log();
        var result = LocalGdpr.GetLocaleCodeAvailability(new ScriptedLocale(country), log);
        Assert.Equal((code, available, special), (result.code, result.available, result.isSpecial));
        // The result is also kept in a static field, and it must be the same instance, not an
        // equal copy.
        Assert.Same(result, LocalGdpr.foundLocale);
        Assert.Equal(0, log.Count);
    }

    /// <summary>
    /// A bridge that throws must end like one that finds no locale, with the same log message and
    /// no exception reaching the caller.
    /// </summary>
    public static TheoryData<string, ILocaleBridge, string> Missing => new()
    {
        { "no class", new ScriptedLocale(LocaleLookup.NoClass), "cls null" },
        { "no locale", new ScriptedLocale(LocaleLookup.NoLocale), "locale null" },
        { "bridge throws", new ThrowingLocale(), "locale null" },
    };

    [Theory]
    [MemberData(nameof(Missing))]
    public void Without_a_locale_the_start_result_stands(string name, ILocaleBridge bridge, string message)
    {
        var log = new Log();
        var result = LocalGdpr.GetLocaleCodeAvailability(bridge, log);
        // "RO" is itself a region token, yet `available` is false: the start result is returned
        // unmatched, and its code stays in upper case.
        Assert.Equal(("RO", false, false), (result.code, result.available, result.isSpecial));
        Assert.True(log.Contains(message), name);
    }

    /// <summary>
    /// Names of several words appear as separate tokens, such as "Czech" and "Republic", because
    /// the text is split at blanks.
    /// </summary>
    private static readonly string[] RegionTokens =
    [
        "Austria", "Belgium", "Bulgaria", "Croatia", "Cyprus", "Czech", "Republic", "Denmark", "Estonia", "Finland", "France", "Germany", "Greece", "Hungary",
        "Iceland", "Ireland", "Italy", "Latvia", "Liechtenstein", "Lithuania", "Luxembourg", "Malta", "Netherlands", "Norway", "Poland", "Portugal", "Romania", "Slovakia",
        "Slovenia", "Spain", "Sweden", "Acceded", "Switzerland", "United", "Kingdom", "352", "438", "578", "756", "IS", "LI", "NO",
        "CH", "ISL", "LIE", "NOR", "CHE", "AUT", "BEL", "BGR", "HRV", "CYP", "CZE", "DNK", "EST", "FIN",
        "FRA", "DEU", "GRC", "HUN", "IRL", "ITA", "LVA", "LTU", "LUX", "MLT", "NLD", "POL", "PRT", "ROU",
        "SVK", "SVN", "ESP", "SWE", "GBRAT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR",
        "DE", "GR", "HU", "IE", "IT", "LV", "LT", "LU", "MT", "NL", "PL", "PT", "RO", "SK",
        "SI", "ES", "SE", "GB", "040", "056", "100", "191", "196", "203", "208", "233", "246", "250",
        "276", "300", "348", "372", "380", "428", "440", "442", "470", "528", "616", "620", "642", "703",
        "705", "724", "752", "826",
    ];

    [Fact]
    public void The_region_texts_hold_exactly_their_tokens_in_order()
    {
        // Empty pieces are dropped, so extra blanks or tabs do no harm, but a missing, added or
        // reordered token fails. The special text is split at spaces alone, so a tab in it would
        // fail too.
        Assert.Equal(RegionTokens, LocalGdpr.locales.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(["352", "438", "578", "756", "IS", "LI", "NO", "CH", "ISL", "LIE", "NOR", "CHE"],
            LocalGdpr.specialLocales.Split(' ', StringSplitOptions.RemoveEmptyEntries));
    }

    private sealed class ThrowingLocale : ILocaleBridge
    {
        public LocaleLookup Lookup() => throw new InvalidOperationException("bridge down");
    }
}
