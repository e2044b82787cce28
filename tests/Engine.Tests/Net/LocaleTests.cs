/*
 * Checks how SystemLocale finds the user's country, either from the locale variables or from a
 * separate region source. Both are passed in as delegates, so each case states its whole
 * environment. Lookup returns a status together with a country, which is empty when no territory
 * could be read.
 */
using System.Globalization;
using Engine.Locale;

namespace Engine.Tests.Net;

/// <summary>The OS region from an injected environment, so no test touches the process's own variables.</summary>
public sealed class LocaleTests
{
    /// <summary>
    /// An empty variable counts as unset, so the search goes on to the next one. "C" does count as
    /// set and ends the search: with it in LC_ALL the result is NoLocale although LANG names DE. A
    /// territory is two letters or three digits, so "de_DEU" fails, and "de-ch" shows that a hyphen
    /// and lower case are accepted.
    /// </summary>
    public static TheoryData<string?, string?, string?, LocaleStatus, string> Environments => new()
    {
        // LC_ALL, LC_MESSAGES, LANG, status, country
        { null, null, "de_DE.UTF-8", LocaleStatus.Found, "DE" },
        { null, null, "de_AT@euro", LocaleStatus.Found, "AT" },
        { null, "nb_NO.UTF-8", "en_US.UTF-8", LocaleStatus.Found, "NO" },
        { "fr_FR.UTF-8", "nb_NO.UTF-8", "en_US.UTF-8", LocaleStatus.Found, "FR" },
        { "", "", "es_419.UTF-8", LocaleStatus.Found, "419" },
        { "C", null, "de_DE.UTF-8", LocaleStatus.NoLocale, "" },
        { null, null, "C.UTF-8", LocaleStatus.NoLocale, "" },
        { null, null, "POSIX", LocaleStatus.NoLocale, "" },
        { null, null, "de", LocaleStatus.NoLocale, "" },
        { null, null, null, LocaleStatus.NoLocale, "" },
        { null, null, "/usr/lib/locale/xx_YY", LocaleStatus.NoLocale, "" },
        { null, null, "de_DEU.UTF-8", LocaleStatus.NoLocale, "" },
        { null, null, "_DE", LocaleStatus.NoLocale, "" },
        { null, null, "de_\u00C4\u00D6", LocaleStatus.NoLocale, "" },
        { null, null, "de-ch", LocaleStatus.Found, "CH" },
    };

    [Theory]
    [MemberData(nameof(Environments))]
    public void The_region_is_the_territory_of_the_first_locale_variable_set(string? all, string? messages, string? lang, LocaleStatus status, string country)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        // GetValueOrDefault yields null both for a variable stored as null and for a name not in
        // the dictionary, so either reads as unset.
        var lookup = new SystemLocale(name => env.GetValueOrDefault(name)).Lookup();
        Assert.Equal(new LocaleLookup(status, country), lookup);
    }

    [Fact]
    public void The_user_region_answers_instead_of_the_variables_and_formatting_stays_invariant()
    {
        var locale = new SystemLocale(_ => "de_DE.UTF-8", () => LocaleLookup.Of("JP"));
        // The variables say DE and the region source says JP, so the result shows which of the two
        // wins.
        Assert.Equal(LocaleLookup.Of("JP"), locale.Lookup());
        // A NoClass answer is passed on as it is. The lookup does not fall back to the variables,
        // which would have given DE.
        Assert.Equal(LocaleStatus.NoClass, new SystemLocale(_ => "de_DE.UTF-8", () => LocaleLookup.NoClass).Lookup().Status);
        // Reading the region must not bring culture-dependent number formatting with it.
        Assert.Equal("1.5", 1.5.ToString(CultureInfo.CurrentCulture));
    }
}
